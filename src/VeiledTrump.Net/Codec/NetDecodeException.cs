namespace VeiledTrump.Net.Codec;

/// <summary>Raised when received bytes do not form a valid message: truncated, over-long, malformed or with trailing bytes.</summary>
public sealed class NetDecodeException : Exception
{
    public NetDecodeException(string message) : base(message) { }
    public NetDecodeException(string message, Exception inner) : base(message, inner) { }
    public NetDecodeException() : base("Malformed message.") { }
}

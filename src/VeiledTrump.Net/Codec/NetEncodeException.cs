namespace VeiledTrump.Net.Codec;

/// <summary>Raised by the sender when a value cannot be encoded (a string or message that is too long); nothing is sent.</summary>
public sealed class NetEncodeException : Exception
{
    public NetEncodeException(string message) : base(message) { }
    public NetEncodeException(string message, Exception inner) : base(message, inner) { }
    public NetEncodeException() : base("Value cannot be encoded.") { }
}

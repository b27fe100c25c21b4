namespace VeiledTrump.Net.Online;

/// <summary>A hello of another version of the server's messages.</summary>
public sealed class IncompatibleVersionException : Exception
{
    public IncompatibleVersionException(int version) : base($"Message set version {version}, this build speaks {OnlineIds.Version}.") { }
    public IncompatibleVersionException() : base("Another message set version.") { }
    public IncompatibleVersionException(string message, Exception inner) : base(message, inner) { }
}

namespace VeiledTrump.Net.Objects;

/// <summary>What an endpoint is: a host runs the server and its own machine's side; a client only its side.</summary>
public enum NetworkMode
{
    Offline,
    /// <summary>Server and this machine's own side.</summary>
    Host,
    /// <summary>Server without a machine of its own (no local client).</summary>
    Server,
    Client,
}

namespace VeiledTrump.Net.Transport;

/// <summary>Why a connection ended.</summary>
public enum TransportDisconnectReason
{
    /// <summary>This side called Disconnect or Stop.</summary>
    Local,
    /// <summary>The other side closed the connection.</summary>
    Remote,
    /// <summary>Nothing heard for the disconnect timeout.</summary>
    Timeout,
    /// <summary>A connect attempt failed or was refused.</summary>
    ConnectFailed,
}

namespace VeiledTrump.Net.Transport;

/// <summary>Why a connection ended. A refusal carries its number to the other side: new reasons go at the end.</summary>
public enum TransportDisconnectReason
{
    /// <summary>This side called Disconnect or Stop.</summary>
    Local,
    /// <summary>The other side closed the connection.</summary>
    Remote,
    /// <summary>Nothing heard for the disconnect timeout.</summary>
    Timeout,
    /// <summary>A connect attempt found nobody listening.</summary>
    ConnectFailed,
    /// <summary>The host's transport refused the connection (another connection key, or it takes no more connections).</summary>
    Rejected,
    /// <summary>The host closed the link because its room has no free seat.</summary>
    RoomFull,
    /// <summary>The host closed the link because its game has started.</summary>
    GameStarted,
    /// <summary>The host closed the link because the two builds carry different classes.</summary>
    Incompatible,
    /// <summary>The address is a name that no host has (it was not found, so nothing was sent).</summary>
    UnknownHost,
    /// <summary>The host closed the link because the rejoin ticket the machine came with is not one its table gave out.</summary>
    UnknownTicket,
}

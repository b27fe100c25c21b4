using VeiledTrump.Net.Transport;

namespace VeiledTrump.Game.Lobby;

/// <summary>What a joining or joined machine tells its player when its link to the host ends.</summary>
public static class LinkFailure
{
    /// <summary>The panel's heading: the machine never got in, or it was in and lost the host.</summary>
    public static string Title(TransportDisconnectReason reason, bool accepted) => accepted && !IsRefusal(reason) ? "Connection lost" : "Could not join";

    /// <summary>The host turned the machine away rather than losing it.</summary>
    public static bool IsRefusal(TransportDisconnectReason reason)
        => reason is TransportDisconnectReason.RoomFull or TransportDisconnectReason.GameStarted or TransportDisconnectReason.Incompatible or TransportDisconnectReason.Rejected;

    /// <summary>One sentence saying which failure it was.</summary>
    public static string Describe(TransportDisconnectReason reason, bool accepted, string address, int port) => reason switch
    {
        TransportDisconnectReason.RoomFull => "The room is full: all four seats are taken.",
        TransportDisconnectReason.GameStarted => "The game in this room has already started.",
        TransportDisconnectReason.Incompatible => "The host runs a different version of the game.",
        TransportDisconnectReason.Rejected => "The host refused the connection: it uses another connection key or takes no more machines.",
        TransportDisconnectReason.UnknownHost => $"No host of that name: {address}. Check the spelling, or type its IP address.",
        TransportDisconnectReason.ConnectFailed => $"Nobody answered at {address}:{port}: the room has closed or the address is wrong.",
        TransportDisconnectReason.Timeout when accepted => "The host stopped answering: it may have crashed or lost its network.",
        TransportDisconnectReason.Timeout => $"Nobody answered at {address}:{port}: the room has closed or the address is wrong.",
        TransportDisconnectReason.Remote when accepted => "The host closed the room.",
        TransportDisconnectReason.Remote => "The host closed the connection before this machine got in.",
        _ => "This machine left the room.",
    };
}

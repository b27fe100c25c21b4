using VeiledTrump.Net.Transport;

namespace VeiledTrump.Game.Lobby;

/// <summary>What a joining or joined machine tells its player when its link to the host ends.</summary>
public static class LinkFailure
{
    /// <summary>The panel's heading: the machine never got in, or it was in and lost the host.</summary>
    public static string Title(TransportDisconnectReason reason, bool accepted) => accepted && !IsRefusal(reason) ? "Connection lost" : "Could not join";

    /// <summary>The host turned the machine away rather than losing it.</summary>
    public static bool IsRefusal(TransportDisconnectReason reason)
        => reason is TransportDisconnectReason.RoomFull or TransportDisconnectReason.GameStarted or TransportDisconnectReason.Incompatible
            or TransportDisconnectReason.Rejected or TransportDisconnectReason.UnknownTicket;

    /// <summary>One sentence saying which failure it was.</summary>
    public static string Describe(TransportDisconnectReason reason, bool accepted, string address, int port) => reason switch
    {
        TransportDisconnectReason.RoomFull => "The room is full: all four seats are taken.",
        TransportDisconnectReason.GameStarted => "The game in this room has already started.",
        TransportDisconnectReason.Incompatible => "The host runs a different version of the game.",
        TransportDisconnectReason.UnknownTicket => UnknownTicketText,
        TransportDisconnectReason.Rejected => "The host refused the connection: it uses another connection key or takes no more machines.",
        TransportDisconnectReason.UnknownHost => $"No host of that name: {address}. Check the spelling, or type its IP address.",
        TransportDisconnectReason.ConnectFailed => $"Nobody answered at {address}:{port}: the room has closed or the address is wrong.",
        TransportDisconnectReason.Timeout when accepted => "The host stopped answering: it may have crashed or lost its network.",
        TransportDisconnectReason.Timeout => $"Nobody answered at {address}:{port}: the room has closed or the address is wrong.",
        TransportDisconnectReason.Remote when accepted => "The host closed the room.",
        TransportDisconnectReason.Remote => "The host closed the connection before this machine got in.",
        _ => "This machine left the room.",
    };

    /// <summary>A window that stood still this long when its link timed out was itself the one that stopped answering.</summary>
    public const double StillSeconds = 3;

    /// <summary>What a machine whose link timed out while it stood still (a frozen or paused window) is told: not that the host went.</summary>
    public static string StoodStill(double seconds) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "This window stood still for {0} s, so the link to the host timed out.", (int)Math.Round(seconds));

    /// <summary>The refusal of a rejoin ticket that the host's table never gave out.</summary>
    public const string UnknownTicketText = "The host does not know this seat's ticket: it belongs to another game or another host.";

    /// <summary>What a machine that tried to get back to its seat is told when the attempt ends without it.</summary>
    public static string DescribeRejoin(TransportDisconnectReason reason, bool accepted, string address, int port) => reason switch
    {
        TransportDisconnectReason.ConnectFailed => HostGone(address, port),
        TransportDisconnectReason.Timeout when !accepted => HostGone(address, port),
        TransportDisconnectReason.GameStarted => "The host still plays the seat from the lost link; try again in a moment.",
        _ => Describe(reason, accepted, address, port),
    };

    /// <summary>Nobody answers where the host of a lost game was.</summary>
    public static string HostGone(string address, int port) => $"The host has gone: nobody answers at {address}:{port} any more.";
}

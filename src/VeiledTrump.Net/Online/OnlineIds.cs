namespace VeiledTrump.Net.Online;

/// <summary>
/// Identifiers of the room server's messages. They travel in the same frame and header as the table's messages:
/// commands (kind 5) from a player's machine to the server, remote calls (kind 2) from the server to one link.
/// The target is always 0, the room the link is in: a link is in one room at a time.
/// </summary>
public static class OnlineIds
{
    /// <summary>Version of this message set; a hello with another is refused.</summary>
    public const int Version = 1;

    // Commands (machine to server).
    public const uint CmdCreateRoom = 0x4f4e0001;
    public const uint CmdJoinRoom = 0x4f4e0002;
    public const uint CmdAnswer = 0x4f4e0003;
    public const uint CmdStartNow = 0x4f4e0004;
    public const uint CmdLeave = 0x4f4e0005;

    // Remote calls (server to one machine).
    public const uint RpcWelcome = 0x4f4e0101;
    public const uint RpcRefused = 0x4f4e0102;
    public const uint RpcRoster = 0x4f4e0103;
    public const uint RpcTold = 0x4f4e0104;
    public const uint RpcAnswerRefused = 0x4f4e0105;
    public const uint RpcRoomClosed = 0x4f4e0106;
    public const uint RpcGateways = 0x4f4e0107;
    public const uint RpcScoredHands = 0x4f4e0108;
}

using VeiledTrump.Net.Codec;

namespace VeiledTrump.Net.Lobby;

/// <summary>The lobby seat's messages and replicated variables: the part of a game's catalogue that the layer's own lobby carries.</summary>
public static class LobbyMessages
{
    public const string RoomLobbyPlayer = "RoomLobbyPlayer";

    public static readonly MessageInfo CmdChangePlayerName = new(RoomLobbyPlayer, "CmdChangePlayerName", MessageKind.Command, 0x3e6c239a, [new("name", ArgType.String)]);
    public static readonly MessageInfo CmdChangePlayerPosition = new(RoomLobbyPlayer, "CmdChangePlayerPosition", MessageKind.Command, 0xdd2222b8, [new("pos", ArgType.Int)]);

    // The lobby's own additions: a short chat, the ready mark, the host's leave to choose seats.

    /// <summary>A line of chat from the seat's machine; the host cleans and cuts it before it goes to everybody.</summary>
    public static readonly MessageInfo CmdSay = new(RoomLobbyPlayer, "CmdSay", MessageKind.Command, 0x7e101e10, [new("text", ArgType.String)]);

    /// <summary>A line of chat said at the seat, as the host passes it on.</summary>
    public static readonly MessageInfo RpcSaid = new(RoomLobbyPlayer, "RpcSaid", MessageKind.RemoteCall, 0x7e101e11, [new("text", ArgType.String)]);

    /// <summary>The seat's player marks itself ready to begin (or not), for everybody to see.</summary>
    public static readonly MessageInfo CmdSetReadyMark = new(RoomLobbyPlayer, "CmdSetReadyMark", MessageKind.Command, 0x7e101e12, [new("ready", ArgType.Bool)]);

    /// <summary>The additions, kept apart from the fixed list.</summary>
    public static readonly IReadOnlyList<MessageInfo> Additions = [CmdSay, RpcSaid, CmdSetReadyMark];

    /// <summary>Both messages, in table order.</summary>
    public static readonly IReadOnlyList<MessageInfo> All = [CmdChangePlayerName, CmdChangePlayerPosition];

    /// <summary>The seat's replicated variables, in wire order.</summary>
    public static readonly IReadOnlyList<SyncVarInfo> SyncVars =
    [
        new(RoomLobbyPlayer, "playerName", ArgType.String, 1, "OnNameChanged"),
        new(RoomLobbyPlayer, "playerPos", ArgType.Int, 2, "OnPositionChanged"),
    ];
}

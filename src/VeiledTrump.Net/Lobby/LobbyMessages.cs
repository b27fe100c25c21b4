using VeiledTrump.Net.Codec;

namespace VeiledTrump.Net.Lobby;

/// <summary>The lobby seat's messages and replicated variables: the part of a game's catalogue that the layer's own lobby carries.</summary>
public static class LobbyMessages
{
    public const string RoomLobbyPlayer = "RoomLobbyPlayer";

    public static readonly MessageInfo CmdChangePlayerName = new(RoomLobbyPlayer, "CmdChangePlayerName", MessageKind.Command, 0x3e6c239a, [new("name", ArgType.String)]);
    public static readonly MessageInfo CmdChangePlayerPosition = new(RoomLobbyPlayer, "CmdChangePlayerPosition", MessageKind.Command, 0xdd2222b8, [new("pos", ArgType.Int)]);

    /// <summary>Both messages, in table order.</summary>
    public static readonly IReadOnlyList<MessageInfo> All = [CmdChangePlayerName, CmdChangePlayerPosition];

    /// <summary>The seat's replicated variables, in wire order.</summary>
    public static readonly IReadOnlyList<SyncVarInfo> SyncVars =
    [
        new(RoomLobbyPlayer, "playerName", ArgType.String, 1, "OnNameChanged"),
        new(RoomLobbyPlayer, "playerPos", ArgType.Int, 2, "OnPositionChanged"),
    ];
}

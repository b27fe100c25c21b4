using VeiledTrump.Net.Codec;
using VeiledTrump.Net.Lobby;

namespace VeiledTrump.Game.Network;

/// <summary>
/// Every message of the game, once: owning class, name, kind, fixed 32-bit identifier and arguments in wire order,
/// plus the replicated variables and the registration names. Identifiers never change: old and new builds must agree.
/// </summary>
/// <remarks>
/// Question serials are ours and travel outside the messages: the layer writes a 16-bit tag into the second pair of a
/// frame's four reserved bytes (little-endian; 0 means none). The host tags each question to a seat (RpcSetBid,
/// RpcRequestToSetTrump, RpcAskForDauble, RpcAskForRedauble, RpcAskToPlayACard) with the seat's next serial (1..65535,
/// wrapping past 0); the seat's answer (CmdSetBid, CmdResponseToSetTrump, CmdResponseToSetDouble,
/// CmdResponseToSetReDouble, CmdPlayCardWithValue) carries the serial of the question it heard, and the host drops,
/// with a log line, any answer whose serial is not that of the question it waits on. RpcUpdateHighestBidder carries the
/// married seat + 1 in the tag, for the machines' projections, and RpcSetDouble / RpcSetReDouble the answering seat + 1
/// (both seats of a side are asked at once, so the order of the answers does not name them). RpcShuffleCard and RpcGiveCard carry the deal round's
/// serial (1..65535, wrapping past 0), and CmdCardShown the serial of the round it reports: the host drops a report of
/// an earlier round. Every other message has tag 0.
///
/// The trump stays secret: RpcSetTrump goes to the bidder's machine with the suit and to every other machine with 0;
/// at the reveal those machines get RpcSetTrump with the suit, then RpcSetDouble / RpcSetReDouble (true) again when the
/// contract is doubled / redoubled (RpcSetTrump clears them), just before RpcShowTrump.
/// </remarks>
public static class MessageCatalogue
{
    public const string ClientServerConnector = "ClientServerConnector";
    public const string MultiplayerInfoHolder = "MultiplayerInfoHolder";
    public const string MultiplayerPlayerController = "MultiplayerPlayerController";
    public const string RoomLobbyPlayer = LobbyMessages.RoomLobbyPlayer;

    public static readonly MessageInfo CmdRestartGame = new("ClientServerConnector", "CmdRestartGame", MessageKind.Command, 0x7fb55a02, []);
    public static readonly MessageInfo RpcAllocatePlayerToTheBoard = new("ClientServerConnector", "RpcAllocatePlayerToTheBoard", MessageKind.RemoteCall, 0x002e1bc3, []);
    public static readonly MessageInfo RpcShuffleCard = new("ClientServerConnector", "RpcShuffleCard", MessageKind.RemoteCall, 0xfde9e774, []);
    public static readonly MessageInfo RpcGiveCard = new("ClientServerConnector", "RpcGiveCard", MessageKind.RemoteCall, 0x7e0d5fd6, []);
    public static readonly MessageInfo RpcUpdateMessagingPanelOfHighestBidderNadDouble = new("ClientServerConnector", "RpcUpdateMessagingPanelOfHighestBidderNadDouble", MessageKind.RemoteCall, 0xda4ae15f, [new("info", ArgType.String)]);
    public static readonly MessageInfo RpcShowTrump = new("ClientServerConnector", "RpcShowTrump", MessageKind.RemoteCall, 0x7c559528, []);
    public static readonly MessageInfo RpcRestartHand = new("ClientServerConnector", "RpcRestartHand", MessageKind.RemoteCall, 0x148408e9, []);
    public static readonly MessageInfo RpcObserveTrumpOnly = new("ClientServerConnector", "RpcObserveTrumpOnly", MessageKind.RemoteCall, 0x8d9653bf, []);
    public static readonly MessageInfo RpcRestartGame = new("ClientServerConnector", "RpcRestartGame", MessageKind.RemoteCall, 0x1483946c, []);
    public static readonly MessageInfo RpcBoardWonBy = new("ClientServerConnector", "RpcBoardWonBy", MessageKind.RemoteCall, 0x465a4d1c, [new("winner", ArgType.Int), new("total", ArgType.Int)]);
    public static readonly MessageInfo RpcUpdateHighestBidder = new("ClientServerConnector", "RpcUpdateHighestBidder", MessageKind.RemoteCall, 0x6d20bc3a, [new("info", ArgType.String), new("name", ArgType.String)]);
    public static readonly MessageInfo RpcUpdateHandWinningInfo = new("ClientServerConnector", "RpcUpdateHandWinningInfo", MessageKind.RemoteCall, 0xc2a9cb71, [new("v1", ArgType.Bool), new("v2", ArgType.Bool), new("group1", ArgType.Int), new("group2", ArgType.Int), new("highestBid", ArgType.Int)]);
    public static readonly MessageInfo RpcResetPointAndPointText = new("ClientServerConnector", "RpcResetPointAndPointText", MessageKind.RemoteCall, 0x7d42183c, []);
    public static readonly MessageInfo RpcUpdateDealer = new("MultiplayerInfoHolder", "RpcUpdateDealer", MessageKind.RemoteCall, 0xc565a34c, []);
    public static readonly MessageInfo RpcUpdateCurrentTurn = new("MultiplayerInfoHolder", "RpcUpdateCurrentTurn", MessageKind.RemoteCall, 0x70949043, []);
    public static readonly MessageInfo RpcUpdateHeighestBidderAndBid = new("MultiplayerInfoHolder", "RpcUpdateHeighestBidderAndBid", MessageKind.RemoteCall, 0x8550e6c6, [new("bordPositionOfThePlayer", ArgType.Int), new("v", ArgType.Int)]);
    public static readonly MessageInfo RpcSetTrump = new("MultiplayerInfoHolder", "RpcSetTrump", MessageKind.RemoteCall, 0x20536e62, [new("v", ArgType.Int)]);
    public static readonly MessageInfo RpcSetDouble = new("MultiplayerInfoHolder", "RpcSetDouble", MessageKind.RemoteCall, 0xcea26409, [new("v", ArgType.Bool)]);
    public static readonly MessageInfo RpcSetReDouble = new("MultiplayerInfoHolder", "RpcSetReDouble", MessageKind.RemoteCall, 0xfa097e1c, [new("v", ArgType.Bool)]);
    public static readonly MessageInfo RpcUpdateGroupScore = new("MultiplayerInfoHolder", "RpcUpdateGroupScore", MessageKind.RemoteCall, 0x8808c306, [new("v1", ArgType.Int), new("v2", ArgType.Int)]);
    public static readonly MessageInfo CmdCardShown = new("MultiplayerPlayerController", "CmdCardShown", MessageKind.Command, 0xac40e4aa, []);
    public static readonly MessageInfo CmdSetBid = new("MultiplayerPlayerController", "CmdSetBid", MessageKind.Command, 0x2723d112, [new("v", ArgType.Int)]);
    public static readonly MessageInfo CmdResponseToSetTrump = new("MultiplayerPlayerController", "CmdResponseToSetTrump", MessageKind.Command, 0x602e8a6b, [new("v", ArgType.Int)]);
    public static readonly MessageInfo CmdUpdateTrumpFor7thcard = new("MultiplayerPlayerController", "CmdUpdateTrumpFor7thcard", MessageKind.Command, 0x9898aa0c, [new("v", ArgType.Int)]);
    public static readonly MessageInfo CmdResponseToSetDouble = new("MultiplayerPlayerController", "CmdResponseToSetDouble", MessageKind.Command, 0x8a2ac920, [new("b", ArgType.Bool)]);
    public static readonly MessageInfo CmdResponseToSetReDouble = new("MultiplayerPlayerController", "CmdResponseToSetReDouble", MessageKind.Command, 0xf50cf973, [new("b", ArgType.Bool)]);
    public static readonly MessageInfo CmdUpdateMarriageInfo = new("MultiplayerPlayerController", "CmdUpdateMarriageInfo", MessageKind.Command, 0x9a692d58, [new("isMarriage", ArgType.Bool)]);
    public static readonly MessageInfo CmdUpdateTrumpInfo = new("MultiplayerPlayerController", "CmdUpdateTrumpInfo", MessageKind.Command, 0xf1b058a8, [new("isTermMissing", ArgType.Bool)]);
    public static readonly MessageInfo CmdPlayCardWithValue = new("MultiplayerPlayerController", "CmdPlayCardWithValue", MessageKind.Command, 0xa52b9410, [new("value", ArgType.Int)]);
    public static readonly MessageInfo CmdShowTermCard = new("MultiplayerPlayerController", "CmdShowTermCard", MessageKind.Command, 0xd2f30e50, []);
    public static readonly MessageInfo CmdResponseToRestartHand = new("MultiplayerPlayerController", "CmdResponseToRestartHand", MessageKind.Command, 0x12e3ca2b, []);
    public static readonly MessageInfo RpcOnAiStateChanged = new("MultiplayerPlayerController", "RpcOnAiStateChanged", MessageKind.RemoteCall, 0xd77cbfd7, [new("isAi", ArgType.Bool)]);
    public static readonly MessageInfo RpcAddCards = new("MultiplayerPlayerController", "RpcAddCards", MessageKind.RemoteCall, 0x4c658b2f, [new("crd", ArgType.IntArray)]);
    public static readonly MessageInfo RpcSetBid = new("MultiplayerPlayerController", "RpcSetBid", MessageKind.RemoteCall, 0x55c13c68, []);
    public static readonly MessageInfo RpcResponseToSetBid = new("MultiplayerPlayerController", "RpcResponseToSetBid", MessageKind.RemoteCall, 0xdb9e81e4, [new("v", ArgType.Int)]);
    public static readonly MessageInfo RpcRequestToSetTrump = new("MultiplayerPlayerController", "RpcRequestToSetTrump", MessageKind.RemoteCall, 0x95e0b895, []);
    public static readonly MessageInfo RpcAskForDauble = new("MultiplayerPlayerController", "RpcAskForDauble", MessageKind.RemoteCall, 0xd6629fe0, []);
    public static readonly MessageInfo RpcAskForRedauble = new("MultiplayerPlayerController", "RpcAskForRedauble", MessageKind.RemoteCall, 0x2d172893, []);
    public static readonly MessageInfo RpcAskToPlayACard = new("MultiplayerPlayerController", "RpcAskToPlayACard", MessageKind.RemoteCall, 0x7bc3e9f6, []);
    public static readonly MessageInfo RpcPlayCardWithValue = new("MultiplayerPlayerController", "RpcPlayCardWithValue", MessageKind.RemoteCall, 0xf83ad6fa, [new("value", ArgType.Int)]);
    public static readonly MessageInfo RpcResetPoint = new("MultiplayerPlayerController", "RpcResetPoint", MessageKind.RemoteCall, 0xd1abca2e, []);

    // The table's own additions for machines that come back to a running game. Each goes to one machine only.

    /// <summary>The seat's rejoin ticket (two 32-bit halves, low first), to the machine seated there.</summary>
    public static readonly MessageInfo RpcSeatTicket = new("MultiplayerPlayerController", "RpcSeatTicket", MessageKind.RemoteCall, 0x7e101e01, [new("ticket", ArgType.IntArray)]);

    /// <summary>What a machine back at its seat may know of the hand in progress (layout in TableResume).</summary>
    public static readonly MessageInfo RpcResumeHand = new("ClientServerConnector", "RpcResumeHand", MessageKind.RemoteCall, 0x7e101e02, [new("state", ArgType.IntArray)]);

    /// <summary>What became of a seat's player (a <see cref="SeatState"/>), to every machine, for the name plates and the notice line.</summary>
    public static readonly MessageInfo RpcSeatState = new("MultiplayerPlayerController", "RpcSeatState", MessageKind.RemoteCall, 0x7e101e03, [new("state", ArgType.Int)]);

    /// <summary>The seconds a person's seat has to answer a question (0: no limit), for the asked machine's countdown.</summary>
    public static readonly MessageInfo RpcAnswerTime = new("ClientServerConnector", "RpcAnswerTime", MessageKind.RemoteCall, 0x7e101e04, [new("seconds", ArgType.Int)]);

    /// <summary>The hands of the game scored (or abandoned) before a machine came back, as its seat was told them (layout in ScoredHands).</summary>
    public static readonly MessageInfo RpcScoredHands = new("ClientServerConnector", "RpcScoredHands", MessageKind.RemoteCall, 0x7e101e05, [new("hands", ArgType.IntArray)]);

    /// <summary>The additions, kept apart from the fixed list above.</summary>
    public static readonly IReadOnlyList<MessageInfo> Rejoin = [RpcSeatTicket, RpcResumeHand, RpcSeatState, RpcAnswerTime, RpcScoredHands];
    public static readonly MessageInfo CmdChangePlayerName = LobbyMessages.CmdChangePlayerName;
    public static readonly MessageInfo CmdChangePlayerPosition = LobbyMessages.CmdChangePlayerPosition;

    /// <summary>All messages, in table order.</summary>
    public static readonly IReadOnlyList<MessageInfo> All =
    [
        CmdRestartGame,
        RpcAllocatePlayerToTheBoard,
        RpcShuffleCard,
        RpcGiveCard,
        RpcUpdateMessagingPanelOfHighestBidderNadDouble,
        RpcShowTrump,
        RpcRestartHand,
        RpcObserveTrumpOnly,
        RpcRestartGame,
        RpcBoardWonBy,
        RpcUpdateHighestBidder,
        RpcUpdateHandWinningInfo,
        RpcResetPointAndPointText,
        RpcUpdateDealer,
        RpcUpdateCurrentTurn,
        RpcUpdateHeighestBidderAndBid,
        RpcSetTrump,
        RpcSetDouble,
        RpcSetReDouble,
        RpcUpdateGroupScore,
        CmdCardShown,
        CmdSetBid,
        CmdResponseToSetTrump,
        CmdUpdateTrumpFor7thcard,
        CmdResponseToSetDouble,
        CmdResponseToSetReDouble,
        CmdUpdateMarriageInfo,
        CmdUpdateTrumpInfo,
        CmdPlayCardWithValue,
        CmdShowTermCard,
        CmdResponseToRestartHand,
        RpcOnAiStateChanged,
        RpcAddCards,
        RpcSetBid,
        RpcResponseToSetBid,
        RpcRequestToSetTrump,
        RpcAskForDauble,
        RpcAskForRedauble,
        RpcAskToPlayACard,
        RpcPlayCardWithValue,
        RpcResetPoint,
        CmdChangePlayerName,
        CmdChangePlayerPosition,
    ];

    /// <summary>The replicated variables of the classes that have any, in wire order.</summary>
    public static readonly IReadOnlyList<SyncVarInfo> SyncVars =
    [
        new(MultiplayerPlayerController, "playerName", ArgType.String, 1, "OnPlayerNameChanged"),
        new(MultiplayerPlayerController, "playerPos", ArgType.Int, 2, "OnPlayerPositionChanged"),
        LobbyMessages.SyncVars[0],
        LobbyMessages.SyncVars[1],
    ];

    /// <summary>The class names a host and a joining machine compare, each registered with channel 0.</summary>
    public static readonly IReadOnlyList<string> RegistrationNames =
        [ClientServerConnector, MultiplayerInfoHolder, MultiplayerPlayerController, RoomLobbyPlayer];

    /// <summary>Every message travels on this channel.</summary>
    public const int Channel = 0;

    private static readonly Dictionary<uint, MessageInfo> ById = All.ToDictionary(m => m.Id);

    /// <summary>The message with this identifier, or null.</summary>
    public static MessageInfo? Find(uint id) => ById.GetValueOrDefault(id);

    /// <summary>The messages of one class, in table order.</summary>
    public static IEnumerable<MessageInfo> Of(string ownerClass) => All.Where(m => m.OwnerClass == ownerClass);

    /// <summary>The replicated variables of one class, in wire order.</summary>
    public static IEnumerable<SyncVarInfo> SyncVarsOf(string ownerClass) => SyncVars.Where(v => v.OwnerClass == ownerClass);
}

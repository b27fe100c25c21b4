/*
 * Describes commands and remote calls for the test objects, each by class name, method name, kind,
 * number and argument list. Sending methods and handler registrations use the same MessageInfo, so
 * the two sides cannot name different messages.
 */
using VeiledTrump.Net.Codec;

namespace VeiledTrump.Net.Tests.Support;

/// <summary>A few messages in the shape a game's catalogue gives them, so that the layer is tested without the game.</summary>
public static class TestMessages
{
    public const string ClientServerConnector = "ClientServerConnector";
    public const string MultiplayerPlayerController = "MultiplayerPlayerController";

    public static readonly MessageInfo CmdRestartGame = new(ClientServerConnector, "CmdRestartGame", MessageKind.Command, 0x7fb55a02, []);
    public static readonly MessageInfo RpcRestartGame = new(ClientServerConnector, "RpcRestartGame", MessageKind.RemoteCall, 0x1483946c, []);
    public static readonly MessageInfo CmdCardShown = new(MultiplayerPlayerController, "CmdCardShown", MessageKind.Command, 0xac40e4aa, []);
    /// <summary>
    /// The argument list states what is written by hand elsewhere: TestPlayer.CmdSetBid writes one
    /// Int32 and its handler reads one back, so a change here needs both of those changed too.
    /// </summary>
    public static readonly MessageInfo CmdSetBid = new(MultiplayerPlayerController, "CmdSetBid", MessageKind.Command, 0x2723d112, [new("v", ArgType.Int)]);
    public static readonly MessageInfo RpcAddCards = new(MultiplayerPlayerController, "RpcAddCards", MessageKind.RemoteCall, 0x4c658b2f, [new("crd", ArgType.IntArray)]);
    public static readonly MessageInfo RpcSetBid = new(MultiplayerPlayerController, "RpcSetBid", MessageKind.RemoteCall, 0x55c13c68, []);
    public static readonly MessageInfo RpcResponseToSetBid = new(MultiplayerPlayerController, "RpcResponseToSetBid", MessageKind.RemoteCall, 0xdb9e81e4, [new("v", ArgType.Int)]);
}

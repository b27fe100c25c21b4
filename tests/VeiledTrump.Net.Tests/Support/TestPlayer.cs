/*
 * Networked object that records what reaches it, so that tests can compare lists and counters. A
 * bid makes a full round: CmdSetBid writes the value, the command handler adds it to Bids and
 * sends RpcResponseToSetBid, and that handler adds it to Echoes. The two variables go through
 * SetSyncVar when set by property, and Register supplies separate setters and hooks for them.
 */
using VeiledTrump.Engine.Core;
using VeiledTrump.Net.Codec;
using VeiledTrump.Net.Lobby;
using VeiledTrump.Net.Objects;

namespace VeiledTrump.Net.Tests.Support;

/// <summary>A seat-like networked class with a few real messages and the two replicated variables.</summary>
public sealed class TestPlayer : NetworkBehaviour, ILobbyDataReceiver
{
    public const string Prefab = "TestPlayer";

    private string _playerName = "";
    private int _playerPos;

    /// <summary>
    /// The numbers 1 and 2 passed by these properties must match those given to SyncVar in
    /// Register.
    /// </summary>
    public string playerName { get => _playerName; set => SetSyncVar(ref _playerName, value, 1, OnPlayerNameChanged); }
    public int playerPos { get => _playerPos; set => SetSyncVar(ref _playerPos, value, 2, OnPlayerPositionChanged); }

    public readonly List<string> NameHooks = new();
    public readonly List<int> PosHooks = new();
    public readonly List<int> Bids = new();
    public readonly List<int> Echoes = new();
    public readonly List<int[]> Cards = new();
    public int CardsShown;
    public int Started;

    /// <summary>
    /// Records first, then assigns through the property, which passes this same method to
    /// SetSyncVar as its hook; the entry for this call thus stands before any that the assignment
    /// adds.
    /// </summary>
    public void OnPlayerNameChanged(string name)
    {
        NameHooks.Add(name);
        playerName = name;
    }

    public void OnPlayerPositionChanged(int pos)
    {
        PosHooks.Add(pos);
        playerPos = pos;
    }

    public void CmdSetBid(int v)
    {
        var w = StartMessage(TestMessages.CmdSetBid);
        w.WriteInt32(v);
        SendCommand(TestMessages.CmdSetBid, w);
    }

    public void CmdCardShown() => SendCommand(TestMessages.CmdCardShown);

    public void RpcResponseToSetBid(int v)
    {
        var w = StartMessage(TestMessages.RpcResponseToSetBid);
        w.WriteInt32(v);
        SendRpc(TestMessages.RpcResponseToSetBid, w);
    }

    public void RpcAddCards(NetworkConnection to, int[] crd)
    {
        var w = StartMessage(TestMessages.RpcAddCards);
        w.WriteIntArray(crd);
        SendTargetRpc(TestMessages.RpcAddCards, to, w);
    }

    public override void OnStartClient() => Started++;

    public void ReceiveLobbyData(string playerName, int playerPos)
    {
        // The parameters hide the properties of the same name; without "this." they would be
        // assigned to themselves.
        this.playerName = playerName;
        this.playerPos = playerPos;
    }

    public static void Register(NetworkEndpoint ep)
    {
        // Handlers must read the arguments in the order and types that the sending methods write.
        // The SyncVar setters write the fields, not the properties, so they do not go through
        // SetSyncVar.
        ep.Registry.Register<TestPlayer>(TestMessages.MultiplayerPlayerController, c => c
            .Command(TestMessages.CmdSetBid, (t, ref a) =>
            {
                int v = a.ReadInt32();
                t.Bids.Add(v);
                t.RpcResponseToSetBid(v);
            })
            .Command(TestMessages.CmdCardShown, (t, ref a) => t.CardsShown++)
            .Rpc(TestMessages.RpcResponseToSetBid, (t, ref a) => t.Echoes.Add(a.ReadInt32()))
            .Rpc(TestMessages.RpcAddCards, (t, ref a) => t.Cards.Add(a.ReadIntArray()))
            .SyncVar("playerName", 1, t => t.playerName, (t, v) => t._playerName = v, (t, v) => t.OnPlayerNameChanged(v), maxBytes: 96)
            .SyncVar("playerPos", 2, t => t.playerPos, (t, v) => t._playerPos = v, (t, v) => t.OnPlayerPositionChanged(v)));
        ep.RegisterPrefab(Prefab, app => app.CreateObject("player").With<TestPlayer>());
    }
}

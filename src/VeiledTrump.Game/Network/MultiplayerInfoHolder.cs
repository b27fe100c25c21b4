using VeiledTrump.Engine.Core;
using VeiledTrump.Game.Cards;
using VeiledTrump.Game.Screens;
using VeiledTrump.Net.Codec;
using VeiledTrump.Net.Objects;

namespace VeiledTrump.Game.Network;

/// <summary>
/// The shared state of one networked game. Only the host decides changes, by remote calls that every machine (the
/// host too) applies to its own copy, so all copies stay equal without replicated variables.
/// </summary>
public sealed class MultiplayerInfoHolder : NetworkBehaviour, ITableState
{
    public const string Prefab = "MultiplayerInfoHolder";

    public MessageOtherInfoPanelController? messageController;
    public int dealer = -1;
    public int currentTurn;
    public List<int> bidderList = new();
    public bool[] activeBidder = new bool[4];

    public static MultiplayerInfoHolder? _instance
    {
        get => App.Current.Instances.Get<MultiplayerInfoHolder>();
        set => App.Current.Instances.Set(value);
    }

    public int highestBid { get; set; }
    public int highestBidder { get; set; }
    public int trumpCard { get; set; }
    public bool isDoubled { get; set; }
    public bool isReDoubled { get; set; }
    public bool isTrampShown { get; set; }
    public bool isSoundOn { get; set; }
    public int group1Score { get; set; }
    public int group2Score { get; set; }

    /// <summary>Codes of the cards echoed in the current trick, in play order: what legality is judged on, landed or not.</summary>
    public readonly List<int> trickCards = new();

    /// <summary>What this machine has been told of the game, in the rules core's shape.</summary>
    public TableProjection projection { get; } = new();

    /// <summary>The current hand's echoed bids (seat, bid) and played codes.</summary>
    public readonly List<(int Seat, int Bid)> handBids = new();
    public readonly List<int> handPlays = new();

    protected override void Awake()
    {
        _instance = this;
        projection.Told = App.Services.Get<ToldHands>();
        isSoundOn = App.Settings.GetInt("sound", 1) == 1;
        dealer = -1;
        group1Score = group2Score = 0;
    }

    protected override void Update()
    {
        // The table's record may be built after this object arrived (or anew, for a table built again).
        if (App.Services.Get<ToldHands>() is { } told && !ReferenceEquals(projection.Told, told)) projection.Told = told;
    }

    public static int CyclicUpdate(int value) => value < 3 ? value + 1 : value - 3;

    public int GetScoreIncrement() => isReDoubled ? 4 : isDoubled ? 2 : 1;

    public void ResetBidderList()
    {
        bidderList.Clear();
        for (int i = 1; i <= 4; i++) bidderList.Add((dealer + i) % 4);
        for (int i = 0; i < 4; i++) activeBidder[i] = true;
    }

    public bool HasNextBidder()
    {
        int n = 0;
        foreach (var a in activeBidder) if (a) n++;
        return n > 1;
    }

    public int GetNextBidder()
    {
        foreach (var s in bidderList)
        {
            if (!activeBidder[s] || s == highestBidder) continue;
            activeBidder[s] = false;
            return s;
        }
        return dealer;
    }

    public void UpdateHeighestBidderAndBid(int bordPositionOfThePlayer, int v)
    {
        if (bordPositionOfThePlayer is < 0 or > 3) return;
        highestBidder = bordPositionOfThePlayer;
        activeBidder[bordPositionOfThePlayer] = true;
        highestBid = v;
    }

    public void SetCurrentBoardWinner(int winner) => currentTurn = winner;

    public void SetTrampShown(bool v)
    {
        _ = v;
        isTrampShown = true;
        Panel()?.SetTrumpSuite(trumpCard);
    }

    public void ChangeSound() => isSoundOn = !isSoundOn;

    public void UpdateDealer() => SetDealer(Rules.GameRules.NextDealer(dealer));

    /// <summary>An abandoned hand: the same dealer deals again, so it steps back one seat before the next deal moves it on.</summary>
    public void KeepDealer() => SetDealer(Rules.GameRules.DealerAgain(dealer));

    private void SetDealer(int seat)
    {
        dealer = seat;
        currentTurn = Rules.GameRules.Next(dealer);
        UpdateHeighestBidderAndBid(dealer, Rules.GameRules.DefaultBid);
        ResetBidderList();
    }

    public void Restart()
    {
        dealer = -1;
        group1Score = group2Score = 0;
    }

    // ---- remote calls (host only) ----

    public void RpcUpdateDealer() => SendRpc(MessageCatalogue.RpcUpdateDealer);

    public void RpcUpdateCurrentTurn() => SendRpc(MessageCatalogue.RpcUpdateCurrentTurn);

    public void RpcUpdateHeighestBidderAndBid(int bordPositionOfThePlayer, int v)
    {
        var w = StartMessage(MessageCatalogue.RpcUpdateHeighestBidderAndBid);
        w.WriteInt32(bordPositionOfThePlayer);
        w.WriteInt32(v);
        SendRpc(MessageCatalogue.RpcUpdateHeighestBidderAndBid, w);
    }

    public void RpcSetTrump(int v)
    {
        var w = StartMessage(MessageCatalogue.RpcSetTrump);
        w.WriteInt32(v);
        SendRpc(MessageCatalogue.RpcSetTrump, w);
    }

    /// <summary>RpcSetTrump to one machine only: the named trump stays with the bidder's machine until it is shown.</summary>
    public void RpcSetTrumpTo(NetworkConnection to, int v)
    {
        var w = StartMessage(MessageCatalogue.RpcSetTrump);
        w.WriteInt32(v);
        SendTargetRpc(MessageCatalogue.RpcSetTrump, to, w);
    }

    /// <summary>RpcSetDouble or RpcSetReDouble to one machine only (the doubling told again after the trump).</summary>
    public void RpcSetDoubleTo(NetworkConnection to, bool v, bool redouble)
    {
        var m = redouble ? MessageCatalogue.RpcSetReDouble : MessageCatalogue.RpcSetDouble;
        var w = StartMessage(m);
        w.WriteBool(v);
        SendTargetRpc(m, to, w);
    }

    public void RpcSetDouble(bool v)
    {
        var w = StartMessage(MessageCatalogue.RpcSetDouble);
        w.WriteBool(v);
        SendRpc(MessageCatalogue.RpcSetDouble, w);
    }

    public void RpcSetReDouble(bool v)
    {
        var w = StartMessage(MessageCatalogue.RpcSetReDouble);
        w.WriteBool(v);
        SendRpc(MessageCatalogue.RpcSetReDouble, w);
    }

    public void RpcUpdateGroupScore(int v1, int v2)
    {
        var w = StartMessage(MessageCatalogue.RpcUpdateGroupScore);
        w.WriteInt32(v1);
        w.WriteInt32(v2);
        SendRpc(MessageCatalogue.RpcUpdateGroupScore, w);
    }

    // ---- handlers, on every machine ----

    internal void ClearHandRecord()
    {
        trickCards.Clear();
        handBids.Clear();
        handPlays.Clear();
    }

    internal void OnUpdateDealer()
    {
        ClearHandRecord();
        highestBid = 15;
        UpdateDealer();
        projection.Dealer();
    }

    internal void OnUpdateCurrentTurn() => currentTurn = CyclicUpdate(currentTurn);

    internal void OnSetTrump(int v)
    {
        isTrampShown = false;
        isDoubled = false;
        isReDoubled = false;
        trumpCard = v;
        projection.Trump(v);
    }

    private void OnSetDouble(bool v, bool redouble)
    {
        if (v && redouble) isReDoubled = true;
        else if (v) isDoubled = true;
        projection.Doubled(v, redouble);
    }

    internal void OnUpdateGroupScore(int v1, int v2)
    {
        int m = GetScoreIncrement();
        group1Score += m * v1;
        group2Score += m * v2;
        projection.Score(v1, v2);
        ClientServerConnector._instance?.UpdateScore(group1Score, group2Score);
    }

    private MessageOtherInfoPanelController? Panel() => messageController ??= MessageOtherInfoPanelController._instance;

    public static void Register(NetworkEndpoint ep)
    {
        ep.Registry.Register<MultiplayerInfoHolder>(MessageCatalogue.MultiplayerInfoHolder, c => c
            .Rpc(MessageCatalogue.RpcUpdateDealer, (t, ref a) => t.OnUpdateDealer())
            .Rpc(MessageCatalogue.RpcUpdateCurrentTurn, (t, ref a) => t.OnUpdateCurrentTurn())
            .Rpc(MessageCatalogue.RpcUpdateHeighestBidderAndBid, (t, ref a) =>
            {
                int seat = a.ReadInt32();
                int v = a.ReadInt32();
                t.UpdateHeighestBidderAndBid(seat, v);
                t.projection.Highest(seat, v);
            })
            .Rpc(MessageCatalogue.RpcSetTrump, (t, ref a) => t.OnSetTrump(a.ReadInt32()))
            .Rpc(MessageCatalogue.RpcSetDouble, (t, ref a) => t.OnSetDouble(a.ReadBool(), redouble: false))
            .Rpc(MessageCatalogue.RpcSetReDouble, (t, ref a) => t.OnSetDouble(a.ReadBool(), redouble: true))
            .Rpc(MessageCatalogue.RpcUpdateGroupScore, (t, ref a) =>
            {
                int v1 = a.ReadInt32();
                t.OnUpdateGroupScore(v1, a.ReadInt32());
            }));
        ep.RegisterPrefab(Prefab, app =>
        {
            var go = app.CreateObject(Prefab);
            go.AddComponent<MultiplayerInfoHolder>();
            return go;
        });
    }
}

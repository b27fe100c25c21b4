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

    public static MultiplayerInfoHolder? _instance
    {
        // Held by the current App instead of a static field, so the answer depends on which App is
        // current and is null until Awake has run there.
        get => App.Current.Instances.Get<MultiplayerInfoHolder>();
        set => App.Current.Instances.Set(value);
    }

    public int highestBid { get; set; }
    public int highestBidder { get; set; }
    /// <summary>
    /// Seats compare this with a card code divided by 100, so 403 belongs to trump 4. They read 0
    /// as no trump known on this machine. A new dealer does not clear it; OnSetTrump overwrites it.
    /// </summary>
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
        // A missing setting counts as 1, so sound starts on. ChangeSound flips only this copy and
        // does not write the setting back.
        isSoundOn = App.Settings.GetInt("sound", 1) == 1;
        dealer = -1;
        group1Score = group2Score = 0;
    }

    protected override void Update()
    {
        // The table's record may be built after this object arrived (or anew, for a table built again).
        if (App.Services.Get<ToldHands>() is { } told && !ReferenceEquals(projection.Told, told)) projection.Told = told;
    }

    public int GetScoreIncrement() => Rules.GameRules.ScoreFactor(isDoubled, isReDoubled);

    public void UpdateHeighestBidderAndBid(int bordPositionOfThePlayer, int v)
    {
        if (bordPositionOfThePlayer is < 0 or > 3) return;
        highestBidder = bordPositionOfThePlayer;
        highestBid = v;
    }

    public void SetCurrentBoardWinner(int winner) => currentTurn = winner;

    public void SetTrampShown(bool v)
    {
        _ = v;
        // Raised whatever the argument is; OnSetTrump lowers it when a trump is set.
        isTrampShown = true;
        Panel()?.SetTrumpSuite(trumpCard);
    }

    public void ChangeSound() => isSoundOn = !isSoundOn;

    /// <summary>A new deal: the dealer, the turn and the provisional contract as the projection holds them.</summary>
    private void FollowDeal()
    {
        ref readonly var p = ref projection.State;
        dealer = p.Dealer;
        currentTurn = p.Turn;
        UpdateHeighestBidderAndBid(p.HighestBidder, p.HighestBid);
    }

    /// <summary>An abandoned hand: the dealer the projection steps back to, so the next deal goes to the same seat.</summary>
    internal void Abandoned() => dealer = projection.State.Dealer;

    public void Restart()
    {
        dealer = -1;
        group1Score = group2Score = 0;
    }

    // ---- remote calls (host only) ----

    public void RpcUpdateDealer() => SendRpc(MessageCatalogue.RpcUpdateDealer);

    /// <summary>
    /// Carries no seat: each machine steps its own currentTurn, so the copies must already agree
    /// when it arrives.
    /// </summary>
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
        // The receiving machine's OnSetTrump wipes its doubling flags, so this must be sent after
        // RpcSetTrumpTo, not before it.
        var m = redouble ? MessageCatalogue.RpcSetReDouble : MessageCatalogue.RpcSetDouble;
        var w = StartMessage(m);
        w.WriteBool(v);
        SendTargetRpc(m, to, w);
    }

    /// <summary>A seat's answer to the double question; the frame's tag carries the answering seat + 1 (both seats are asked at once).</summary>
    public void RpcSetDouble(bool v, int seat = -1)
    {
        var w = StartMessage(MessageCatalogue.RpcSetDouble);
        w.Tag = (ushort)(seat + 1);
        w.WriteBool(v);
        SendRpc(MessageCatalogue.RpcSetDouble, w);
    }

    /// <summary>A seat's answer to the redouble question, tagged as <see cref="RpcSetDouble"/>.</summary>
    public void RpcSetReDouble(bool v, int seat = -1)
    {
        var w = StartMessage(MessageCatalogue.RpcSetReDouble);
        w.Tag = (ushort)(seat + 1);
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
        projection.Dealer();
        FollowDeal();
    }

    internal void OnUpdateCurrentTurn() => currentTurn = Rules.GameRules.Next(currentTurn);

    internal void OnSetTrump(int v)
    {
        // A new trump starts face down and undoubled; without these resets the previous hand's
        // doubling would multiply this hand's score.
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
        // The answering seat, when the host tagged it (the doubling told again at the reveal is not an answer).
        int seat = (Endpoint?.IncomingTag ?? 0) - 1;
        projection.Doubled(v, redouble, seat is >= 0 and <= 3 ? seat : -1);
    }

    internal void OnUpdateGroupScore(int v1, int v2)
    {
        int m = GetScoreIncrement();
        // The totals take the multiplied points while the projection gets the raw ones: in a
        // redoubled hand, 1 and 0 add 4 and 0 here but reach the projection as 1 and 0.
        group1Score += m * v1;
        group2Score += m * v2;
        projection.Score(v1, v2);
        ClientServerConnector._instance?.UpdateScore(group1Score, group2Score);
    }

    /// <summary>
    /// Looked up again on each call until a panel exists, then kept.
    /// </summary>
    private MessageOtherInfoPanelController? Panel() => messageController ??= MessageOtherInfoPanelController._instance;

    public static void Register(NetworkEndpoint ep)
    {
        ep.Registry.Register<MultiplayerInfoHolder>(MessageCatalogue.MultiplayerInfoHolder, c => c
            .Rpc(MessageCatalogue.RpcUpdateDealer, (t, ref a) => t.OnUpdateDealer())
            .Rpc(MessageCatalogue.RpcUpdateCurrentTurn, (t, ref a) => t.OnUpdateCurrentTurn())
            .Rpc(MessageCatalogue.RpcUpdateHeighestBidderAndBid, (t, ref a) =>
            {
                // Reads must follow the order in which RpcUpdateHeighestBidderAndBid writes: seat,
                // then bid. Both are integers, so a swap would go unnoticed by the compiler.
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

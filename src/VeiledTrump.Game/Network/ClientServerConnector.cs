using VeiledTrump.Engine.Core;
using VeiledTrump.Game.Cards;
using VeiledTrump.Game.Screens;
using VeiledTrump.Game.Seats;
using VeiledTrump.Net.Codec;
using VeiledTrump.Net.Lobby;
using VeiledTrump.Net.Objects;
using VeiledTrump.Net.Transport;
using VeiledTrump.Players.History;

namespace VeiledTrump.Game.Network;

/// <summary>
/// The table-wide channel: carries the host's table events to every machine and shows them on this one, through the
/// deal (<see cref="NetworkDealShow"/>), the scores (<see cref="TableScoreView"/>) and a hand resumed mid-game
/// (<see cref="ResumedHandView"/>); this machine's answers go out beside it (<see cref="NetworkSeatInput"/>).
/// </summary>
public sealed class ClientServerConnector : NetworkBehaviour
{
    public const string Prefab = "ClientServerConnector";

    public static ClientServerConnector? _instance
    {
        get => App.Current.Instances.Get<ClientServerConnector>();
        set => App.Current.Instances.Set(value);
    }

    public MultiplayerPlayerController? localPlayer;
    public MessageOtherInfoPanelController? messagingController;
    public MultiplayerInfoHolder? infoHolder;
    public FloaintCardManager? floaintCardManager;
    public GameObject? shuffleStartPoint;
    public MultiplayerPlayer[] players = Array.Empty<MultiplayerPlayer>();

    /// <summary>The public hash of this machine's projection after every trick of the current game (the agreement check).</summary>
    public IReadOnlyList<ulong> trickDigests => Holder()?.projection.TrickHashes ?? (IReadOnlyList<ulong>)Array.Empty<ulong>();

    /// <summary>Remote calls this machine refused to apply because they named no seat it knows.</summary>
    public int ignoredCalls;

    private bool _placed;
    private bool _placePending;
    private RoomLobbyManager? _manager;
    private readonly TableSeatPlacement _placement;

    public ClientServerConnector()
    {
        _placement = new TableSeatPlacement(this);
        Deal = new NetworkDealShow(this);
        Score = new TableScoreView(this);
    }

    public bool SeatsPlaced => _placed;

    /// <summary>The deal as this machine shows it.</summary>
    public NetworkDealShow Deal { get; }

    /// <summary>The points and scores as this machine shows them.</summary>
    public TableScoreView Score { get; }

    protected override void Awake()
    {
        _instance = this;
        var layout = App.FindObjectOfType<NetworkTableLayout>();
        if (layout != null)
        {
            shuffleStartPoint = layout.deck;
            players = layout.seats;
        }
    }

    protected override void Start()
    {
        _manager = RoomLobbyManager._instance;
        if (_manager == null) return;
        _manager.ClientDisconnected += OnClientDisconnected;
        _manager.ServerDisconnected += OnServerDisconnected;
    }

    protected override void OnDestroy()
    {
        if (_manager == null) return;
        _manager.ClientDisconnected -= OnClientDisconnected;
        _manager.ServerDisconnected -= OnServerDisconnected;
    }

    protected override void Update()
    {
        if (_placePending) AllocatePlayers();
        App.Services.Get<NetworkAutoAnswer>()?.Tick();
    }

    /// <summary>A machine nobody sits at (headless): no game-over panel, which nobody would close.</summary>
    private bool Unattended => App.FindObjectOfType<HeadlessTableDriver>() != null;

    private void OnClientDisconnected(TransportDisconnectReason reason)
    {
        App.Log.Log($"Table: the link to the host is lost ({reason}).");
        NetworkTableExit.ReturnToLobby(App);
    }

    private void OnServerDisconnected(NetworkConnection c) => MultiplayerGameController._instance?.TakeOver(c);

    private bool IsHost => Online.OnlineTable.HostsRules(App, Endpoint);

    /// <summary>The rejoin ticket's token this machine's link presented, if any.</summary>
    internal ulong? RejoinToken => Endpoint?.Settings.RejoinToken;

    internal MultiplayerInfoHolder? Holder() => infoHolder ??= MultiplayerInfoHolder._instance;

    internal MessageOtherInfoPanelController? Panel() => messagingController ??= MessageOtherInfoPanelController._instance;

    internal FloaintCardManager? Cards() => floaintCardManager ??= FloaintCardManager._instance;

    internal List<MultiplayerPlayerController> Controllers() => Endpoint?.FindBehaviours<MultiplayerPlayerController>() ?? new();

    /// <summary>The seat view that shows seat <paramref name="seat"/> on this machine.</summary>
    public MultiplayerPlayer? ViewOf(int seat)
    {
        if (localPlayer == null || players.Length < 4 || seat is < 0 or > 3) return null;
        return players[(seat - localPlayer.Seat + 4) % 4];
    }

    // ---- remote calls (host only) ----

    public void RpcAllocatePlayerToTheBoard() => SendRpc(MessageCatalogue.RpcAllocatePlayerToTheBoard);

    /// <summary>The seconds a person's seat has to answer, told by the host (0: no limit).</summary>
    public int answerSeconds;

    /// <summary>Tells the machines (or one machine) the answer time.</summary>
    public void RpcAnswerTime(int seconds, NetworkConnection? to = null)
    {
        var w = StartMessage(MessageCatalogue.RpcAnswerTime);
        w.WriteInt32(seconds);
        if (to == null) SendRpc(MessageCatalogue.RpcAnswerTime, w);
        else SendTargetRpc(MessageCatalogue.RpcAnswerTime, to, w);
    }

    /// <summary>Seat placement for one machine (one back at its seat).</summary>
    public void RpcAllocatePlayerToTheBoard(NetworkConnection to) =>
        SendTargetRpc(MessageCatalogue.RpcAllocatePlayerToTheBoard, to, StartMessage(MessageCatalogue.RpcAllocatePlayerToTheBoard));

    /// <summary>The hand in progress as the machine's seat may know it (<see cref="TableResume"/>), to that machine only.</summary>
    public void RpcResumeHand(NetworkConnection to, int[] state)
    {
        var w = StartMessage(MessageCatalogue.RpcResumeHand);
        w.WriteIntArray(state);
        SendTargetRpc(MessageCatalogue.RpcResumeHand, to, w);
    }
    /// <summary>The game's hands before now as the machine's seat was told them (<see cref="ScoredHands"/>), to that machine only.</summary>
    public void RpcScoredHands(NetworkConnection to, int[] hands)
    {
        var w = StartMessage(MessageCatalogue.RpcScoredHands);
        w.WriteIntArray(hands);
        SendTargetRpc(MessageCatalogue.RpcScoredHands, to, w);
    }

    /// <summary>Back at the seat: the host's record of the hands before now replaces this machine's, which missed some.</summary>
    private void OnScoredHands(int[] record)
    {
        if (IsHost || App.Services.Get<ToldHands>() is not { } told || !ScoredHands.TryRead(record, out int first, out var hands))
        {
            ignoredCalls++;
            App.Log.Log("Table: the host's record of the hands before now could not be read; the score sheet keeps its own.");
            return;
        }
        told.TakeScored(first, hands);
        App.FindObjectOfType<HandReview>()?.Seed(told.Finished);
    }

    public void RpcShuffleCard(ushort round = 0) => SendDeal(MessageCatalogue.RpcShuffleCard, round);
    public void RpcGiveCard(ushort round = 0) => SendDeal(MessageCatalogue.RpcGiveCard, round);

    /// <summary>A deal round's call, tagged with the round's serial, which this machine's card-shown report carries back.</summary>
    private void SendDeal(MessageInfo m, ushort round)
    {
        var w = StartMessage(m);
        w.Tag = round;
        SendRpc(m, w);
    }

    /// <summary>The serial of the last deal round this machine heard.</summary>
    public ushort dealRound;
    public void RpcShowTrump() => SendRpc(MessageCatalogue.RpcShowTrump);
    public void RpcRestartHand() => SendRpc(MessageCatalogue.RpcRestartHand);
    public void RpcObserveTrumpOnly() => SendRpc(MessageCatalogue.RpcObserveTrumpOnly);
    public void RpcRestartGame() => SendRpc(MessageCatalogue.RpcRestartGame);
    public void RpcResetPointAndPointText() => SendRpc(MessageCatalogue.RpcResetPointAndPointText);

    public void RpcUpdateMessagingPanelOfHighestBidderNadDouble(string info)
    {
        var w = StartMessage(MessageCatalogue.RpcUpdateMessagingPanelOfHighestBidderNadDouble);
        w.WriteString(info);
        SendRpc(MessageCatalogue.RpcUpdateMessagingPanelOfHighestBidderNadDouble, w);
    }

    public void RpcBoardWonBy(int winner, int total)
    {
        var w = StartMessage(MessageCatalogue.RpcBoardWonBy);
        w.WriteInt32(winner);
        w.WriteInt32(total);
        SendRpc(MessageCatalogue.RpcBoardWonBy, w);
    }

    /// <summary>The marriage notice; the frame's tag carries the married seat + 1 for the machines' projections.</summary>
    public void RpcUpdateHighestBidder(string info, string name, int seat = -1)
    {
        var w = StartMessage(MessageCatalogue.RpcUpdateHighestBidder);
        w.Tag = (ushort)(seat + 1);
        w.WriteString(info);
        w.WriteString(name);
        SendRpc(MessageCatalogue.RpcUpdateHighestBidder, w);
    }

    public void RpcUpdateHandWinningInfo(bool v1, bool v2, int group1, int group2, int highestBid)
    {
        var w = StartMessage(MessageCatalogue.RpcUpdateHandWinningInfo);
        w.WriteBool(v1);
        w.WriteBool(v2);
        w.WriteInt32(group1);
        w.WriteInt32(group2);
        w.WriteInt32(highestBid);
        SendRpc(MessageCatalogue.RpcUpdateHandWinningInfo, w);
    }

    /// <summary>The game-over panel's restart: only the host's request has effect.</summary>
    public void CmdRestartGame() => SendCommand(MessageCatalogue.CmdRestartGame);

    // ---- handlers ----

    /// <summary>Binds every seat controller to its view, the own seat at the bottom; waits if the own player object is not here yet.</summary>
    private void AllocatePlayers()
    {
        _placePending = !_placement.TryPlace(IsHost);
        if (_placePending) return;
        _placed = true;
        if (IsHost) MultiplayerGameController._instance?.DoneAllocating();
    }

    private void OnShuffleCard()
    {
        CatchUp();
        shuffleStartPoint?.SetActive(true);
        Panel()?.SetTrumpSuite(0);
        Panel()?.HideHighestBid();
        Holder();
        Cards();
        Deal.Start();
    }

    /// <summary>A deal is being shown: its cards fly, or it waits before the hand is shown.</summary>
    public bool Dealing => Deal.Dealing;

    /// <summary>
    /// A joined machine that fell behind its host (the host runs at its own pace, or this window drew slowly) skips what
    /// it has not finished showing: the deal's cards are dealt, every card in flight lands, and the next event finds the
    /// table as the host has it. The host's own animations drive its hand flow, so it never skips them.
    /// </summary>
    public void CatchUp()
    {
        if (IsHost) return;
        Deal.CatchUp();
    }

    private void OnGiveCard()
    {
        CatchUp();
        Holder()?.projection.SecondDeal();
        Deal.Start();
    }

    public void ShowCard() => localPlayer?.RequestingPermissionToShowCardSet();

    private void OnUpdateMessagingPanel(string info)
    {
        shuffleStartPoint?.SetActive(false);
        Panel()?.UpdateHighestBidder(info);
    }

    // The host decides missing trump and marriage from the core; only this machine's own seat still reports, and
    // computer seats, whose cards the core holds, do not.
    private void OnObserveTrumpOnly()
    {
        if (localPlayer is { isAi: false }) localPlayer.player?.ObserveTrump();
    }

    public void ObserveMarrige()
    {
        if (localPlayer is { isAi: false }) localPlayer.player?.Observer();
    }

    private void OnShowTrump()
    {
        Holder()?.projection.Shown();
        ObserveMarrige();
        Holder()?.SetTrampShown(true);
        App.Services.Get<NetworkAutoAnswer>()?.TrumpShown();
    }

    private void OnUpdateHighestBidder(string info, string name, int seat)
    {
        Holder()?.projection.Marriage(seat);
        SetMerriageAvailable(name);
        Panel()?.UpdateHighestBidder(info);
    }

    public void SetMerriageAvailable(string text)
    {
        if (App.Services.Get<NetworkAutoAnswer>() != null) return;
        Panel()?.SetMerriageAvailable(text);
    }

    private void OnBoardWonBy(int winner, int total)
    {
        if (!Score.BoardWonBy(winner, total)) ignoredCalls++;
    }

    /// <summary>Back at the seat mid-game: the shared state, the own hand and the scores as the host told them.</summary>
    private void OnResumeHand(int[] state)
    {
        var holder = Holder();
        if (holder == null || localPlayer == null || IsHost || !holder.projection.Resume(state))
        {
            ignoredCalls++;
            return;
        }
        ResumedHandView.Draw(this, holder, localPlayer, in holder.projection.State);
    }

    public void RestartPointAndPointText()
    {
        foreach (var c in Controllers()) c.ResetPoint();
    }

    private void OnRestartHand()
    {
        Panel()?.RestartHand();
        Deal.ClearTable();
        var holder = Holder();
        holder?.projection.RestartHand();
        holder?.Abandoned();
        foreach (var c in Controllers()) c.player?.ResetHandData();
        if (localPlayer is not { isAi: false } own) return;
        // The own seat is emptied and ready for the new deal: it answers at once, so nobody waits on a message panel.
        if (App.Services.Get<NetworkAutoAnswer>() == null)
            Panel()?.ActiveMessageOfMarriageAndRestart("One of the team has no trump suite.\nReseting board.");
        own.CmdResponseToRestartHand();
    }

    /// <summary>The line a joined machine shows when the host starts a new game before this one ended.</summary>
    public const string NewGameNotice = "The host started a new game";

    private void OnRestartGame()
    {
        if (!IsHost && GameOverText == null) App.Instances.Get<TableNotice>()?.Show(NewGameNotice);
        var panel = Panel();
        panel?.ResetGame();
        panel?.gameOverPanel?.SetActive(false);
        Deal.ClearTable();
        Holder()?.Restart();
        Holder()?.projection.RestartGame();
        GameOverText = null;
        foreach (var c in Controllers()) c.player?.ResetHandData();
        if (IsHost) MultiplayerGameController._instance?.GameRestarted();
    }

    /// <summary>
    /// Shows the totals from this machine's own team, and the game's end. Whether the game goes on is the host's rules'
    /// to say (its driver deals on by itself), not this machine's view of the scores.
    /// </summary>
    public void UpdateScore(int group1Score, int group2Score) => Score.UpdateScore(group1Score, group2Score, Unattended);

    /// <summary>The result this machine was shown at the end of the last game, or null while a game runs.</summary>
    public string? GameOverText
    {
        get => Score.GameOverText;
        private set => Score.GameOverText = value;
    }

    public static void Register(NetworkEndpoint ep)
    {
        ep.Registry.Register<ClientServerConnector>(MessageCatalogue.ClientServerConnector, c => c
            // Any seated machine may ask, so that a joined machine's New game at game over restarts the table too.
            .CommandFromAnyMachine(MessageCatalogue.CmdRestartGame, (t, ref a) => MultiplayerGameController._instance?.RestartGameRequested(t.Endpoint?.IncomingConnection))
            .Rpc(MessageCatalogue.RpcAllocatePlayerToTheBoard, (t, ref a) => t.AllocatePlayers())
            .Rpc(MessageCatalogue.RpcShuffleCard, (t, ref a) =>
            {
                t.dealRound = t.Endpoint?.IncomingTag ?? 0;
                t.OnShuffleCard();
            })
            .Rpc(MessageCatalogue.RpcGiveCard, (t, ref a) =>
            {
                t.dealRound = t.Endpoint?.IncomingTag ?? 0;
                t.OnGiveCard();
            })
            .Rpc(MessageCatalogue.RpcUpdateMessagingPanelOfHighestBidderNadDouble, (t, ref a) => t.OnUpdateMessagingPanel(a.ReadString(1024)))
            .Rpc(MessageCatalogue.RpcShowTrump, (t, ref a) => t.OnShowTrump())
            .Rpc(MessageCatalogue.RpcRestartHand, (t, ref a) => t.OnRestartHand())
            .Rpc(MessageCatalogue.RpcObserveTrumpOnly, (t, ref a) => t.OnObserveTrumpOnly())
            .Rpc(MessageCatalogue.RpcRestartGame, (t, ref a) => t.OnRestartGame())
            .Rpc(MessageCatalogue.RpcBoardWonBy, (t, ref a) =>
            {
                int winner = a.ReadInt32();
                t.OnBoardWonBy(winner, a.ReadInt32());
            })
            .Rpc(MessageCatalogue.RpcUpdateHighestBidder, (t, ref a) =>
            {
                string info = a.ReadString(1024);
                string name = a.ReadString(1024);
                t.OnUpdateHighestBidder(info, name, (t.Endpoint?.IncomingTag ?? 0) - 1);
            })
            .Rpc(MessageCatalogue.RpcUpdateHandWinningInfo, (t, ref a) =>
            {
                a.ReadBool();
                a.ReadBool();
                a.ReadInt32();
                a.ReadInt32();
                a.ReadInt32();
            })
            .Rpc(MessageCatalogue.RpcResetPointAndPointText, (t, ref a) => t.RestartPointAndPointText())
            .Rpc(MessageCatalogue.RpcResumeHand, (t, ref a) => t.OnResumeHand(a.ReadIntArray(200)))
            .Rpc(MessageCatalogue.RpcScoredHands, (t, ref a) => t.OnScoredHands(a.ReadIntArray(ScoredHands.MaxInts)))
            .Rpc(MessageCatalogue.RpcAnswerTime, (t, ref a) => t.answerSeconds = Math.Max(0, a.ReadInt32())));
        ep.RegisterPrefab(Prefab, app =>
        {
            var go = app.CreateObject(Prefab);
            go.AddComponent<ClientServerConnector>();
            go.AddComponent<NetworkSeatInput>();
            return go;
        });
    }
}

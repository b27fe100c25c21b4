using System.Collections;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.Scheduling;
using VeiledTrump.Game.Cards;
using VeiledTrump.Game.Screens;
using VeiledTrump.Game.Seats;
using VeiledTrump.Net.Codec;
using VeiledTrump.Net.Lobby;
using VeiledTrump.Net.Objects;
using VeiledTrump.Net.Transport;
using VeiledTrump.Game.Localization;

namespace VeiledTrump.Game.Network;

/// <summary>
/// The table-wide channel: carries the host's table events to every machine, forwards this machine's answers to the
/// host through its own player object, and on the host feeds the ends of animations back into the hand flow.
/// </summary>
public sealed class ClientServerConnector : NetworkBehaviour, INetworkedTableInput, ITableFlow
{
    public const string Prefab = "ClientServerConnector";
    private static readonly WaitForSeconds DealGap = new(0.25f);
    private static readonly WaitForSeconds AfterDeal = new(1f);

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
    private int _dealSerial;
    private RoomLobbyManager? _manager;

    public bool SeatsPlaced => _placed;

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

    private bool IsHost => Endpoint is { isServer: true };

    private MultiplayerInfoHolder? Holder() => infoHolder ??= MultiplayerInfoHolder._instance;

    private MessageOtherInfoPanelController? Panel() => messagingController ??= MessageOtherInfoPanelController._instance;

    private List<MultiplayerPlayerController> Controllers() => Endpoint?.FindBehaviours<MultiplayerPlayerController>() ?? new();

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
        var all = Controllers();
        var own = all.FirstOrDefault(c => c.isLocalPlayer && !c.isAi) ?? SeatComingBack(all);
        if (own == null || own.Seat < 0 || players.Length < 4)
        {
            _placePending = true;
            return;
        }
        _placePending = false;
        localPlayer = own;
        if (Holder() is { } h) h.projection.OwnSeat = own.Seat;
        foreach (var c in all)
        {
            if (c.Seat < 0) continue;
            players[(c.Seat - own.Seat + 4) % 4].SetController(c);
        }
        _placed = true;
        // The ledger names the seats from this machine's side, as its table shows them: itself at the bottom.
        if (App.FindObjectOfType<LedgerPanel>(includeInactive: true) is { } ledger)
        {
            var names = Players.Knowledge.LedgerText.SeatNames;
            ledger.names = Enumerable.Range(0, 4).Select(s => names[(s - own.Seat + 4) & 3]).ToArray();
        }
        if (IsHost) MultiplayerGameController._instance?.DoneAllocating();
    }

    /// <summary>
    /// A machine back with its ticket draws the table from its seat's side at once; the computer plays the seat until
    /// its next question, when the host gives it back.
    /// </summary>
    private MultiplayerPlayerController? SeatComingBack(List<MultiplayerPlayerController> all)
    {
        if (IsHost || App.Services.Get<RejoinTicket>() is not { Seat: >= 0 } ticket || Endpoint?.Settings.RejoinToken != ticket.Token) return null;
        return all.FirstOrDefault(c => c.Seat == ticket.Seat);
    }

    private void OnShuffleCard()
    {
        CatchUp();
        shuffleStartPoint?.SetActive(true);
        Panel()?.SetTrumpSuite(0);
        Panel()?.HideHighestBid();
        Holder();
        floaintCardManager ??= FloaintCardManager._instance;
        StartDeal();
    }

    private void StartDeal()
    {
        int serial = ++_dealSerial;
        StartCoroutine(Give4Card(serial));
    }

    /// <summary>The seat view (screen index) of each card of the deal in progress still to fly.</summary>
    private readonly Queue<int> _dealLeft = new();

    /// <summary>A deal is being shown: its cards fly, or it waits before the hand is shown.</summary>
    private bool _dealing;

    public bool Dealing => _dealing;

    private IEnumerator Give4Card(int serial)
    {
        foreach (var p in players) p.Initiate();
        var holder = Holder();
        int own = localPlayer?.Seat ?? 0;
        int dealer = holder?.dealer ?? 0;
        floaintCardManager ??= FloaintCardManager._instance;
        _dealLeft.Clear();
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
                _dealLeft.Enqueue((Rules.GameRules.DealtTo(dealer, i) - own + 4) & 3);
        _dealing = true;
        while (_dealLeft.Count > 0)
        {
            if (serial != _dealSerial) yield break;
            DealOne(_dealLeft.Dequeue());
            yield return DealGap;
        }
        yield return AfterDeal;
        if (serial != _dealSerial) yield break;
        _dealing = false;
        ShowCard();
    }

    private void DealOne(int view)
    {
        var card = floaintCardManager?.GetFloatingCard();
        if (card == null || players.Length != 4) return;
        card.SetStartPoint(shuffleStartPoint ?? gameObject);
        card.SetValue(0);
        card.SetTarget(players[view].gameObject);
    }

    /// <summary>
    /// A joined machine that fell behind its host (the host runs at its own pace, or this window drew slowly) skips what
    /// it has not finished showing: the deal's cards are dealt, every card in flight lands, and the next event finds the
    /// table as the host has it. The host's own animations drive its hand flow, so it never skips them.
    /// </summary>
    public void CatchUp()
    {
        if (IsHost) return;
        floaintCardManager ??= FloaintCardManager._instance;
        if (_dealing)
        {
            // The running deal stops here; what it had still to do is done now.
            _dealSerial++;
            _dealing = false;
            while (_dealLeft.Count > 0) DealOne(_dealLeft.Dequeue());
            floaintCardManager?.LandAll();
            ShowCard();
        }
        floaintCardManager?.LandAll();
    }

    private void OnGiveCard()
    {
        CatchUp();
        Holder()?.projection.SecondDeal();
        StartDeal();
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
        var holder = Holder();
        if (holder == null || winner is < 0 or > 3)
        {
            ignoredCalls++;
            return;
        }
        // The trick's cards must lie on the table before they go to the winner's pile.
        CatchUp();
        holder.SetCurrentBoardWinner(winner);
        holder.trickCards.Clear();
        int own = 0, other = 0;
        int ownPos = localPlayer?.playerPos ?? 1;
        var board = GameBoard._instance;
        foreach (var c in Controllers())
        {
            if (c.playerPos == winner + 1)
            {
                c.AddPoint(total);
                if (board != null && c.player?.winPosition != null) board.BoardWonBy(c.player.winPosition);
            }
            int hp = c.player?.handPoint ?? 0;
            if (c.playerPos == ownPos || Math.Abs(c.playerPos - ownPos) == 2) own += hp;
            else other += hp;
        }
        Panel()?.UpdateGroupPoint(own, other);
        holder.projection.TrickWon(winner, total);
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
        ref readonly var s = ref holder.projection.State;
        int seat = localPlayer.Seat;
        // A deal heard before the seat came back is not this machine's to show and report, and nothing of what flew
        // then may land now: the table is drawn afresh from the host's word.
        ClearTable();
        holder.dealer = s.Dealer;
        holder.highestBid = s.HighestBid;
        holder.highestBidder = s.HighestBidder;
        holder.trumpCard = s.Trump;
        holder.isTrampShown = s.TrumpShown;
        holder.isDoubled = s.Doubled;
        holder.isReDoubled = s.Redoubled;
        holder.group1Score = s.Group1Score;
        holder.group2Score = s.Group2Score;
        holder.currentTurn = s.Turn;
        holder.ClearHandRecord();
        for (int i = 0; i < s.TrickCount; i++) holder.trickCards.Add(Rules.CardBits.Code(s.TrickCard(i)));
        foreach (var p in players) p.Initiate();
        // Every seat shows as many cards as it holds: backs for the others, faces for this machine's own.
        int dealtEach = Rules.CardBits.CountOf(s.Dealt[seat]);
        for (int other = 0; other < 4; other++)
        {
            if (ViewOf(other) is not { } view) continue;
            view.ResetHandData();
            int held = dealtEach;
            for (int k = 0; k < s.PlayCount; k++) if (s.Plays[k] >> 5 == other) held--;
            view.activeCrads = Math.Max(0, held);
            for (int k = 0; k < view.cards.Count; k++) view.cards[k].gameObject.SetActive(k < held);
        }
        if (localPlayer.player is { } own)
        {
            // Only the rounds dealt so far: the places of a round to come hold no card.
            for (int k = 0; k < dealtEach; k++)
            {
                own.dealtCards.Add(Rules.CardBits.Code(s.Deck[Rules.GameRules.DeckIndex(seat, k)]));
            }
            foreach (var code in own.dealtCards) if ((s.Hands[seat] & (1u << Rules.CardBits.Bit(code))) != 0) own.cardValue.Add(code);
            for (int i = 0; i < own.cards.Count && i < own.cardValue.Count; i++)
            {
                own.cards[i].gameObject.SetActive(true);
                own.cards[i].SetValue(own.cardValue[i]);
            }
        }
        // Every seat's points as the host counts them, and each seat's bid while the bidding runs.
        for (int other = 0; other < 4; other++)
        {
            if (ViewOf(other) is not { } view) continue;
            view.ResetPointText();
            if (s.Points[other] != 0) view.AddPoint(s.Points[other]);
        }
        if (s.Phase == Rules.Phase.Bidding) ShowBids(in s);
        int pos = localPlayer.playerPos;
        var panel = Panel();
        panel?.UpdateScore(pos % 2 == 1 ? s.Group1Score : s.Group2Score, pos % 2 == 1 ? s.Group2Score : s.Group1Score);
        if (s.TrumpShown) panel?.SetTrumpSuite(s.Trump);
        // In play the contract box and the hand's points show, as the host put them up when play began.
        int bidderSeat = s.HighestBidder;
        if (s.Phase == Rules.Phase.Playing && Controllers().FirstOrDefault(c => c.Seat == bidderSeat) is { } bidder)
        {
            // The box was put up when play began, when this machine's own seat still went by its player's name.
            string name = bidderSeat == seat ? LobbyNames.Clean(App.Settings.GetString("name", "")) : bidder.playerName;
            panel?.UpdateHighestBidder(name + " (" + s.HighestBid.ToString(System.Globalization.CultureInfo.InvariantCulture) + ") ");
        }
        if (App.Services.Get<ToldHands>() is { } told) App.FindObjectOfType<HandReview>()?.Seed(told.Finished);
        // The trick in progress lies on the table, each card on the side of the seat that played it.
        for (int i = 0; i < s.TrickCount; i++) LayOnBoard((s.Leader + i) & 3, Rules.CardBits.Code(s.TrickCard(i)));
    }

    private void LayOnBoard(int seat, int code)
    {
        floaintCardManager ??= FloaintCardManager._instance;
        if (ViewOf(seat) is not { } view || GameBoard._instance is not { } board || floaintCardManager?.GetFloatingCard() is not { } card) return;
        card.SetStartPoint(view.gameObject);
        card.SetValue(code);
        card.SetTarget(board.gameObject);
        card.Arrive();
    }

    /// <summary>The last bid of each seat that has bid in this hand, in its bubble.</summary>
    private void ShowBids(in Rules.GameState s)
    {
        var last = new int[] { -1, -1, -1, -1 };
        for (int i = 0; i < s.BidCount; i++) last[s.Bids[i] >> 5] = s.Bids[i] & 31;
        for (int seat = 0; seat < 4; seat++)
        {
            if (last[seat] < 0 || ViewOf(seat) is not { } view) continue;
            view.ActiveBid();
            if (view.BidvalueText != null) view.BidvalueText.text = last[seat] == 0 ? Strings.Current["say.passed"] : last[seat].ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public void RestartPointAndPointText()
    {
        foreach (var c in Controllers()) c.ResetPoint();
    }

    /// <summary>Takes every card off the table, those still flying too, so nothing of an abandoned hand lands in the next.</summary>
    private void ClearTable()
    {
        _dealSerial++;
        _dealing = false;
        _dealLeft.Clear();
        GameBoard._instance?.RestartHand();
        floaintCardManager ??= FloaintCardManager._instance;
        if (floaintCardManager != null)
            foreach (var go in floaintCardManager.floatingcards)
            {
                var fc = go.GetComponent<FloatingCard>();
                fc?.SetTarget(null);
                go.SetActive(false);
            }
        foreach (var p in App.FindObjectsOfType<WinCardReceiver>()) p.i = 0;
        Holder()?.ClearHandRecord();
    }

    private void OnRestartHand()
    {
        Panel()?.RestartHand();
        ClearTable();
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
        ClearTable();
        Holder()?.Restart();
        Holder()?.projection.RestartGame();
        GameOverText = null;
        foreach (var c in Controllers()) c.player?.ResetHandData();
        if (IsHost) MultiplayerGameController._instance?.GameRestarted();
    }

    /// <summary>Shows the totals from this machine's own team; game over or, on the host, the next hand.</summary>
    public void UpdateScore(int group1Score, int group2Score)
    {
        ShowHandResult();
        int pos = localPlayer?.playerPos ?? 1;
        int own = pos % 2 == 1 ? group1Score : group2Score;
        int other = pos % 2 == 1 ? group2Score : group1Score;
        var panel = Panel();
        panel?.UpdateScore(own, other);
        int winner = Rules.GameRules.WinnerOf(group1Score, group2Score);
        string? over = winner == 0 ? null : winner == (pos % 2 == 1 ? 1 : 2) ? "You won the game" : "You lost the game";
        if (over != null)
        {
            GameOverText = over;
            // An autoplayed window shows its result like any other; only a machine without anybody at it does not.
            if (!Unattended) panel?.GameOver(over, over == "You won the game");
        }
        // Whether the game goes on is the host's rules' to say, not this machine's view of the scores.
        if (IsHost) MultiplayerGameController._instance?.ScoreShown();
    }

    /// <summary>
    /// The result of the hand just scored, from this machine's record of it. The panel closes by itself or on a click;
    /// the host deals on at its own pace meanwhile.
    /// </summary>
    private void ShowHandResult()
    {
        if (Panel() is not { } panel || App.Services.Get<ToldHands>() is not { } told) return;
        if (told.Recorder.Current != null || told.LastScored is not { } hand || App.FindObjectOfType<TableStory>() is not { } story) return;
        var (title, detail) = Single.HandResultText.Of(hand, story.Name, ToldHands.UntoldTrump);
        panel.ShowHandResult(title, detail);
    }

    /// <summary>The result this machine was shown at the end of the last game, or null while a game runs.</summary>
    public string? GameOverText { get; private set; }

    internal void ClearGameOver() => GameOverText = null;

    // ---- this machine's answers, through its own player object ----

    public int highestBid => Holder()?.highestBid ?? 15;

    public bool isTrampShown => Holder()?.isTrampShown ?? false;

    public void SetBidToLocalPlayer(int i) => localPlayer?.CmdSetBid(i);

    public void ResponseToSetTrump(int i) => localPlayer?.CmdResponseToSetTrump(i);

    public void SetDauble(bool b) => localPlayer?.CmdResponseToSetDouble(b);

    public void SetReDauble(bool b) => localPlayer?.CmdResponseToSetReDouble(b);

    public void ResponseToPlayACard(Card card, int value) => localPlayer?.CmdPlayCardWithValue(value);

    public bool CheckCardToThrow(int v)
    {
        var own = players.Length > 0 ? players[0] : null;
        if (own == null || !own.IsFirstCardAvailable()) return true;
        return own.IsFirstCardType(v);
    }

    public void ShowTrump()
    {
        var own = players.Length > 0 ? players[0] : null;
        if (own != null && own.CanShowTrump()) own.ShowTrumpCard();
    }

    /// <summary>Cards landing on the trick area or on a pile: the host's table keeps its own pace, so nothing waits for them.</summary>
    public void AskNextPlayerToPlay()
    {
    }

    public void ExitGame() => NetworkTableExit.Leave(App);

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
            return go;
        });
    }
}

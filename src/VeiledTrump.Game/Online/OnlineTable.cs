using VeiledTrump.Engine.Core;
using VeiledTrump.Game.Network;
using VeiledTrump.Game.Screens;
using VeiledTrump.Net.Objects;
using VeiledTrump.Net.Online;
using VeiledTrump.Net.Transport;
using VeiledTrump.Rules;
using VeiledTrump.Table;

namespace VeiledTrump.Game.Online;

/// <summary>
/// The table of an online room in the window. The networked table's own objects (the table channel, the shared state,
/// a player object per seat) run on an endpoint of this window alone, as on a host without any other machine; what the
/// room tells this seat is played into them as the host's remote calls, one event at a time at the networked table's
/// pace, so the views are those of the local network's joined machine. The seat's answers come back through the same
/// commands and go to the room with the serial of the question shown. The room runs the rules; this window knows what
/// its seat was told (its projection) and asks <see cref="Rules"/> for the rest.
/// </summary>
public sealed class OnlineTable : Component, ISeatCommands, INetworkedTableExit
{
    private static readonly TablePacing Pacing = TablePacing.Networked;

    /// <summary>News waiting beyond this many is shown at a quarter of the pauses: a window behind its room catches up.</summary>
    private const int Behind = 3;

    /// <summary>Seconds a deal may take to show before the table goes on without its report.</summary>
    private const double DealLimit = 2;

    private OnlineRoom? _room;
    private NetworkEndpoint? _ep;
    private ClientServerConnector? _connector;
    private MultiplayerInfoHolder? _holder;
    private readonly MultiplayerPlayerController?[] _seats = new MultiplayerPlayerController?[4];
    private readonly bool[] _present = new bool[4];
    private TableNews? _playing;
    private double _playingAt;
    private int _index;
    private double _holdUntil;
    private ushort _round;
    private bool _dealShowing, _firstPlay, _resync = true, _earlyRestart, _left;
    /// <summary>The other seat last shown as asked, and where the hand stood (news that moved nothing asks nothing again).</summary>
    private (int Seat, Question Q, long At) _lastAsk = (-1, Question.None, -1);
    private int _askedSerial, _sentSerial, _ownPlayAsked = -1;
    private double _noticeAt;

    /// <summary>Whether an online table runs in this App (its window hosts the views, not the rules).</summary>
    public static bool Runs(App app) => app.Instances.Get<OnlineTable>() != null;

    /// <summary>
    /// Whether this window's endpoint is a LAN host that runs the table's rules: an online table's endpoint is a host
    /// of its own too, but only shows what the room server rules, like a joined machine.
    /// </summary>
    public static bool HostsRules(App app, NetworkEndpoint? endpoint) => endpoint is { isServer: true } && !Runs(app);

    /// <summary>The seat this window plays; a spectator's table is drawn from seat 0's side.</summary>
    public int OwnSeat { get; private set; }

    public bool Watching { get; private set; }

    public OnlineClient? Client => _room?.Client;

    /// <summary>Times the hand was drawn afresh from the room's word (a rejoin, news missed) rather than event by event.</summary>
    public int Resumes { get; private set; }

    /// <summary>Answers sent, and answers the room refused.</summary>
    public int Answers { get; private set; }
    public int Refusals { get; private set; }

    /// <summary>The serial of the question shown to this seat now (0: none).</summary>
    public int AskedSerial => _askedSerial;

    public string ExitScene => HomeMainMenu.LobbySceneName;

    protected override void Awake()
    {
        App.Instances.Set(this);
        App.Instances.Set<ISeatCommands>(this);
    }

    protected override void Start()
    {
        _room = App.Services.Get<OnlineRoom>();
        if (_room?.Client.Welcome is not { } welcome)
        {
            App.Log.Log("Online table: no room to show.");
            return;
        }
        var client = _room.Client;
        Watching = welcome.Seat < 0;
        OwnSeat = Watching ? 0 : welcome.Seat;
        // Nothing leaves the window on this endpoint: it has no other machine, and its link is in memory.
        var ep = _ep = NetworkEndpoint.Create(App, new InMemoryTransport(new InMemoryNetwork(), () => App.Time.time));
        NetworkTableClasses.Register(ep);
        ep.StartHost(0);
        var connector = _connector = ep.Spawn(ClientServerConnector.Prefab).GetComponent<ClientServerConnector>()!;
        _holder = ep.Spawn(MultiplayerInfoHolder.Prefab).GetComponent<MultiplayerInfoHolder>();
        for (int s = 0; s < 4; s++)
        {
            int seat = s;
            void Init(GameObject go)
            {
                var c = go.GetComponent<MultiplayerPlayerController>()!;
                c.playerName = NameOf(client.Roster[seat], seat);
                c.playerPos = seat + 1;
            }
            var go = seat == OwnSeat ? ep.AddPlayerForConnection(ep.LocalConnection!, MultiplayerPlayerController.Prefab, Init)
                : ep.Spawn(MultiplayerPlayerController.Prefab, null, Init);
            var c = _seats[seat] = go.GetComponent<MultiplayerPlayerController>()!;
            _present[seat] = IsPerson(client.Roster[seat]);
            c.isAi = seat != OwnSeat && !_present[seat];
        }
        connector.RpcAnswerTime(0);
        connector.RpcAllocatePlayerToTheBoard();
        if (App.FindObjectOfType<MessageOtherInfoPanelController>(includeInactive: true) is { } panel) panel.networkExit = this;
        client.AnswerRefused += OnRefused;
        client.LinkBack += OnLinkBack;
        client.Welcomed += OnWelcomed;
        client.RosterChanged += OnRoster;
        client.Ended += OnEnded;
    }

    private static bool IsPerson(RosterSeat r) => r.Kind == Net.Online.SeatKind.Human && r.Present;

    private static string NameOf(RosterSeat r, int seat) =>
        r.Name is { Length: > 0 } n ? n : r.Kind == Net.Online.SeatKind.Computer ? "Computer" : "Seat " + (seat + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void Update()
    {
        if (_room == null || _connector == null) return;
        var client = _room.Client;
        client.Poll();
        if (client.Status == OnlineStatus.Reconnecting && App.Time.time >= _noticeAt)
        {
            // It stays up as long as the link is being made again.
            TableNotice._instance?.Show("Connection lost, reconnecting…");
            _noticeAt = App.Time.time + TableNotice.Seconds - 1;
        }
        if (_connector.SeatsPlaced) Play();
    }

    // ---- the room's news, played into the table ----

    private void Play()
    {
        while (true)
        {
            double now = App.Time.time;
            if (now < _holdUntil) return;
            _dealShowing = false;
            if (_playing == null)
            {
                if (!_room!.TryNext(out var news, out var hands, out _playingAt)) return;
                if (news == null)
                {
                    ScoredHands(hands!);
                    continue;
                }
                // Before the game starts the room tells only an empty table.
                if (news.View.HandNumber == 0) continue;
                _playing = news;
                _index = 0;
                if (NeedsResume(news))
                {
                    Resume(news.View);
                    _index = news.Events.Count;
                }
                _resync = false;
            }
            var playing = _playing;
            if (_index < playing.Events.Count)
            {
                Tell(playing.Events[_index++], playing.View);
                continue;
            }
            _playing = null;
            if (Differs(_holder!.projection.State, playing.View)) Resume(playing.View);
            Ask(playing);
        }
    }

    /// <summary>
    /// Back in its place, the room's record of the hands scored before takes the place of this window's sheet (a window
    /// opened again has none), read as the local network's machine reads its host's: a damaged or oversized one is
    /// refused whole, and the sheet is kept. The hand in progress is drawn afresh after it, and recorded after them.
    /// </summary>
    private void ScoredHands(int[] record)
    {
        _connector!.RpcScoredHands(_ep!.LocalConnection!, record);
        _resync = true;
    }

    /// <summary>The first news of this table (or the first after a rejoin) draws the hand afresh unless it starts one; so does news spanning two deals.</summary>
    private bool NeedsResume(TableNews news)
    {
        int starts = 0;
        foreach (var e in news.Events) if (e.Kind == EventKind.HandStarted) starts++;
        return starts > 1 || (_resync && starts == 0);
    }

    /// <summary>Whether what this window was told differs from what the room says the seat knows: then the room's word is drawn.</summary>
    private static bool Differs(in GameState s, in Observation v) =>
        s.HandNumber != v.HandNumber || s.Dealer != v.Dealer || s.BidCount != v.BidCount || s.PlayCount != v.PlayCount
        || s.TricksDone != v.TricksDone || s.Group1Score != v.Group1Score || s.Group2Score != v.Group2Score || s.TrumpShown != v.TrumpShown;

    private void Resume(in Observation v)
    {
        Resumes++;
        _connector!.RpcResumeHand(_ep!.LocalConnection!, TableResume.Write(v));
        // A spectator is told no card: every seat shows the backs of what it holds.
        if (Watching) ResumedHandView.ShowHeld(_connector, _holder!.projection.State, v.DealtCount);
        _lastAsk = (-1, Question.None, -1);
        _askedSerial = 0;
        _ownPlayAsked = -1;
        _firstPlay = false;
    }

    private void Hold(double seconds)
    {
        if (seconds <= 0) return;
        if (_room!.Waiting > Behind) seconds *= 0.25;
        _holdUntil = App.Time.time + seconds;
    }

    private MultiplayerPlayerController At(int seat) => _seats[seat & 3]!;

    private ref readonly GameState Told => ref _holder!.projection.State;

    /// <summary>One event as the host's remote calls would tell it to this machine, and the pause the table keeps after it.</summary>
    private void Tell(in GameEvent e, in Observation v)
    {
        var holder = _holder!;
        var connector = _connector!;
        switch (e.Kind)
        {
            case EventKind.HandStarted:
                NewHand();
                holder.RpcUpdateDealer();
                break;
            case EventKind.FirstRoundDealt:
                connector.RpcShuffleCard(++_round);
                OwnCards(v, 0);
                ShowDeal(Pacing.FirstDeal);
                break;
            case EventKind.SecondRoundDealt:
                connector.RpcGiveCard(++_round);
                OwnCards(v, 4);
                ShowDeal(Pacing.SecondDeal);
                break;
            case EventKind.BidMade:
                At(e.Seat).RpcResponseToSetBid(e.Value);
                if (e.Extra == 1) holder.RpcUpdateHeighestBidderAndBid(e.Seat, e.Value);
                Hold(Pacing.AfterBid);
                break;
            case EventKind.TrumpNamed:
                // The room tells the named suit to the bidder only; the others hear that a trump is set.
                SetTrump(Bidder(e.Seat) ? Math.Max(0, e.Value) : 0);
                Hold(Pacing.AfterTrump);
                break;
            case EventKind.TrumpFixedBySeventhCard:
                SetTrump(e.Value);
                TellDoublingAgain(v);
                break;
            case EventKind.DoubleAnswered:
                holder.RpcSetDouble(e.Value != 0, e.Seat);
                break;
            case EventKind.RedoubleAnswered:
                holder.RpcSetReDouble(e.Value != 0, e.Seat);
                break;
            case EventKind.PlayStarted:
                _firstPlay = true;
                break;
            case EventKind.CardPlayed:
                At(e.Seat).RpcPlayCardWithValue(e.Value);
                Hold(Told.TrickCount == 4 ? Pacing.FullTrick : Pacing.CardFlight);
                break;
            case EventKind.TrickWon:
                connector.RpcBoardWonBy(e.Seat, e.Value);
                Hold(Pacing.ToPile);
                break;
            case EventKind.TrumpShown:
                if (!Bidder(Told.HighestBidder))
                {
                    SetTrump(e.Value);
                    TellDoublingAgain(v);
                }
                connector.RpcShowTrump();
                break;
            case EventKind.Marriage:
                int bidder = Told.HighestBidder;
                holder.RpcUpdateHeighestBidderAndBid(bidder, e.Value);
                connector.RpcUpdateHighestBidder(At(bidder).playerName + " (" + e.Value.ToString(System.Globalization.CultureInfo.InvariantCulture) + ") ", At(e.Seat).playerName, e.Seat);
                break;
            case EventKind.HandScored:
                connector.RpcResetPointAndPointText();
                holder.RpcUpdateGroupScore(e.Value, e.Extra);
                Hold(Pacing.Score);
                break;
            case EventKind.HandAbandoned:
                NewHand();
                connector.RpcRestartHand();
                Hold(Pacing.Abandoned);
                break;
        }
    }

    private bool Bidder(int seat) => !Watching && seat == OwnSeat;

    private void NewHand()
    {
        _firstPlay = _earlyRestart = false;
        _lastAsk = (-1, Question.None, -1);
        _askedSerial = 0;
        _ownPlayAsked = -1;
    }

    private void SetTrump(int suit) => _holder!.RpcSetTrumpTo(_ep!.LocalConnection!, suit);

    /// <summary>Telling the trump clears the doubling on this machine; it is told again, as the host does at the reveal.</summary>
    private void TellDoublingAgain(in Observation v)
    {
        var local = _ep!.LocalConnection!;
        if (v.Doubled) _holder!.RpcSetDoubleTo(local, true, redouble: false);
        if (v.Redoubled) _holder!.RpcSetDoubleTo(local, true, redouble: true);
    }

    /// <summary>This seat's four cards of a round, from its observation (a spectator holds none).</summary>
    private void OwnCards(in Observation v, int from)
    {
        if (Watching || v.DealtCount < from + 4) return;
        var four = new int[4];
        for (int k = 0; k < 4; k++) four[k] = CardBits.Code(from == 0 ? v.FirstRound[k] : v.SecondRound[k]);
        At(OwnSeat).RpcAddCards(four);
    }

    /// <summary>The table waits for the deal to be shown (this seat's report), or a little longer than a deal takes.</summary>
    private void ShowDeal(double seconds)
    {
        _dealShowing = true;
        _holdUntil = App.Time.time + seconds + DealLimit;
    }

    // ---- the questions ----

    /// <summary>After a news: the seat the room waits for is shown as asked; this seat's question with the room's serial.</summary>
    private void Ask(TableNews news)
    {
        ref readonly var v = ref news.View;
        if (!Watching && news.Serial > 0 && v.Question != Question.None && news.Serial != _askedSerial && IsLast(news)) AskOwn(news);
        var (seat, q) = v.Phase switch
        {
            Phase.Bidding when v.BidTurn >= 0 => (v.BidTurn, Question.Bid),
            Phase.NamingTrump => (v.HighestBidder, Question.NameTrump),
            Phase.Playing when v.TrickCount < 4 && v.Turn >= 0 => (v.Turn, Question.Play),
            // The doubling question goes to both seats of a group at once; the other one is shown as asked.
            Phase.Doubling or Phase.Redoubling when (v.Pending & ~(1 << OwnSeat) & 15) != 0 =>
                (System.Numerics.BitOperations.TrailingZeroCount(v.Pending & ~(1 << OwnSeat) & 15), v.Phase == Phase.Doubling ? Question.Double : Question.Redouble),
            _ => (-1, Question.None),
        };
        // A spectator's own seat is placed like a player's but is never asked anything: its panels stay shut.
        long at = ((long)v.HandNumber << 32) | ((long)v.Pending << 16) | ((long)v.BidCount << 8) | (uint)v.PlayCount;
        if (seat < 0 || seat == OwnSeat || _lastAsk == (seat, q, at)) return;
        _lastAsk = (seat, q, at);
        var c = At(seat);
        if (q == Question.Play) AskToPlay(c);
        else c.RpcAsk(q);
    }

    /// <summary>Only the last news told asks anything: an older one's question has been answered or has run out.</summary>
    private bool IsLast(TableNews news) => ReferenceEquals(_room!.Client.Last, news) || _room.Waiting == 0;

    private void AskOwn(TableNews news)
    {
        ref readonly var v = ref news.View;
        var own = At(OwnSeat);
        bool again = v.Question == Question.Play && _ownPlayAsked == v.PlayCount;
        _askedSerial = news.Serial;
        // The answer time the room counts, less the time this news waited to be shown.
        double left = news.DeadlineMs / 1000.0 - (_room!.Seconds - _playingAt);
        _connector!.RpcAnswerTime(news.DeadlineMs <= 0 ? 0 : (int)Math.Max(1, Math.Ceiling(left)));
        switch (v.Question)
        {
            case Question.Bid or Question.NameTrump or Question.Double or Question.Redouble:
                own.RpcAsk(v.Question);
                break;
            case Question.Play:
                // Asked again after its own reveal: the seat plays on the question it already has.
                if (again) break;
                _ownPlayAsked = v.PlayCount;
                AskToPlay(own);
                break;
            case Question.ConfirmRestart:
                // The table confirms a restart by itself, as soon as it has shown it.
                if (_earlyRestart) Send(Move.ConfirmRestart);
                break;
        }
    }

    private void AskToPlay(MultiplayerPlayerController c)
    {
        if (_firstPlay)
        {
            _firstPlay = false;
            var connector = _connector!;
            connector.RpcUpdateMessagingPanelOfHighestBidderNadDouble(At(Told.HighestBidder).playerName + " (" + Told.HighestBid.ToString(System.Globalization.CultureInfo.InvariantCulture) + ") ");
            connector.RpcObserveTrumpOnly();
        }
        c.RpcAsk(Question.Play);
        _holder!.RpcUpdateCurrentTurn();
    }

    // ---- this seat's answers ----

    private void Send(Move move)
    {
        if (Watching || _askedSerial == 0 || _sentSerial == _askedSerial) return;
        _sentSerial = _askedSerial;
        if (_room!.Client.Answer(_askedSerial, move)) Answers++;
    }

    public void Answer(MultiplayerPlayerController from, Move move, string what)
    {
        if (from.Seat == OwnSeat) Send(move);
    }

    public void Card(MultiplayerPlayerController from, int value)
    {
        int bit = CardBits.Bit(value);
        if (bit >= 0) Answer(from, Move.Play(bit), "a card");
    }

    public void RestartAnswer(MultiplayerPlayerController from)
    {
        if (from.Seat != OwnSeat) return;
        _earlyRestart = true;
        if (_room?.Client.Last is { View.Question: Question.ConfirmRestart } last && last.Serial == _askedSerial) Send(Move.ConfirmRestart);
    }

    public void CardShown(MultiplayerPlayerController from, ushort round)
    {
        if (from.Seat != OwnSeat || round != _round || !_dealShowing) return;
        _dealShowing = false;
        _holdUntil = App.Time.time;
    }

    // The room's rules decide the seventh card, a missing trump and a marriage: the seat's reports have nothing to add.
    public void SeventhCard(MultiplayerPlayerController from, int v) { }

    public void TrumpMissing(MultiplayerPlayerController from, bool isTermMissing) { }

    public void Marriage(MultiplayerPlayerController from, bool isMarriage) { }

    // ---- the link ----

    private void OnRefused(int serial, Refusal why)
    {
        Refusals++;
        App.Log.Log($"Online table: answer {serial} refused: {why}.");
        TableNotice._instance?.Show("The room refused the answer: " + RefusalText.Of(why));
        // The question still stands: it is put again, to be answered again.
        if (serial != _askedSerial || _room!.Client.Last is not { } last || last.Serial != serial) return;
        _sentSerial = _askedSerial = 0;
        _ownPlayAsked = -1;
        AskOwn(last);
    }

    private void OnWelcomed(Welcome w)
    {
        // Back on the room (the same seat): what was missed meanwhile is drawn from the room's next word.
        _resync = true;
        _sentSerial = 0;
    }

    private void OnLinkBack() => TableNotice._instance?.Show("Back at the table");

    private void OnRoster()
    {
        var roster = _room!.Client.Roster;
        for (int s = 0; s < 4; s++)
        {
            bool person = IsPerson(roster[s]);
            if (s == OwnSeat || person == _present[s] || _seats[s] is not { } c) continue;
            _present[s] = person;
            c.isAi = !person;
            c.RpcSeatState(person ? SeatState.Back : SeatState.Left);
        }
    }

    private void OnEnded(string text)
    {
        // The game's end is shown by the table itself (its game-over panel); anything else is said on the table.
        if (_room?.Client.EndReason != Refusal.GameOver && !_left) TableNotice._instance?.Show(text);
    }

    // ---- leaving ----

    public void ExitGame()
    {
        if (_room == null) return;
        _left = true;
        if (_room.Client.Status != OnlineStatus.Ended) _room.Client.Leave();
        OnlineTicket.Forget(App.Settings);
        App.Services.Set(new OnlineFarewell(_room.Client.Problem ?? ""));
    }

    /// <summary>New game at game over: the room has ended; a new one is made on the lobby's Online tab.</summary>
    public void RestartGame()
    {
        ExitGame();
        App.Scenes.LoadScene(ExitScene);
    }

    protected override void OnDestroy()
    {
        if (_room != null)
        {
            _room.Client.AnswerRefused -= OnRefused;
            _room.Client.LinkBack -= OnLinkBack;
            _room.Client.Welcomed -= OnWelcomed;
            _room.Client.RosterChanged -= OnRoster;
            _room.Client.Ended -= OnEnded;
            // A window that closes without Leave keeps its seat: the room plays it until the ticket brings it back.
            _room.Client.Dispose();
            if (ReferenceEquals(App.Services.Get<OnlineRoom>(), _room)) App.Services.Set<OnlineRoom>(null);
        }
        _ep?.Dispose();
        if (ReferenceEquals(App.Instances.Get<ISeatCommands>(), this)) App.Instances.Set<ISeatCommands>(null);
        if (ReferenceEquals(App.Instances.Get<OnlineTable>(), this)) App.Instances.Set<OnlineTable>(null);
    }
}

using VeiledTrump.Engine.Core;
using VeiledTrump.Game.Cards;
using VeiledTrump.Game.Seats;
using VeiledTrump.Game.Single;
using VeiledTrump.Net.Lobby;
using VeiledTrump.Net.Objects;
using VeiledTrump.Players;
using VeiledTrump.Players.History;
using VeiledTrump.Rules;

namespace VeiledTrump.Game.Network;

/// <summary>
/// The hand flow of the networked table, on the host alone: it fills free seats with computer seats and drives the
/// rules core. Each command is checked for the sender's seat, for the question put to that seat, and with the core's
/// legality; an accepted one is applied to the core, and what the core's events say goes to the machines as the
/// table's remote calls, paced as the table shows them. A refused command changes nothing.
/// </summary>
public sealed class MultiplayerGameController : Component
{
    public const string ComputerPrefab = MultiplayerPlayerController.Prefab;

    public ClientServerConnector? connector;
    public CardCollection? cardCollection;
    public MultiplayerInfoHolder? infoHolder;
    public GameBoard? gameBoard;
    public MultiplayerPlayerController[] multiplayerPlayer = Array.Empty<MultiplayerPlayerController>();
    public int[] playerPos = new int[4];
    public int[] shuffledCrd = Array.Empty<int>();
    public int cradGivenCounter;
    public int givenCardCount;
    public int AiInGame;
    public int cardShownCount;
    public MultiplayerPlayerController? currentPlayer;
    public int isDaubledCounter;
    public int roundPlayed;
    public int marriageAvailableTo;
    public int resetHandResponse;

    public static MultiplayerGameController? _instance
    {
        get => App.Current.Instances.Get<MultiplayerGameController>();
        set => App.Current.Instances.Set(value);
    }

    private GameState _core = GameState.NewGame();
    private readonly List<GameEvent> _events = new();
    private readonly EventQueue _sink;
    private readonly IComputerPlayer?[] _brains = new IComputerPlayer?[4];

    public MultiplayerGameController() => _sink = new EventQueue(this);

    /// <summary>The game as the rules core holds it; the machines are told of it at the table's pace.</summary>
    public ref readonly GameState Core => ref _core;

    /// <summary>Where the hand stands as the machines are shown it.</summary>
    public HandPhase Phase { get; private set; } = HandPhase.Seating;

    /// <summary>Hands begun, restarts included; the events of an abandoned hand compare against it.</summary>
    public int HandSerial { get; private set; }

    /// <summary>Commands refused so far (each is also logged).</summary>
    public int Refused { get; private set; }

    /// <summary>Deals begun (first four cards each); a restart must add exactly one.</summary>
    public int Deals { get; private set; }

    /// <summary>The seat asked to bid now, or −1.</summary>
    public int AskedBidSeat => _bidSeat;

    /// <summary>The seat asked to play now, or −1.</summary>
    public int PlaySeat => _playSeat;

    /// <summary>The cards a seat holds now, as codes, from the core.</summary>
    public IReadOnlyList<int> HeldBy(int seat)
    {
        var list = new List<int>();
        if (seat is < 0 or > 3) return list;
        for (uint rest = _core.Hands[seat]; rest != 0; rest &= rest - 1) list.Add(CardBits.Code(CardBits.Lowest(rest)));
        return list;
    }

    public bool HasShown(int seat) => _shown[seat];

    /// <summary>Whether the double or redouble question is put to the seat and not answered yet.</summary>
    public bool IsAsked(int seat) => _asked[seat];

    public bool TrumpInfoPending(int seat) => _trumpInfoPending[seat];

    /// <summary>The public hash of the core after every trick of the current game, for the machines' agreement check.</summary>
    public List<ulong> TrickHashes { get; } = new();

    /// <summary>The host's whole hand-flow state in one line, for dumps and for checking that a refusal changed nothing.</summary>
    public string StateText()
    {
        var sb = new System.Text.StringBuilder();
        sb.Append(System.Globalization.CultureInfo.InvariantCulture,
            $"{Phase} h{HandSerial} d{Deals} r{cradGivenCounter} t{roundPlayed} bid{_bidSeat} play{_playSeat} dc{isDaubledCounter} rr{resetHandResponse} core{StateHash.Full(_core):x16} ");
        for (int s = 0; s < 4; s++)
            sb.Append(System.Globalization.CultureInfo.InvariantCulture,
                $"[{s}:{(_shown[s] ? "S" : "")}{(_asked[s] ? "A" : "")}{(_trumpInfoPending[s] ? "T" : "")}{(_marriageReport[s] ? "M" : "")}{(_answer[s] >= 0 ? "B" : "")}]");
        sb.Append(System.Globalization.CultureInfo.InvariantCulture,
            $" land{(_expectBoardLanding ? 1 : 0)}{(_expectPileLanding ? 1 : 0)}{(_trickPending ? 1 : 0)} seventh{(_seventhReported ? 1 : 0)}");
        return sb.ToString();
    }

    private readonly bool[] _shown = new bool[4];
    private readonly bool[] _asked = new bool[4];
    /// <summary>A double or redouble answer that came before the answer of the seat asked first: 1 yes, 0 no, −1 none.</summary>
    private readonly int[] _answer = { -1, -1, -1, -1 };
    private readonly bool[] _trumpInfoPending = new bool[4];
    private readonly bool[] _marriageReport = new bool[4];
    private int _bidSeat = -1;
    private int _playSeat = -1;
    private bool _expectBoardLanding;
    private bool _expectPileLanding;
    private bool _trickPending;
    private bool _seventhReported;
    private (int Winner, int Points)? _trick;
    private (int V1, int V2)? _score;
    private bool _seatsFilled;
    private bool _dealScheduled;

    /// <summary>Settings key of the seconds a person's seat has to answer a question.</summary>
    public const string AnswerTimeoutSetting = "net.answerTimeout";

    /// <summary>Timeouts in a row after which a seat is handed to the computer.</summary>
    public const int TimeoutsToTakeOver = 3;

    /// <summary>Seconds a person's seat has to answer when the settings say nothing.</summary>
    public const int DefaultAnswerSeconds = 45;

    /// <summary>Seconds (real time) a person's seat has to answer before the computer answers for it.</summary>
    public double answerTimeout = DefaultAnswerSeconds;

    private readonly double[] _deadline = { double.NaN, double.NaN, double.NaN, double.NaN };
    private readonly int[] _timeouts = new int[4];
    private bool _computerAnswering;
    /// <summary>Seats the computer answered for after a timeout, whose own late answer is then dropped.</summary>
    private readonly bool[] _answeredFor = new bool[4];
    /// <summary>Seats whose card-shown report timed out in this deal round; the report, when it comes, is dropped.</summary>
    private readonly bool[] _shownLate = new bool[4];

    /// <summary>Timeouts in a row of each seat.</summary>
    public int TimeoutsOf(int seat) => _timeouts[seat];

    /// <summary>The real time left for a seat's answer, or null when the seat is not waited on.</summary>
    public double? SecondsLeft(int seat) =>
        double.IsNaN(_deadline[seat]) || Endpoint is not { } ep ? null : Math.Max(0, _deadline[seat] - ep.WallSeconds);

    protected override void Start()
    {
        var ep = NetworkEndpoint.Of(App);
        if (ep is not { isServer: true })
        {
            // Only the host runs the rules; elsewhere this object stays idle.
            enabled = false;
            return;
        }
        if (!ep.Registry.IsRegistered(typeof(ClientServerConnector)) || !ep.Registry.IsRegistered(typeof(MultiplayerPlayerController)))
        {
            // A lobby set up with other table classes: there is nothing this table can run on.
            App.Log.Log("Host: the networked table's classes are not registered on this endpoint; the table stays empty.");
            enabled = false;
            return;
        }
        _instance = this;
        answerTimeout = App.Settings.GetInt(AnswerTimeoutSetting, (int)answerTimeout);
        ep.Spawn(ClientServerConnector.Prefab);
        ep.Spawn(MultiplayerInfoHolder.Prefab);
        Invoke(nameof(AddPlayerIfNeeded), 1f);
    }

    private NetworkEndpoint? Endpoint => NetworkEndpoint.Of(App);

    private HandHistoryRecorder? History() => App.Services.Get<HostHistory>()?.Recorder;

    private MultiplayerInfoHolder Holder() => infoHolder ??= MultiplayerInfoHolder._instance
        ?? throw new InvalidOperationException("The networked table has no shared state.");

    private List<MultiplayerPlayerController> AllControllers() => Endpoint?.FindBehaviours<MultiplayerPlayerController>() ?? new();

    /// <summary>Events of an abandoned hand that arrived after it (a late tap or report).</summary>
    public int Discarded { get; private set; }

    private void Refuse(MultiplayerPlayerController? from, string what)
    {
        if (Phase == HandPhase.Restarting && what != "a restart answer")
        {
            Discarded++;
            App.Log.Log($"Host: discarded {what} from seat {from?.Seat.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "?"}: its hand was abandoned.");
            return;
        }
        Refused++;
        App.Log.Log($"Host: refused {what} from seat {from?.Seat.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "?"} ({Phase}).");
    }

    /// <summary>Collects the core's events during a move and hands them to the history as they come.</summary>
    private sealed class EventQueue(MultiplayerGameController flow) : IEventSink
    {
        public void On(in GameEvent e, in GameState after)
        {
            flow._events.Add(e);
            if (e.Kind == EventKind.TrickWon) flow._trickHash = StateHash.Public(after);
            flow.History()?.On(e, after);
        }
    }

    private ulong _trickHash;

    /// <summary>Applies a seat's move to the core and tells the machines what it caused; false (and nothing changes) when illegal.</summary>
    private bool Apply(int seat, Move m)
    {
        _events.Clear();
        if (!GameRules.Apply(ref _core, seat, m, _sink)) return false;
        // Copied first: telling the machines may apply further moves (a computer seat's answer).
        var events = _events.ToArray();
        foreach (var e in events) Tell(e);
        return true;
    }

    /// <summary>The remote calls of an event that go at once; the rest wait for the landing or the pause that shows them.</summary>
    private void Tell(GameEvent e)
    {
        var holder = Holder();
        switch (e.Kind)
        {
            case EventKind.BidMade:
                FindPlayerAt(e.Seat).RpcResponseToSetBid(e.Value);
                if (e.Extra == 1) holder.RpcUpdateHeighestBidderAndBid(e.Seat, e.Value);
                break;
            case EventKind.TrumpNamed:
                SendTrump(e.Value);
                break;
            case EventKind.DoubleAnswered:
                holder.RpcSetDouble(e.Value != 0);
                // The host's copy at once: the redouble question is decided in this same step.
                if (e.Value != 0) holder.isDoubled = true;
                break;
            case EventKind.RedoubleAnswered:
                holder.RpcSetReDouble(e.Value != 0);
                if (e.Value != 0) holder.isReDoubled = true;
                break;
            case EventKind.CardPlayed:
                _expectBoardLanding = true;
                FindPlayerAt(e.Seat).RpcPlayCardWithValue(e.Value);
                break;
            case EventKind.TrickWon:
                _trick = (e.Seat, e.Value);
                break;
            case EventKind.HandScored:
                _score = (e.Value, e.Extra);
                break;
            case EventKind.TrumpShown:
                RevealTrump();
                for (int s = 0; s < 4; s++) _marriageReport[s] = true;
                connector!.RpcShowTrump();
                break;
            case EventKind.Marriage:
                SetMarriageAvailable(e.Seat + 1);
                break;
            case EventKind.HandAbandoned:
                RestartTheHand();
                break;
        }
    }

    // ---- answer deadlines ----

    /// <summary>A question is put to a seat: a person's seat gets the answer timeout, counted in real time.</summary>
    private void Wait(MultiplayerPlayerController c, double extra = 0)
    {
        int seat = c.Seat;
        if (seat < 0) return;
        _answeredFor[seat] = false;
        _deadline[seat] = c.isAi || Endpoint is not { } ep || answerTimeout <= 0 ? double.NaN : ep.WallSeconds + answerTimeout + extra;
    }

    /// <summary>
    /// The deal's flights and the arranging of the cards, which come before a seat can report them shown: about 7 s of
    /// game time, given room for a slow window whose game time runs behind real time.
    /// </summary>
    private const double DealSeconds = 20;

    /// <summary>The seat answered (or was answered for): its deadline goes.</summary>
    private void Answered(int seat, bool byPerson)
    {
        if (seat < 0) return;
        _deadline[seat] = double.NaN;
        if (!byPerson || _computerAnswering) return;
        if (_timeouts[seat] > 0) FindPlayerAt(seat).RpcSeatState(SeatState.Connected);
        _timeouts[seat] = 0;
    }

    private void ClearDeadlines()
    {
        for (int s = 0; s < 4; s++) _deadline[s] = double.NaN;
    }

    protected override void Update()
    {
        if (Endpoint is not { } ep) return;
        double now = ep.WallSeconds;
        ShowWaitingTables();
        for (int seat = 0; seat < 4; seat++)
        {
            if (double.IsNaN(_deadline[seat]) || now < _deadline[seat]) continue;
            _deadline[seat] = double.NaN;
            TimedOut(FindPlayerAt(seat));
        }
    }

    /// <summary>A person's seat let its question run out: the computer answers this once, or takes the seat after three in a row.</summary>
    private void TimedOut(MultiplayerPlayerController c)
    {
        if (c.isAi) return;
        int seat = c.Seat;
        _timeouts[seat]++;
        App.Log.Log($"Host: seat {seat} did not answer in {answerTimeout:0} s ({_timeouts[seat]} in a row; {Phase}).");
        if (_timeouts[seat] >= TimeoutsToTakeOver)
        {
            TakeOverSeat(c, SeatState.GaveUp);
            return;
        }
        c.RpcSeatState(SeatState.TimedOut);
        // The seat's own answer to this question, should it still come, answers nothing now.
        c.ExpireQuestion();
        _answeredFor[seat] = true;
        if (Phase == HandPhase.Dealing) _shownLate[seat] = true;
        ComputerAnswers(c);
    }

    /// <summary>The decision of the computer player of a seat, from that seat's observation of the core.</summary>
    private Move Decide(int seat)
    {
        var brain = _brains[seat] ??= ChosenPlayer(seat) ?? new ClassicPlayer(App.Random, ClassicStyle.Networked);
        return brain.Decide(Observation.Of(_core, seat));
    }

    /// <summary>Longest an expert seat of the host thinks about one decision (it decides on the host's own thread).</summary>
    private static readonly TimeSpan ExpertBudget = TimeSpan.FromSeconds(1);

    /// <summary>
    /// The level the host's settings choose for a computer seat, as on the single-player table: the host's partner
    /// takes the partner level, the other group the opponents' level. Null for the classic player.
    /// </summary>
    private IComputerPlayer? ChosenPlayer(int seat)
    {
        int own = Holder().projection.OwnSeat;
        if (own < 0) return null;
        string key = (seat & 1) == (own & 1) ? PlayerLevels.PartnerKey : PlayerLevels.OpponentsKey;
        // Only a window needs the cap (its frames wait on the decision); a headless host thinks to the end, so that its
        // history with fixed seeds is the same on every run.
        var budget = App.Services.Get<BackgroundThinking>() != null ? ExpertBudget : TimeSpan.Zero;
        return PlayerLevels.Create(PlayerLevelSettings.Read(App.Settings, key), seat, budget);
    }

    // ---- seats ----

    /// <summary>Fills the free positions with computer seats once every machine in the game has its player object.</summary>
    public void AddPlayerIfNeeded()
    {
        if (_seatsFilled) return;
        var ep = Endpoint;
        if (ep == null) return;
        connector ??= ClientServerConnector._instance;
        var humans = AllControllers();
        var manager = RoomLobbyManager._instance;
        int machines = manager != null ? manager.Seats.Count : humans.Count;
        if (connector == null || humans.Count < machines || humans.Count == 0 || !humans.Any(h => h.isLocalPlayer))
        {
            Invoke(nameof(AddPlayerIfNeeded), 0.25f);
            return;
        }
        _seatsFilled = true;
        var free = new List<int> { 1, 2, 3, 4 };
        foreach (var h in humans.OrderBy(h => h.netId))
        {
            // Positions come from the lobby; one that is out of range or taken gets the lowest free one.
            if (!free.Contains(h.playerPos)) h.playerPos = free[0];
            free.Remove(h.playerPos);
            h.RpcOnAiStateChanged(false);
            h.isAi = false;
        }
        int n = 0;
        while (free.Count > 0)
        {
            AiInGame += 1;
            int pos = free[0];
            free.RemoveAt(0);
            string name = "Computer " + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            n++;
            ep.Spawn(ComputerPrefab, null, go =>
            {
                var c = go.GetComponent<MultiplayerPlayerController>()!;
                c.playerName = name;
                c.playerPos = pos;
            });
        }
        // The host handles its own remote calls at once, so the seat lists are made before the call that deals.
        multiplayerPlayer = AllControllers().ToArray();
        for (int k = 0; k < 4 && k < multiplayerPlayer.Length; k++) playerPos[k] = multiplayerPlayer[k].playerPos;
        connector.RpcAnswerTime((int)Math.Ceiling(answerTimeout));
        connector.RpcAllocatePlayerToTheBoard();
        GiveTickets();
    }

    public void DoneAllocating()
    {
        cardCollection ??= CardCollection._instance;
        if (Phase == HandPhase.Seating) ShuffleCard();
    }

    // ---- coming back ----

    private readonly ulong[] _tickets = new ulong[4];
    private readonly string[] _names = { "", "", "", "" };
    private readonly NetworkConnection?[] _rejoining = new NetworkConnection?[4];
    private RoomLobbyManager? _manager;

    /// <summary>Machines that came back to their seats this table.</summary>
    public int Rejoins { get; private set; }

    /// <summary>Whether a machine is waiting to take its seat back at the seat's next question.</summary>
    public bool IsRejoining(int seat) => _rejoining[seat] != null;

    /// <summary>Every joined machine gets a ticket for its seat, known to it and the host only (not drawn from the game's random source).</summary>
    private void GiveTickets()
    {
        var m = _manager = RoomLobbyManager._instance;
        if (m != null)
        {
            m.AdmitRejoin = conn => SeatOfTicket(conn.RejoinToken) >= 0;
            m.KnowsTicket = t => t != 0 && Array.IndexOf(_tickets, t) >= 0;
            m.RejoinReady += RejoinArrived;
        }
        foreach (var c in multiplayerPlayer)
        {
            if (c.Seat < 0) continue;
            _names[c.Seat] = c.playerName;
            if (c.isAi || c.connectionToClient is not { } conn) continue;
            ulong t = BitConverter.ToUInt64(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8));
            _tickets[c.Seat] = t == 0 ? 1 : t;
            c.RpcSeatTicket(conn, _tickets[c.Seat]);
        }
    }

    protected override void OnDestroy()
    {
        if (_manager == null) return;
        _manager.AdmitRejoin = null;
        _manager.KnowsTicket = null;
        _manager.RejoinReady -= RejoinArrived;
    }

    /// <summary>The seat a ticket opens while the game runs and the computer holds that seat, or −1.</summary>
    private int SeatOfTicket(ulong ticket)
    {
        if (ticket == 0 || Phase is HandPhase.Seating) return -1;
        for (int s = 0; s < 4; s++)
            if (_tickets[s] == ticket && multiplayerPlayer.Length == 4 && FindPlayerAt(s).isAi) return s;
        return -1;
    }

    /// <summary>A machine with a ticket has loaded the table: it takes its seat back at the seat's next question.</summary>
    private void RejoinArrived(NetworkConnection conn)
    {
        int seat = SeatOfTicket(conn.RejoinToken);
        if (seat < 0) return;
        _rejoining[seat] = conn;
        _showTable[seat] = conn;
        ShowWaitingTables();
        App.Log.Log($"Host: {conn} is back for seat {seat}; it takes the seat at its next question.");
    }

    /// <summary>Machines back for a seat that have not been shown the table yet.</summary>
    private readonly NetworkConnection?[] _showTable = new NetworkConnection?[4];

    /// <summary>
    /// Shows the table to the machines back for their seats, at a moment when what the core holds is what the machines
    /// have been told: not while a won trick or a scored hand waits for its pause to be told.
    /// </summary>
    private void ShowWaitingTables()
    {
        if (_trick != null || _score != null || Phase is HandPhase.Seating or HandPhase.Scoring or HandPhase.Restarting or HandPhase.GameOver) return;
        for (int seat = 0; seat < 4; seat++)
        {
            if (_showTable[seat] is not { } conn) continue;
            _showTable[seat] = null;
            if (ReferenceEquals(_rejoining[seat], conn) && conn.IsReady) ShowTableTo(conn, seat);
        }
    }

    /// <summary>What a machine that missed the table's set-up needs to draw it: which seats are people's, where they sit, the hand so far.</summary>
    private void ShowTableTo(NetworkConnection conn, int seat)
    {
        foreach (var k in multiplayerPlayer) if (!k.isAi) k.RpcOnAiStateChanged(conn, false);
        connector!.RpcAnswerTime((int)Math.Ceiling(answerTimeout), conn);
        connector.RpcAllocatePlayerToTheBoard(conn);
        connector.RpcResumeHand(conn, TableResume.Write(_core, seat));
    }

    /// <summary>The seat about to be asked; a machine back for it takes it over first.</summary>
    private MultiplayerPlayerController Ask(int seat)
    {
        var c = FindPlayerAt(seat);
        if (_rejoining[seat] is { } conn) HandBack(c, conn);
        return c;
    }

    private void HandBack(MultiplayerPlayerController c, NetworkConnection conn)
    {
        int seat = c.Seat;
        _rejoining[seat] = null;
        _showTable[seat] = null;
        var ep = Endpoint;
        if (ep == null || !c.isAi || !conn.IsReady || !ep.Connections.Contains(conn)) return;
        ep.SetPlayerObject(c.gameObject, conn);
        c.isAi = false;
        c.playerName = _names[seat];
        AiInGame -= 1;
        _brains[seat] = null;
        _timeouts[seat] = 0;
        c.player?.cardValue.Clear();
        c.RpcOnAiStateChanged(false);
        // Its own seat now: placed again from the seat it owns, with the hand as it stands.
        ShowTableTo(conn, seat);
        Rejoins++;
        c.RpcSeatState(SeatState.Back);
        History()?.SeatChanged("rejoin", seat);
        App.Log.Log($"Host: seat {seat} is played from {conn} again.");
    }

    public MultiplayerPlayerController FindPlayerAt(int x)
    {
        for (int k = 0; k < multiplayerPlayer.Length; k++)
            if (playerPos[k] == x + 1) return multiplayerPlayer[k];
        return multiplayerPlayer[x];
    }

    // ---- the secret trump ----

    /// <summary>The machine that may know the trump before it is shown: the bidder's, when a person holds that seat.</summary>
    private NetworkConnection? BidderMachine()
    {
        var c = FindPlayerAt(_core.HighestBidder);
        if (c.isAi) return null;
        return c.connectionToClient ?? Endpoint?.LocalConnection;
    }

    /// <summary>The named (or seventh-card) trump goes to the bidder's machine only; the others hear that a trump is set, not which.</summary>
    private void SendTrump(int suit)
    {
        var ep = Endpoint;
        if (ep == null) return;
        var bidder = BidderMachine();
        foreach (var conn in ep.Connections.ToList())
        {
            if (!conn.IsReady && !conn.IsLocal) continue;
            Holder().RpcSetTrumpTo(conn, conn == bidder ? suit : 0);
        }
    }

    /// <summary>At the reveal the other machines learn the suit; the doubling the trump message clears is told again.</summary>
    private void RevealTrump()
    {
        var ep = Endpoint;
        if (ep == null) return;
        var bidder = BidderMachine();
        var holder = Holder();
        foreach (var conn in ep.Connections.ToList())
        {
            if (conn == bidder || (!conn.IsReady && !conn.IsLocal)) continue;
            holder.RpcSetTrumpTo(conn, _core.Trump);
            if (_core.Doubled) holder.RpcSetDoubleTo(conn, true, redouble: false);
            if (_core.Redoubled) holder.RpcSetDoubleTo(conn, true, redouble: true);
        }
    }

    // ---- deal ----

    public void ShuffleCard()
    {
        if (_core.Phase != Rules.Phase.WaitingForDeal)
        {
            App.Log.Log($"Host: no deal in {_core.Phase}.");
            return;
        }
        _dealScheduled = false;
        cradGivenCounter = givenCardCount = roundPlayed = 0;
        var holder = Holder();
        connector ??= ClientServerConnector._instance;
        cardCollection ??= CardCollection._instance;
        HandSerial++;
        Deals++;
        ResetHandRecord();
        holder.RpcUpdateDealer();
        shuffledCrd = cardCollection!.GetShuffledCardSet();
        _events.Clear();
        GameRules.StartHand(ref _core, shuffledCrd, _sink);
        connector!.RpcShuffleCard(NextDealRound());
        cradGivenCounter = 1;
        Phase = HandPhase.Dealing;
        Assign4CardsToPlayer();
        WaitForShown();
    }

    /// <summary>Every person's seat has the answer timeout (after the deal's own length) to show its cards.</summary>
    private void WaitForShown()
    {
        Array.Clear(_shownLate);
        foreach (var c in multiplayerPlayer) Wait(c, DealSeconds);
    }

    private void ResetHandRecord()
    {
        ClearDeadlines();
        for (int s = 0; s < 4; s++)
        {
            _shown[s] = _asked[s] = _trumpInfoPending[s] = _marriageReport[s] = false;
            _answer[s] = -1;
        }
        cardShownCount = 0;
        _bidSeat = _playSeat = -1;
        _expectBoardLanding = _expectPileLanding = _trickPending = _seventhReported = false;
        _trick = null;
        _score = null;
    }

    private void Assign4CardsToPlayer()
    {
        // In seat order, as the core deals: seat 0 the next four codes, then seat 1, ...
        for (int s = 0; s < 4; s++)
        {
            var c = FindPlayerAt(s);
            var four = new int[4];
            for (int i = 0; i < 4; i++) four[i] = shuffledCrd[givenCardCount++];
            // Each hand goes only to the machine that owns the seat; a computer seat's only to the host.
            c.RpcAddCards(four);
            if (c.isAi) foreach (var v in four) c.player?.AddCard(v);
        }
    }

    public void GiveRestCard()
    {
        cradGivenCounter += 1;
        Phase = HandPhase.Dealing;
        Array.Clear(_shown);
        cardShownCount = 0;
        connector!.RpcGiveCard(NextDealRound());
        Assign4CardsToPlayer();
        WaitForShown();
        // The core fixed the seventh-card trump with the deal; its bidder's machine is told which suit it is.
        if (_core.TrumpNamed == 0) SendTrump(_core.Trump);
    }

    /// <summary>The serial of the current deal round (never 0), which tags its calls and the reports of it.</summary>
    private ushort _dealRound;

    private ushort NextDealRound() => _dealRound = (ushort)(_dealRound == ushort.MaxValue ? 1 : _dealRound + 1);

    /// <summary>A human machine has shown its dealt cards: once per machine per deal round, tagged with that round.</summary>
    public void CardShown(MultiplayerPlayerController from, ushort round)
    {
        int seat = from.Seat;
        if (round != _dealRound && !from.isAi)
        {
            // A report of an earlier round (a slow or silent machine's): it answers nothing now.
            Discarded++;
            App.Log.Log($"Host: a card-shown report of deal round {round} from seat {seat} came after round {_dealRound} began; dropped.");
            return;
        }
        if (seat >= 0 && (_answeredFor[seat] || _shownLate[seat]) && !from.isAi)
        {
            _shownLate[seat] = false;
            // Shown by the computer after a timeout: the late report belongs to nothing.
            _answeredFor[seat] = false;
            Discarded++;
            return;
        }
        if (Phase != HandPhase.Dealing || from.isAi || seat < 0 || _shown[seat])
        {
            Refuse(from, "a card-shown report");
            return;
        }
        _shown[seat] = true;
        cardShownCount += 1;
        Answered(seat, byPerson: true);
        CheckCardsShown();
    }

    private void CheckCardsShown()
    {
        if (Phase != HandPhase.Dealing) return;
        foreach (var c in multiplayerPlayer) if (!c.isAi && !_shown[c.Seat]) return;
        cardShownCount = 0;
        Array.Clear(_shown);
        if (cradGivenCounter == 1)
        {
            AskNextPlayerToBid();
            return;
        }
        string info = FindPlayerAt(_core.HighestBidder).playerName + " (" + _core.HighestBid + ") ";
        connector!.RpcUpdateMessagingPanelOfHighestBidderNadDouble(info);
        Phase = HandPhase.Playing;
        Invoke(nameof(WaitedCheckTrunp), 0.2f);
        AskNextPlayerToPlay();
    }

    public void WaitedCheckTrunp()
    {
        if (Phase != HandPhase.Playing) return;
        // Only machines told the trump (the bidder's, or any once it is shown) can report; the others stay silent.
        for (int s = 0; s < 4; s++) _trumpInfoPending[s] = !FindPlayerAt(s).isAi;
        connector!.RpcObserveTrumpOnly();
    }

    /// <summary>
    /// A seat's report of holding no trump. The core decided it from the eight cards dealt; a report is only checked
    /// against that and changes nothing.
    /// </summary>
    public void TrumpMissingReport(MultiplayerPlayerController from, bool isTermMissing)
    {
        int seat = from.Seat;
        bool dealtNone = seat >= 0 && (_core.TrumpMissing & (1 << seat)) != 0;
        // A repeat of a true report (a machine that came back, one answered for after a timeout) is harmless.
        if (seat < 0 || Phase != HandPhase.Playing || from.isAi || dealtNone != isTermMissing)
        {
            Refuse(from, $"a trump-missing report saying {(isTermMissing ? "none" : "some")} (the core dealt it {(dealtNone ? "none" : "some")}{(from.isAi ? "; a computer seat" : "")})");
            return;
        }
        _trumpInfoPending[seat] = false;
        from.isTrumpMissing = isTermMissing;
    }

    // ---- bidding ----

    public void AskNextPlayerToBid()
    {
        Phase = HandPhase.Bidding;
        if (_core.Phase != Rules.Phase.Bidding)
        {
            _bidSeat = -1;
            Invoke(nameof(SelectTrump), 1f);
            return;
        }
        currentPlayer = Ask(_core.BidTurn);
        _bidSeat = _core.BidTurn;
        // The deadline first: the host's own seat may answer inside the call.
        Wait(currentPlayer);
        currentPlayer.RpcSetBid();
        if (currentPlayer.isAi) Invoke(nameof(WaitedBid), 1f);
    }

    public void WaitedBid()
    {
        if (Phase != HandPhase.Bidding || currentPlayer is not { isAi: true } c || c.Seat != _bidSeat) return;
        var m = Decide(_bidSeat);
        UpdateBid(c, m.Kind == MoveKind.Bid ? m.Value : 0);
    }

    /// <summary>A bid, only from the seat asked and while it is asked; 0 or anything not above the highest bid is a pass.</summary>
    public void UpdateBid(MultiplayerPlayerController from, int v)
    {
        int seat = from.Seat;
        if (Phase != HandPhase.Bidding || _bidSeat < 0 || seat != _bidSeat || !GameRules.IsLegal(_core, seat, Move.Bid(v)))
        {
            Refuse(from, $"the bid {v}");
            return;
        }
        _bidSeat = -1;
        Answered(seat, !from.isAi);
        Apply(seat, Move.Bid(v));
        Invoke(nameof(AskNextPlayerToBid), 1f);
    }

    // ---- trump ----

    public void SelectTrump()
    {
        if (Phase != HandPhase.Bidding || _core.Phase != Rules.Phase.NamingTrump) return;
        Phase = HandPhase.Trump;
        var c = Ask(_core.HighestBidder);
        Wait(c);
        c.RpcRequestToSetTrump();
        if (c.isAi) SetTrump(c, Decide(c.Seat).Value);
    }

    /// <summary>The trump, only from the bidder while it is asked: a suit 1..4, or 0 for the seventh card.</summary>
    public void SetTrump(MultiplayerPlayerController from, int v)
    {
        int seat = from.Seat;
        if (Phase != HandPhase.Trump || seat < 0 || !GameRules.IsLegal(_core, seat, Move.NameTrump(v)))
        {
            Refuse(from, $"the trump {v}");
            return;
        }
        Phase = HandPhase.Doubling;
        Array.Clear(_asked);
        Answered(seat, !from.isAi);
        Apply(seat, Move.NameTrump(v));
        Invoke(nameof(AskToDouble), 0.5f);
    }

    /// <summary>
    /// The bidder's machine names the suit of its seventh card. The core fixed it with the deal; the report is taken
    /// once, from the bidder, when it names that suit, and changes nothing.
    /// </summary>
    public void UpdateTrumpFor7thcard(MultiplayerPlayerController from, int v)
    {
        int seat = from.Seat;
        bool ok = Phase == HandPhase.Dealing && cradGivenCounter == 2 && !_seventhReported && _core.TrumpNamed == 0
            && seat == _core.HighestBidder && _core.Trump == v;
        if (!ok)
        {
            Refuse(from, $"the seventh-card trump {v}");
            return;
        }
        _seventhReported = true;
    }

    // ---- double and redouble ----

    public void AskToDouble()
    {
        if (Phase != HandPhase.Doubling) return;
        int bidder = _core.HighestBidder;
        Array.Clear(_asked);
        AskDoubling((bidder + 1) % 4, (bidder + 3) % 4, redouble: false);
    }

    /// <summary>Puts the double or redouble question to two seats, in the order the core takes their answers.</summary>
    private void AskDoubling(int first, int second, bool redouble)
    {
        isDaubledCounter = 0;
        _asked[first] = _asked[second] = true;
        foreach (var s in new[] { first, second })
        {
            var c = Ask(s);
            if (c.isAi) DoublingAnswer(c, Decide(s).Yes, redouble);
            else
            {
                Wait(c);
                if (redouble) c.RpcAskForRedauble();
                else c.RpcAskForDauble();
            }
        }
    }

    /// <summary>A double answer, only from an opponent asked, once each.</summary>
    public void SetIsDaubled(MultiplayerPlayerController from, bool v) => DoublingAnswer(from, v, redouble: false);

    /// <summary>
    /// Takes a double or redouble answer. The core takes the two answers in the order the seats were asked, so that
    /// the game and its history are the same whatever order they arrive in: an early second answer waits for the first.
    /// </summary>
    private void DoublingAnswer(MultiplayerPlayerController from, bool v, bool redouble)
    {
        int seat = from.Seat;
        var phase = redouble ? HandPhase.Redoubling : HandPhase.Doubling;
        if (Phase != phase || seat < 0 || !_asked[seat])
        {
            Refuse(from, redouble ? "a redouble answer" : "a double answer");
            return;
        }
        _asked[seat] = false;
        _answer[seat] = v ? 1 : 0;
        Answered(seat, !from.isAi);
        while (Phase == phase && GameRules.ToAct(_core) is int next and >= 0 && _answer[next] >= 0)
        {
            var move = redouble ? Move.Redouble(_answer[next] == 1) : Move.Double(_answer[next] == 1);
            _answer[next] = -1;
            if (!Apply(next, move)) break;
            isDaubledCounter += 1;
            if (redouble)
            {
                if (isDaubledCounter == 2) GiveRestCard();
            }
            else WaitedCheck();
        }
    }

    public void WaitedCheck()
    {
        if (isDaubledCounter != 2) return;
        if (_core.Phase == Rules.Phase.Redoubling)
        {
            Phase = HandPhase.Redoubling;
            Array.Clear(_asked);
            Invoke(nameof(AskToReDouble), 0.5f);
        }
        else GiveRestCard();
    }

    public void AskToReDouble()
    {
        if (Phase != HandPhase.Redoubling) return;
        int bidder = _core.HighestBidder;
        AskDoubling(bidder, (bidder + 2) % 4, redouble: true);
    }

    /// <summary>A redouble answer, only from the bidder or partner asked, once each.</summary>
    public void SetIsReDaubled(MultiplayerPlayerController from, bool v) => DoublingAnswer(from, v, redouble: true);

    // ---- play ----

    /// <summary>A played card landed on the trick area, or a won trick's fourth card reached its pile.</summary>
    public void CardsLanded()
    {
        if (_expectBoardLanding)
        {
            _expectBoardLanding = false;
            AskNextPlayerToPlay();
        }
        else if (_expectPileLanding)
        {
            _expectPileLanding = false;
            AskNextPlayerToPlay();
        }
    }

    public void AskNextPlayerToPlay()
    {
        if (Phase != HandPhase.Playing) return;
        if (roundPlayed == 8)
        {
            roundPlayed = 0;
            AssignGroupPoint();
            return;
        }
        if (_trick != null)
        {
            // Four cards lie on the table: they stay in view before the trick goes to its winner.
            if (_trickPending) return;
            _trickPending = true;
            Invoke(nameof(CalculatePointAndAssignWinner), 3f);
            return;
        }
        int serial = HandSerial;
        currentPlayer = Ask(_core.Turn);
        _playSeat = _core.Turn;
        Wait(currentPlayer);
        currentPlayer.RpcAskToPlayACard();
        if (currentPlayer.isAi) PlayForComputer(currentPlayer);
        // A reveal in the same step may have abandoned the hand: its turn counter must not run into the next one.
        if (serial == HandSerial) Holder().RpcUpdateCurrentTurn();
    }

    /// <summary>A computer seat's turn: it may ask for the trump first, then chooses with the trump shown.</summary>
    private void PlayForComputer(MultiplayerPlayerController c)
    {
        int seat = c.Seat;
        var m = Decide(seat);
        if (m.Kind == MoveKind.ShowTrump)
        {
            ShowTermCard(c);
            if (Phase != HandPhase.Playing || _playSeat != seat) return;
            m = Decide(seat);
        }
        if (m.Kind == MoveKind.Play) PlayCard(c, CardBits.Code(m.Value));
    }

    /// <summary>A card, only from the seat on turn: one it holds, following the led suit when it can.</summary>
    public void PlayCard(MultiplayerPlayerController from, int value)
    {
        int seat = from.Seat;
        int bit = CardBits.Bit(value);
        if (Phase != HandPhase.Playing || _playSeat < 0 || seat != _playSeat || bit < 0 || !GameRules.IsLegal(_core, seat, Move.Play(bit)))
        {
            Refuse(from, $"the card {value}");
            return;
        }
        _playSeat = -1;
        Answered(seat, !from.isAi);
        Apply(seat, Move.Play(bit));
    }

    /// <summary>A trump request, only from the seat on turn that cannot follow, while the trump is hidden.</summary>
    public void ShowTermCard(MultiplayerPlayerController from)
    {
        int seat = from.Seat;
        if (Phase != HandPhase.Playing || seat < 0 || seat != _playSeat || !GameRules.IsLegal(_core, seat, Move.ShowTrump))
        {
            Refuse(from, "a trump request");
            return;
        }
        Apply(seat, Move.ShowTrump);
    }

    public bool CheckForTrump() => GameRules.AGroupLacksTrump(_core.TrumpMissing);

    /// <summary>
    /// A seat's marriage report after the reveal. The core found the marriage in the hands it holds; a claim is only
    /// checked against that and changes nothing. "No marriage" is never an error.
    /// </summary>
    public void MarriageReport(MultiplayerPlayerController from, bool isMarriage)
    {
        // Nothing to claim: "no marriage" is never an error, and a hand abandoned on the reveal has no marriage.
        if (!isMarriage || _core.Phase == Rules.Phase.Restarting) return;
        int seat = from.Seat;
        // A repeat of a true claim (a machine that came back, a slow link) is harmless; a claim the core contradicts is not.
        if (Phase != HandPhase.Playing || seat < 0 || !_core.TrumpShown || _core.MarriageSeat != seat)
        {
            Refuse(from, "a marriage report");
            return;
        }
        _marriageReport[seat] = false;
    }

    public void SetMarriageAvailable(int pos)
    {
        marriageAvailableTo = pos - 1;
        UpdateHighestBid();
    }

    /// <summary>Tells the machines the contract the core set after the marriage.</summary>
    public void UpdateHighestBid()
    {
        var holder = Holder();
        int bidder = _core.HighestBidder;
        int b = _core.HighestBid;
        holder.RpcUpdateHeighestBidderAndBid(bidder, b);
        string info = FindPlayerAt(bidder).playerName + " (" + b + ") ";
        connector!.RpcUpdateHighestBidder(info, FindPlayerAt(marriageAvailableTo).playerName, marriageAvailableTo);
    }

    // ---- tricks and score ----

    public void CalculatePointAndAssignWinner()
    {
        if (Phase != HandPhase.Playing || !_trickPending || _trick is not { } t) return;
        _trickPending = false;
        _trick = null;
        roundPlayed += 1;
        TrickHashes.Add(_trickHash);
        _expectPileLanding = true;
        connector!.RpcBoardWonBy(t.Winner, t.Points);
    }

    public void AssignGroupPoint()
    {
        Phase = HandPhase.Scoring;
        int g1 = _core.Points[0] + _core.Points[2], g2 = _core.Points[1] + _core.Points[3];
        connector!.RpcResetPointAndPointText();
        bool group1Holds = _core.HighestBidder % 2 == 0;
        connector.RpcUpdateHandWinningInfo(group1Holds, false, g1, g2, _core.HighestBid);
        var (v1, v2) = _score ?? (0, 0);
        _score = null;
        Holder().RpcUpdateGroupScore(v1, v2);
    }

    /// <summary>The hand's score is shown on the host: the next hand, or the end of the game as the core has it.</summary>
    public void ScoreShown()
    {
        if (_core.Phase == Rules.Phase.GameOver) GameEnded();
        else ShuffleCard();
    }

    /// <summary>The score reached the end of the game on the host.</summary>
    private void GameEnded()
    {
        Phase = HandPhase.GameOver;
        ClearDeadlines();
    }

    // ---- restarts ----

    private void RestartTheHand()
    {
        Phase = HandPhase.Restarting;
        HandSerial++;
        resetHandResponse = 0;
        _playSeat = -1;
        _expectBoardLanding = _expectPileLanding = _trickPending = false;
        _trick = null;
        ClearDeadlines();
        foreach (var c in multiplayerPlayer) Wait(c);
        connector!.RpcRestartHand();
        // Computer seats confirm at once; each person's machine confirms when its table is cleared.
        foreach (var c in multiplayerPlayer)
            if (c.isAi && GameRules.IsLegal(_core, c.Seat, Move.ConfirmRestart)) GameRules.Apply(ref _core, c.Seat, Move.ConfirmRestart, _sink);
        CheckRestartAnswers();
    }

    /// <summary>A restart answer: each human seat once, only while a restart is pending; the last one deals the hand again.</summary>
    public void ResponseToRestartHand(MultiplayerPlayerController from)
    {
        int seat = from.Seat;
        if (Phase != HandPhase.Restarting || from.isAi || seat < 0 || !GameRules.IsLegal(_core, seat, Move.ConfirmRestart))
        {
            Refuse(from, "a restart answer");
            return;
        }
        GameRules.Apply(ref _core, seat, Move.ConfirmRestart, _sink);
        Answered(seat, byPerson: true);
        resetHandResponse += 1;
        CheckRestartAnswers();
    }

    private void CheckRestartAnswers()
    {
        if (Phase != HandPhase.Restarting || _dealScheduled || _core.Phase != Rules.Phase.WaitingForDeal) return;
        // Dealt after the current step, so nothing of the abandoned hand runs after the new deal.
        _dealScheduled = true;
        Invoke(nameof(DealRestartedHand), 0f);
    }

    public void DealRestartedHand()
    {
        if (Phase == HandPhase.Restarting && _dealScheduled) ShuffleCard();
    }

    /// <summary>A restart of a finished game, from the host or a machine that holds a seat: only at game over.</summary>
    public void RestartGameRequested(NetworkConnection? from = null)
    {
        bool own = from is null or { IsLocal: true };
        bool seated = own || AllControllers().Any(c => c.connectionToClient == from && !c.isAi);
        // At game over any seated machine may start the next game; in mid-game only the host's own Restart does.
        bool midGame = Phase != HandPhase.GameOver;
        if (!seated || midGame && (!own || Phase == HandPhase.Seating))
        {
            Refuse(null, "a game restart");
            return;
        }
        if (midGame)
        {
            // The hand in progress ends here: nothing it still waits for may act on the new game.
            CancelInvoke();
            ResetHandRecord();
            HandSerial++;
            App.Log.Log("Host: a new game is started in the middle of the game.");
        }
        Phase = HandPhase.Scoring;
        connector!.RpcRestartGame();
    }

    /// <summary>Every machine has reset the game; the first hand of the new game is dealt once, with no restart answers.</summary>
    public void GameRestarted()
    {
        _core = GameState.NewGame(_core.Options);
        TrickHashes.Clear();
        History()?.BeginGame();
        ShuffleCard();
    }

    // ---- a machine lost ----

    /// <summary>A machine's link dropped: its seat becomes a computer seat with the hand the core holds for it, and the game goes on.</summary>
    public void TakeOver(NetworkConnection conn)
    {
        // Before the seats are filled the machine's objects simply go: its position is filled like any free one.
        if (!_seatsFilled) return;
        var c = AllControllers().FirstOrDefault(x => x.connectionToClient == conn && !x.isAi);
        if (c == null) return;
        TakeOverSeat(c, SeatState.Left);
    }

    /// <summary>The computer takes a person's seat for the rest of the game (the machine no longer commands it).</summary>
    private void TakeOverSeat(MultiplayerPlayerController c, SeatState why)
    {
        var ep = Endpoint;
        if (ep == null || c.isAi) return;
        c.RpcSeatState(why);
        History()?.SeatChanged("takeover", c.Seat);
        ep.SetOwner(c.gameObject, null);
        c.RpcOnAiStateChanged(true);
        c.isAi = true;
        c.playerName = "Computer (" + c.playerName + ")";
        AiInGame += 1;
        int seat = c.Seat;
        _deadline[seat] = double.NaN;
        _timeouts[seat] = 0;
        _brains[seat] = null;
        var view = c.player;
        App.Log.Log($"Host: seat {seat} is now played by the computer.");
        if (view != null)
        {
            view.cardValue.Clear();
            view.cardValue.AddRange(HeldBy(seat));
            view.Initiate();
        }
        ComputerAnswers(c);
    }

    /// <summary>The computer answers whatever a seat is being asked: a seat just taken over, or a person's that timed out.</summary>
    private void ComputerAnswers(MultiplayerPlayerController c)
    {
        bool outer = _computerAnswering;
        _computerAnswering = true;
        try
        {
            AnswerFor(c);
        }
        finally
        {
            _computerAnswering = outer;
        }
    }

    private void AnswerFor(MultiplayerPlayerController c)
    {
        int seat = c.Seat;
        switch (Phase)
        {
            case HandPhase.Dealing:
                // A person's seat that never showed its cards counts as shown.
                if (!c.isAi) _shown[seat] = true;
                CheckCardsShown();
                break;
            case HandPhase.Bidding:
                if (_bidSeat != seat) break;
                if (c.isAi) Invoke(nameof(WaitedBid), 1f);
                else UpdateBid(c, Decide(seat) is { Kind: MoveKind.Bid } m ? m.Value : 0);
                break;
            case HandPhase.Trump:
                if (_core.HighestBidder == seat) SetTrump(c, Decide(seat).Value);
                break;
            case HandPhase.Doubling:
                if (_asked[seat]) SetIsDaubled(c, Decide(seat).Yes);
                break;
            case HandPhase.Redoubling:
                if (_asked[seat]) SetIsReDaubled(c, Decide(seat).Yes);
                break;
            case HandPhase.Playing:
                _trumpInfoPending[seat] = false;
                _marriageReport[seat] = false;
                if (_playSeat == seat) PlayForComputer(c);
                break;
            case HandPhase.Restarting:
                if (GameRules.IsLegal(_core, seat, Move.ConfirmRestart)) GameRules.Apply(ref _core, seat, Move.ConfirmRestart, _sink);
                CheckRestartAnswers();
                break;
        }
    }
}

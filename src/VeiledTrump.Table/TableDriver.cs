using VeiledTrump.Players;
using VeiledTrump.Rules;
using VeiledTrump.Table.Ports;

namespace VeiledTrump.Table;

/// <summary>
/// One table's flow with no scene: the rules core, the roster, the questions standing (each with a serial), the answer
/// clock, what each seat is told and the pauses as data. It moves only when told: by an answer, by a clock tick
/// (<see cref="Advance(double)"/>), by a seat leaving or coming back; it never waits inside itself. Everything it does
/// runs on the caller's thread, one call at a time; one process may hold thousands of tables.
/// </summary>
public sealed class TableDriver
{
    /// <summary>Questions in a row a person's seat may let run out before the computer takes the seat.</summary>
    public const int TimeoutsToTakeOver = 3;

    /// <summary>Steps without a wait after which the table counts as stalled (a whole game takes a few thousand).</summary>
    public const int StallSteps = 1_000_000;

    private readonly TableSetup _setup;
    private readonly ITableClock _clock;
    private readonly Func<int, int, int> _range;
    private readonly SeatSlot[] _seats = new SeatSlot[4];
    private readonly int[] _deck;
    private readonly DealReports _reports = new();
    private readonly TableRoster _roster;
    private readonly EventQueue _sink;
    private GameState _core;
    private GameState _shown;
    private Observation _seen;
    private int _toldHead;
    private bool _prePaused;
    private double _now;
    private double _pauseEnds;
    private bool _started;
    private bool _pumping;
    private int _serials;
    private int _games;
    private int _holds;

    public TableDriver(TableSetup setup, ITableClock clock)
    {
        _setup = setup;
        _clock = clock;
        _range = setup.Random.Range;
        _sink = new EventQueue(setup);
        _core = _shown = GameState.NewGame(setup.Options);
        _now = clock.Now;
        for (int s = 0; s < 4; s++) _seats[s] = new SeatSlot();
        _roster = new TableRoster(_seats, setup);
        if (setup.Deck is { Length: CardBits.Count } deck) _deck = deck;
        else Rules.Deck.FillInitial(_deck = new int[CardBits.Count]);
    }

    /// <summary>The game as the core holds it; what the seats have been told may lag behind it by a pause.</summary>
    public ref readonly GameState Core => ref _core;

    /// <summary>The game as far as the seats have been told it (what a view draws).</summary>
    public ref readonly GameState Shown => ref _shown;

    /// <summary>The deck in its current order (the next hand is shuffled from it).</summary>
    public ReadOnlySpan<int> DeckOrder => _deck;

    public bool IsGameOver => _core.Phase == Phase.GameOver && _toldHead == _sink.Count;

    /// <summary>Called just before each hand is shuffled (a table that keeps a saved game stores it here).</summary>
    public event Action<TableDriver>? DealStarting;

    /// <summary>
    /// Every move the core took, in order, with the serial of the question it answered: a store that keeps the moves
    /// can bring a table back by replaying them on a table of the same seed.
    /// </summary>
    public event Action<AppliedMove>? MoveApplied;

    /// <summary>Games begun at this table.</summary>
    public int Games => _games;

    /// <summary>The pause the table is in, or <see cref="PauseKind.None"/>.</summary>
    public PauseKind Pause { get; private set; }

    /// <summary>Scales every pause and every computer delay: 1 at normal pace, 0.5 fast, 0 none.</summary>
    public double PaceFactor { get; set; } = 1;

    /// <summary>The table's time as of its last step.</summary>
    public double Now => _now;

    /// <summary>
    /// When the table next moves by itself: a pause ending, a computer answer due, a question running out. Infinity
    /// when it waits for a person with no deadline, or the game is over.
    /// </summary>
    public double NextDue
    {
        get
        {
            double due = double.PositiveInfinity;
            if (!_started || IsGameOver || _holds > 0) return due;
            if (Pause != PauseKind.None) return _pauseEnds;
            foreach (var slot in _seats)
            {
                if (slot.Serial == 0 || slot.HasGiven) continue;
                // A player deciding on a worker thread: look again at the next tick.
                if (slot.Thinking != null) return _now;
                if (!double.IsNaN(slot.DueAt)) due = Math.Min(due, slot.DueAt);
                if (!double.IsNaN(slot.Deadline) && _setup.AnswerClock == null) due = Math.Min(due, slot.Deadline);
            }
            return due;
        }
    }

    /// <summary>The seat as the roster holds it now.</summary>
    public TableSeat Seat(int seat)
    {
        var s = _seats[seat];
        return new TableSeat(s.Kind, s.Presence, s.Name, s.Question, s.Serial, s.Deadline, s.Timeouts, s.RejoinPort != null) { Answered = s.HasGiven };
    }

    /// <summary>The computer player answering for a seat now, or null when none has been needed yet.</summary>
    public IComputerPlayer? ComputerOf(int seat) =>
        _seats[seat] is { Kind: SeatKind.Computer, Port: LocalComputerPort computer } ? computer.Player : _seats[seat].StandIn;

    /// <summary>Whether the table waits for the seat (or any seat) to report the deal shown, and until when (answer clock).</summary>
    public bool IsShowing(int seat) => _reports.IsShowing(seat);
    public bool AnyShowing => _reports.Pending != 0;
    public double ShowDeadline(int seat) => _reports.DeadlineOf(seat);

    /// <summary>A person's seat has shown the cards just dealt (with <see cref="TableSetup.WaitForShown"/>).</summary>
    public AnswerResult CardsShown(int seat)
    {
        if (seat is < 0 or > 3) return AnswerResult.NotYours;
        if (!_reports.Take(seat)) return AnswerResult.NotAsked;
        Sync();
        _roster.Answering(seat);
        Pump();
        return AnswerResult.Accepted;
    }

    /// <summary>What a seat (−1: a spectator, who sees what every seat sees) may know now, as far as it has been told.</summary>
    public Observation Observe(int seat) => SeatNews.ViewOf(_shown, seat);

    /// <summary>A spectator's port: told what every seat is told (never a hand, never a serial) until <see cref="Unwatch"/>.</summary>
    public void Watch(ISeatPort port) => _roster.Watchers.Add(port);

    public void Unwatch(ISeatPort port) => _roster.Watchers.Remove(port);

    /// <summary>Seats a player before the table starts (or in place of another at the same kind of seat).</summary>
    public void Sit(int seat, SeatKind kind, ISeatPort port, string name = "")
    {
        var s = _seats[seat];
        s.Kind = kind;
        s.Port = port;
        s.Name = name;
        s.Presence = SeatPresence.Present;
    }

    /// <summary>
    /// Puts the table into a state of the core: a saved game between hands (with the deck the next hand is shuffled
    /// from; the caller restores the random source too, so the same cards come), a seat coming back to a hand, a
    /// test's position. What was asked or waiting to be told is dropped; the seats are asked afresh from the state.
    /// </summary>
    public void Load(in GameState state, ReadOnlySpan<int> deck)
    {
        if (deck.Length != CardBits.Count) throw new ArgumentException("A deck holds 32 cards.", nameof(deck));
        _core = _shown = state;
        deck.CopyTo(_deck);
        _sink.Clear();
        _toldHead = 0;
        _prePaused = false;
        if (Pause != PauseKind.Opening) Pause = PauseKind.None;
        foreach (var s in _seats) s.Clear();
        Pump();
    }

    /// <summary>
    /// Holds the table where it is (a view still animating, a panel the player must close first); questions already
    /// put stay open and answers are taken once it is released. Holds count: each needs its release.
    /// </summary>
    public void Hold() => _holds++;

    public void Release()
    {
        if (_holds == 0) return;
        _holds--;
        Sync();
        Pump();
    }

    public bool IsHeld => _holds > 0;

    /// <summary>Starts the first game: the opening pause, then the first deal.</summary>
    public void Start()
    {
        if (_started) return;
        _started = true;
        BeginGame();
        Pump();
    }

    /// <summary>Starts the next game once one is over (fresh computer players, the deck in its first order).</summary>
    public void NewGame()
    {
        if (!IsGameOver) throw new InvalidOperationException("The game is still being played.");
        BeginGame();
        Pump();
    }

    /// <summary>Starts the next game now, ended or not (a host's restart): what was asked or waiting to be told is dropped.</summary>
    public void RestartGame()
    {
        if (!_started) return;
        _sink.Clear();
        _toldHead = 0;
        _prePaused = false;
        Pause = PauseKind.None;
        _reports.Clear();
        foreach (var s in _seats) s.Clear();
        BeginGame();
        Pump();
    }

    /// <summary>Moves the table's time on to <paramref name="now"/> and does everything that came due.</summary>
    public void Advance(double now)
    {
        if (now > _now) _now = now;
        Pump();
    }

    /// <summary>Moves the table on to its clock's time.</summary>
    public void Advance() => Advance(_clock.Now);

    /// <summary>
    /// Ends a pause before its time: the full trick's (a click on the table), or one a view shows by an animation of its
    /// own (a deal's flights), once the animation is over. A kind other than the pause running does nothing.
    /// </summary>
    public void EndPause(PauseKind kind = PauseKind.FullTrick)
    {
        if (kind == PauseKind.None || Pause != kind) return;
        Sync();
        _pauseEnds = _now;
        Pump();
    }

    /// <summary>A seat's answer to the question of <paramref name="serial"/>; checked against the question and the rules.</summary>
    public AnswerResult Answer(int seat, int serial, Move move)
    {
        if (seat is < 0 or > 3 || _seats[seat].ByComputer) return AnswerResult.NotYours;
        var s = _seats[seat];
        if (serial == 0 || s.Serial != serial || s.HasGiven) return AnswerResult.NotAsked;
        if (!GameRules.IsLegal(_core, seat, move)) return AnswerResult.Illegal;
        Sync();
        _seats[seat].Give(move);
        _roster.Answering(seat);
        Pump();
        return AnswerResult.Accepted;
    }

    /// <summary>A person's machine left: the computer plays the seat (its standing question at once) until it comes back.</summary>
    public void Leave(int seat)
    {
        Sync();
        _roster.TakeOver(seat, SeatChange.Left, _now);
        Pump();
    }

    /// <summary>A ticket that lets the person of a person's seat take it back after the computer took it over.</summary>
    public ulong IssueTicket(int seat) => _roster.IssueTicket(seat);

    /// <summary>The seat a ticket was issued for, or −1.</summary>
    public int SeatOfTicket(ulong ticket) => _roster.SeatOfTicket(ticket);

    /// <summary>A machine back with a ticket: the seat is handed to <paramref name="port"/> at the seat's next question.</summary>
    public RejoinResult Rejoin(ulong ticket, ISeatPort port, out int seat) => _roster.Rejoin(ticket, port, IsGameOver, out seat);

    // ---- the flow ----

    private void Sync()
    {
        double t = _clock.Now;
        if (t > _now) _now = t;
    }

    private void BeginGame()
    {
        if (_games > 0)
        {
            _core = _shown = GameState.NewGame(_setup.Options);
            _reports.Clear();
            if (!_setup.KeepDeckBetweenGames) Rules.Deck.FillInitial(_deck);
            foreach (var s in _seats)
            {
                if (_setup.KeepPlayersBetweenGames) continue;
                if (s.Port is LocalComputerPort computer) computer.NewGame();
                s.StandIn = null;
            }
        }
        if (_setup.FirstGame > 0) _setup.History?.BeginGame(_setup.FirstGame + _games);
        else _setup.History?.BeginGame();
        _games++;
        TellAll(new SeatMessage(SeatMessageKind.GameStarted));
        StartPause(PauseKind.Opening, -1);
    }

    private void Pump()
    {
        if (_pumping || !_started) return;
        _pumping = true;
        try
        {
            int steps = 0;
            while (Step())
                if (++steps > StallSteps) throw new InvalidOperationException("The table stalled in " + _core.Phase + ".");
        }
        finally
        {
            _pumping = false;
        }
    }

    /// <summary>One step of the flow; false when the table waits (for time, or for a person).</summary>
    private bool Step()
    {
        if (_holds > 0) return false;
        if (Pause != PauseKind.None)
        {
            if (_now < _pauseEnds) return false;
            Pause = PauseKind.None;
        }
        if (_toldHead < _sink.Count)
        {
            TellNext();
            return true;
        }
        if (_core.Phase == Phase.GameOver) return false;
        if (_reports.Pending != 0) return ReportsDue();
        if (!AnyAsked())
        {
            if (_core.Phase == Phase.WaitingForDeal)
            {
                DealStarting?.Invoke(this);
                Rules.Deck.Shuffle(_deck, _range);
                GameRules.StartHand(ref _core, _deck, _sink);
            }
            else
            {
                // Everything is told: what the seats know is the core as it stands (the question included).
                _shown = _core;
                // In the order the core takes the answers: the seat it waits for first is asked first.
                int first = Math.Max(0, GameRules.ToAct(_core)), asked = GameRules.AskedSeats(_core);
                for (int i = 0; i < 4; i++)
                    if ((asked & (1 << ((first + i) & 3))) != 0) Ask((first + i) & 3);
                if (asked != 0) return TakeAnswers(); // asking moved nothing else: answers given at once are taken now
            }
            return true;
        }
        return TakeAnswers();
    }

    /// <summary>Deal reports that ran out count as timeouts; false while the table still waits for them.</summary>
    private bool ReportsDue()
    {
        int late = _reports.RanOut(_seats, AnswerNow, out bool dropped);
        for (int seat = 0; seat < 4; seat++)
            if ((late & (1 << seat)) != 0) _roster.RanOut(seat, _now);
        return dropped;
    }

    private double AnswerNow => _setup.AnswerClock?.Now ?? _now;

    private bool AnyAsked()
    {
        foreach (var s in _seats) if (s.Serial != 0) return true;
        return false;
    }

    private void Ask(int seat)
    {
        var s = _seats[seat];
        if (s.RejoinPort != null) _roster.HandBack(seat);
        var q = GameRules.QuestionOf(_core.Phase);
        s.Serial = ++_serials;
        s.Question = q;
        s.HasGiven = false;
        s.DueAt = s.Deadline = double.NaN;
        if (s.ByComputer) s.DueAt = _now + _setup.Pacing.ComputerDelay(q) * PaceFactor;
        else if (_setup.AnswerTimeout > 0)
            s.Deadline = AnswerNow + _setup.AnswerTimeout + (TableBeats.AfterDeal(_core) && !_setup.WaitForShown ? _setup.Pacing.DealGrace : 0);
        _roster.TellQuestion(seat, q, s.Serial, s.Deadline);
        // A computer seat that answers at once decides now, before a seat asked after it answers inside its own
        // question: decisions (and what they draw) come in the order of asking. One that thinks aside is left to it.
        if (s.ByComputer && s.Serial != 0 && !s.HasGiven && !(s.DueAt > _now) && !s.TryThinkAside(_core, seat, out _) && s.Thinking == null)
            s.Give(Decide(seat));
    }

    /// <summary>Runs the answers that came due and applies those the core takes next; false when none moved.</summary>
    private bool TakeAnswers()
    {
        bool moved = false;
        int first = Math.Max(0, GameRules.ToAct(_core));
        // In the order the core takes them, so the computer seats decide (and draw) in the same order on every run.
        for (int i = 0; i < 4; i++)
        {
            int seat = (first + i) & 3;
            var s = _seats[seat];
            if (s.Serial == 0 || s.HasGiven) continue;
            if (!s.ByComputer && !double.IsNaN(s.Deadline) && AnswerNow >= s.Deadline)
            {
                TimedOut(seat);
                moved = true;
            }
            if (s.ByComputer && s.Serial != 0 && !s.HasGiven && !(s.DueAt > _now))
            {
                if (!s.TryThinkAside(_core, seat, out var thought))
                {
                    if (s.Thinking != null) continue;
                    thought = Decide(seat);
                }
                s.Give(thought);
                moved = true;
            }
        }
        bool together = _setup.TakesAnswersAsTheyCome && _core.Phase is Phase.Doubling or Phase.Redoubling;
        for (int i = 0; i < 4; i++)
        {
            int seat = _core.Phase == Phase.Restarting ? i : GameRules.ToAct(_core);
            if (seat < 0) break;
            if (together) seat = (seat + i) & 3;
            var s = _seats[seat];
            if (s.Serial == 0 || !s.HasGiven) continue;
            var move = s.Given;
            int serial = s.Serial;
            bool byComputer = s.ByComputer || s.AnsweredFor;
            s.Clear();
            if (!GameRules.Apply(ref _core, seat, move, _sink))
                throw new InvalidOperationException($"Seat {seat} chose the illegal move {move} in phase {_core.Phase}.");
            MoveApplied?.Invoke(new AppliedMove(seat, serial, move, byComputer));
            return true;
        }
        return moved;
    }

    private Move Decide(int seat)
    {
        Observation.Fill(ref _seen, _core, seat);
        return PlayerOf(seat).Decide(_seen);
    }

    private IComputerPlayer PlayerOf(int seat)
    {
        var s = _seats[seat];
        if (s.Kind == SeatKind.Computer && s.Port is LocalComputerPort computer) return computer.Player;
        return s.StandIn ??= _setup.StandIn?.Invoke(seat) ?? new ClassicPlayer(_setup.Random);
    }

    private void TimedOut(int seat)
    {
        if (!_roster.RanOut(seat, _now)) return;
        _seats[seat].Give(Decide(seat));
        _seats[seat].AnsweredFor = true;
    }

    // ---- telling the seats ----

    private void TellNext()
    {
        var e = _sink[_toldHead].Event;
        ref readonly var after = ref _sink[_toldHead].After; // read in place: nothing is queued until this step is over
        if (!_prePaused && e.Kind == EventKind.TrickWon)
        {
            // The full trick stays in view before it is judged.
            _prePaused = true;
            if (StartPause(PauseKind.FullTrick, e.Seat)) return;
        }
        _prePaused = false;
        if (++_toldHead == _sink.Count)
        {
            _sink.Clear();
            _toldHead = 0;
        }
        _shown = after;
        _roster.TellNews(e, after);
        if (_setup.WaitForShown && e.Kind is EventKind.FirstRoundDealt or EventKind.SecondRoundDealt)
            _reports.Await(_seats, _setup.AnswerTimeout > 0 ? AnswerNow + _setup.AnswerTimeout + _setup.Pacing.DealGrace : double.NaN);
        StartPause(TableBeats.PauseAfter(e, after), e.Seat);
    }

    /// <summary>Starts a pause and tells the seats; false when it lasts no time at this pace.</summary>
    private bool StartPause(PauseKind kind, int seat)
    {
        if (kind == PauseKind.None) return false;
        double seconds = _setup.Pacing.Of(kind) * PaceFactor;
        if (seconds <= 0) return false;
        Pause = kind;
        _pauseEnds = _now + seconds;
        TellAll(new SeatMessage(SeatMessageKind.Pause) { Pause = kind, Seconds = seconds, Seat = seat });
        return true;
    }

    private void TellAll(in SeatMessage m) => _roster.TellAll(m);
}

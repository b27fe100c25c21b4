using VeiledTrump.Players;
using VeiledTrump.Players.History;
using VeiledTrump.Rules;
using VeiledTrump.Table;
using VeiledTrump.Table.Ports;

namespace VeiledTrump.Game.Single;

/// <summary>
/// The single-player table as a host: one <see cref="TableDriver"/> holds the core, deals, puts the questions with their
/// serials, and paces the hand by its pauses. The human answers through a <see cref="LocalHumanPort"/>, the three other
/// seats (all four at a table of computer seats) through <see cref="LocalComputerPort"/>s. What the table tells the
/// window's seat is handed to the scene once the driver's call has returned, in order; a pause the scene shows by an
/// animation of its own (a deal, a card's flight) holds the table until the scene says the animation is over.
/// </summary>
internal sealed class SingleTableHost
{
    private readonly TableDriver _driver;
    private readonly LocalHumanPort? _human;
    private readonly Queue<SeatMessage> _watched = new();
    // What the seats had been told when each message came: the scene shows a message with the game as it stood then.
    private readonly Queue<GameState> _asTold = new();
    private readonly TableEvents _events = new();
    private readonly Func<HandHistoryRecorder?> _history;
    private readonly Action<SeatMessage, GameState> _view;
    private readonly ITableClock _clock;
    private PauseKind _followed;
    private bool _telling;
    private bool _firstDealHeld;
    private bool _loadHeld;

    /// <param name="random">The table's seeded source (the shuffle, the classic players).</param>
    /// <param name="clock">The scene's time for the table: it stands still while the scene holds its own steps.</param>
    /// <param name="deck">The scene's deck, which the table shuffles in place.</param>
    /// <param name="human">Whether seat 0 is the person at this window.</param>
    /// <param name="player">The computer player of a seat.</param>
    /// <param name="thinkAside">Whether players that think long decide on a worker thread.</param>
    /// <param name="view">What the scene does with each thing the window's seat is told.</param>
    public SingleTableHost(IRandomSource random, ITableClock clock, int[] deck, bool human, Func<int, IComputerPlayer> player,
        bool thinkAside, Func<HandHistoryRecorder?> history, Action<SeatMessage, GameState> view)
    {
        _history = history;
        _view = view;
        _clock = clock;
        _driver = new TableDriver(new TableSetup
        {
            Random = random, Events = _events, TakesAnswersAsTheyCome = true, Pacing = TablePacing.SinglePlayer, Deck = deck,
        }, clock);
        for (int seat = 0; seat < 4; seat++)
        {
            int s = seat;
            if (seat == 0 && human) _driver.Sit(0, SeatKind.Human, new Watched(_human = new LocalHumanPort(), this));
            else
                _driver.Sit(seat, SeatKind.Computer, new LocalComputerPort(() => player(s))
                {
                    ThinkAside = thinkAside, Onlooker = seat == 0 ? Watch : null,
                });
        }
    }

    public TableDriver Driver => _driver;

    public ref readonly GameState Core => ref _driver.Core;

    /// <summary>The last trick judged by the core: its winner, points and winning card's index.</summary>
    public (int Winner, int Points, int Index) LastTrick => (_events.TrickWinner, _events.TrickPoints, _events.TrickIndex);

    /// <summary>The last hand's result for each group.</summary>
    public (int Group1, int Group2) Result => (_events.Result1, _events.Result2);

    /// <summary>Scales the table's pauses and the computer seats' delays (the stored pace).</summary>
    public double PaceFactor
    {
        get => _driver.PaceFactor;
        set => _driver.PaceFactor = value;
    }

    /// <summary>The pause the scene is showing by its own animation, or <see cref="PauseKind.None"/>.</summary>
    public PauseKind Followed => _followed;

    /// <summary>Starts the game: the opening pause, then the first deal.</summary>
    public void Start() => Run(_driver.Start);

    /// <summary>
    /// Moves the table on to the scene's time, give or take a microsecond, as the scene's own deferred steps fall due:
    /// waits that add up to a frame's time end in that frame.
    /// </summary>
    public void Advance() => Run(() => _driver.Advance(_clock.Now + 1e-6));

    /// <summary>A loaded position is complete once the scene moves or answers: the seats are asked from it now.</summary>
    private void Settle()
    {
        if (!_loadHeld) return;
        _loadHeld = false;
        _driver.Release();
    }

    /// <summary>The human's answer to the question standing for seat 0; false when the table refuses it.</summary>
    public bool Answer(int seat, Move move)
    {
        if (seat != 0 || _human == null) return false;
        _events.History = _history();
        Settle();
        var result = _driver.Answer(0, _human.Serial, move);
        Tell();
        return result == AnswerResult.Accepted;
    }

    /// <summary>The full trick's pause ends early (a click on the table).</summary>
    public void EndTrickPause() => Run(() => _driver.EndPause());

    /// <summary>The scene's animation of <paramref name="kind"/> is over: the table goes on.</summary>
    public void Done(PauseKind kind)
    {
        Settle();
        if (_followed == kind && kind != PauseKind.None)
        {
            _followed = PauseKind.None;
            _driver.EndPause(kind);
            _driver.Release();
        }
        Tell();
    }

    /// <summary>
    /// Keeps the first hand from being dealt until a state that does not wait for a deal is loaded (a test's position);
    /// the opening pause is dropped.
    /// </summary>
    public void HoldFirstDeal()
    {
        if (_firstDealHeld || _driver.Core.Phase != Phase.WaitingForDeal) return;
        _firstDealHeld = true;
        _driver.Hold();
        _driver.EndPause(PauseKind.Opening);
    }

    /// <summary>
    /// Puts the table into a state on the deck it holds: what was asked or being shown is dropped, and the seats are asked
    /// afresh from it when the scene next moves or answers (a test may set a position up in several loads).
    /// </summary>
    public void Load(in GameState state)
    {
        _events.History = _history();
        if (!_loadHeld) _driver.Hold();
        _loadHeld = true;
        _driver.Advance();
        if (_followed != PauseKind.None)
        {
            _followed = PauseKind.None;
            _driver.Release();
        }
        _driver.Load(state, _driver.DeckOrder);
        if (_firstDealHeld && state.Phase != Phase.WaitingForDeal)
        {
            _firstDealHeld = false;
            _driver.Release();
        }
        _human?.Clear();
        while (TryTake(out _, out _)) { }
    }

    /// <summary>Calls the driver, then hands the scene what the window's seat was told meanwhile.</summary>
    private void Run(Action call)
    {
        _events.History = _history();
        Settle();
        call();
        Tell();
    }

    private void Tell()
    {
        // The scene may answer or end a pause while it is told something; what that tells comes after, in order.
        if (_telling) return;
        _telling = true;
        try
        {
            while (TryTake(out var m, out var shown))
            {
                if (m.Kind == SeatMessageKind.Pause && Animated(m.Pause) && _followed == PauseKind.None)
                {
                    _followed = m.Pause;
                    _driver.Hold();
                }
                _view(m, shown);
            }
        }
        finally
        {
            _telling = false;
        }
    }

    private bool TryTake(out SeatMessage m, out GameState shown)
    {
        shown = default;
        bool any = _human != null ? _human.TryTake(out m) : _watched.TryDequeue(out m);
        return any && _asTold.TryDequeue(out shown);
    }

    private void Watch(SeatMessage m)
    {
        _watched.Enqueue(m);
        _asTold.Enqueue(_driver.Shown);
    }

    /// <summary>The human's port as the driver sees it: each message is kept with the game as told when it came.</summary>
    private sealed class Watched(LocalHumanPort port, SingleTableHost host) : ISeatPort
    {
        public void Tell(in SeatMessage message)
        {
            port.Tell(message);
            host._asTold.Enqueue(host._driver.Shown);
        }
    }

    /// <summary>The pauses the scene shows by an animation whose length is its own (flights, the seats arranging their cards).</summary>
    private static bool Animated(PauseKind kind) => kind is PauseKind.FirstDeal or PauseKind.SecondDeal or PauseKind.CardFlight or PauseKind.ToPile;

    /// <summary>Keeps what the table needs of the core's events and passes them on to the hand history.</summary>
    private sealed class TableEvents : IEventSink
    {
        public HandHistoryRecorder? History;
        public int TrickWinner, TrickPoints, TrickIndex;
        public int Result1, Result2;

        public void On(in GameEvent e, in GameState after)
        {
            switch (e.Kind)
            {
                case EventKind.TrickWon:
                    (TrickWinner, TrickPoints, TrickIndex) = (e.Seat, e.Value, e.Extra);
                    break;
                case EventKind.HandScored:
                    (Result1, Result2) = (e.Value, e.Extra);
                    break;
            }
            History?.On(e, after);
        }
    }
}

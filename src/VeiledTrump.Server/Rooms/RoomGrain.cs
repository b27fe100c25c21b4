using System.Diagnostics;
using System.Security.Cryptography;
using Microsoft.Extensions.Logging;
using VeiledTrump.Net.Online;
using VeiledTrump.Rules;
using VeiledTrump.Server.Hosting;
using VeiledTrump.Server.Metrics;

namespace VeiledTrump.Server.Rooms;

/// <summary>
/// One room. Grains take one call at a time, so the table needs no lock. Every move is applied, stored, and only then
/// told to the seats; the computer's answers (computer seats, and people who let a question run out) come from the
/// room's one timer, armed for the next thing due.
/// </summary>
public sealed class RoomGrain : Grain, IRoomGrain
{
    private const int MaxSpectators = 16;

    private readonly IPersistentState<RoomState> _store;
    private readonly ServerOptions _options;
    private readonly ServerMetrics _metrics;
    private readonly ILogger<RoomGrain> _log;
    private readonly IRoomObserver?[] _seats = new IRoomObserver?[4];
    private readonly List<IRoomObserver> _spectators = new();
    private readonly long[] _askedAt = new long[4];
    private readonly int[] _askedSerial = new int[4];
    private readonly int[] _timeouts = new int[4];

    /// <summary>After a restart the people have this long to come back before the computer plays their seats.</summary>
    private long _graceUntil;
    private readonly List<GameEvent> _events = new();
    private IRoomTable? _table;
    private IGrainTimer? _timer;
    private bool _counted, _inHand, _closed;
    private int _handsSeen;
    private Observation _view;

    public RoomGrain([PersistentState("room", ServerHost.StorageName)] IPersistentState<RoomState> store,
        ServerOptions options, ServerMetrics metrics, ILogger<RoomGrain> log)
    {
        _store = store;
        _options = options;
        _metrics = metrics;
        _log = log;
    }

    private string Code => this.GetPrimaryKeyString();

    private RoomState S => _store.State;

    private static long Now => Stopwatch.GetTimestamp();

    private static long After(TimeSpan t) => Now + (long)(t.TotalSeconds * Stopwatch.Frequency);

    public override async Task OnActivateAsync(CancellationToken cancellationToken)
    {
        if (!_store.RecordExists) return;
        if (DateTime.UtcNow - S.LastActiveUtc > _options.IdleTimeout)
        {
            await Close(Refusal.RoomClosed, "idle while the server was down");
            return;
        }
        Count();
        if (S.Started)
        {
            var clock = Stopwatch.StartNew();
            _table = NewTable();
            _table.Replay(S.Moves);
            _graceUntil = After(TimeSpan.FromSeconds(Math.Min(_options.AnswerTimeout.TotalSeconds, 15)));
            _handsSeen = _table.HandsFinished;
            _metrics.RoomRestored();
            NoteSilo();
            _log.LogInformation("Room {Code} back: {Moves} moves replayed in {Ms:0.0} ms, {Hands} hands done", Code, S.Moves.Count, clock.Elapsed.TotalMilliseconds, _handsSeen);
            NoteQuestions();
            TrackInHand();
            Arm();
        }
        else NoteSilo();
        if (!S.Started) _log.LogInformation("Room {Code} back before its game: {Seats} of {Humans} seats taken", Code, Taken(), S.HumanSeats);
    }

    public override Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        Uncount();
        return Task.CompletedTask;
    }

    private void Count()
    {
        if (_counted) return;
        _counted = true;
        _metrics.RoomOpened();
    }

    private void Uncount()
    {
        if (_inHand) _metrics.InHand(false);
        _inHand = false;
        if (!_counted) return;
        _counted = false;
        _metrics.RoomDeactivated();
    }

    /// <summary>Counts a room that comes back on another silo than the one that stored it last; it is stored as this one's from now on.</summary>
    private void NoteSilo()
    {
        if (_options.Cluster == null) return;
        var here = RuntimeIdentity;
        if (S.Silo.Length > 0 && S.Silo != here)
        {
            _metrics.RoomMoved();
            _log.LogInformation("Room {Code} moved here from silo {Silo}", Code, S.Silo);
        }
        S.Silo = here;
    }

    private IRoomTable NewTable() => new CoreTable(S.Seed, S.Games);

    private int Taken()
    {
        int n = 0;
        for (int s = 0; s < 4; s++) if (S.Kinds[s] == (int)SeatKind.Human) n++;
        return n;
    }

    // ---- calls ----

    public async Task<Refusal> Create(RoomSetup setup)
    {
        if (_store.RecordExists || _closed) return Refusal.NotAllowed;
        var st = _store.State;
        st.Seed = setup.Seed;
        st.HumanSeats = Math.Clamp(setup.HumanSeats, 1, 4);
        st.Games = Math.Clamp(setup.Games, 1, 100);
        for (int s = st.HumanSeats; s < 4; s++)
        {
            st.Kinds[s] = (int)SeatKind.Computer;
            st.Names[s] = "Computer " + (s + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        st.CreatedUtc = st.LastActiveUtc = DateTime.UtcNow;
        st.Silo = RuntimeIdentity;
        await _store.WriteStateAsync();
        Count();
        _metrics.RoomCreated();
        _log.LogInformation("Room {Code} created: {Humans} seats for people, {Games} games", Code, st.HumanSeats, st.Games);
        Arm();
        return Refusal.None;
    }

    public async Task<JoinResult> Join(string name, string ticket, bool spectator, IRoomObserver observer)
    {
        if (!_store.RecordExists || _closed)
        {
            if (!_store.RecordExists) DeactivateOnIdle();
            return new JoinResult(Refusal.NoSuchRoom, -1, "", 0);
        }
        if (spectator)
        {
            if (_spectators.Count >= MaxSpectators) return new JoinResult(Refusal.RoomFull, -1, "", S.HumanSeats);
            // A link taking its place again after a silo went may already be here.
            if (!_spectators.Contains(observer)) _spectators.Add(observer);
            Tell(observer, OnlineWire.WelcomeFrame(new Welcome(Code, -1, "", S.HumanSeats)));
            SendRoster(observer);
            SendNews(observer, -1, _events);
            _log.LogInformation("Room {Code}: a spectator watches ({Count})", Code, _spectators.Count);
            return new JoinResult(Refusal.None, -1, "", S.HumanSeats);
        }
        if (ticket.Length > 0)
        {
            var hash = Hash(ticket);
            for (int s = 0; s < 4; s++)
            {
                if (S.Kinds[s] != (int)SeatKind.Human || !CryptographicOperations.FixedTimeEquals(
                        System.Text.Encoding.ASCII.GetBytes(S.TicketHashes[s]), System.Text.Encoding.ASCII.GetBytes(hash))) continue;
                _seats[s] = observer;
                _timeouts[s] = 0;
                Touch();
                Tell(observer, OnlineWire.WelcomeFrame(new Welcome(Code, s, ticket, S.HumanSeats)));
                _log.LogInformation("Room {Code}: {Name} back at seat {Seat}", Code, S.Names[s], s);
                BroadcastRoster();
                SendNews(observer, s, _events);
                return new JoinResult(Refusal.None, s, ticket, S.HumanSeats);
            }
            return new JoinResult(Refusal.UnknownTicket, -1, "", S.HumanSeats);
        }
        if (_table?.Finished == true) return new JoinResult(Refusal.GameOver, -1, "", S.HumanSeats);
        int seat = -1;
        for (int s = 0; s < 4; s++)
            if (S.Kinds[s] == (int)SeatKind.Open) { seat = s; break; }
        if (seat < 0 || S.Started) return new JoinResult(Refusal.RoomFull, -1, "", S.HumanSeats);
        var newTicket = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        S.Kinds[seat] = (int)SeatKind.Human;
        S.Names[seat] = PlayerName.Clean(name);
        S.TicketHashes[seat] = Hash(newTicket);
        S.LastActiveUtc = DateTime.UtcNow;
        bool start = Taken() == S.HumanSeats;
        if (start) S.Started = true;
        await _store.WriteStateAsync();
        _seats[seat] = observer;
        Tell(observer, OnlineWire.WelcomeFrame(new Welcome(Code, seat, newTicket, S.HumanSeats)));
        _log.LogInformation("Room {Code}: {Name} sits at seat {Seat}", Code, S.Names[seat], seat);
        if (start) Begin();
        else
        {
            BroadcastRoster();
            SendNews(observer, seat, _events);
        }
        return new JoinResult(Refusal.None, seat, newTicket, S.HumanSeats);
    }

    public async Task<Refusal> StartNow(int seat)
    {
        if (!_store.RecordExists || _closed) return Refusal.NoSuchRoom;
        if (seat != 0 || S.Started) return Refusal.NotAllowed;
        for (int s = 0; s < 4; s++)
        {
            if (S.Kinds[s] != (int)SeatKind.Open) continue;
            S.Kinds[s] = (int)SeatKind.Computer;
            S.Names[s] = "Computer " + (s + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        S.Started = true;
        await _store.WriteStateAsync();
        Begin();
        return Refusal.None;
    }

    public async Task<Refusal> Answer(int seat, int serial, int kind, int value)
    {
        if (_table == null || _closed) return Refusal.NotAllowed;
        if (seat is < 0 or > 3 || S.Kinds[seat] != (int)SeatKind.Human) return Refusal.NotAllowed;
        var move = new Move((MoveKind)kind, value);
        var why = _table.Check(seat, serial, move);
        if (why != Refusal.None)
        {
            _metrics.Refused(why);
            return why;
        }
        _timeouts[seat] = 0;
        _events.Clear();
        _table.Apply(seat, move, byComputer: false, _events);
        S.Moves.Add(StoredMove.Pack(seat, move, false));
        // Whatever the computer answers at once follows in the same write.
        RunComputer(Now);
        if (!await Store()) return Refusal.StorageFailed;
        AfterStep();
        return Refusal.None;
    }

    public Task Leave(int seat, IRoomObserver observer)
    {
        if (seat is >= 0 and < 4)
        {
            if (_seats[seat] != null && _seats[seat]!.Equals(observer))
            {
                _seats[seat] = null;
                _log.LogInformation("Room {Code}: {Name} left seat {Seat}; the computer plays it until {Name} comes back", Code, S.Names[seat], seat, S.Names[seat]);
                BroadcastRoster();
                if (_table != null && !_table.Finished) Arm();
            }
        }
        else _spectators.RemoveAll(o => o.Equals(observer));
        return Task.CompletedTask;
    }

    public Task<RoomSummary> Describe()
    {
        var present = new bool[4];
        for (int s = 0; s < 4; s++) present[s] = _seats[s] != null;
        return Task.FromResult(new RoomSummary(_store.RecordExists && !_closed, S.Started, _table?.Finished == true, S.Moves.Count,
            _table?.HandsFinished ?? 0, (string[])S.Names.Clone(), present));
    }

    // ---- the table's flow ----

    private void Begin()
    {
        _table = NewTable();
        _events.Clear();
        _table.Begin(_events);
        _log.LogInformation("Room {Code}: the game starts ({Names})", Code, string.Join(", ", S.Names));
        BroadcastRoster();
        NoteQuestions();
        // Computer seats asked first answer through the timer, so that the deal is told before them.
        AfterStep();
    }

    /// <summary>Applies every computer answer due at <paramref name="now"/>; returns how many.</summary>
    private int RunComputer(long now)
    {
        if (_table == null) return 0;
        int applied = 0;
        NoteQuestions();
        while (!_table.Finished && applied < 4096)
        {
            int due = DueSeat(now);
            if (due < 0) break;
            var move = _table.ComputerAnswer(due);
            bool person = S.Kinds[due] == (int)SeatKind.Human;
            if (person && _seats[due] != null && _timeouts[due] < TimeoutsToTakeOver && ++_timeouts[due] == TimeoutsToTakeOver)
                _log.LogInformation("Room {Code}: the computer plays for {Name} ({Count} questions without an answer)", Code, S.Names[due], TimeoutsToTakeOver);
            _table.Apply(due, move, byComputer: true, _events);
            S.Moves.Add(StoredMove.Pack(due, move, true));
            applied++;
            NoteQuestions();
        }
        return applied;
    }

    /// <summary>The first seat whose answer the computer gives at <paramref name="now"/>, or −1.</summary>
    private int DueSeat(long now)
    {
        for (int s = 0; s < 4; s++)
        {
            if (_table!.SerialOf(s) == 0) continue;
            var wait = WaitFor(s);
            if (now >= _askedAt[s] + (long)(wait.TotalSeconds * Stopwatch.Frequency)) return s;
        }
        return -1;
    }

    /// <summary>Questions in a row a present person may let run out before the computer plays the seat.</summary>
    public const int TimeoutsToTakeOver = 3;

    /// <summary>
    /// How long a seat's question waits for its answer: a person's answer time while the person is linked and answering,
    /// else the computer's pace (a seat whose link dropped, or that let three questions run out, is played by the
    /// computer until its person answers or comes back).
    /// </summary>
    private TimeSpan WaitFor(int seat) =>
        S.Kinds[seat] == (int)SeatKind.Human && (_seats[seat] != null || Now < _graceUntil) && _timeouts[seat] < TimeoutsToTakeOver
            ? _options.AnswerTimeout : _options.ComputerPace;

    /// <summary>Stamps the time at which each question was first put.</summary>
    private void NoteQuestions()
    {
        long now = Now;
        for (int s = 0; s < 4; s++)
        {
            int serial = _table!.SerialOf(s);
            if (serial != _askedSerial[s])
            {
                _askedSerial[s] = serial;
                _askedAt[s] = now;
            }
        }
    }

    private async Task<bool> Store()
    {
        S.LastActiveUtc = DateTime.UtcNow;
        long started = Stopwatch.GetTimestamp();
        try
        {
            await _store.WriteStateAsync();
            _metrics.StoreLatency(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            return true;
        }
        catch (Exception e)
        {
            // The table is ahead of what is stored: start again from the store rather than tell a move that may be lost.
            _log.LogError(e, "Room {Code}: storing a move failed; the room reloads from its file", Code);
            _closed = true;
            DeactivateOnIdle();
            return false;
        }
    }

    private void AfterStep()
    {
        long started = Stopwatch.GetTimestamp();
        BroadcastNews();
        _events.Clear();
        int hands = _table!.HandsFinished;
        if (hands > _handsSeen)
        {
            _metrics.HandsFinished(hands - _handsSeen);
            _handsSeen = hands;
            WriteHistory();
        }
        TrackInHand();
        if (_table.Finished)
        {
            _log.LogInformation("Room {Code}: the game is over after {Hands} hands", Code, hands);
            Broadcast(OnlineWire.RoomClosed(Refusal.GameOver));
        }
        Arm();
        _metrics.RoomStep(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }

    private void TrackInHand()
    {
        bool now = _table?.InHand == true;
        if (now == _inHand) return;
        _inHand = now;
        _metrics.InHand(now);
    }

    private void WriteHistory()
    {
        if (_options.HistoryDir == null) return;
        try
        {
            RoomHistory.Write(S, Path.Combine(_options.HistoryDir, Code + ".jsonl"));
        }
        catch (IOException e)
        {
            _log.LogWarning("Room {Code}: cannot write its history: {Error}", Code, e.Message);
        }
    }

    private void Touch() => S.LastActiveUtc = DateTime.UtcNow;

    private void Arm()
    {
        long next = long.MaxValue;
        if (_table != null && !_table.Finished)
        {
            for (int s = 0; s < 4; s++)
            {
                if (_table.SerialOf(s) == 0) continue;
                var wait = WaitFor(s);
                next = Math.Min(next, _askedAt[s] + (long)(wait.TotalSeconds * Stopwatch.Frequency));
            }
        }
        double dueSeconds = next == long.MaxValue ? 3600 : Math.Max(0, (next - Now) / (double)Stopwatch.Frequency);
        double idleSeconds = Math.Max(0, (S.LastActiveUtc + _options.IdleTimeout - DateTime.UtcNow).TotalSeconds);
        var due = TimeSpan.FromSeconds(Math.Min(3600, Math.Min(dueSeconds, idleSeconds)));
        if (_timer == null)
            _timer = this.RegisterGrainTimer(Tick, new GrainTimerCreationOptions(due, Timeout.InfiniteTimeSpan) { KeepAlive = true });
        else _timer.Change(due, Timeout.InfiniteTimeSpan);
    }

    private async Task Tick(CancellationToken cancel)
    {
        if (_closed) return;
        if (DateTime.UtcNow - S.LastActiveUtc >= _options.IdleTimeout)
        {
            await Close(Refusal.RoomClosed, "idle");
            return;
        }
        _events.Clear();
        if (RunComputer(Now) > 0)
        {
            if (!await Store()) return;
            AfterStep();
        }
        else Arm();
    }

    private async Task Close(Refusal why, string reason)
    {
        _closed = true;
        Broadcast(OnlineWire.RoomClosed(why));
        _timer?.Dispose();
        _timer = null;
        try
        {
            await _store.ClearStateAsync();
        }
        catch (Exception e)
        {
            _log.LogWarning("Room {Code}: removing its file failed: {Error}", Code, e.Message);
        }
        _metrics.RoomClosed();
        _log.LogInformation("Room {Code} closed ({Reason}); its file is removed", Code, reason);
        Uncount();
        DeactivateOnIdle();
    }

    // ---- telling the seats ----

    private void BroadcastNews()
    {
        for (int s = 0; s < 4; s++)
            if (_seats[s] is { } o) SendNews(o, s, _events);
        foreach (var o in _spectators) SendNews(o, -1, _events);
    }

    private void SendNews(IRoomObserver o, int seat, List<GameEvent> events)
    {
        var news = new TableNews { Step = S.Moves.Count };
        if (_table != null)
        {
            _table.Observe(seat, ref _view);
            foreach (var e in events)
                if (Visible(e, seat) is { } seen) news.Events.Add(seen);
            news.View = _view;
            if (seat >= 0 && S.Kinds[seat] == (int)SeatKind.Human && _table.SerialOf(seat) is var serial and > 0)
            {
                news.Serial = serial;
                double left = (_askedAt[seat] + (long)(_options.AnswerTimeout.TotalSeconds * Stopwatch.Frequency) - Now) / (double)Stopwatch.Frequency;
                news.DeadlineMs = (int)Math.Clamp(left * 1000, 0, int.MaxValue);
            }
        }
        else news.View = new Observation { Seat = seat, HighestBidder = -1, BidTurn = -1, Turn = -1, RevealSeat = -1, MarriageSeat = -1, TrumpNamed = -1 };
        Tell(o, OnlineWire.Told(news));
    }

    /// <summary>An event as a seat may see it: the named trump only for its bidder until it is shown.</summary>
    private GameEvent? Visible(GameEvent e, int seat)
    {
        bool bidder = seat >= 0 && e.Seat == seat;
        return e.Kind switch
        {
            EventKind.TrumpNamed when !bidder => e with { Value = -1 },
            EventKind.TrumpFixedBySeventhCard when !bidder => null,
            EventKind.PlayStarted when !(seat >= 0 && _view.HighestBidder == seat) && !_view.TrumpShown => e with { Value = 0 },
            _ => e,
        };
    }

    private void BroadcastRoster()
    {
        var frame = RosterFrame();
        Broadcast(frame);
    }

    private void SendRoster(IRoomObserver o) => Tell(o, RosterFrame());

    private byte[] RosterFrame()
    {
        var seats = new RosterSeat[4];
        for (int s = 0; s < 4; s++) seats[s] = new RosterSeat(S.Names[s], (SeatKind)S.Kinds[s], S.Kinds[s] == (int)SeatKind.Computer || _seats[s] != null);
        return OnlineWire.Roster(seats, S.Started);
    }

    private void Broadcast(byte[] frame)
    {
        for (int s = 0; s < 4; s++)
            if (_seats[s] is { } o) Tell(o, frame);
        foreach (var o in _spectators) Tell(o, frame);
    }

    private void Tell(IRoomObserver o, byte[] frame)
    {
        _metrics.MessageOut();
        // One-way: a link that has gone costs the room nothing.
        _ = o.Told(frame);
    }

    private static string Hash(string ticket) => Convert.ToHexString(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(ticket)));
}

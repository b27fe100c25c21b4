using System.Diagnostics;
using System.Security.Cryptography;
using Microsoft.Extensions.Logging;
using VeiledTrump.Net.Online;
using VeiledTrump.Players.History;
using VeiledTrump.Rules;
using VeiledTrump.Server.Hosting;
using VeiledTrump.Server.Metrics;

namespace VeiledTrump.Server.Rooms;

/// <summary>
/// One room. Grains take one call at a time, so the table needs no lock. Every move is applied, stored, and only then
/// told to the seats; what the table does by itself (the computer's answers, pauses ending, questions running out)
/// happens on the room's one timer, armed for the next thing the table has due.
/// </summary>
// In a cluster a room lives on the silo of the gateway that made it (its players' gateway, with a load balancer's
// client affinity), so that their calls and its news stay inside one silo.
[Orleans.Placement.PreferLocalPlacement]
public sealed class RoomGrain : Grain, IRoomGrain
{
    private readonly IPersistentState<RoomState> _store;
    private readonly ServerOptions _options;
    private readonly ServerMetrics _metrics;
    private readonly ILogger<RoomGrain> _log;
    private readonly RoomLinks _links;

    /// <summary>After a restart the people have this long (on the table's clock) to come back before the computer plays their seats.</summary>
    private double _graceUntil = double.NaN;
    private RoomTable? _table;
    private IGrainTimer? _timer;
    private bool _counted, _inHand, _closed, _overTold;
    private int _handsSeen;

    /// <summary>The core's record of the hands told so far, kept from one seat's return for the others' until a hand ends.</summary>
    private (int Game, List<HandHistoryRecorder.Hand> Hands)? _scored;

    public RoomGrain([PersistentState("room", ServerHost.StorageName)] IPersistentState<RoomState> store,
        ServerOptions options, ServerMetrics metrics, ILogger<RoomGrain> log, Gateway.GatewayService gateway)
    {
        _store = store;
        _options = options;
        _metrics = metrics;
        _log = log;
        _links = new RoomLinks(metrics, gateway);
    }

    private string Code => this.GetPrimaryKeyString();

    private RoomState S => _store.State;

    public override async Task OnActivateAsync(CancellationToken cancellationToken)
    {
        if (!_store.RecordExists) return;
        if (DateTime.UtcNow - S.LastActiveUtc > _options.IdleTimeout)
        {
            await Close(Refusal.RoomClosed, "idle while the server was down");
            return;
        }
        Count();
        NoteSilo();
        if (!S.Started)
        {
            _log.LogInformation("Room {Code} back before its game: {Seats} of {Humans} seats taken", Code, Taken(), S.HumanSeats);
            return;
        }
        var clock = Stopwatch.StartNew();
        _table = NewTable();
        try
        {
            _table.Replay(S.Moves);
        }
        catch (InvalidDataException e)
        {
            _log.LogError("Room {Code} cannot come back: {Error}", Code, e.Message);
            throw;
        }
        _graceUntil = _table.Now + Math.Min(_options.AnswerTimeout.TotalSeconds, 15);
        WaitForPeople();
        _handsSeen = _table.HandsFinished;
        _metrics.RoomRestored();
        _log.LogInformation("Room {Code} back: {Moves} moves replayed in {Ms:0.0} ms, {Hands} hands done", Code, S.Moves.Count, clock.Elapsed.TotalMilliseconds, _handsSeen);
        if (_table.Differed > 0) _log.LogWarning("Room {Code}: {Count} stored computer answers differ from what the computer gives now; the stored ones stand", Code, _table.Differed);
        // Computer answers that were due when the room stopped are taken now.
        await Step();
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

    private RoomTable NewTable() => RoomHistory.TableOf(S, _options.Pace, _options.AnswerTimeout.TotalSeconds);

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
        for (int s = st.HumanSeats; s < 4; s++) SeatComputer(s);
        st.CreatedUtc = st.LastActiveUtc = DateTime.UtcNow;
        st.Silo = RuntimeIdentity;
        await _store.WriteStateAsync();
        Count();
        _metrics.RoomCreated();
        _log.LogInformation("Room {Code} created: {Humans} seats for people, {Games} games", Code, st.HumanSeats, st.Games);
        Arm();
        return Refusal.None;
    }

    private void SeatComputer(int seat)
    {
        S.Kinds[seat] = (int)SeatKind.Computer;
        S.Names[seat] = "Computer " + (seat + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public async Task<JoinResult> Join(string name, string ticket, bool spectator, IRoomObserver gateway, int link)
    {
        var joined = await Sit(name, ticket, spectator, new LinkRoute(gateway, link));
        _links.Flush();
        return joined;
    }

    private async Task<JoinResult> Sit(string name, string ticket, bool spectator, LinkRoute observer)
    {
        if (!_store.RecordExists || _closed)
        {
            if (!_store.RecordExists) DeactivateOnIdle();
            return new JoinResult(Refusal.NoSuchRoom, -1, "", 0);
        }
        if (spectator) return Watch(observer);
        if (ticket.Length > 0)
        {
            var back = Rejoin(ticket, observer);
            // A room that waited for its people plays on: what the computer takes at once is stored before it is told.
            WaitForPeople();
            if (_table != null) await Step();
            return back;
        }
        if (_table?.Finished == true) return new JoinResult(Refusal.GameOver, -1, "", S.HumanSeats);
        int seat = Array.IndexOf(S.Kinds, (int)SeatKind.Open);
        if (seat < 0 || S.Started) return new JoinResult(Refusal.RoomFull, -1, "", S.HumanSeats);
        var newTicket = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        S.Kinds[seat] = (int)SeatKind.Human;
        S.Names[seat] = PlayerName.Clean(name);
        S.TicketHashes[seat] = Hash(newTicket);
        S.LastActiveUtc = DateTime.UtcNow;
        bool start = Taken() == S.HumanSeats;
        if (start) S.Started = true;
        await _store.WriteStateAsync();
        _links[seat] = observer;
        _links.Tell(observer, OnlineWire.WelcomeFrame(new Welcome(Code, seat, newTicket, S.HumanSeats)));
        _log.LogInformation("Room {Code}: {Name} sits at seat {Seat}", Code, S.Names[seat], seat);
        if (start) await Begin();
        else
        {
            _links.TellRoster(S);
            _links.TellWhereItStands(observer, _table, seat);
        }
        return new JoinResult(Refusal.None, seat, newTicket, S.HumanSeats);
    }

    private JoinResult Watch(LinkRoute observer)
    {
        if (_links.Spectators.Count >= RoomLinks.MaxSpectators) return new JoinResult(Refusal.RoomFull, -1, "", S.HumanSeats);
        // A link taking its place again after a silo went may already be here.
        if (!_links.Spectators.Contains(observer)) _links.Spectators.Add(observer);
        if (_table != null) _table.Watched = true;
        _links.Tell(observer, OnlineWire.WelcomeFrame(new Welcome(Code, -1, "", S.HumanSeats)));
        _links.TellRoster(observer, S);
        TellScoredHands(observer, -1);
        _links.TellWhereItStands(observer, _table, -1);
        _log.LogInformation("Room {Code}: a spectator watches ({Count})", Code, _links.Spectators.Count);
        return new JoinResult(Refusal.None, -1, "", S.HumanSeats);
    }

    private JoinResult Rejoin(string ticket, LinkRoute observer)
    {
        var hash = System.Text.Encoding.ASCII.GetBytes(Hash(ticket));
        for (int s = 0; s < 4; s++)
        {
            if (S.Kinds[s] != (int)SeatKind.Human || !CryptographicOperations.FixedTimeEquals(System.Text.Encoding.ASCII.GetBytes(S.TicketHashes[s]), hash)) continue;
            _links[s] = observer;
            _table?.Back(s);
            S.LastActiveUtc = DateTime.UtcNow;
            _links.Tell(observer, OnlineWire.WelcomeFrame(new Welcome(Code, s, ticket, S.HumanSeats)));
            _log.LogInformation("Room {Code}: {Name} back at seat {Seat}", Code, S.Names[s], s);
            _links.TellRoster(S);
            // The hands scored before come first, so that the hand in progress is numbered after them.
            TellScoredHands(observer, s);
            _links.TellWhereItStands(observer, _table, s);
            return new JoinResult(Refusal.None, s, ticket, S.HumanSeats);
        }
        return new JoinResult(Refusal.UnknownTicket, -1, "", S.HumanSeats);
    }

    /// <summary>
    /// A seat taking its place again (or a spectator coming) is told the game's hands so far as the seat was told them,
    /// for its score sheet. The room keeps no record of them: they are played again from the stored moves.
    /// </summary>
    private void TellScoredHands(LinkRoute observer, int seat)
    {
        if (_table is not { } table || table.HandsTold == 0) return;
        int game = table.Game, told = table.HandsTold;
        if (_scored is not { } kept || kept.Game != game || kept.Hands.Count < told)
        {
            try
            {
                kept = (game, RoomHistory.HandsOf(S, game, told));
            }
            catch (InvalidDataException e)
            {
                _log.LogWarning("Room {Code}: its hands cannot be told again: {Error}", Code, e.Message);
                return;
            }
            _scored = kept;
        }
        var hands = kept.Hands.Take(told).Select(h => ScoredHands.AsToldTo(h, seat)).ToList();
        // In parts: a link takes a few kilobytes in one message.
        foreach (var part in ScoredHands.WriteParts(1, hands)) _links.Tell(observer, OnlineWire.ScoredHands(part));
    }

    public async Task<Refusal> StartNow(int seat)
    {
        if (!_store.RecordExists || _closed) return Refusal.NoSuchRoom;
        if (seat != 0 || S.Started) return Refusal.NotAllowed;
        for (int s = 0; s < 4; s++)
            if (S.Kinds[s] == (int)SeatKind.Open) SeatComputer(s);
        S.Started = true;
        await _store.WriteStateAsync();
        await Begin();
        _links.Flush();
        return Refusal.None;
    }

    public async Task<Refusal> Answer(int seat, int serial, int kind, int value)
    {
        if (_table == null || _closed) return Refusal.NotAllowed;
        var why = _table.Answer(seat, serial, new Move((MoveKind)kind, value));
        if (why != Refusal.None)
        {
            _metrics.Refused(why);
            return why;
        }
        bool stored = await Step();
        _links.Flush();
        return stored ? Refusal.None : Refusal.StorageFailed;
    }

    public async Task Leave(int seat, IRoomObserver gateway, int link)
    {
        await Part(seat, new LinkRoute(gateway, link));
        _links.Flush();
    }

    private async Task Part(int seat, LinkRoute observer)
    {
        if (seat is < 0 or > 3)
        {
            _links.Spectators.Remove(observer);
            if (_table != null && _links.Spectators.Count == 0) _table.Watched = false;
            return;
        }
        if (_links[seat] != observer) return;
        _links[seat] = null;
        _log.LogInformation("Room {Code}: {Name} left seat {Seat}; the computer plays it until {Name} comes back", Code, S.Names[seat], seat, S.Names[seat]);
        _links.TellRoster(S);
        if (_table == null || _table.Finished || _closed) return;
        // Held first: with its last person gone the computer would otherwise play every seat, at once, to the room's
        // last game before the hold came.
        WaitForPeople();
        _table.Leave(seat);
        await Step();
    }

    public Task<RoomSummary> Describe()
    {
        var present = new bool[4];
        for (int s = 0; s < 4; s++) present[s] = _links[s] != null;
        return Task.FromResult(new RoomSummary(_store.RecordExists && !_closed, S.Started, _table?.Finished == true, S.Moves.Count,
            _table?.HandsFinished ?? 0, (string[])S.Names.Clone(), present));
    }

    // ---- the table's flow ----

    /// <summary>A room none of whose people is linked waits for one to come back (or for its idle time to run out).</summary>
    private void WaitForPeople()
    {
        if (_table == null) return;
        bool anyone = false;
        for (int s = 0; s < 4; s++) anyone |= S.Kinds[s] == (int)SeatKind.Human && _links[s] != null;
        _table.WaitsForPeople = !anyone;
    }

    private async Task Begin()
    {
        _table = NewTable();
        _table.Watched = _links.Spectators.Count > 0;
        _log.LogInformation("Room {Code}: the game starts ({Names})", Code, string.Join(", ", S.Names));
        _links.TellRoster(S);
        _table.Start();
        await Step();
    }

    /// <summary>Stores what the table took since the last step, then tells the seats; false when storing failed.</summary>
    private async Task<bool> Step()
    {
        if (_table!.TakeMoves() is { } moves)
        {
            S.Moves.AddRange(moves);
            if (!await Store()) return false;
        }
        AfterStep();
        return true;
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
        var table = _table!;
        _links.TellNews(table);
        int hands = table.HandsFinished;
        if (hands > _handsSeen)
        {
            _metrics.HandsFinished(hands - _handsSeen);
            _handsSeen = hands;
            _scored = null;
            WriteHistory();
        }
        TrackInHand();
        if (table.Finished && !_overTold)
        {
            _overTold = true;
            _log.LogInformation("Room {Code}: the game is over after {Hands} hands", Code, hands);
            _links.Broadcast(OnlineWire.RoomClosed(Refusal.GameOver));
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

    /// <summary>Arms the timer for the first of: the table's next move by itself, the end of the grace after a restart, the idle limit.</summary>
    private void Arm()
    {
        double dueSeconds = 3600;
        if (_table != null && !_table.Finished)
        {
            double now = _table.Now;
            dueSeconds = Math.Min(dueSeconds, _table.NextDue - now);
            if (!double.IsNaN(_graceUntil)) dueSeconds = Math.Min(dueSeconds, _graceUntil - now);
        }
        double idleSeconds = (S.LastActiveUtc + _options.IdleTimeout - DateTime.UtcNow).TotalSeconds;
        var due = TimeSpan.FromSeconds(Math.Clamp(Math.Min(dueSeconds, idleSeconds), 0, 3600));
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
        if (_table == null || _table.Finished)
        {
            Arm();
            return;
        }
        if (!double.IsNaN(_graceUntil) && _table.Now >= _graceUntil)
        {
            _graceUntil = double.NaN;
            for (int s = 0; s < 4; s++)
                if (S.Kinds[s] == (int)SeatKind.Human && _links[s] == null) _table.Leave(s);
        }
        _table.Advance();
        await Step();
        _links.Flush();
    }

    private async Task Close(Refusal why, string reason)
    {
        _closed = true;
        _links.Broadcast(OnlineWire.RoomClosed(why));
        _links.Flush();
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

    private static string Hash(string ticket) => Convert.ToHexString(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(ticket)));
}

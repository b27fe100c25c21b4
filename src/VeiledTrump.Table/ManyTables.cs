using System.Diagnostics;
using VeiledTrump.Players;
using VeiledTrump.Players.History;
using VeiledTrump.Rules;
using VeiledTrump.Table.Ports;

namespace VeiledTrump.Table;

/// <summary>
/// Plays the games of one seeded run on many table drivers at once, as a server holds many rooms: each table keeps the
/// single-player pauses on its own virtual clock, the tables of a thread move in the order their clocks come due, and
/// each thread takes the next game when one of its tables ends. The games of one seed form one chain of random draws
/// (each game starts where the last left the source), so the run first charts where each game starts with the bare
/// driver, then plays them at the tables; the history comes out in game order, the same bytes as the sequential run.
/// </summary>
public sealed class ManyTables
{
    private readonly ulong _seed;
    private readonly int _tables;
    private readonly int _threads;
    private readonly Stream? _history;
    private readonly Dictionary<int, byte[]> _finished = new();
    private int _nextToWrite = 1;
    private int _nextGame;
    private int _games;
    private (uint, uint, uint, uint)[] _starts = [];

    public ManyTables(ulong seed, int tables, int threads, Stream? history)
    {
        _seed = seed;
        _tables = Math.Max(1, tables);
        _threads = Math.Clamp(threads, 1, _tables);
        _history = history;
    }

    /// <summary>
    /// Each game is game 1 of its own seed (the run's seed, the next seed, ...), as independent rooms of a server are:
    /// nothing to chart, and each game's history is that of <c>simulate --games 1</c> for its seed.
    /// </summary>
    public bool SeedPerGame { get; init; }

    /// <summary>Seconds the chart of the run took (the sequential driver, no pauses, no history).</summary>
    public double ChartSeconds { get; private set; }

    /// <summary>Also called with each game's history as it finishes (game number, its JSON lines), on the table's thread.</summary>
    public Action<int, byte[]>? GameFinished { get; init; }

    public SimulationResult Run(int games)
    {
        _games = games;
        var chartClock = Stopwatch.StartNew();
        if (SeedPerGame)
        {
            _starts = new (uint, uint, uint, uint)[games];
            for (int g = 0; g < games; g++) _starts[g] = new SeededRandom(_seed + (ulong)g).State;
        }
        else
        {
            var chart = new List<(uint, uint, uint, uint)>(games);
            new TableSimulation(_seed, null) { Chart = chart }.Run(games);
            _starts = chart.ToArray();
        }
        ChartSeconds = chartClock.Elapsed.TotalSeconds;

        var wall = Stopwatch.StartNew();
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        // Every table is seated and brought into the play of its first hand before the threads start, so the memory
        // the tables hold together in the middle of a game can be read.
        // More tables than games would leave tables empty: a run holds as many as it has games.
        int tables = Math.Min(_tables, games);
        int threads = Math.Min(_threads, tables);
        long before = GC.GetTotalMemory(true);
        var seats = new Seat[tables];
        for (int i = 0; i < tables; i++)
        {
            seats[i] = new Seat();
            if (seats[i].TakeNext(this)) seats[i].PlayInto();
        }
        long during = GC.GetTotalMemory(true);
        var workers = new Thread[threads];
        var results = new (int Hands, int G1, double Seconds)[threads];
        for (int t = 0; t < threads; t++)
        {
            int me = t;
            workers[t] = new Thread(() => results[me] = Work(seats, me, threads)) { IsBackground = true, Name = "tables " + me };
            workers[t].Start();
        }
        foreach (var w in workers) w.Join();
        _history?.Flush();
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds;
        int hands = results.Sum(r => r.Hands), g1 = results.Sum(r => r.G1);
        return new SimulationResult(games, hands, g1, games - g1, wall.Elapsed.TotalSeconds)
        {
            TableSeconds = results.Max(r => r.Seconds),
            CpuMsPerHand = hands > 0 ? cpu / hands : 0,
            BytesPerTable = (double)(during - before) / tables,
        };
    }

    /// <summary>One thread's tables (every <c>threads</c>-th), moved in the order their clocks come due.</summary>
    private (int Hands, int G1, double Seconds) Work(Seat[] seats, int me, int threads)
    {
        var due = new PriorityQueue<int, double>();
        for (int i = me; i < seats.Length; i += threads)
            if (seats[i].Table != null) due.Enqueue(i, seats[i].Table!.NextDue);
        int hands = 0, g1 = 0;
        double last = 0;
        while (due.TryDequeue(out int i, out double at))
        {
            var s = seats[i];
            var table = s.Table!;
            s.Clock.Now = Math.Max(s.Clock.Now, at);
            table.Advance(s.Clock.Now);
            if (table.IsGameOver)
            {
                hands += s.Counter.Hands;
                if (table.Core.Winner == 1) g1++;
                last = Math.Max(last, s.Clock.Now);
                Finish(s);
                if (!s.TakeNext(this)) continue;
                s.Table!.Advance(s.Clock.Now);
            }
            double next = s.Table!.NextDue;
            if (double.IsInfinity(next)) throw new InvalidOperationException("A table of computer seats waits for nobody.");
            due.Enqueue(i, next);
        }
        return (hands, g1, last);
    }

    private int ClaimGame()
    {
        int g = Interlocked.Increment(ref _nextGame);
        return g <= _games ? g : 0;
    }

    /// <summary>Writes a finished game's lines once every earlier game is written.</summary>
    private void Finish(Seat s)
    {
        s.Recorder!.Flush();
        var bytes = s.Buffer!.ToArray();
        GameFinished?.Invoke(s.Game, bytes);
        if (_history == null) return;
        lock (_finished)
        {
            _finished[s.Game] = bytes;
            while (_finished.Remove(_nextToWrite, out var next))
            {
                _history.Write(next);
                _nextToWrite++;
            }
        }
    }

    /// <summary>One place at which the run's games are played one after another, each on a fresh driver.</summary>
    private sealed class Seat
    {
        public readonly VirtualClock Clock = new();
        public TableDriver? Table;
        public HandHistoryRecorder? Recorder;
        public MemoryStream? Buffer;
        public HandCounter Counter = new();
        public int Game;

        /// <summary>Moves the table on to its second trick (a move the table would make anyway, in the same order).</summary>
        public void PlayInto()
        {
            while (Table is { IsGameOver: false } t && t.Core.TricksDone < 2)
            {
                Clock.Now = Math.Max(Clock.Now, t.NextDue);
                t.Advance(Clock.Now);
            }
        }

        public bool TakeNext(ManyTables run)
        {
            Game = run.ClaimGame();
            if (Game == 0)
            {
                Table = null;
                Recorder = null;
                Buffer = null;
                return false;
            }
            var random = new SeededRandom(1);
            random.Restore(run._starts[Game - 1]);
            Buffer = new MemoryStream();
            Recorder = new HandHistoryRecorder(run._history != null || run.GameFinished != null ? Buffer : null);
            Counter = new HandCounter();
            Table = new TableDriver(new TableSetup
            {
                Random = random, History = Recorder, Events = Counter, Pacing = TablePacing.SinglePlayer,
                FirstGame = run.SeedPerGame ? 1 : Game,
            }, Clock);
            for (int seat = 0; seat < 4; seat++) Table.Sit(seat, SeatKind.Computer, new LocalComputerPort(() => new ClassicPlayer(random)));
            Table.Start();
            return true;
        }
    }
}

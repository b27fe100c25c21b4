using System.Diagnostics;
using System.Globalization;
using VeiledTrump.Engine.Core;
using VeiledTrump.Game.Network;
using VeiledTrump.Game.Single;
using VeiledTrump.Players.History;
using VeiledTrump.Testing;

// The networked table: (1) a whole game, host and three headless machines in this process over LiteNetLib on
// 127.0.0.1: the host's time per hand and the delay from a machine's command to the host's echo; (2) many games
// in one process on the in-memory network: no stall, and the heap after each block of games.
// dotnet run -c Release --project bench/VeiledTrump.NetTable.Bench -- [--games N (1000)] [--machines N (2)]
// (3) --soak N: N games of four machines with latency, jitter, cut links, silent seats and rejoins (see Soak.cs).
int games = 1000, machines = 2;
// Stops one short of the end so that args[i + 1] always exists; an option name without a value is
// ignored.
for (int i = 0; i + 1 < args.Length; i++)
{
    if (args[i] == "--games") games = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    if (args[i] == "--machines") machines = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
}
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
// The --from option counts only directly after the soak count: "--soak 200 --from 150" plays games
// 150 to 200.
for (int i = 0; i + 1 < args.Length; i++)
    if (args[i] == "--soak")
        return Soak.Run(int.Parse(args[i + 1], CultureInfo.InvariantCulture),
            i + 3 < args.Length && args[i + 2] == "--from" ? int.Parse(args[i + 3], CultureInfo.InvariantCulture) : 1);
int rc = Loopback();
if (rc != 0) return rc;
return ManyGames(games, machines);

static int Loopback()
{
    var history = new HandHistoryRecorder(null);
    var host = HeadlessNetworkRun.Host(new HeadlessNetworkRun.Options { Name = "Host", Seed = 11, Port = 0, Bind = "127.0.0.1", Machines = 4, Games = 1, History = history });
    var runs = new List<HeadlessNetworkRun> { host };
    var delays = new List<double>();
    var seated = new List<ManualResetEventSlim>();
    var clock = Stopwatch.StartNew();
    for (int i = 1; i < 4; i++)
    {
        var run = HeadlessNetworkRun.Join(new HeadlessNetworkRun.Options { Name = "M" + i, Seed = (ulong)(20 + i), Port = host.Port, Address = "127.0.0.1" });
        runs.Add(run);
        var auto = run.App.Services.Get<NetworkAutoAnswer>()!;
        var app = run.App;
        // Time from the machine's answer to the host's echo arriving back at the machine; both ends run on this
        // machine's own thread, so only the list of delays is shared.
        (string Kind, int Before, double Sent)? pending = null;
        auto.Answered = kind =>
        {
            if (kind is not ("bid" or "play")) return;
            var holder = app.Instances.Get<MultiplayerInfoHolder>();
            if (holder == null) return;
            pending = (kind, kind == "bid" ? holder.handBids.Count : holder.handPlays.Count, clock.Elapsed.TotalMilliseconds);
        };
        var inRoom = new ManualResetEventSlim();
        seated.Add(inRoom);
        run.Framed = _ =>
        {
            if (!inRoom.IsSet && run.Manager.Seats.Any(seat => seat.isLocalPlayer)) inRoom.Set();
            if (pending is not { } p) return;
            var holder = app.Instances.Get<MultiplayerInfoHolder>();
            int now = holder == null ? -1 : p.Kind == "bid" ? holder.handBids.Count : holder.handPlays.Count;
            if (now == p.Before) return;
            if (now > p.Before)
                lock (delays) delays.Add(clock.Elapsed.TotalMilliseconds - p.Sent);
            pending = null;
        };
    }
    double hostMs = 0;
    long hostFrames = 0;
    TimeSpan? playedIn = null, cpu = null;
    var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
    host.Framed = took =>
    {
        hostMs += took.TotalMilliseconds;
        hostFrames++;
        if (playedIn == null && host.Finished)
        {
            playedIn = clock.Elapsed;
            cpu = Process.GetCurrentProcess().TotalProcessorTime - cpu0;
        }
    };
    // Each machine on a thread of its own, in the loop of the host and join --headless commands: a frame, then a rest
    // that a packet ends at once. Each machine starts once the one before has its seat, so that every run seats them
    // alike. The host closes the table once its last messages are out, and the machines leave.
    var limit = TimeSpan.FromSeconds(300);
    var failures = new List<string>();
    var threads = runs.Select(r => new Thread(() =>
    {
        try
        {
            int rc = r.Run(limit);
            if (r == host) r.Stop();
            if (rc != 0) lock (failures) failures.Add($"{r.App.Settings.GetString("name", "?")} ended with {rc}");
        }
        catch (Exception e)
        {
            lock (failures) failures.Add(e.ToString());
        }
    })).ToList();
    for (int i = 0; i < threads.Count; i++)
    {
        threads[i].Start();
        if (i > 0 && !seated[i - 1].Wait(TimeSpan.FromSeconds(30))) failures.Add($"machine {i} found no seat");
    }
    foreach (var t in threads) t.Join();
    if (!host.Finished || playedIn == null || failures.Count > 0)
    {
        Console.Error.WriteLine("loopback game did not finish: " + string.Join("\n", failures));
        return 1;
    }
    delays.Sort();
    double P(double q) => delays.Count == 0 ? 0 : delays[Math.Min(delays.Count - 1, (int)(q * delays.Count))];
    int hands = history.HandsRecorded;
    Console.WriteLine($"loopback, host + 3 machines, LiteNetLib on 127.0.0.1: {hands} hands in {playedIn.Value.TotalSeconds:0.0} s");
    Console.WriteLine($"  host time in its frames per hand: {hostMs / Math.Max(1, hands):0.00} ms over {hostFrames / Math.Max(1, hands)} frames ({1000 * hostMs / Math.Max(1, hostFrames):0.0} us a frame)");
    Console.WriteLine($"  process CPU per hand, four machines and LiteNetLib's threads: {cpu!.Value.TotalMilliseconds / Math.Max(1, hands):0.0} ms");
    Console.WriteLine($"  command to echo ({delays.Count} bids and cards): median {P(0.5):0.00} ms, p99 {P(0.99):0.00} ms, max {P(1):0.00} ms");
    return 0;
}

static int ManyGames(int games, int machines)
{
    var history = new HandHistoryRecorder(null);
    using var c = new TestCluster(machines, seed: 99, games: games, history: history);
    c.StartAndSeat();
    var clock = Stopwatch.StartNew();
    // The heap is sampled after each tenth of the games, at 100, 200 and so on for 1000, and after
    // every game when there are fewer than ten.
    int block = Math.Max(1, games / 10), next = block;
    var heap = new List<long>();
    var host = c.Drivers[c.Host];
    int lastHands = 0;
    double lastProgress = c.Host.Time.time;
    double hostMs = 0;
    while (!host.Done)
    {
        // The machines are ticked here one by one so that the host's share can be timed apart from
        // the others.
        foreach (var app in c.Apps)
            using (app.Enter())
            {
                long t0 = Stopwatch.GetTimestamp();
                app.Tick(c.Dt);
                if (app == c.Host) hostMs += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
        // Progress means another recorded hand. If none comes for 900 s of the host's game time,
        // the table is taken as stalled, its state is dumped and the run fails.
        if (history.HandsRecorded != lastHands)
        {
            lastHands = history.HandsRecorded;
            lastProgress = c.Host.Time.time;
        }
        else if (c.Host.Time.time - lastProgress > 900)
        {
            Console.Error.WriteLine("stalled:\n" + c.Dump());
            return 1;
        }
        if (host.GamesFinished >= next)
        {
            next += block;
            // The first collection finds objects with finalizers, the wait lets those run, and the
            // second frees what they held. The sample then shows live memory, and a steady rise
            // across samples points to something kept per game.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            heap.Add(GC.GetTotalMemory(true));
        }
    }
    Console.WriteLine($"{games} games, {machines} machines on the in-memory network: {history.HandsRecorded} hands in {clock.Elapsed.TotalSeconds:0.0} s, no stall, refused {c.HostFlow.Refused}, discarded {c.HostFlow.Discarded}");
    Console.WriteLine($"  host time per hand: {hostMs / Math.Max(1, history.HandsRecorded):0.000} ms; all machines: {clock.Elapsed.TotalMilliseconds / Math.Max(1, history.HandsRecorded):0.000} ms");
    Console.WriteLine("  heap after each tenth (MB): " + string.Join(" ", heap.Select(h => (h / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture))));
    return 0;
}

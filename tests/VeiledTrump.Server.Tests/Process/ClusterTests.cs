using System.Diagnostics;
using System.Globalization;
using VeiledTrump.Net.Online;
using VeiledTrump.Players.History;
using VeiledTrump.Players.Replay;
using VeiledTrump.Server.Gateway;
using VeiledTrump.Server.Hosting;
using Xunit.Abstractions;

namespace VeiledTrump.Server.Tests.Process;

/// <summary>Three `serve --cluster` silos on one Redis, all on loopback: rooms through every gateway, a kill -9 mid-hand, then a drain.</summary>
[Collection("serve")]
public sealed class ClusterTests(ITestOutputHelper output)
{
    private const string Pace = "--computer-pace 0.005 --messages-per-second 5000";

    /// <summary>A watcher of one room, pumped on a thread of its own; it notes when each new step of the room was told.</summary>
    private sealed class Watcher : IDisposable
    {
        private readonly Thread _thread;
        private volatile bool _stop;
        private readonly object _lock = new();
        private readonly List<(int Step, long At)> _steps = new();

        public Watcher(OnlineClient client)
        {
            Client = client;
            Client.Told += n =>
            {
                lock (_lock) if (_steps.Count == 0 || n.Step > _steps[^1].Step) _steps.Add((n.Step, Stopwatch.GetTimestamp()));
            };
            _thread = new Thread(() =>
            {
                while (!_stop)
                {
                    lock (_lock) Client.Poll();
                    Thread.Sleep(1);
                }
            }) { IsBackground = true };
            _thread.Start();
        }

        public OnlineClient Client { get; }

        public T Read<T>(Func<OnlineClient, T> f) { lock (_lock) return f(Client); }

        /// <summary>
        /// When the room moved again after <paramref name="since"/>: the first step told after the first stall of at
        /// least <paramref name="stall"/> ticks (news sent before the kill may still arrive just after it), or null.
        /// </summary>
        public long? FirstStepAfter(long since, long stall)
        {
            lock (_lock)
            {
                long last = since;
                foreach (var (_, at) in _steps)
                {
                    if (at <= since) { last = at; continue; }
                    if (at - last >= stall) return at;
                    last = at;
                }
                // Told on without a stall for seconds: the room did not wait for anything.
                var after = _steps.Where(s => s.At > since).ToList();
                return after.Count > 0 && after[^1].At - since > 3 * Stopwatch.Frequency ? after[0].At : null;
            }
        }

        public void Dispose()
        {
            _stop = true;
            _thread.Join();
            Client.Dispose();
        }
    }

    private static List<HandHistoryRecorder.Hand> Hands(string historyDir, string code)
    {
        var path = Path.Combine(historyDir, code + ".jsonl");
        var replay = HistoryReplay.Open(path);
        Assert.Empty(replay.Refusals);
        var hands = HistoryReader.ReadFile(path);
        Assert.Equal(hands.Count, replay.Count);
        // Each hand once: numbered from 1 in each game, a game ending at its game-over hand.
        int expected = 1;
        foreach (var h in hands)
        {
            Assert.Equal(expected, h.Number);
            expected = h.GameOver != null ? 1 : expected + 1;
        }
        Assert.NotNull(hands[^1].GameOver);
        return hands;
    }

    private static int HandsWritten(string historyDir, string code)
    {
        try
        {
            var path = Path.Combine(historyDir, code + ".jsonl");
            return File.Exists(path) ? File.ReadAllLines(path).Length : 0;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    /// <summary>The live silo that holds a room now: the last one that told it came back, else the one that created it.</summary>
    private static int Holder(List<ServeFixture> silos, bool[] alive, string code)
    {
        for (int i = 0; i < silos.Count; i++)
            if (alive[i] && silos[i].Process.Output.Contains($"Room {code} back", StringComparison.Ordinal)) return i;
        for (int i = 0; i < silos.Count; i++)
            if (alive[i] && silos[i].Process.Output.Contains($"Room {code} created", StringComparison.Ordinal)) return i;
        return -1;
    }

    private static void WaitHands(string historyDir, IEnumerable<string> codes, Func<string, int> atLeast, string what)
    {
        var end = DateTime.UtcNow.AddSeconds(90);
        while (codes.Any(c => HandsWritten(historyDir, c) < atLeast(c)))
        {
            Assert.True(DateTime.UtcNow < end, "Waited for " + what);
            Thread.Sleep(5);
        }
    }

    private static string Outputs(IEnumerable<ServeFixture> silos, IEnumerable<ProgramRun> joins) =>
        string.Join("\n", silos.Select((s, i) => $"=== silo {i}\n" + s.Process.Dump()).Concat(joins.Select((j, i) => $"=== join {i}\n" + j.Dump())));

    [RedisFact]
    public void RoomsOnThreeSilosSurviveAKillMidHandAndADrainAndEveryGameFinishesWithEachHandOnce()
    {
        using var redis = new RedisServer();
        var dir = Path.Combine(Path.GetTempPath(), "vt-cluster-" + Guid.NewGuid().ToString("N")[..10]);
        var cluster = $"{Pace} --cluster {redis.Url} --cluster-id test-{Guid.NewGuid().ToString("N")[..8]}";
        var silos = new List<ServeFixture>();
        var watchers = new List<Watcher>();
        var joins = new List<(string Code, int Room, ProgramRun Run)>();
        try
        {
            for (int i = 0; i < 3; i++) silos.Add(new ServeFixture(cluster, dir));
            var alive = new[] { true, true, true };
            string history = silos[0].HistoryDir;
            ServerAddress At(int i) => new("127.0.0.1", silos[i].Port);
            string List(int first) => string.Join(",", Enumerable.Range(0, 3).Select(k => silos[(first + k) % 3].Address));

            // A room created through each gateway; its two seats joined through two different gateways.
            var codes = new List<string>();
            for (int i = 0; i < 3; i++)
            {
                var w = new Watcher(new OnlineClient([At(i), At((i + 1) % 3), At((i + 2) % 3)]));
                watchers.Add(w);
                w.Read(c => { c.Create(new CreateRequest("Watcher", HumanSeats: 2, Games: 1, Seed: (ulong)(500 + i), Watch: true)); return 0; });
                var end = DateTime.UtcNow.AddSeconds(30);
                while (w.Read(c => c.Welcome) == null) { Assert.True(DateTime.UtcNow < end, "no room: " + w.Read(c => c.Problem) + "\n" + silos[i].Process.Dump()); Thread.Sleep(5); }
                codes.Add(w.Read(c => c.Welcome!.Code));
            }
            // The server tells every client the gateways of the cluster.
            var told = DateTime.UtcNow.AddSeconds(30);
            while (watchers.Any(w => w.Read(c => c.Servers.Count) < 3)) { Assert.True(DateTime.UtcNow < told, "the gateways were not told"); Thread.Sleep(20); }

            for (int i = 0; i < 3; i++)
                for (int j = 0; j < 2; j++)
                {
                    var run = new ProgramRun($"join --server {List(i + j)} --code {codes[i]} --name R{i}P{j} --seed {10 * i + j + 3} --pace 0.01-0.03 --timeout 240 --rejoin \"{Path.Combine(dir, $"r{i}s{j}.ticket")}\"");
                    joins.Add((codes[i], i, run));
                    Assert.True(run.WaitFor($"seat {j}", TimeSpan.FromSeconds(30)), run.Dump());
                }

            // kill -9 of the silo holding the most rooms, a moment after a hand was written: in the middle of the next one.
            WaitHands(history, codes, _ => 2, "two hands in every room");
            Thread.Sleep(80);
            // Rooms still in play (a fast game may be over already): the silo holding most of them is the one killed.
            var playing = codes.Where(c => watchers[codes.IndexOf(c)].Read(w => w.Status) == OnlineStatus.InRoom
                && !silos.Any(s => s.Process.Output.Contains($"Room {c}: the game is over", StringComparison.Ordinal))).ToList();
            int victim = Enumerable.Range(0, 3).OrderByDescending(s => playing.Count(c => Holder(silos, alive, c) == s)).First();
            var moved = playing.Where(c => Holder(silos, alive, c) == victim).ToList();
            Assert.NotEmpty(moved);
            var atKill = codes.ToDictionary(c => c, c => HandsWritten(history, c));
            long killedAt = Stopwatch.GetTimestamp();
            silos[victim].Process.KillHard();
            alive[victim] = false;
            output.WriteLine($"killed silo {victim} holding {string.Join(", ", moved)}");

            // Every room moves on: the next move of each room that lived there is told to a watcher on a live gateway.
            foreach (var code in moved)
            {
                var w = watchers[codes.IndexOf(code)];
                var end = DateTime.UtcNow.AddSeconds(60);
                long? next;
                while ((next = w.FirstStepAfter(killedAt, Stopwatch.Frequency / 4)) == null) { Assert.True(DateTime.UtcNow < end, $"room {code} did not come back; its watcher: {w.Read(c => $"{c.Status} {c.Problem} at {c.Server}")}\n" + Outputs(silos, joins.Select(j => j.Run))); Thread.Sleep(5); }
                output.WriteLine($"room {code}: kill to its next move told {(next.Value - killedAt) * 1000.0 / Stopwatch.Frequency:0} ms");
            }
            WaitHands(history, playing, c => atKill[c] + 1, "a hand more in every room in play after the kill");

            // SIGTERM drains another silo that holds a room now; nothing is lost.
            int drained = Enumerable.Range(0, 3).Where(s => alive[s]).OrderByDescending(s => codes.Count(c => Holder(silos, alive, c) == s)).First();
            var beforeDrain = codes.ToDictionary(c => c, c => HandsWritten(history, c));
            silos[drained].Process.Terminate();
            Assert.True(silos[drained].Process.Wait(TimeSpan.FromSeconds(40)) == 0, silos[drained].Process.Dump());
            alive[drained] = false;
            output.WriteLine($"drained silo {drained}");

            foreach (var (code, room, run) in joins)
                Assert.True(run.Wait(TimeSpan.FromSeconds(240)) == 0, $"room {code}\n" + Outputs(silos, joins.Select(j => j.Run)));
            foreach (var code in codes) Hands(history, code);
            foreach (var code in moved)
                foreach (var (c, _, run) in joins.Where(j => j.Code == code))
                {
                    // Each seat of a moved room was welcomed back (its gateway died, or its room came back under it).
                    Assert.True(run.Output.Split('\n').Count(l => l.StartsWith("room ", StringComparison.Ordinal)) >= 2, run.Dump());
                }
            var survivor = Enumerable.Range(0, 3).Single(s => alive[s]);
            Assert.Contains("moved here from silo", string.Join("\n", silos.Select(s => s.Process.Output)), StringComparison.Ordinal);
            Assert.True(silos[survivor].Process.Output.Contains("declared dead", StringComparison.Ordinal), silos[survivor].Process.Dump());
            output.WriteLine(string.Join(", ", codes.Select(c => $"{c}: {HandsWritten(history, c)} hands (at kill {atKill[c]}, at drain {beforeDrain[c]})")));
        }
        finally
        {
            foreach (var (_, _, run) in joins) run.Dispose();
            foreach (var w in watchers) w.Dispose();
            foreach (var s in silos) s.Dispose();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>What a probe on /healthz answers (0 when nothing listens).</summary>
    private static int Health(ServeFixture silo)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        try
        {
            return (int)http.GetAsync($"http://127.0.0.1:{silo.MetricsPort}{Metrics.MetricsEndpoint.HealthPath}").Result.StatusCode;
        }
        catch (AggregateException)
        {
            return 0;
        }
    }

    /// <summary>
    /// The Deployment's rolling update (one silo more at a time, none fewer) rehearsed on loopback with rooms playing:
    /// for each old silo a new one starts, is ready on /healthz, and only then the old one gets SIGTERM and drains, in
    /// the time a pod's grace period leaves it. Every game finishes with each hand once, the machines following the
    /// gateways the cluster tells them to the new silos.
    /// </summary>
    [RedisFact]
    public void ARollingUpdateReplacesEverySiloWhileRoomsPlayAndLosesNone()
    {
        using var redis = new RedisServer();
        var dir = Path.Combine(Path.GetTempPath(), "vt-rolling-" + Guid.NewGuid().ToString("N")[..10]);
        var cluster = $"{Pace} --cluster {redis.Url} --cluster-id test-{Guid.NewGuid().ToString("N")[..8]}";
        var silos = new List<ServeFixture>();
        var watchers = new List<Watcher>();
        var joins = new List<(string Code, ProgramRun Run)>();
        try
        {
            for (int i = 0; i < 2; i++) silos.Add(new ServeFixture(cluster, dir));
            int old = silos.Count;
            string history = silos[0].HistoryDir;
            var codes = new List<string>();
            for (int i = 0; i < old; i++)
            {
                var w = new Watcher(new OnlineClient([new("127.0.0.1", silos[i].Port), new("127.0.0.1", silos[(i + 1) % old].Port)]));
                watchers.Add(w);
                w.Read(c => { c.Create(new CreateRequest("Watcher", HumanSeats: 2, Games: 2, Seed: (ulong)(700 + i), Watch: true)); return 0; });
                var end = DateTime.UtcNow.AddSeconds(30);
                while (w.Read(c => c.Welcome) == null) { Assert.True(DateTime.UtcNow < end, "no room: " + w.Read(c => c.Problem)); Thread.Sleep(5); }
                codes.Add(w.Read(c => c.Welcome!.Code));
                for (int j = 0; j < 2; j++)
                {
                    var run = new ProgramRun($"join --server {silos[(i + j) % old].Address},{silos[(i + j + 1) % old].Address} --code {codes[i]} --name U{i}P{j} " +
                        $"--seed {20 * i + j + 5} --pace 0.01-0.03 --timeout 240 --rejoin \"{Path.Combine(dir, $"u{i}s{j}.ticket")}\"");
                    joins.Add((codes[i], run));
                    Assert.True(run.WaitFor($"seat {j}", TimeSpan.FromSeconds(30)), run.Dump());
                }
            }
            WaitHands(history, codes, _ => 1, "a hand in every room");

            for (int i = 0; i < old; i++)
            {
                // maxSurge 1: the new silo first, ready before anything stops.
                var fresh = new ServeFixture(cluster, dir);
                silos.Add(fresh);
                var ready = DateTime.UtcNow.AddSeconds(30);
                while (Health(fresh) != 200) { Assert.True(DateTime.UtcNow < ready, "the new silo never got ready\n" + fresh.Process.Dump()); Thread.Sleep(100); }
                // The cluster tells its links the new gateway before the old one goes (minReadySeconds covers this).
                Thread.Sleep(ClusterWatch.ReportEvery * 2);

                var playing = codes.Where(c => !silos.Any(s => s.Process.Output.Contains($"Room {c}: the game is over", StringComparison.Ordinal))).ToList();
                if (i == 0) Assert.NotEmpty(playing);
                var before = codes.ToDictionary(c => c, c => HandsWritten(history, c));
                var clock = Stopwatch.StartNew();
                silos[i].Process.Terminate();
                var exit = silos[i].Process.Wait(ServerHost.DrainAtMost);
                Assert.True(exit == 0, $"silo {i} did not drain within {ServerHost.DrainAtMost.TotalSeconds} s (exit {exit})\n" + silos[i].Process.Dump());
                output.WriteLine($"silo {i} drained in {clock.Elapsed.TotalSeconds:0.0} s with {playing.Count} rooms in play");
                WaitHands(history, playing, c => before[c] + 1, $"a hand more in every room in play after silo {i} drained");
            }

            foreach (var (code, run) in joins)
                Assert.True(run.Wait(TimeSpan.FromSeconds(240)) == 0, $"room {code}\n" + Outputs(silos, joins.Select(j => j.Run)));
            foreach (var code in codes) Assert.Equal(2, Hands(history, code).Count(h => h.GameOver != null));
            foreach (var w in watchers) Assert.Equal(Refusal.GameOver, w.Read(c => c.EndReason));
            Assert.Contains("moved here from silo", string.Join("\n", silos.Select(s => s.Process.Output)), StringComparison.Ordinal);
            output.WriteLine(string.Join(", ", codes.Select(c => $"{c}: {HandsWritten(history, c)} hands")));
        }
        finally
        {
            foreach (var (_, run) in joins) run.Dispose();
            foreach (var w in watchers) w.Dispose();
            foreach (var s in silos) s.Dispose();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using VeiledTrump.Game.Online;
using VeiledTrump.Net.Online;

// Load client for the room server: R rooms of four remote seats, all in this process, against one `serve` process
// that the bench starts (pinned to one core with --cpus 0 by default). It reports the server's CPU per hand, its memory
// per room and the command-to-echo time (an answer sent to the room's news that follows it) at p50 and p99.
// With --silos N (or --cluster) it starts a redis-server and N `serve --cluster` silos, each on a core of its own, and
// spreads the rooms' seats over their gateways; --kill then kills the last silo with SIGKILL after the warm-up and
// reports the failover time: from the kill to the next move told in each room that stalled.
var inv = CultureInfo.InvariantCulture;
int rooms = 10, seconds = 30, warmup = 5, threads = 4, silos = 1, clientProcesses = 1, roomOffset = 0;
string pace = "full", cpus = "", clientCpus = "", redisCpus = "";
string? workerOf = null;
bool useCluster = false, kill = false, spread = false;
for (int i = 0; i < args.Length - 1; i += 2)
{
    switch (args[i])
    {
        case "--rooms": rooms = int.Parse(args[i + 1], inv); break;
        case "--seconds": seconds = int.Parse(args[i + 1], inv); break;
        // At a human pace the first hands end after about a minute: until then the server still compiles new code.
        case "--warmup": warmup = int.Parse(args[i + 1], inv); break;
        case "--pace": pace = args[i + 1]; break;
        case "--threads": threads = int.Parse(args[i + 1], inv); break;
        case "--cpus": cpus = args[i + 1]; break;
        case "--silos": silos = int.Parse(args[i + 1], inv); break;
        case "--cluster": useCluster = args[i + 1] != "no"; break;
        case "--kill": kill = args[i + 1] != "no"; break;
        case "--spread": spread = args[i + 1] != "no"; break;
        case "--clients": clientProcesses = int.Parse(args[i + 1], inv); break;
        case "--client-cpus": clientCpus = args[i + 1]; break;
        case "--redis-cpus": redisCpus = args[i + 1]; break;
        // A load client started by another run of this bench: the gateways' UDP ports, its first room's number.
        case "--worker-of": workerOf = args[i + 1]; break;
        case "--room-offset": roomOffset = int.Parse(args[i + 1], inv); break;
    }
}
useCluster |= silos > 1;
bool worker = workerOf != null;
// A silo a core: 0, 1, 2... unless told ("" for no pinning).
var cores = (args.Contains("--cpus") ? cpus : string.Join(",", Enumerable.Range(0, silos))).Split(',', StringSplitOptions.RemoveEmptyEntries);
double minPace = pace switch { "human" => 1, "idle" => 1e6, _ => 0 }, maxPace = pace switch { "human" => 3, "idle" => 1e6, _ => 0 };

var program = FindProgram() ?? throw new InvalidOperationException("Build src/VeiledTrump in Release first.");
var data = Path.Combine(Path.GetTempPath(), "vt-bench-" + Guid.NewGuid().ToString("N")[..8]);
if (!worker) Directory.CreateDirectory(data);
Process? redis = null;
string clusterArgs = "";
if (useCluster && !worker)
{
    int redisPort = FreeTcp();
    var redisArgs = $"--bind 127.0.0.1 --port {redisPort} --save \"\" --appendonly no --dir {data}";
    redis = Process.Start(redisCpus.Length > 0 ? new ProcessStartInfo("taskset", $"-c {redisCpus} redis-server {redisArgs}") : new ProcessStartInfo("redis-server", redisArgs)
    { RedirectStandardOutput = true, RedirectStandardError = true })!;
    Thread.Sleep(500);
    clusterArgs = $"--cluster redis://127.0.0.1:{redisPort} --cluster-id bench-{Guid.NewGuid().ToString("N")[..6]}";
}
var servers = new List<(Process Process, int Port, int Metrics)>();
var siloNews = new List<(int Silo, long At, string Line)>();
for (int k = 0; k < silos && !worker; k++)
{
    int port = FreeUdp(), metricsPort = FreeTcp();
    var core = cores.Length > 0 ? cores[k % cores.Length] : "";
    var psi = new ProcessStartInfo(core.Length > 0 ? "taskset" : "dotnet")
    {
        RedirectStandardOutput = true,
        RedirectStandardError = true,
    };
    if (core.Length > 0) { psi.ArgumentList.Add("-c"); psi.ArgumentList.Add(core); psi.ArgumentList.Add("dotnet"); }
    foreach (var a in new[] { program, "serve", "--port", port.ToString(inv), "--data", Path.Combine(data, "s" + k), "--silo-port", FreeTcp().ToString(inv),
                 "--orleans-gateway-port", FreeTcp().ToString(inv), "--metrics-port", metricsPort.ToString(inv), "--pace", "0",
                 "--messages-per-second", "1000000", "--bytes-per-second", "100000000", "--links-per-address", "100000", "--rooms-per-hour", "100000", "--max-rooms", "100000",
                 "--answer-timeout", "600", "--allow-client-seed", "--no-fsync" }.Concat(clusterArgs.Split(' ', StringSplitOptions.RemoveEmptyEntries)))
        psi.ArgumentList.Add(a);
    var serve = Process.Start(psi)!;
    var ready = new TaskCompletionSource();
    int silo = k;
    serve.OutputDataReceived += (_, e) =>
    {
        if (e.Data?.Contains("serving on", StringComparison.Ordinal) == true) ready.TrySetResult();
        // The server's own failures, with what follows them, so that a refused room says why.
        if (e.Data is { } bad && (bad.Contains(" fail: ", StringComparison.Ordinal) || bad.StartsWith("   at ", StringComparison.Ordinal) || bad.Contains("Exception", StringComparison.Ordinal)))
            Console.Error.WriteLine($"silo {silo}: {bad}");
        // What the failover report places on its time line.
        if (e.Data is { } line && (line.Contains(" is gone", StringComparison.Ordinal) || line.Contains(" back: ", StringComparison.Ordinal)
            || line.Contains(" moved here", StringComparison.Ordinal) || line.Contains("Did not get response for probe", StringComparison.Ordinal)))
            lock (siloNews) siloNews.Add((silo, Stopwatch.GetTimestamp(), line));
    };
    serve.ErrorDataReceived += (_, _) => { };
    serve.BeginOutputReadLine();
    serve.BeginErrorReadLine();
    if (!ready.Task.Wait(TimeSpan.FromSeconds(60))) throw new InvalidOperationException("serve did not start");
    servers.Add((serve, port, metricsPort));
}
if (!worker) Thread.Sleep(useCluster ? 4000 : 1000);
long rssBase = servers.Sum(x => Rss(x.Process.Id));
var ports = worker ? workerOf!.Split(',').Select(p => int.Parse(p, inv)).ToArray() : servers.Select(x => x.Port).ToArray();
if (clientProcesses > 1 && !worker) return Clients();

// Every seat knows every gateway. A room's four seats come through one gateway (r mod N), as players behind a load
// balancer with client affinity do, unless --spread puts seat s of room r on gateway (r + s) mod N.
ServerAddress[] Gateways(int first) => Enumerable.Range(0, silos).Select(k => new ServerAddress("127.0.0.1", ports[(first + roomOffset + k) % silos])).ToArray();
var told = new List<(long Step, long At)>[rooms];
var passes = new List<double>();
var codes = new string[rooms];
var seats = new List<OnlineSeatRun>();
var clients = new List<OnlineClient>();
var setup = Stopwatch.StartNew();
for (int r = 0; r < rooms; r++)
{
    var first = new OnlineClient(Gateways(r));
    var steps = told[r] = new();
    // The step carries the room's moves above its low ten bits (below: news told since the last move).
    first.Told += n => { lock (steps) steps.Add((n.Step >> 10, Stopwatch.GetTimestamp())); };
    var run = new OnlineSeatRun(first, (ulong)((r + roomOffset) * 4 + 1), null, minPace, maxPace);
    first.Create(new CreateRequest("Seat0", 4, 100, (ulong)(r + roomOffset + 1)));
    while (first.Welcome == null && first.Status != OnlineStatus.Ended) { first.Poll(); Thread.Sleep(1); }
    if (first.Welcome == null) throw new InvalidOperationException("room refused: " + first.Problem);
    codes[r] = first.Welcome.Code;
    seats.Add(run);
    clients.Add(first);
    for (int s = 1; s < 4; s++)
    {
        var c = new OnlineClient(Gateways(spread ? r + s : r));
        var sr = new OnlineSeatRun(c, (ulong)((r + roomOffset) * 4 + 1 + s), null, minPace, maxPace);
        c.Join(new JoinRequest(first.Welcome.Code, "Seat" + s, "", false));
        seats.Add(sr);
        clients.Add(c);
    }
    // Keep the links of the rooms made so far alive while the others are made.
    if (r % 10 == 9) foreach (var sr in seats) sr.Step();
}
var all = Stopwatch.StartNew();
while (clients.Any(c => c.Status != OnlineStatus.InRoom) && all.Elapsed.TotalSeconds < 60) foreach (var sr in seats) sr.Step();
Console.WriteLine($"{rooms} rooms of four seats made in {setup.Elapsed.TotalSeconds:0.0} s ({clients.Count(c => c.Status == OnlineStatus.InRoom)} seats in)");
Thread.Sleep(500);
long rssRooms = servers.Sum(x => Rss(x.Process.Id));

if (worker)
{
    // Told when every load client is ready; then the warm-up and the window, and the echo times to the run that started it.
    Console.WriteLine("ready");
    if (Console.ReadLine() != "go") return 1;
    RunFor(warmup);
    foreach (var s in seats)
    {
        s.EchoSeconds.Clear();
        s.EchoSlack.Clear();
    }
    RunFor(seconds);
    var mine = seats.SelectMany(s => s.EchoSeconds).ToArray();
    var mineEarly = seats.SelectMany(s => s.EchoSeconds.Zip(s.EchoSlack, (e, slack) => Math.Max(0, e - slack))).ToArray();
    foreach (var (tag, list) in new[] { ("echo ", mine), ("early ", mineEarly) })
        for (int i = 0; i < list.Length; i += 2000)
            Console.WriteLine(tag + string.Join(" ", list.Skip(i).Take(2000).Select(e => (e * 1000).ToString("0.000", inv))));
    Console.WriteLine("done");
    // Alive, and its seats still playing, until the run that started it has read its figures: silent seats would all
    // time out at once at the gateway while it reads them.
    using var exit = new ManualResetEventSlim();
    new Thread(() =>
    {
        Console.ReadLine();
        exit.Set();
    }) { IsBackground = true }.Start();
    while (!exit.IsSet) RunFor(0.5);
    foreach (var s in seats) s.Dispose();
    return 0;
}

// Warm-up, then the measured window.
RunFor(warmup);
foreach (var s in seats)
{
    s.EchoSeconds.Clear();
    s.EchoSlack.Clear();
}
passes.Clear();
if (kill)
{
    // Killed while the seats keep playing, so that the only stall is the failover's.
    long killedAt = 0;
    var victim = servers[^1].Process;
    var killer = new Thread(() =>
    {
        Thread.Sleep(2000);
        killedAt = Stopwatch.GetTimestamp();
        victim.Kill(entireProcessTree: true);
    });
    killer.Start();
    RunFor(Math.Max(15, seconds));
    killer.Join();
    servers.RemoveAt(servers.Count - 1);
    // Each room's failover: from the kill to its next move (news told again on a rejoin is not one). Rooms that lived on the killed silo are told apart from those that only had a seat there.
    string[] moved;
    lock (siloNews) moved = siloNews.Where(n => n.Line.Contains(" moved here", StringComparison.Ordinal)).Select(n => n.Line).ToArray();
    var times = new[] { new List<double>(), new List<double>() };
    for (int r = 0; r < rooms; r++)
    {
        lock (told[r])
        {
            // The first new step after a stall of at least 250 ms (news already on its way at the kill arrives just after it).
            long top = -1, lastNew = 0, resumed = 0;
            foreach (var (step, at) in told[r])
            {
                if (step <= top) continue;
                top = step;
                if (at > killedAt && at - Math.Max(lastNew, 0) >= Stopwatch.Frequency / 4) { resumed = at; break; }
                lastNew = at;
            }
            if (resumed == 0) continue;
            bool wasThere = moved.Any(l => l.Contains($"Room {codes[r]} ", StringComparison.Ordinal));
            times[wasThere ? 0 : 1].Add((resumed - killedAt) * 1000.0 / Stopwatch.Frequency);
        }
    }
    foreach (var (list, what) in new[] { (times[0], "rooms that lived on the killed silo"), (times[1], "the other rooms") })
    {
        list.Sort();
        Console.WriteLine(list.Count == 0 ? $"{what}: none"
            : $"{what} ({list.Count} of {rooms}), stalled; kill to the next move: min {list[0]:0} ms, p50 {list[list.Count / 2]:0} ms, max {list[^1]:0} ms");
        if (list.Count > 0) Console.WriteLine("  each (ms): " + string.Join(" ", list.Select(f => f.ToString("0", inv))));
    }
    lock (siloNews)
    {
        double Ms(long at) => (at - killedAt) * 1000.0 / Stopwatch.Frequency;
        foreach (var g in siloNews.Where(n => n.At > killedAt).GroupBy(n => n.Silo).OrderBy(g => g.Key))
        {
            var gone = g.FirstOrDefault(n => n.Line.Contains(" is gone", StringComparison.Ordinal));
            var back = g.Where(n => n.Line.Contains(" back: ", StringComparison.Ordinal)).ToList();
            var probe = g.FirstOrDefault(n => n.Line.Contains("Did not get response for probe", StringComparison.Ordinal));
            Console.WriteLine($"  silo {g.Key}: first missed probe at {(probe.Line != null ? Ms(probe.At).ToString("0", inv) + " ms" : "-")}, " +
                $"the death seen at {(gone.Line != null ? Ms(gone.At).ToString("0", inv) + " ms" : "-")}, {back.Count} rooms back here" +
                (back.Count > 0 ? $" from {Ms(back[0].At):0} to {Ms(back[^1].At):0} ms" : ""));
        }
    }
    Console.WriteLine($"seats still in their rooms: {clients.Count(c => c.Status == OnlineStatus.InRoom)} of {clients.Count}");
    foreach (var sv in servers) sv.Process.Kill(entireProcessTree: true);
    redis?.Kill();
    return 0;
}
double cpu0 = servers.Sum(x => Cpu(x.Process.Id));
long hands0 = Hands();
var window = Stopwatch.StartNew();
RunFor(seconds);
double elapsed = window.Elapsed.TotalSeconds;
double cpu = servers.Sum(x => Cpu(x.Process.Id)) - cpu0;
long hands = Hands() - hands0;
long rssEnd = servers.Sum(x => Rss(x.Process.Id));
// Each echo as read (an upper bound) and as early as the news can have come (read at one poll, so not there at the
// poll before: a lower bound); the poll's own delay is what lies between.
var echoes = seats.SelectMany(s => s.EchoSeconds).Order().ToArray();
var early = seats.SelectMany(s => s.EchoSeconds.Zip(s.EchoSlack, (e, slack) => Math.Max(0, e - slack))).Order().ToArray();
int answers = echoes.Length;
double P(double q) => Q(echoes, q) * 1000;
double Early(double q) => Q(early, q) * 1000;
double[] pass;
lock (passes) pass = passes.Order().ToArray();
Console.WriteLine($"pace {pace}, {rooms} rooms on {silos} silo(s){(useCluster ? " on Redis" : "")}, {elapsed:0} s: {hands} hands, {answers} answers ({answers / elapsed:0}/s)");
Console.WriteLine($"server CPU {cpu:0.00} s ({100 * cpu / elapsed:0}% of a core), {(hands > 0 ? 1000 * cpu / hands : double.NaN):0.00} ms per hand, {(answers > 0 ? 1e6 * cpu / answers : double.NaN):0} µs per answer");
Console.WriteLine($"server memory {rssBase / 1048576.0:0} MiB idle, {rssRooms / 1048576.0:0} MiB with the rooms, {rssEnd / 1048576.0:0} MiB at the end: {(rssEnd - rssBase) / 1024.0 / rooms:0} KiB per room");
Console.WriteLine($"command to echo, as read: p50 {P(0.5):0.00} ms, p99 {P(0.99):0.00} ms, max {P(1):0.00} ms");
Console.WriteLine($"command to echo, at the earliest it can have come: p50 {Early(0.5):0.00} ms, p99 {Early(0.99):0.00} ms");
Console.WriteLine($"load client: {threads} threads, a pass over its seats p50 {Q(pass, 0.5) * 1000:0.00} ms, p99 {Q(pass, 0.99) * 1000:0.00} ms");
foreach (var name in new[] { "store_latency", "room_step", "answer_latency", "echo_latency" })
{
    var (sum, count) = Histogram(name);
    Console.WriteLine($"server {name.Replace('_', ' ')}: mean {(count > 0 ? sum / count : double.NaN):0.000} ms over {count}, p99 under {Bucket(name, 0.99):0.##} ms");
}
foreach (var s in seats) s.Dispose();
return StopServers();

static double Q(double[] sorted, double q) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];

// The load spread over several processes of this bench, each pinned to cores of its own (--client-cpus "8/9/10"),
// so that no one client's polling is the ceiling: they make their rooms, start together, and send back their echo times.
int Clients()
{
    var sets = clientCpus.Split('/', StringSplitOptions.RemoveEmptyEntries);
    var self = System.Reflection.Assembly.GetEntryAssembly()!.Location;
    var procs = new List<Process>();
    var echoes = new List<double>();
    var earliest = new List<double>();
    using var ready = new CountdownEvent(clientProcesses);
    using var done = new CountdownEvent(clientProcesses);
    int given = 0;
    for (int w = 0; w < clientProcesses; w++)
    {
        int share = rooms / clientProcesses + (w < rooms % clientProcesses ? 1 : 0);
        var set = sets.Length > 0 ? sets[w % sets.Length] : "";
        var psi = new ProcessStartInfo(set.Length > 0 ? "taskset" : "dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        if (set.Length > 0) { psi.ArgumentList.Add("-c"); psi.ArgumentList.Add(set); psi.ArgumentList.Add("dotnet"); }
        foreach (var a in new[] { self, "--worker-of", string.Join(",", ports.Select(p => p.ToString(inv))), "--room-offset", given.ToString(inv),
                     "--rooms", share.ToString(inv), "--pace", pace, "--seconds", seconds.ToString(inv), "--warmup", warmup.ToString(inv), "--threads", threads.ToString(inv),
                     "--silos", silos.ToString(inv), "--spread", spread ? "yes" : "no" })
            psi.ArgumentList.Add(a);
        given += share;
        var proc = Process.Start(psi)!;
        int id = w;
        proc.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            if (e.Data == "ready") ready.Signal();
            else if (e.Data.StartsWith("echo ", StringComparison.Ordinal))
            {
                var part = e.Data[5..].Split(' ').Select(x => double.Parse(x, inv) / 1000).ToArray();
                lock (echoes) echoes.AddRange(part);
            }
            else if (e.Data.StartsWith("early ", StringComparison.Ordinal))
            {
                var part = e.Data[6..].Split(' ').Select(x => double.Parse(x, inv) / 1000).ToArray();
                lock (earliest) earliest.AddRange(part);
            }
            else if (e.Data == "done") done.Signal();
            else Console.WriteLine($"load client {id}: {e.Data}");
        };
        proc.ErrorDataReceived += (_, e) => { if (e.Data != null) Console.WriteLine($"load client {id}: {e.Data}"); };
        proc.BeginOutputReadLine();
        proc.BeginErrorReadLine();
        procs.Add(proc);
    }
    if (!ready.Wait(TimeSpan.FromSeconds(120))) throw new InvalidOperationException("the load clients did not get ready");
    foreach (var proc in procs) proc.StandardInput.WriteLine("go");
    Thread.Sleep(warmup * 1000);
    double cpu0 = servers.Sum(x => Cpu(x.Process.Id)), load0 = procs.Sum(x => Cpu(x.Id));
    long hands0 = Hands();
    var window = Stopwatch.StartNew();
    Thread.Sleep(seconds * 1000);
    double elapsed = window.Elapsed.TotalSeconds;
    double cpu = servers.Sum(x => Cpu(x.Process.Id)) - cpu0, load = procs.Sum(x => Cpu(x.Id)) - load0;
    long hands = Hands() - hands0;
    if (!done.Wait(TimeSpan.FromSeconds(60))) throw new InvalidOperationException("the load clients did not finish");
    foreach (var proc in procs)
    {
        proc.StandardInput.WriteLine("exit");
        if (!proc.WaitForExit(30_000)) proc.Kill(entireProcessTree: true);
    }
    var sorted = echoes.Order().ToArray();
    var sortedEarly = earliest.Order().ToArray();
    double P(double q) => Q(sorted, q) * 1000;
    double Early(double q) => Q(sortedEarly, q) * 1000;
    Console.WriteLine($"pace {pace}, {rooms} rooms on {silos} silo(s){(useCluster ? " on Redis" : "")}, {clientProcesses} load clients{(spread ? ", seats spread over the gateways" : ", each room through one gateway")}, {elapsed:0} s: {hands} hands, {sorted.Length} answers ({sorted.Length / elapsed:0}/s)");
    Console.WriteLine($"server CPU {cpu:0.00} s ({100 * cpu / elapsed:0}% of a core), {(sorted.Length > 0 ? 1e6 * cpu / sorted.Length : double.NaN):0} µs per answer; load clients' CPU {100 * load / elapsed:0}% of a core");
    Console.WriteLine($"command to echo, as read: p50 {P(0.5):0.00} ms, p99 {P(0.99):0.00} ms, max {P(1):0.00} ms");
    Console.WriteLine($"command to echo, at the earliest it can have come: p50 {Early(0.5):0.00} ms, p99 {Early(0.99):0.00} ms");
    foreach (var name in new[] { "store_latency", "room_step", "answer_latency" })
    {
        var (sum, count) = Histogram(name);
        Console.WriteLine($"server {name.Replace('_', ' ')}: mean {(count > 0 ? sum / count : double.NaN):0.000} ms over {count}");
    }
    return StopServers();
}

int StopServers()
{
    foreach (var sv in servers)
    {
        sv.Process.Kill(entireProcessTree: true);
        sv.Process.WaitForExit();
    }
    redis?.Kill();
    try { Directory.Delete(data, true); } catch (IOException) { }
    return 0;
}

// Each thread walks its seats without a pause between passes, so that the time a news waits to be read is one pass
// (measured, and reported beside the echo); a pass with nothing to do yields the core.
void RunFor(double secs)
{
    var until = DateTime.UtcNow.AddSeconds(secs);
    var parts = Enumerable.Range(0, threads).Select(t => seats.Where((_, i) => i % threads == t).ToArray()).ToArray();
    var workers = parts.Select(part => new Thread(() =>
    {
        var mine = new List<double>();
        long last = Stopwatch.GetTimestamp();
        while (DateTime.UtcNow < until)
        {
            foreach (var s in part) s.Step();
            long now = Stopwatch.GetTimestamp();
            mine.Add((now - last) / (double)Stopwatch.Frequency);
            last = now;
            Thread.Yield();
        }
        lock (passes) passes.AddRange(mine);
    })).ToArray();
    foreach (var w in workers) w.Start();
    foreach (var w in workers) w.Join();
}

string MetricsText()
{
    using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
    // A silo too starved to answer in time leaves its figures out rather than end the run.
    return string.Join("\n", servers.Select(x =>
    {
        try { return http.GetStringAsync($"http://127.0.0.1:{x.Metrics}/metrics").Result; }
        catch (AggregateException) { return ""; }
    }));
}

long Hands()
{
    var text = MetricsText();
    long total = 0;
    foreach (var line in text.Split('\n'))
        if (line.StartsWith("veiledtrump_server_hands_finished", StringComparison.Ordinal) && !line.StartsWith("veiledtrump_server_hands_finished_", StringComparison.Ordinal))
            total += (long)double.Parse(line.Split(' ')[^1], inv);
    return total;
}

(double Sum, double Count) Histogram(string name)
{
    var text = MetricsText();
    double sum = 0, count = 0;
    foreach (var line in text.Split('\n'))
    {
        if (line.StartsWith($"veiledtrump_server_{name}_sum", StringComparison.Ordinal)) sum += double.Parse(line.Split(' ')[^1], inv);
        if (line.StartsWith($"veiledtrump_server_{name}_count", StringComparison.Ordinal)) count += double.Parse(line.Split(' ')[^1], inv);
    }
    return (sum, count);
}

// The upper bound of the histogram's bucket that holds the quantile (the buckets double: 0.01, 0.02, ... ms).
double Bucket(string name, double q)
{
    var buckets = new SortedDictionary<double, double>();
    foreach (var line in MetricsText().Split('\n'))
    {
        if (!line.StartsWith($"veiledtrump_server_{name}_bucket{{le=\"", StringComparison.Ordinal)) continue;
        var le = line.Split('"')[1];
        double bound = le == "+Inf" ? double.PositiveInfinity : double.Parse(le, inv);
        buckets[bound] = buckets.GetValueOrDefault(bound) + double.Parse(line.Split(' ')[^1], inv);
    }
    double total = buckets.Count > 0 ? buckets.Values.Max() : 0;
    foreach (var (bound, count) in buckets) if (count >= q * total) return bound;
    return double.NaN;
}

static double Cpu(int pid)
{
    var f = File.ReadAllText($"/proc/{pid}/stat");
    var rest = f[(f.LastIndexOf(')') + 2)..].Split(' ');
    return (long.Parse(rest[11], CultureInfo.InvariantCulture) + long.Parse(rest[12], CultureInfo.InvariantCulture)) / 100.0;
}

static long Rss(int pid)
{
    foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
    return 0;
}

static string? FindProgram()
{
    var dir = new DirectoryInfo(AppContext.BaseDirectory);
    while (dir != null && !File.Exists(Path.Combine(dir.FullName, "VeiledTrump.sln"))) dir = dir.Parent;
    var p = dir == null ? null : Path.Combine(dir.FullName, "src", "VeiledTrump", "bin", "Release", "net10.0", "veiledtrump.dll");
    return p != null && File.Exists(p) ? p : null;
}

static int FreeUdp()
{
    using var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
    return ((IPEndPoint)s.LocalEndPoint!).Port;
}

static int FreeTcp()
{
    var l = new TcpListener(IPAddress.Loopback, 0);
    l.Start();
    int p = ((IPEndPoint)l.LocalEndpoint).Port;
    l.Stop();
    return p;
}

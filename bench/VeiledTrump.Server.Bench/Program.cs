using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using VeiledTrump.Game.Online;
using VeiledTrump.Net.Online;

// Load client for the room server: R rooms of four remote seats, all in this process, against one `serve` process
// that the bench starts (pinned to one core with --cpus 0 by default). It reports the server's CPU per hand, its memory
// per room and the command-to-echo time (an answer sent to the room's news that follows it) at p50 and p99.
var inv = CultureInfo.InvariantCulture;
int rooms = 10, seconds = 30, threads = 4;
string pace = "full", cpus = "0";
for (int i = 0; i < args.Length - 1; i += 2)
{
    switch (args[i])
    {
        case "--rooms": rooms = int.Parse(args[i + 1], inv); break;
        case "--seconds": seconds = int.Parse(args[i + 1], inv); break;
        case "--pace": pace = args[i + 1]; break;
        case "--threads": threads = int.Parse(args[i + 1], inv); break;
        case "--cpus": cpus = args[i + 1]; break;
    }
}
double minPace = pace switch { "human" => 1, "idle" => 1e6, _ => 0 }, maxPace = pace switch { "human" => 3, "idle" => 1e6, _ => 0 };

var program = FindProgram() ?? throw new InvalidOperationException("Build src/VeiledTrump in Release first.");
int port = FreeUdp(), metrics = FreeTcp();
var data = Path.Combine(Path.GetTempPath(), "vt-bench-" + Guid.NewGuid().ToString("N")[..8]);
var psi = new ProcessStartInfo(cpus.Length > 0 ? "taskset" : "dotnet")
{
    RedirectStandardOutput = true,
    RedirectStandardError = true,
};
if (cpus.Length > 0) { psi.ArgumentList.Add("-c"); psi.ArgumentList.Add(cpus); psi.ArgumentList.Add("dotnet"); }
foreach (var a in new[] { program, "serve", "--port", port.ToString(inv), "--data", data, "--silo-port", FreeTcp().ToString(inv),
             "--orleans-gateway-port", FreeTcp().ToString(inv), "--metrics-port", metrics.ToString(inv), "--computer-pace", "0",
             "--messages-per-second", "1000", "--links-per-address", "100000", "--rooms-per-hour", "100000", "--max-rooms", "100000",
             "--answer-timeout", "600", "--allow-client-seed", "--no-fsync" })
    psi.ArgumentList.Add(a);
using var serve = Process.Start(psi)!;
var ready = new TaskCompletionSource();
serve.OutputDataReceived += (_, e) => { if (e.Data?.Contains("serving on", StringComparison.Ordinal) == true) ready.TrySetResult(); };
serve.ErrorDataReceived += (_, _) => { };
serve.BeginOutputReadLine();
serve.BeginErrorReadLine();
if (!ready.Task.Wait(TimeSpan.FromSeconds(60))) throw new InvalidOperationException("serve did not start");
int pid = ChildDotnet(serve.Id);
Thread.Sleep(1000);
long rssBase = Rss(pid);

var server = new ServerAddress("127.0.0.1", port);
var seats = new List<OnlineSeatRun>();
var clients = new List<OnlineClient>();
var setup = Stopwatch.StartNew();
for (int r = 0; r < rooms; r++)
{
    var first = new OnlineClient(server);
    var run = new OnlineSeatRun(first, (ulong)(r * 4 + 1), null, minPace, maxPace);
    first.Create(new CreateRequest("Seat0", 4, 100, (ulong)(r + 1)));
    while (first.Welcome == null && first.Status != OnlineStatus.Ended) { first.Poll(); Thread.Sleep(1); }
    if (first.Welcome == null) throw new InvalidOperationException("room refused: " + first.Problem);
    seats.Add(run);
    clients.Add(first);
    for (int s = 1; s < 4; s++)
    {
        var c = new OnlineClient(server);
        var sr = new OnlineSeatRun(c, (ulong)(r * 4 + 1 + s), null, minPace, maxPace);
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
long rssRooms = Rss(pid);

// Warm-up, then the measured window.
RunFor(5);
foreach (var s in seats) s.EchoSeconds.Clear();
double cpu0 = Cpu(pid);
long hands0 = Hands();
var window = Stopwatch.StartNew();
RunFor(seconds);
double elapsed = window.Elapsed.TotalSeconds;
double cpu = Cpu(pid) - cpu0;
long hands = Hands() - hands0;
long rssEnd = Rss(pid);
var echoes = seats.SelectMany(s => s.EchoSeconds).Order().ToArray();
int answers = echoes.Length;
double P(double q) => echoes.Length == 0 ? double.NaN : echoes[Math.Min(echoes.Length - 1, (int)(q * echoes.Length))] * 1000;
Console.WriteLine($"pace {pace}, {rooms} rooms, {elapsed:0} s: {hands} hands, {answers} answers ({answers / elapsed:0}/s)");
Console.WriteLine($"server CPU {cpu:0.00} s ({100 * cpu / elapsed:0}% of a core), {(hands > 0 ? 1000 * cpu / hands : double.NaN):0.00} ms per hand, {(answers > 0 ? 1e6 * cpu / answers : double.NaN):0} µs per answer");
Console.WriteLine($"server memory {rssBase / 1048576.0:0} MiB idle, {rssRooms / 1048576.0:0} MiB with the rooms, {rssEnd / 1048576.0:0} MiB at the end: {(rssEnd - rssBase) / 1024.0 / rooms:0} KiB per room");
Console.WriteLine($"command to echo: p50 {P(0.5):0.00} ms, p99 {P(0.99):0.00} ms, max {P(1):0.00} ms");
foreach (var name in new[] { "store_latency", "room_step", "answer_latency" })
{
    var (sum, count) = Histogram(name);
    Console.WriteLine($"server {name.Replace('_', ' ')}: mean {(count > 0 ? sum / count : double.NaN):0.000} ms over {count}");
}
foreach (var s in seats) s.Dispose();
serve.Kill(entireProcessTree: true);
serve.WaitForExit();
try { Directory.Delete(data, true); } catch (IOException) { }
return 0;

void RunFor(double secs)
{
    var until = DateTime.UtcNow.AddSeconds(secs);
    var parts = Enumerable.Range(0, threads).Select(t => seats.Where((_, i) => i % threads == t).ToArray()).ToArray();
    var workers = parts.Select(part => new Thread(() =>
    {
        while (DateTime.UtcNow < until)
        {
            foreach (var s in part) s.Step();
            Thread.Sleep(1);
        }
    })).ToArray();
    foreach (var w in workers) w.Start();
    foreach (var w in workers) w.Join();
}

long Hands()
{
    using var http = new HttpClient();
    var text = http.GetStringAsync($"http://127.0.0.1:{metrics}/metrics").Result;
    foreach (var line in text.Split('\n'))
        if (line.StartsWith("veiledtrump_server_hands_finished", StringComparison.Ordinal) && !line.StartsWith("veiledtrump_server_hands_finished_", StringComparison.Ordinal))
            return (long)double.Parse(line.Split(' ')[^1], inv);
    return 0;
}

(double Sum, double Count) Histogram(string name)
{
    using var http = new HttpClient();
    var text = http.GetStringAsync($"http://127.0.0.1:{metrics}/metrics").Result;
    double sum = 0, count = 0;
    foreach (var line in text.Split('\n'))
    {
        if (line.StartsWith($"veiledtrump_server_{name}_sum", StringComparison.Ordinal)) sum = double.Parse(line.Split(' ')[^1], inv);
        if (line.StartsWith($"veiledtrump_server_{name}_count", StringComparison.Ordinal)) count = double.Parse(line.Split(' ')[^1], inv);
    }
    return (sum, count);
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

static int ChildDotnet(int pid)
{
    // taskset execs dotnet in place, so the pid is the server's own.
    return pid;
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

using System.Diagnostics;
using VeiledTrump.Game.Replay;
using VeiledTrump.Game.Screens;
using VeiledTrump.Game.Single;
using VeiledTrump.Players.History;
using VeiledTrump.Players.Knowledge;
using VeiledTrump.Players.Replay;
using VeiledTrump.Rules;

// The knowledge tools' figures on one core: the trump post-mortem of real deals (five trump options each), stepping a
// replayed hand, and opening (reading and checking) a long history.
int deals = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 200;
int games = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 360;
// One core: the one `taskset` gave, else the first.
if (OperatingSystem.IsLinux() && Process.GetCurrentProcess().ProcessorAffinity == (nint)((1L << Environment.ProcessorCount) - 1))
    Process.GetCurrentProcess().ProcessorAffinity = 1;
// VEILEDTRUMP_POSTMORTEM_ONLY=1 skips the history figures; VEILEDTRUMP_POSTMORTEM_VALUES=FILE writes every option's value.
bool onlyPostMortem = Environment.GetEnvironmentVariable("VEILEDTRUMP_POSTMORTEM_ONLY") == "1";
string? valuesPath = Environment.GetEnvironmentVariable("VEILEDTRUMP_POSTMORTEM_VALUES");

// A history of whole simulated games gives real deals, bids and play.
var path = Path.Combine(Path.GetTempPath(), $"veiledtrump-knowledge-bench-{Environment.ProcessId}.jsonl");
using (var file = File.Create(path))
{
    var recorder = new HandHistoryRecorder(file);
    new CoreSimulation(42, recorder).Run(games);
    recorder.Flush();
}
int lines = File.ReadLines(path).Count();

// Opening: read and check every hand on the rules core.
var times = new List<double>();
HistoryReplay replay = null!;
if (onlyPostMortem)
{
    replay = HistoryReplay.Open(path);
    goto PostMortem;
}
for (int run = 0; run < 5; run++)
{
    var sw = Stopwatch.StartNew();
    replay = HistoryReplay.Open(path);
    times.Add(sw.Elapsed.TotalMilliseconds);
}
foreach (var warning in replay.Warnings) Console.WriteLine("warning: " + warning);
Console.WriteLine($"open {lines} hands: best {times.Min():0} ms, median {Median(times):0} ms ({replay.Count} checked, {replay.Refusals.Count} refused, {new FileInfo(path).Length / 1024} KiB)");

// Stepping: rebuild a hand, then walk it forwards and backwards.
var step = Stopwatch.StartNew();
int steps = 0;
for (int i = 0; i < 1000; i++)
{
    var hand = replay.Hand(i % replay.Count);
    steps += hand.Steps.Count;
}
double rebuild = step.Elapsed.TotalMilliseconds / 1000;
Console.WriteLine($"rebuild one hand for the replay: {rebuild * 1000:0} µs ({steps / 1000.0:0} steps a hand)");

// Stepping the replay screen (no window): each step draws the position anew from the seat's observation.
var app = new VeiledTrump.Engine.Core.App(new VeiledTrump.Engine.Core.AppServices { Random = new VeiledTrump.Rules.SeededRandom(1) });
using (app.Enter())
{
    var screen = ReplayScreen.Show(app, replay, 0, 0);
    int moves = 0;
    var sw = Stopwatch.StartNew();
    for (int round = 0; round < 200; round++)
    {
        screen.Open(round % replay.Count);
        int last = screen.Hand!.Steps.Count - 2;
        for (int i = 0; i < last; i++, moves++) screen.Forward();
        for (int i = 0; i < last; i++, moves++) screen.Back();
        screen.View(round % 4);
    }
    Console.WriteLine($"replay screen step (forwards and backwards, seat views): {sw.Elapsed.TotalMilliseconds * 1000 / moves:0} µs a step over {moves} steps");
}

// Post-mortem: five trump options of one hand, solved with every hand open. Each hand gets a solver of its own, made
// inside the timing, as the ledger panel and the replay screen make one for each post-mortem.
PostMortem:
// The values' checksum must not move when the solver is made faster.
var values = new System.Text.StringBuilder();
long checksum = 17;
var results = new List<(TrumpPostMortem PostMortem, double Ms, long Nodes, double JitMs)>();
// The deals are rebuilt from the history before any timing, and a first pass over some of them lets the JIT settle:
// methods promoted to their final code while a hand was being timed took their compile time, on the same core, out
// of that hand's figure (up to 0.15 s a run).
var starts = new List<VeiledTrump.Rules.GameState>();
for (int i = 0; i < replay.Count && starts.Count < deals + 10; i++)
    if (replay.Hand(i).PlayStart is { } start) starts.Add(start);
foreach (var start in starts.Take(40)) TrumpPostMortem.Of(start, DoubleDummy.Create());
for (int done = 0; done < starts.Count; done++)
{
    var start = starts[done];
    var jit = System.Runtime.JitInfo.GetCompilationTime();
    var sw = Stopwatch.StartNew();
    var solver = DoubleDummy.Create();
    var pm = TrumpPostMortem.Of(start, solver);
    double elapsed = sw.Elapsed.TotalMilliseconds;
    long nodes = (solver as ExpertDoubleDummy)?.Nodes ?? 0;
    results.Add((pm, elapsed, nodes, (System.Runtime.JitInfo.GetCompilationTime() - jit).TotalMilliseconds));
}
// The first ten deals are not counted in the figures.
var ms = results.Skip(10).Select(r => r.Ms).ToList();
var nodeCounts = results.Skip(10).Select(r => r.Nodes).ToList();
// Written out after the timing, so that nothing but the post-mortem runs between two timed hands.
foreach (var (pm, elapsed, nodes, jitMs) in results)
{
    foreach (var o in pm.Options) checksum = checksum * 31 + o.BidderPoints;
    values.AppendLine(string.Join(' ', pm.Options.Select(o => o.BidderPoints)) + $"  {elapsed:0.0} ms {nodes} nodes {jitMs:0.0} ms compiling");
}
ms.Sort();
Console.WriteLine($"post-mortem of one hand (5 options) over {ms.Count} deals: median {Median(ms):0.0} ms, p95 {ms[(int)(ms.Count * 0.95)]:0.0} ms, max {ms[^1]:0.0} ms, mean {ms.Average():0.0} ms");
nodeCounts.Sort();
Console.WriteLine($"post-mortem nodes: median {nodeCounts[nodeCounts.Count / 2]}, p95 {nodeCounts[(int)(nodeCounts.Count * 0.95)]}, max {nodeCounts[^1]}, mean {nodeCounts.Average():0}");
Console.WriteLine($"post-mortem values checksum {checksum:X16}");
if (valuesPath is not null) File.WriteAllText(valuesPath, values.ToString());
File.Delete(path);

static double Median(List<double> v)
{
    var s = v.OrderBy(x => x).ToList();
    return s[s.Count / 2];
}

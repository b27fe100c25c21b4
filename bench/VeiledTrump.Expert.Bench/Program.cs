/*
 * Times a solver on random 32-card deals, first with the trump hidden and then shown, and prints
 * the spread of solve times, the nodes per world and the share of contracts made. FullWorlds
 * restarts the same seed in both runs, and Deal takes the same draws whatever shown is, so both
 * solve the same hands.
 */
using System.Diagnostics;
using System.Globalization;
using VeiledTrump.Players.Expert;

// Solver benchmarks on one pinned core. Run: dotnet run -c Release --project bench/VeiledTrump.Expert.Bench -- [worlds]
int worlds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 4000;
if (OperatingSystem.IsLinux() || OperatingSystem.IsWindows()) Process.GetCurrentProcess().ProcessorAffinity = 1;

FullWorlds(worlds, shown: false);
FullWorlds(worlds, shown: true);
return 0;

// Whole 8-trick worlds from the first lead: random deals, the trump hidden (or shown), contracts 16..22.
static void FullWorlds(int count, bool shown)
{
    var solver = new WorldSolver();
    var rng = new Random(7);
    for (int i = 0; i < 300; i++) solver.Solve(Deal(rng, shown));
    var times = new double[count];
    var made = 0;
    // Read after the warm-up, so that its nodes stay out of the average.
    long nodes = solver.Nodes;
    for (int i = 0; i < count; i++)
    {
        var p = Deal(rng, shown);
        long t0 = Stopwatch.GetTimestamp();
        if (solver.Solve(p) > 0) made++;
        times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }
    // Percentiles are read by index: with 4000 worlds, p99 is times[3960].
    Array.Sort(times);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"full world, trump {(shown ? "shown" : "hidden")}: {count} worlds  median {times[count / 2]:0.000} ms  p90 {times[count * 9 / 10]:0.000} ms  p99 {times[count * 99 / 100]:0.000} ms  max {times[^1]:0.000} ms  nodes/world {(solver.Nodes - nodes) / (double)count:0}  made {made * 100.0 / count:0.0}%"));
}

static SolverPosition Deal(Random rng, bool shown)
{
    var deck = Enumerable.Range(0, 32).OrderBy(_ => rng.Next()).ToArray();
    var p = new SolverPosition { Trump = (byte)rng.Next(4), Bidder = (byte)rng.Next(4), Contract = (byte)rng.Next(16, 23), TrumpShown = shown };
    for (int i = 0; i < 32; i++) p.Hands[i / 8] |= 1u << deck[i];
    p.Leader = (byte)((p.Bidder + 1 + rng.Next(4)) & 3);
    uint trumps = CardMasks.Suit(p.Trump);
    // True when either pair, seats 0 and 2 or seats 1 and 3, holds no trump at all.
    p.AbandonOnReveal = ((p.Hands[0] | p.Hands[2]) & trumps) == 0 || ((p.Hands[1] | p.Hands[3]) & trumps) == 0;
    return p;
}

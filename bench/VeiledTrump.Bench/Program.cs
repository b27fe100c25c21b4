/*
 * Measures the rules core first, with whole simulated games and then random hands, and after that
 * the table scene, over many games and frame by frame. The last two stages run only when the first
 * argument is above 0, so 0 gives the core figures alone. The stages build their own game objects
 * from fixed seeds and share only the process, whose peak working set therefore also covers what
 * the core stages used.
 */
using System.Diagnostics;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.Services;
using VeiledTrump.Game.Scenes;
using VeiledTrump.Game.Single;
using VeiledTrump.Players.History;
using VeiledTrump.Rules;

// Headless benchmarks of the single-player game: simulate through the rules core, random playouts on the core,
// simulate on the table scene, memory over many games, and heap allocations of steady-state frames.
// Run: dotnet run -c Release --project bench/VeiledTrump.Bench -- [table games] [core games]
int games = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 10000;
int coreGames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 100000;

// Pin to one core so the figures are per core.
if (OperatingSystem.IsLinux() || OperatingSystem.IsWindows()) Process.GetCurrentProcess().ProcessorAffinity = 1;
CoreThroughput(coreGames);
Playouts(2_000_000);
if (games > 0)
{
    Throughput(games);
    SteadyFrames();
}
return 0;

static void CoreThroughput(int games)
{
    // A separate simulation takes the JIT's cost, so that sim below runs compiled code and still
    // starts fresh from its own seed.
    new CoreSimulation(99, null).Run(2000); // warm-up
    var sim = new CoreSimulation(1, null);
    // This counter only grows, whatever the collector frees, and covers this thread alone, so the
    // difference is what Run allocated here.
    long before = GC.GetAllocatedBytesForCurrentThread();
    var r = sim.Run(games);
    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    Console.WriteLine($"core simulate: {games} games, {r.Hands} hands in {r.Seconds:0.00} s = {r.HandsPerSecond:0} hands/s on one core; " +
                      $"heap allocated {bytes / (double)r.Hands:0.0} bytes per hand ({bytes / (double)games:0} per game)");
}

static void Playouts(int hands)
{
    // Random legal moves from the deal to the end of the hand: bids, trump, doubling, cards and reveals.
    Span<int> deck = stackalloc int[32];
    Span<Move> moves = stackalloc Move[32];
    Deck.FillInitial(deck);
    var random = new SeededRandom(7);
    // Made once, as converting the method inside the loop would allocate a delegate per hand and
    // show up in the byte count.
    Func<int, int, int> range = random.Range;
    // Xorshift state: it must not start at zero, since shifts and xors of zero give zero for good.
    uint x = 2463534242;
    long plays = 0;
    int done = 0;
    var clock = new Stopwatch();
    long before = 0;
    // Round 0 plays a tenth of the hands untimed as a warm-up; round 1 clears the card count,
    // takes the allocation baseline and starts the clock.
    for (int round = 0; round < 2; round++)
    {
        int n = round == 0 ? hands / 10 : hands;
        if (round == 1)
        {
            plays = 0;
            before = GC.GetAllocatedBytesForCurrentThread();
            clock.Start();
        }
        for (done = 0; done < n; done++)
        {
            var s = GameState.NewGame();
            Deck.Shuffle(deck, range);
            GameRules.StartHand(ref s, deck);
            while (s.Phase is not (Phase.WaitingForDeal or Phase.GameOver or Phase.Restarting))
            {
                int seat = GameRules.ToAct(s);
                int count = GameRules.LegalMoves(s, seat, moves);
                // Steps the generator once per move. In the bidding its low two bits pick moves[1]
                // one time in four, else moves[0]; in other phases x modulo count picks, so x = 10
                // with 4 moves gives index 2.
                x ^= x << 13; x ^= x >> 17; x ^= x << 5;
                // Bids mostly pass, so that auctions end quickly.
                int pick = s.Phase == Phase.Bidding ? ((x & 3) == 0 ? 1 : 0) : (int)(x % (uint)count);
                GameRules.Apply(ref s, seat, moves[pick]);
                if (moves[pick].Kind == MoveKind.Play) plays++;
            }
        }
    }
    clock.Stop();
    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    Console.WriteLine($"core playouts: {hands} random hands, {plays} card plays in {clock.Elapsed.TotalSeconds:0.00} s = " +
                      $"{hands / clock.Elapsed.TotalSeconds:0} hands/s, {plays / clock.Elapsed.TotalSeconds:0} plays/s on one core (shuffle included); heap allocated {bytes} bytes");
}

static void Throughput(int games)
{
    var warm = new Simulation(99, new HandHistoryRecorder(null));
    warm.Run(20);

    var recorder = new HandHistoryRecorder(null);
    var sim = new Simulation(1, recorder);
    // At least 1, or fewer than ten games would give a step of 0 and the loop would never end.
    // 10000 games run as ten chunks of 1000.
    int chunk = Math.Max(1, games / 10);
    long peakAfterFirst = 0;
    var clock = Stopwatch.StartNew();
    int hands = 0;
    for (int done = 0; done < games; done += chunk)
    {
        var r = sim.Run(Math.Min(chunk, games - done));
        hands += r.Hands;
        // Drops garbage first, so that the managed column shows what is still held and a leak
        // would appear as growth from row to row.
        GC.Collect();
        var p = Process.GetCurrentProcess();
        p.Refresh();
        // The peak never falls, so a gap between this value and the one at the end is memory
        // gained in the later games.
        if (done == 0) peakAfterFirst = p.PeakWorkingSet64;
        Console.WriteLine($"games {done + chunk,6}  hands {hands,8}  working set {p.WorkingSet64 / 1048576.0,7:0.0} MiB  peak {p.PeakWorkingSet64 / 1048576.0,7:0.0} MiB  managed {GC.GetTotalMemory(false) / 1048576.0,6:0.0} MiB");
    }
    var secs = clock.Elapsed.TotalSeconds;
    var end = Process.GetCurrentProcess();
    end.Refresh();
    Console.WriteLine($"table simulate: {games} games, {hands} hands in {secs:0.0} s = {hands / secs:0} hands/s on one core; " +
                      $"peak working set after the first tenth {peakAfterFirst / 1048576.0:0.0} MiB, at the end {end.PeakWorkingSet64 / 1048576.0:0.0} MiB");
}

static void SteadyFrames()
{
    var app = GameApp.Create(new AppServices { Random = new SeededRandom(5) }, new TableOptions { AllComputer = true });
    using (app.Enter())
    {
        app.Scenes.LoadSceneNow(SinglePlayScene.Name);
        const float dt = 1f / 60f;
        for (int i = 0; i < 3000; i++) app.Tick(dt); // warm up: deal, bidding, first tricks
        // 6000 frames of 1/60 s are 100 s of game time, after 50 s of warm-up.
        int frames = 6000, zero = 0;
        long total = 0, worst = 0;
        for (int i = 0; i < frames; i++)
        {
            // Read right around Tick, so that the bookkeeping and the final print stay out of the
            // figures.
            long before = GC.GetAllocatedBytesForCurrentThread();
            app.Tick(dt);
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            total += used;
            if (used == 0) zero++;
            worst = Math.Max(worst, used);
        }
        Console.WriteLine($"frames at 60 fps: {frames}, without any heap allocation {zero} ({100.0 * zero / frames:0.0} %), " +
                          $"bytes per frame on average {total / (double)frames:0.0}, worst frame {worst} bytes");
    }
}

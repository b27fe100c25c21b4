using System.Diagnostics;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.Services;
using VeiledTrump.Game.Scenes;
using VeiledTrump.Game.Single;

// Headless benchmarks of the single-player table: simulate throughput, memory over many games,
// and heap allocations of steady-state frames. Run: dotnet run -c Release --project bench/VeiledTrump.Bench -- [games]
int games = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 10000;

Throughput(games);
SteadyFrames();
return 0;

static void Throughput(int games)
{
    // Pin to one core so the figure is per core.
    if (OperatingSystem.IsLinux() || OperatingSystem.IsWindows()) Process.GetCurrentProcess().ProcessorAffinity = 1;
    var warm = new Simulation(99, new HandHistoryRecorder(null));
    warm.Run(20);

    var recorder = new HandHistoryRecorder(null);
    var sim = new Simulation(1, recorder);
    int chunk = Math.Max(1, games / 10);
    long peakAfterFirst = 0;
    var clock = Stopwatch.StartNew();
    int hands = 0;
    for (int done = 0; done < games; done += chunk)
    {
        var r = sim.Run(Math.Min(chunk, games - done));
        hands += r.Hands;
        GC.Collect();
        var p = Process.GetCurrentProcess();
        p.Refresh();
        if (done == 0) peakAfterFirst = p.PeakWorkingSet64;
        Console.WriteLine($"games {done + chunk,6}  hands {hands,8}  working set {p.WorkingSet64 / 1048576.0,7:0.0} MiB  peak {p.PeakWorkingSet64 / 1048576.0,7:0.0} MiB  managed {GC.GetTotalMemory(false) / 1048576.0,6:0.0} MiB");
    }
    var secs = clock.Elapsed.TotalSeconds;
    var end = Process.GetCurrentProcess();
    end.Refresh();
    Console.WriteLine($"simulate: {games} games, {hands} hands in {secs:0.0} s = {hands / secs:0} hands/s on one core; " +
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
        int frames = 6000, zero = 0;
        long total = 0, worst = 0;
        for (int i = 0; i < frames; i++)
        {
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

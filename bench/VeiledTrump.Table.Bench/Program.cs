using System.Diagnostics;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.Raylib;
using VeiledTrump.Engine.Services;
using VeiledTrump.Game.Cards;
using VeiledTrump.Game.Scenes;
using VeiledTrump.Game.Screens;
using VeiledTrump.Rules;
using VeiledTrump.Testing;

// Frame time of the real table in the window against an empty window of the same size, in one run:
// four computer seats during a deal, and the human bidding and playing (clicks through the App's input).
// Also checks that a click is answered on screen in the frame that carries it.
// Run under a display: xvfb-run -a -s "-screen 0 1600x900x24" dotnet bench/VeiledTrump.Table.Bench/bin/Release/net10.0/VeiledTrump.Table.Bench.dll
if (!RaylibHost.HasDisplay)
{
    Console.Error.WriteLine("No display: run under xvfb-run.");
    return 2;
}
if (args.Length >= 2 && args[0] == "--child") return VeiledTrump.Table.Bench.QuickWindow.Child(args[1]);
if (args.Length >= 1 && args[0] == "--quick")
{
    int runs = args.Length >= 2 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 7;
    VeiledTrump.Table.Bench.QuickWindow.Report(runs);
    VeiledTrump.Table.Bench.QuickWindow.PlayToTable();
    return 0;
}

// A quick comparison under a busy machine: the empty window and the computer deal, taking turns.
if (args.Length >= 1 && args[0] == "--deal")
{
    int rounds = args.Length >= 2 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 2;
    for (int k = 0; k < rounds; k++)
    {
        var e = Measure("empty window", Empty(), 0, 5, plain: true);
        var d = Measure("deal", Table(allComputer: true), 2.0, 6.8);
        Console.WriteLine($"deal / empty  = {d / e:0.00}x");
    }
    return 0;
}
var empty = Measure("empty window", Empty(), 0, 10, plain: true);
var deal = Measure("table, four computer seats, during the first deal", Table(allComputer: true), 2.0, 6.8);
var (human, responses, lateResponses) = MeasureHuman();
Console.WriteLine();
Console.WriteLine($"deal / empty  = {deal / empty:0.00}x");
Console.WriteLine($"human / empty = {human / empty:0.00}x");
Console.WriteLine($"clicks answered on screen in the same frame: {responses - lateResponses} of {responses}");
return 0;

static App Empty() => new(new AppServices());

static App Table(bool allComputer)
{
    var settings = new MemorySettingsStore();
    settings.SetString("name", "Ada");
    settings.SetInt("sound", 0);
    var app = GameApp.Create(new AppServices { Random = new SeededRandom(11), Settings = settings },
        allComputer ? new TableOptions { AllComputer = true } : null);
    using (app.Enter()) app.Scenes.LoadSceneNow(SinglePlayScene.Name);
    return app;
}

// The empty window clears and presents every frame, as a plain raylib window does; it is not let off drawing because
// nothing in it changed.
static double Measure(string name, App app, double from, double to, Action<App>? beforeTick = null, Action<App>? afterFrame = null, bool plain = false)
{
    var times = new List<double>();
    var clock = new Stopwatch();
    // Process CPU (all threads, the software rasteriser's too) over the measured frames: less swayed by other work on the
    // machine than wall time.
    TimeSpan cpu0 = TimeSpan.Zero, cpu1 = TimeSpan.Zero;
    int cpuFrames = 0;
    new RaylibHost(new RaylibHostOptions
    {
        FixedDeltaTime = 1f / 60f,
        VSync = false,
        DrawChangedOnly = !plain && Environment.GetEnvironmentVariable("VEILEDTRUMP_FULL_FRAMES") != "1",
        MaxWallSeconds = 240,
        BeforeTick = beforeTick,
        OnFrame = h =>
        {
            double t = app.Time.time;
            if (t >= from && clock.IsRunning) times.Add(clock.Elapsed.TotalMilliseconds);
            if (t >= from)
            {
                var now = Process.GetCurrentProcess().TotalProcessorTime;
                if (cpuFrames++ == 0) cpu0 = now;
                cpu1 = now;
            }
            clock.Restart();
            using (app.Enter()) afterFrame?.Invoke(app);
            if (t >= to) h.RequestStop();
        },
    }).Run(app);
    double cpuPerFrame = cpuFrames > 1 ? (cpu1 - cpu0).TotalMilliseconds / (cpuFrames - 1) : 0;
    var inOrder = times.ToList();
    times.Sort();
    double median = times.Count > 0 ? times[times.Count / 2] : 0;
    double p95 = times.Count > 0 ? times[(int)(times.Count * 0.95)] : 0;
    double max = times.Count > 0 ? times[^1] : 0;
    int spikes = inOrder.Count(x => x > 2 * median);
    // Frames a player at 60 Hz would see late.
    int late = inOrder.Count(x => x > 1000.0 / 60);
    Console.WriteLine($"{name,-52} frames {times.Count,5}  median {median,6:0.00} ms  p95 {p95,6:0.00} ms  max {max,6:0.00} ms  over 2x median {spikes}  over 16.7 ms {late}  cpu {cpuPerFrame,6:0.00} ms/frame");
    return median;
}

static (double Median, int Responses, int Late) MeasureHuman()
{
    var app = Table(allComputer: false);
    var robot = new ClickRobot { Patience = 0.3 };
    int responses = 0, late = 0;
    Func<bool>? answered = null;
    // From the first deal on: the table's first frames (before anything moves) paint the pictures not painted yet.
    double median = Measure("table, the human bidding and playing (first hand)", app, 1.0, 70, a =>
    {
        var panel = MessageOtherInfoPanelController._instance;
        var human = a.FindObjectOfType<VeiledTrump.Game.Seats.PlayerController>();
        int before = robot.Clicks;
        bool panelOpen = panel?.messagingViewHolder is { activeSelf: true };
        robot.Act(a);
        if (robot.Clicks == before) return;
        responses++;
        // What the player must see in the frame drawn after this tick: the question panel gone, or the card on its way.
        answered = panelOpen ? () => panel!.messagingViewHolder is not { activeSelf: true } : () => human is { myTurn: false };
    }, a =>
    {
        if (answered == null) return;
        if (!answered()) late++;
        answered = null;
    });
    return (median, responses, late);
}

/*
 * Measures what a busy table costs over an empty window by running both scenes through the same
 * host settings, one after the other. Measure builds an app, runs it with a FrameProbe attached
 * and hands the probe back for Print. The exit code is 0 when the table scene's measured frames
 * allocated nothing, 1 when they allocated, and 2 for an unknown argument or a missing display.
 */
using System.Globalization;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.Raylib;
using VeiledTrump.Engine.Raylib.Demo;
using VeiledTrump.Render.Bench;

// Frame time of an empty window against the demo table with flying cards, same window size,
// and the heap bytes the window thread allocates per steady-state frame.
//   bench [--frames N] [--warmup N] [--size WxH]
int frames = 600, warmup = 120, width = 1280, height = 720;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--warmup": warmup = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--size":
            var p = args[++i].Split('x');
            width = int.Parse(p[0], CultureInfo.InvariantCulture);
            height = int.Parse(p[1], CultureInfo.InvariantCulture);
            break;
        default:
            Console.Error.WriteLine("unknown argument: " + args[i]);
            return 2;
    }
}
if (!RaylibHost.HasDisplay)
{
    Console.Error.WriteLine("needs a display: run under xvfb-run -a");
    return 2;
}

var empty = Measure("empty window", _ => { });
var table = Measure("table + 20 flying cards", app => DemoScene.BuildTable(app, 20));

Console.WriteLine();
Console.WriteLine($"window {width}x{height}, {frames} frames after {warmup} warm-up, vsync off");
Print("empty window", empty);
Print("table + 20 flying cards", table);
return table.AllocatedBytes == 0 ? 0 : 1;

FrameProbe Measure(string name, Action<App> build)
{
    var app = new App(new AppServices { Name = name });
    // Both scopes close before the host runs, so the whole scene is built ahead of the first
    // frame.
    using (app.Enter())
    using (app.BeginBuild())
        build(app);
    var probe = new FrameProbe(warmup, frames);
    // One frame beyond Total is needed because the probe's first call after warm-up only sets its
    // baselines: 120 + 600 + 1 = 721 by default.
    var host = new RaylibHost(new RaylibHostOptions
    {
        Width = width,
        Height = height,
        VSync = false,
        FixedDeltaTime = 1f / 60f,
        MaxFrames = probe.Total + 1,
        MaxWallSeconds = 120,
        OnFrame = _ => probe.OnFrame(),
    });
    host.Run(app);
    return probe;
}

static void Print(string name, FrameProbe p) =>
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{name,-26} median {p.Percentile(0.5),7:F3} ms   p95 {p.Percentile(0.95),7:F3} ms   allocated {p.AllocatedBytes} B over {p.Measured} frames"));

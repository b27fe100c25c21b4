/*
 * Compares the game window's start-up time and idle CPU use with those of a bare raylib window.
 * Report starts this same program again, once per measurement, with --child and a mode word. Child
 * does the work of that mode and prints its number on standard output, where Report picks it up,
 * while remarks for a person go to the error stream. PlayToTable needs no child and measures in
 * the calling process. Game builds the app for every mode that shows the game, so they all start
 * from the same settings and seed.
 */
using System.Diagnostics;
using System.Globalization;
using RL = Raylib_cs.Raylib;
using Raylib_cs;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.Raylib;
using VeiledTrump.Engine.Services;
using VeiledTrump.Game.Scenes;
using VeiledTrump.Game.Screens;
using VeiledTrump.Rules;

namespace VeiledTrump.Table.Bench;

/// <summary>
/// How quickly the window answers: first frame of the home screen against an empty raylib window's first frame
/// (each in a fresh process, runs interleaved), Play to the first table frame, and the CPU a still screen uses
/// against an empty raylib window presenting 60 frames a second.
/// </summary>
internal static class QuickWindow
{
    /// <summary>
    /// Child prints and Report parses with this one culture, so a machine that writes decimal
    /// commas can't garble the figures passed between them.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>What a child process measures; prints one number.</summary>
    public static int Child(string what)
    {
        // A word not listed here falls to the default case, where anything but cpu-name and
        // cpu-question is measured as the home screen.
        switch (what)
        {
            case "first-empty":
            {
                RL.SetTraceLogLevel(TraceLogLevel.Warning);
                RL.InitWindow(1280, 720, "empty");
                RL.BeginDrawing();
                RL.ClearBackground(Color.Black);
                RL.EndDrawing();
                // Printed before the window closes, so closing it is not part of the time.
                Console.WriteLine(SinceStart().ToString("0.0", Inv));
                RL.CloseWindow();
                return 0;
            }
            case "typed-name":
            {
                // With VT_TWICE set to 1 a whole window run comes first, which makes the
                // typed-name run the second window of the same process.
                if (Environment.GetEnvironmentVariable("VT_TWICE") == "1")
                {
                    var first = Game(HomeScreen.Name);
                    new RaylibHost(new RaylibHostOptions { FixedDeltaTime = 1f / 30f, MaxFrames = 60 }).Run(first);
                    Console.Error.WriteLine("first done");
                }
                // A name beyond Latin-1 typed into the prompt: the faces are made again with the new characters.
                var app = Game(HomeScreen.Name, named: false);
                using (app.Enter())
                {
                    app.FindObjectOfType<HomeScene>()!.ActiveInfoSetUpPanel();
                    foreach (var c in Environment.GetEnvironmentVariable("VT_NAME") ?? "Zoë Ñ 李 ł ő Ж") app.Input.TypeChar(c);
                }
                // 60 frames of 1/30 s make 2 s of game time, so the picture at 1.5 s falls inside
                // the run.
                new RaylibHost(new RaylibHostOptions { FixedDeltaTime = 1f / 30f, MaxFrames = 60, ScreenshotPath = "/tmp/ui-typed.png", ScreenshotAtSeconds = 1.5 }).Run(app);
                Console.Error.WriteLine("typed done");
                if (Environment.GetEnvironmentVariable("VT_AFTER") == "1")
                {
                    var after = Game(HomeScreen.Name);
                    new RaylibHost(new RaylibHostOptions { FixedDeltaTime = 1f / 30f, MaxFrames = 60 }).Run(after);
                    Console.Error.WriteLine("after done");
                }
                // Nothing is timed in this mode: its result is the screenshot, and the 1 only
                // keeps to the rule that a child prints a number.
                Console.WriteLine("1");
                return 0;
            }
            case "first-home":
            {
                // As the game does: the home screen is built while the window opens.
                double entered = SinceStart();
                var app = Game(null);
                double ms = 0;
                new RaylibHost(new RaylibHostOptions
                {
                    WhileWindowOpens = () =>
                    {
                        using (app.Enter()) app.Scenes.LoadSceneNow(HomeScreen.Name);
                    },
                    OnFrame = h =>
                    {
                        // A frame that drew nothing does not count; the time is taken at the first
                        // one that did.
                        if (h.DrawnFrames < 1) return;
                        ms = SinceStart();
                        h.RequestStop();
                    },
                }).Run(app);
                // Where the time went, for a person reading the child's error stream.
                Console.Error.WriteLine(string.Create(Inv, $"runtime to Main {entered:0} ms, then scene, window and first frame {ms - entered:0} ms"));
                Console.WriteLine(ms.ToString("0.0", Inv));
                return 0;
            }
            case "cpu-empty":
            {
                RL.SetTraceLogLevel(TraceLogLevel.Warning);
                RL.InitWindow(1280, 720, "empty");
                RL.SetTargetFPS(60);
                var wall = Stopwatch.StartNew();
                TimeSpan cpu0 = default;
                bool measuring = false;
                // Runs for 14 s in all; the CPU reading to subtract is taken at the end of the
                // first frame at or past 8 s.
                while (wall.Elapsed.TotalSeconds < WarmSeconds + MeasureSeconds)
                {
                    RL.BeginDrawing();
                    RL.ClearBackground(Color.DarkGreen);
                    RL.EndDrawing();
                    if (!measuring && wall.Elapsed.TotalSeconds >= WarmSeconds) { measuring = true; cpu0 = Cpu(); }
                }
                // CPU seconds over the measured wall seconds, as a percentage: 0.3 s of CPU in 6 s
                // prints 5.0.
                Console.WriteLine(((Cpu() - cpu0).TotalSeconds / MeasureSeconds * 100).ToString("0.0", Inv));
                RL.CloseWindow();
                return 0;
            }
            default:
            {
                // cpu-home, cpu-name, cpu-question: a real-time window left alone on that screen.
                var app = Game(what == "cpu-question" ? SinglePlayScene.Name : HomeScreen.Name, named: what != "cpu-name");
                using (app.Enter())
                {
                    if (what == "cpu-name") app.FindObjectOfType<HomeScene>()!.ActiveInfoSetUpPanel();
                }
                var wall = Stopwatch.StartNew();
                TimeSpan cpu0 = default;
                bool measuring = false, asked = false;
                // Stays -1, and is printed so, when the host stops before the measurement is
                // complete, for example at the 120 s limit.
                double pct = -1;
                long drawn0 = 0, frames0 = 0;
                new RaylibHost(new RaylibHostOptions
                {
                    BeforeTick = a =>
                    {
                        // The question: the human is asked to bid and nothing moves until it answers.
                        if (what == "cpu-question" && !asked && MessageOtherInfoPanelController._instance?.bidingPanel is { activeSelf: true })
                            asked = true;
                    },
                    OnFrame = h =>
                    {
                        // The warm-up runs from the start, not from the question. If the bidding
                        // panel shows only after 10 s, measuring starts on the first frame that
                        // finds it open.
                        bool ready = what != "cpu-question" || asked;
                        if (!measuring && ready && wall.Elapsed.TotalSeconds >= WarmSeconds)
                        {
                            measuring = true;
                            cpu0 = Cpu();
                            // The same watch now times the measured span, so the check below means
                            // 6 s from here.
                            wall.Restart();
                            drawn0 = h.DrawnFrames;
                            frames0 = h.FrameIndex;
                        }
                        if (measuring && wall.Elapsed.TotalSeconds >= MeasureSeconds)
                        {
                            // Divides by the time that really passed, because the frame that ends
                            // the span can come somewhat later than 6 s.
                            pct = (Cpu() - cpu0).TotalSeconds / wall.Elapsed.TotalSeconds * 100;
                            Console.Error.WriteLine($"frames {h.FrameIndex - frames0}, drawn {h.DrawnFrames - drawn0}, target {h.TargetFps} fps");
                            h.RequestStop();
                        }
                    },
                    MaxWallSeconds = 120,
                }).Run(app);
                Console.WriteLine(pct.ToString("0.0", Inv));
                return 0;
            }
        }
    }

    /// <summary>
    /// Wall seconds. The first 8 are left out so that start-up work does not count as idle use;
    /// with four CPU children of at least 14 s each, Report needs about a minute for them.
    /// </summary>
    private const double WarmSeconds = 8, MeasureSeconds = 6;

    /// <summary>
    /// Sums the time of all threads, so a percentage made from it can pass 100 on several cores.
    /// </summary>
    private static TimeSpan Cpu() => Process.GetCurrentProcess().TotalProcessorTime;

    /// <summary>
    /// Counts from the moment the system started the process, so loading the runtime before Main is
    /// included. StartTime is local time, hence Now and not UtcNow.
    /// </summary>
    private static double SinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>
    /// A null scene leaves the app without one, for a caller that loads it later. With named false
    /// no player name is stored.
    /// </summary>
    internal static App Game(string? scene, bool named = true)
    {
        var settings = new MemorySettingsStore();
        if (named) settings.SetString("name", "Ada");
        settings.SetInt("sound", 0);
        var app = GameApp.Create(new AppServices { Random = new SeededRandom(11), Settings = settings });
        if (scene != null)
            using (app.Enter()) app.Scenes.LoadSceneNow(scene);
        return app;
    }

    /// <summary>Runs the children and prints the figures.</summary>
    public static void Report(int runs)
    {
        var self = Environment.ProcessPath!;
        var dll = typeof(QuickWindow).Assembly.Location;
        double RunChild(string what)
        {
            var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // Under the dotnet host the process path is dotnet itself, which needs the dll as its
            // first argument; a program started by its own executable takes the arguments
            // directly.
            if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(dll);
            psi.ArgumentList.Add("--child");
            psi.ArgumentList.Add(what);
            using var p = Process.Start(psi)!;
            // Read alongside standard output: a child that filled the error pipe with nobody
            // reading would block, and the read below would then never end.
            var err = p.StandardError.ReadToEndAsync();
            var lines = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            p.WaitForExit();
            _ = err.Result;
            // Searches from the last line up, so log lines printed before or after the number do
            // no harm. Without any number the result is NaN.
            for (int i = lines.Length - 1; i >= 0; i--)
                if (double.TryParse(lines[i].Trim(), NumberStyles.Float, Inv, out var v)) return v;
            return double.NaN;
        }

        var empty = new List<double>();
        var home = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            empty.Add(RunChild("first-empty"));
            home.Add(RunChild("first-home"));
        }
        double me = Median(empty), mh = Median(home);
        Console.WriteLine(string.Create(Inv, $"first frame, empty raylib window  median {me,7:0.0} ms  ({string.Join(", ", empty.Select(x => x.ToString("0", Inv)))})"));
        Console.WriteLine(string.Create(Inv, $"first frame, home screen          median {mh,7:0.0} ms  ({string.Join(", ", home.Select(x => x.ToString("0", Inv)))})"));
        Console.WriteLine(string.Create(Inv, $"home / empty = {mh / me:0.00}x"));

        // Every CPU ratio below divides by this figure, so a NaN here makes them all NaN.
        double cpuEmpty = RunChild("cpu-empty");
        Console.WriteLine(string.Create(Inv, $"CPU, empty raylib window at 60 fps   {cpuEmpty,6:0.0} % of a core"));
        foreach (var (what, name) in new[] { ("cpu-home", "home screen"), ("cpu-name", "name prompt"), ("cpu-question", "bidding question at the table") })
        {
            double c = RunChild(what);
            Console.WriteLine(string.Create(Inv, $"CPU, {name,-32} {c,6:0.0} % of a core  ({c / cpuEmpty:0.00} of the empty window)"));
        }
    }

    /// <summary>Play pressed on a home screen that has stood still for a while: wall time to the first table frame drawn.</summary>
    public static double PlayToTable()
    {
        var app = Game(HomeScreen.Name);
        var clock = new Stopwatch();
        double ms = -1;
        var start = Stopwatch.StartNew();
        new RaylibHost(new RaylibHostOptions
        {
            MaxWallSeconds = 60,
            BeforeTick = a =>
            {
                // The running clock also marks that Play was pressed, so it is pressed once. The 4
                // s count from before the window opens.
                if (!clock.IsRunning && start.Elapsed.TotalSeconds >= 4)
                {
                    a.FindObjectOfType<HomeScene>()!.StartPlay();
                    clock.Start();
                }
            },
            OnFrame = h =>
            {
                // Passes over frames before the press and any that come after the result is set.
                if (!clock.IsRunning || ms >= 0) return;
                using (app.Enter())
                    if (app.Scenes.activeSceneName != SinglePlayScene.Name) return;
                ms = clock.Elapsed.TotalMilliseconds;
                h.RequestStop();
            },
        }).Run(app);
        Console.WriteLine(string.Create(Inv, $"Play to the first table frame       {ms,7:0.0} ms"));
        return ms;
    }

    private static double Median(List<double> xs)
    {
        var s = xs.Where(x => !double.IsNaN(x)).OrderBy(x => x).ToList();
        // NaN runs are dropped first. Seven values give the fourth in order; an even count gives
        // the upper middle one, so four values give the third.
        return s.Count == 0 ? double.NaN : s[s.Count / 2];
    }
}

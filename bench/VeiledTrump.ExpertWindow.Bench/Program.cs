using System.Diagnostics;
using System.Globalization;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.Raylib;
using VeiledTrump.Engine.Services;
using VeiledTrump.Game.Scenes;
using VeiledTrump.Game.Seats;
using VeiledTrump.Players;
using VeiledTrump.Rules;

// Frame times of the window's table while three computer seats think: classic seats against expert seats (which
// decide off the game thread). Run under a display: xvfb-run -a dotnet run -c Release --project bench/VeiledTrump.ExpertWindow.Bench -- [seconds]
double seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 60;
Measure("three classic seats", PlayerLevel.Classic, seconds);
Measure("three expert seats", PlayerLevel.Expert, seconds);
return 0;

static void Measure(string name, PlayerLevel level, double seconds)
{
    var settings = new MemorySettingsStore();
    settings.SetString("name", "Ada");
    settings.SetInt("sound", 0);
    PlayerLevelSettings.Write(settings, PlayerLevels.PartnerKey, level);
    PlayerLevelSettings.Write(settings, PlayerLevels.OpponentsKey, level);
    var app = GameApp.Create(new AppServices { Random = new SeededRandom(11), Settings = settings }, new TableOptions { AllComputer = true });
    app.Services.Set(new BackgroundThinking());
    using (app.Enter()) app.Scenes.LoadSceneNow(SinglePlayScene.Name);
    var times = new List<double>();
    var clock = new Stopwatch();
    var wall = Stopwatch.StartNew();
    new RaylibHost(new RaylibHostOptions
    {
        VSync = false,
        MaxWallSeconds = seconds + 30,
        OnFrame = h =>
        {
            // Real frame times (not a fixed step): the table runs as a player sees it.
            if (app.Time.time > 2 && clock.IsRunning) times.Add(clock.Elapsed.TotalMilliseconds);
            clock.Restart();
            if (wall.Elapsed.TotalSeconds >= seconds) h.RequestStop();
        },
    }).Run(app);
    times.Sort();
    double P(double q) => times.Count == 0 ? 0 : times[Math.Min(times.Count - 1, (int)(q * times.Count))];
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{name,-22} frames {times.Count,6}  median {P(0.5),6:0.00} ms  p99 {P(0.99),6:0.00} ms  max {times.LastOrDefault(),7:0.00} ms  game time {app.Time.time:0} s"));
}

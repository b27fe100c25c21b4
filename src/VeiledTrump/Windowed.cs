using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.Raylib;
using VeiledTrump.Engine.Services;
using VeiledTrump.Game.Lobby;
using VeiledTrump.Game.Scenes;
using VeiledTrump.Game.Screens;
using VeiledTrump.Game.Single;
using VeiledTrump.Rules;

namespace VeiledTrump;

/// <summary>Runs the game in its window: from the home screen, or a table of four computer seats to watch.</summary>
public static class Windowed
{
    public sealed record Options(string? SettingsPath, ulong? Seed, string? Screenshot, double At, float? FixedDt, int Width, int Height)
    {
        /// <summary>How much the log file keeps.</summary>
        public LogLevel LogLevel { get; init; } = LogLevel.Info;
    }

    public static int Play(Options o) => Run(o, HomeScreen.Name, null);

    /// <summary>What a lobby window does by itself: create a room, join the first room heard, click buttons at game times.</summary>
    public sealed record LobbyStart(string? Room, bool Join, IReadOnlyList<(string Name, double At)> Clicks, bool Autoplay = false)
    {
        /// <summary>Join this host (host[:port]) rather than the first room heard.</summary>
        public string? JoinAddress { get; init; }

        /// <summary>Open on the "Online" tab with this room server's address.</summary>
        public string? Server { get; init; }
    }

    /// <summary>Opens the window on the network lobby.</summary>
    public static int Lobby(Options o, LobbyStart start) => Run(o, HomeMainMenu.LobbySceneName, null, app =>
    {
        var pilot = LobbyAutopilot.Attach(app);
        pilot.createRoom = start.Room;
        pilot.joinFirstRoom = start.Join;
        pilot.joinAddress = string.IsNullOrWhiteSpace(start.JoinAddress) ? null : start.JoinAddress;
        pilot.clicks.AddRange(start.Clicks);
        if (!string.IsNullOrWhiteSpace(start.Server))
            app.Find("OnlinePanel")?.GetComponent<VeiledTrump.Game.Lobby.OnlineLobby>()?.Open(start.Server);
        // The computer's decisions answer this machine's own seat at the table, so a window can be watched playing.
        if (start.Autoplay) app.Services.Set(new VeiledTrump.Game.Network.NetworkAutoAnswer(app));
    });

    public static int Watch(Options o) => Run(o, SinglePlayScene.Name, new TableOptions { AllComputer = true });

    /// <summary>Opens the window on a scene of the caller's own (the replay viewer).</summary>
    internal static int Open(Options o, VeiledTrump.Engine.Core.SceneDefinition scene) => Run(o, scene.Name, null, app => { }, scene);

    private static int Run(Options o, string firstScene, TableOptions? table, Action<App>? prepare = null, VeiledTrump.Engine.Core.SceneDefinition? extra = null)
    {
        if (!RaylibHost.HasDisplay)
        {
            Console.Error.WriteLine("No display to open a window on (DISPLAY is not set). Run it under a desktop session or xvfb-run.");
            return 2;
        }
        if (!WindowLibrary.Load())
        {
            // Said, logged and ended here: the first call into the missing library would crash the process.
            using var missingLog = ProgramLog.Open(o.LogLevel, Console.Out);
            var missing = WindowLibrary.MissingMessage();
            missingLog.Log.Log(LogLevel.Error, missing);
            Console.Error.WriteLine(missing);
            return 1;
        }
        double crashAt = double.TryParse(Environment.GetEnvironmentVariable(ProgramLog.CrashAtVariable), System.Globalization.NumberStyles.Float,
            System.Globalization.CultureInfo.InvariantCulture, out var ca) ? ca : double.NaN;
        // The log, the settings, the sound and the App with its first scene are made on a worker while this thread opens
        // the window: neither waits for the other.
        ProgramLog? programLog = null;
        RaylibAudio? audio = null;
        App? made = null;
        var making = Task.Run(() =>
        {
            programLog = ProgramLog.Open(o.LogLevel, Console.Out);
            var log = programLog.Log;
            var settingsPath = o.SettingsPath ?? JsonFileSettingsStore.DefaultPath();
            ISettingsStore settings = new JsonFileSettingsStore(settingsPath, log);
            programLog.LogSettings(settings, settingsPath);
            audio = new RaylibAudio(log);
            var seed = o.Seed ?? (ulong)Environment.TickCount64;
            log.Log($"Seed {seed} (--seed {seed} plays the same run again)");
            programLog.Note("seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
            programLog.Note("settings", settingsPath);
            var app = made = GameApp.Create(new AppServices
            {
                Name = "window",
                Settings = settings,
                Random = new SeededRandom(seed),
                Log = log,
                Platform = new RaylibPlatform(log),
                Audio = audio,
            }, table);
            // The player's record lives beside the settings, in a file of its own.
            app.Services.Set(new PlayerStatistics(new JsonFileSettingsStore(PlayerStatistics.PathBeside(settingsPath), log)));
            // The unfinished game of the home screen's table lives beside the settings too; watched tables keep none.
            if (table == null) app.Services.Set(new SavedGame(new JsonFileSettingsStore(SavedGame.PathBeside(settingsPath), log), log));
            // Players that think long (the expert) decide off the game thread here, so the frame rate holds.
            app.Services.Set(new VeiledTrump.Players.BackgroundThinking());
            if (extra != null) app.Scenes.Add(extra);
            using (app.Enter())
            {
                app.Scenes.LoadSceneNow(firstScene);
                prepare?.Invoke(app);
            }
            return app;
        });
        bool restarting = false;
        var host = new RaylibHost(new RaylibHostOptions
        {
            Width = o.Width,
            Height = o.Height,
            FaceListPath = Path.Combine(StateDirectory.Resolve(), "first-frame-faces.txt"),
            FixedDeltaTime = o.FixedDt ?? (o.Screenshot != null ? 1f / 60f : null),
            ScreenshotPath = o.Screenshot,
            ScreenshotAtSeconds = o.At,
            OnFrame = h =>
            {
                var app = made!;
                if (app.Time.time >= crashAt) throw new InvalidOperationException($"A crash asked for by {ProgramLog.CrashAtVariable}.");
                RestartWatchedGame(app, table, ref restarting);
                if (h.FrameIndex == 1 && Environment.GetEnvironmentVariable("VEILEDTRUMP_STARTUP_PROBE") == "1")
                {
                    // For the start-up benchmark: time from process start to the first frame on screen. The process ends
                    // right here, so that a run timed from outside times start-up, not the window's and the runtime's
                    // teardown (tens of milliseconds, alike in every build).
                    var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
                    Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"first frame after {since.TotalMilliseconds:0} ms"));
                    ImmediateExit.Now(0);
                    h.RequestStop();
                }
            },
        });
        try
        {
            try
            {
                host.Run(making);
            }
            catch (WindowUnavailableException e)
            {
                // Nothing of the game ran, so there is no report to write; and a second window (the crash notice) would
                // only fail again, which the window library does not survive.
                Made(making, ref programLog, o.LogLevel).Log.Log(e.Message);
                Console.Error.WriteLine(e.Message);
                return 1;
            }
            catch (Exception e)
            {
                return Made(making, ref programLog, o.LogLevel).Crashed(e, made, o.Screenshot);
            }
            programLog!.Log.Log("Window closed.");
            if (o.Screenshot != null && host.ScreenshotSaved == null)
            {
                Console.Error.WriteLine("The window closed before the screenshot was taken.");
                return 1;
            }
            return 0;
        }
        finally
        {
            audio?.Dispose();
            programLog?.Dispose();
        }
    }

    /// <summary>The log once the worker making the App is done (it opens the log first); opened here if it failed before.</summary>
    private static ProgramLog Made(Task making, ref ProgramLog? programLog, LogLevel level)
    {
        try
        {
            making.Wait();
        }
        catch (AggregateException)
        {
            // Its error is what the caller reports.
        }
        return programLog ??= ProgramLog.Open(level, Console.Out);
    }

    /// <summary>In watch mode a finished game is followed by a new one a few seconds later.</summary>
    private static void RestartWatchedGame(App app, TableOptions? table, ref bool restarting)
    {
        if (table is not { AllComputer: true }) return;
        using (app.Enter())
        {
            var holder = GameInfoHolder._instance;
            if (holder is not { IsGameOver: true })
            {
                restarting = false;
                return;
            }
            if (restarting) return;
            restarting = true;
            holder.Invoke(() => app.Scenes.LoadScene(SinglePlayScene.Name), 6f);
        }
    }
}

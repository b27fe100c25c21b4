/*
 * Builds the tree of commands with System.CommandLine and turns parsed options into calls that
 * open the window or play games headless. Build makes one settings option and hands it to the
 * window commands, which read it, and to WithoutSettings, which makes a command refuse it. Root,
 * watch and lobby pass their options through WindowOptions to Windowed, while simulate checks its
 * own options, opens the history file and picks a simulation. The actions here report bad input on
 * the error stream and return 2 as the exit code; a simulation that stalls returns 1.
 */
using System.CommandLine;
using VeiledTrump.Engine.Services;
using VeiledTrump.Game.Single;
using VeiledTrump.Players.History;
using VeiledTrump.Table;

namespace VeiledTrump;

/// <summary>The command line: the window by default, and subcommands for headless runs, tests and benchmarks.</summary>
public static class Cli
{
    public static RootCommand Build()
    {
        var root = new RootCommand("Veiled Trump: a trick-taking card game with a secret trump.");
        // One settings option for every command, written before or after the command's name.
        var settings = new Option<FileInfo?>("--settings")
        {
            Description = "Settings file to use instead of the one in the user's config folder (headless runs read it and never write it).",
            Recursive = true,
        };
        // Being recursive, the option is accepted by every subcommand too, so one that has no use
        // for a settings file must be wrapped in WithoutSettings to turn it down.
        root.Options.Add(settings);
        var w = new WindowOptions(settings);
        w.AddTo(root);
        // Runs when no subcommand is named. The lambda reads through the same WindowOptions that
        // added the options, since values are looked up by option object.
        root.SetAction(r => Windowed.Play(w.Read(r)));
        root.Subcommands.Add(Watch(settings));
        root.Subcommands.Add(WithoutSettings(Simulate(), settings, "its four computer seats are Classic players and its games follow from --seed alone."));
        root.Subcommands.Add(WithoutSettings(DuelCommand.Build(), settings, "its players are the ones --team1 and --team2 name."));
        root.Subcommands.Add(WithoutSettings(TrainCommand.Build(), settings, "the model it builds comes from its options alone."));
        root.Subcommands.Add(Lobby(settings));
        root.Subcommands.Add(NetworkCommands.Host(settings));
        root.Subcommands.Add(NetworkCommands.Join(settings));
        root.Subcommands.Add(ReplayCommand.Build(settings));
        root.Subcommands.Add(WithoutSettings(IconCommand.Build(), settings, "the icon is the same for every player."));
        root.Subcommands.Add(WithoutSettings(OnlineCommands.Serve(), settings, "the room server takes its settings from its own options."));
        return root;
    }

    /// <summary>
    /// Compared case-sensitively with whole arguments. A new subcommand that opens no window
    /// belongs here as well as in Build, otherwise OpensWindow takes it for a window command.
    /// </summary>
    private static readonly HashSet<string> Headless = new(StringComparer.Ordinal)
    {
        "simulate", "duel", "train", "icon", "serve", "--headless", "--help", "-h", "-?", "--version",
    };

    /// <summary>
    /// Whether a command line will most likely open the window (the default command, watch, lobby, host, join, replay),
    /// judged before it is parsed so that the window's libraries can start loading at once. A wrong guess costs only time.
    /// </summary>
    public static bool OpensWindow(string[] args)
    {
        // Looks at every position, because the settings option may stand before the command's
        // name. An option's value counts too: a room called "duel" makes the guess false. No
        // arguments at all give true, which fits the default command.
        foreach (var a in args)
            if (Headless.Contains(a)) return false;
        return true;
    }

    /// <summary>A command that reads no settings says so when given a settings file, rather than ignore it.</summary>
    private static Command WithoutSettings(Command cmd, Option<FileInfo?> settings, string why)
    {
        // The action is caught here before SetAction replaces it, so a command must have its
        // action set before it is wrapped. Without a synchronous action the command comes back
        // unchanged.
        if (cmd.Action is not System.CommandLine.Invocation.SynchronousCommandLineAction inner) return cmd;
        cmd.SetAction(r =>
        {
            // No settings file given: the command's own action runs and its exit code is passed
            // on.
            if (r.GetValue(settings) is not { } file) return inner.Invoke(r);
            Console.Error.WriteLine($"{cmd.Name} reads no settings file ({file.Name}): {why}");
            return 2;
        });
        return cmd;
    }

    /// <summary>
    /// The values of a settings file for a headless run, in memory, so that the run never writes the file; null, with the
    /// reason said on the error stream, when the file is missing or cannot be read.
    /// </summary>
    internal static VeiledTrump.Engine.Services.MemorySettingsStore? ReadSettings(FileInfo file)
    {
        if (!file.Exists)
        {
            Console.Error.WriteLine($"No settings file at {file.FullName}.");
            return null;
        }
        var log = new VeiledTrump.Engine.Services.DebugLog();
        var store = new VeiledTrump.Engine.Services.JsonFileSettingsStore(file.FullName, log);
        // The log was created just above for this store alone, so any line in it comes from
        // loading this file and counts as a failure to read it.
        if (log.Lines.Count > 0)
        {
            // Refused rather than run on defaults: a file named on the command line is meant to be used.
            Console.Error.WriteLine(log.Lines[0].Replace("; using defaults.", ".", StringComparison.Ordinal));
            return null;
        }
        // The caller gets the in-memory copy and not the file-backed store, which is what keeps
        // later changes to the values away from the file.
        return store.Copy();
    }

    private static Command Watch(Option<FileInfo?> settings)
    {
        var cmd = new Command("watch", "Open the window on a table of four computer seats playing games at normal speed.");
        // A set of option objects of its own: the window options are not recursive, so those on
        // the root are not accepted after "watch".
        var w = new WindowOptions(settings);
        w.AddTo(cmd);
        cmd.SetAction(r => Windowed.Watch(w.Read(r)));
        return cmd;
    }

    private static Command Lobby(Option<FileInfo?> settings)
    {
        var room = new Option<string?>("--room") { Description = "Create a room of this name at once (this window hosts)." };
        var join = new Option<string?>("--join") { Description = "Join the first room heard; with ADDRESS (host[:port]), join that host.", Arity = ArgumentArity.ZeroOrOne };
        var click = new Option<string[]>("--click") { Description = "Click the button of this object name at a game time: NAME@SECONDS (repeatable)." };
        var autoplay = new Option<bool>("--autoplay") { Description = "At the table, let the computer's decisions answer for this window's seat." };
        var server = new Option<string?>("--server") { Description = "Open the lobby's Online tab on this room server (HOST[:PORT]; the setting online.server otherwise)." };
        var cmd = new Command("lobby", "Open the window on the network lobby. Rooms are announced to VEILEDTRUMP_DISCOVERY_TARGET on VEILEDTRUMP_DISCOVERY_PORT (or the settings file's discovery.target and discovery.port).") { room, join, click, autoplay, server };
        var w = new WindowOptions(settings);
        w.AddTo(cmd);
        cmd.SetAction(r =>
        {
            var clicks = new List<(string, double)>();
            foreach (var c in r.GetValue(click) ?? [])
            {
                int at = c.LastIndexOf('@');
                if (at <= 0 || !double.TryParse(c[(at + 1)..], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double t))
                {
                    Console.Error.WriteLine($"--click takes NAME@SECONDS, not '{c}'.");
                    return 2;
                }
                clicks.Add((c[..at], t));
            }
            var name = r.GetValue(room);
            // Null means --room was not given and is fine; only a name that is empty or all blanks
            // is refused. The name is passed on untrimmed.
            if (name != null && name.Trim().Length == 0)
            {
                Console.Error.WriteLine("--room needs a room name.");
                return 2;
            }
            // Asks whether the option was written, not for its value: a bare --join has a null
            // value, just as a missing one has, yet it means joining the first room heard.
            bool joining = r.GetResult(join) != null;
            return Windowed.Lobby(w.Read(r), new Windowed.LobbyStart(name, joining, clicks, r.GetValue(autoplay)) { JoinAddress = joining ? r.GetValue(join) : null, Server = r.GetValue(server) });
        });
        return cmd;
    }

    /// <summary>Options shared by the commands that open the window.</summary>
    internal sealed class WindowOptions(Option<FileInfo?> settings)
    {
        /// <summary>
        /// Values are read back through these same option objects, so AddTo and Read must be called
        /// on one instance.
        /// </summary>
        private readonly Option<FileInfo?> _settings = settings;
        private readonly Option<ulong?> _seed = new("--seed") { Description = "Seed of the random source (a seeded run is reproducible)." };
        private readonly Option<FileInfo?> _shot = new("--screenshot") { Description = "Save a PNG of the window at --at seconds of game time, then exit." };
        private readonly Option<double> _at = new("--at") { Description = "Game time in seconds for --screenshot.", DefaultValueFactory = _ => 5 };
        private readonly Option<int> _width = new("--width") { Description = "Window width.", DefaultValueFactory = _ => 1280 };
        private readonly Option<int> _height = new("--height") { Description = "Window height.", DefaultValueFactory = _ => 720 };
        private readonly Option<LogLevel> _logLevel = new("--log-level") { Description = "How much the log file keeps: error, warning, info or debug.", DefaultValueFactory = _ => LogLevel.Info };

        /// <summary>Adds the window's options; the settings option comes with the root, to every command.</summary>
        public void AddTo(Command c)
        {
            c.Options.Add(_seed);
            c.Options.Add(_shot);
            c.Options.Add(_at);
            c.Options.Add(_width);
            c.Options.Add(_height);
            c.Options.Add(_logLevel);
        }

        /// <summary>
        /// Sizes below 320 by 180 are raised to that minimum without a message: --width 100 gives
        /// 320. Paths are made absolute, and a seed that was not given stays null.
        /// </summary>
        public Windowed.Options Read(ParseResult r) => new(
            r.GetValue(_settings)?.FullName, r.GetValue(_seed), r.GetValue(_shot)?.FullName, r.GetValue(_at), null,
            Math.Max(320, r.GetValue(_width)), Math.Max(180, r.GetValue(_height))) { LogLevel = r.GetValue(_logLevel) };
    }

    private static Command Simulate()
    {
        var games = new Option<int>("--games") { Description = "Number of games to play.", DefaultValueFactory = _ => 1 };
        // Unlike the window's seed, this one has a default, so two runs without --seed play from
        // the same seed, 1.
        var seed = new Option<ulong>("--seed") { Description = "Seed of the random source.", DefaultValueFactory = _ => 1 };
        var history = new Option<FileInfo?>("--history") { Description = "Write the hand history (JSON lines) to this file." };
        var table = new Option<bool>("--table") { Description = "Play on one table driver that keeps the window's pauses on a virtual clock (same games)." };
        var tables = new Option<int?>("--tables") { Description = "Play the games on N table drivers at once in this process, each keeping the pauses on its own virtual clock (same games, same history)." };
        var threads = new Option<int?>("--threads") { Description = "Threads for --tables (default: the processor count, at most N)." };
        var scene = new Option<bool>("--scene") { Description = "Play on the headless table scene in fixed frames (same games, slower)." };
        var cmd = new Command("simulate", "Play whole games headless with four computer seats.") { games, seed, history, table, tables, threads, scene };
        cmd.SetAction(r =>
        {
            int n = r.GetValue(games);
            if (n < 1)
            {
                Console.Error.WriteLine("--games must be at least 1.");
                return 2;
            }
            int? many = r.GetValue(tables);
            // The pattern does not match null, so leaving --tables out passes this check;
            // --threads is checked the same way.
            if (many is < 1)
            {
                Console.Error.WriteLine("--tables must be at least 1.");
                return 2;
            }
            int? threadCount = r.GetValue(threads);
            if (threadCount is < 1)
            {
                Console.Error.WriteLine("--threads must be at least 1.");
                return 2;
            }
            // Counts the modes asked for: --table with --scene makes 2 and is refused, while 0
            // leads to the plain, unpaced simulation below.
            if ((many != null ? 1 : 0) + (r.GetValue(table) ? 1 : 0) + (r.GetValue(scene) ? 1 : 0) > 1)
            {
                Console.Error.WriteLine("Choose one of --table, --tables and --scene.");
                return 2;
            }
            var file = r.GetValue(history);
            // Opened only after the option checks, because opening empties an existing file: a
            // refused command leaves an earlier history as it was. The stream is closed when the
            // action returns, on the stall path too.
            using var stream = file != null ? OpenHistory(file) : null;
            // OpenHistory has already said why it failed.
            if (file != null && stream == null) return 2;
            try
            {
                if (many is int count)
                {
                    // By default there are no more threads than tables: 3 tables on 8 processors
                    // get 3 threads. A number given with --threads is passed on as it is.
                    var run = new ManyTables(r.GetValue(seed), count, threadCount ?? Math.Min(Environment.ProcessorCount, count), stream);
                    var m = run.Run(n);
                    Console.WriteLine(m.Summary());
                    // With fewer games than tables the smaller number is printed: 2 games on 8
                    // tables show "tables 2".
                    Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                        $"tables {Math.Min(count, n)}, CPU per hand {m.CpuMsPerHand:0.000} ms, memory per table {m.BytesPerTable / 1024:0.0} KiB, {m.TableSeconds / 3600:0.0} h of table time; charting the run's games took {run.ChartSeconds:0.00} s"));
                    return 0;
                }
                // The scene simulation is given this recorder even when there is no history file
                // and the stream is null.
                var recorder = new HandHistoryRecorder(stream);
                // Without a file the driver keeps no history: nothing would read the hands it built.
                var result = r.GetValue(scene)
                    ? new Simulation(r.GetValue(seed), recorder).Run(n)
                    : new CoreSimulation(r.GetValue(seed), stream != null ? recorder : null, paced: r.GetValue(table)).Run(n);
                Console.WriteLine(result.Summary());
                return 0;
            }
            catch (Simulation.StallException e)
            {
                Console.Error.WriteLine(e.Message);
                return 1;
            }
        });
        return cmd;
    }

    /// <summary>Opens a hand-history file for writing, or says why it cannot and gives null.</summary>
    internal static FileStream? OpenHistory(FileInfo file)
    {
        try
        {
            // Creates missing parent folders, and does nothing when they exist. It stands inside
            // the try so that a folder that cannot be made is reported like a file that cannot be
            // opened.
            file.Directory?.Create();
            // Replaces an existing file, lets other programs read it during the run, and buffers
            // 65,536 bytes, so its end may lag behind the game until the stream is flushed or
            // closed.
            return new FileStream(file.FullName, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot write the history file {file.FullName}: {e.Message}");
            return null;
        }
    }
}

using System.CommandLine;
using VeiledTrump.Engine.Services;
using VeiledTrump.Game.Single;
using VeiledTrump.Players.History;

namespace VeiledTrump;

/// <summary>The command line: the window by default, and subcommands for headless runs, tests and benchmarks.</summary>
public static class Cli
{
    public static RootCommand Build()
    {
        var root = new RootCommand("Veiled Trump: a trick-taking card game with a secret trump.");
        var w = new WindowOptions();
        w.AddTo(root);
        root.SetAction(r => Windowed.Play(w.Read(r)));
        root.Subcommands.Add(Watch());
        root.Subcommands.Add(Simulate());
        root.Subcommands.Add(DuelCommand.Build());
        root.Subcommands.Add(Lobby());
        root.Subcommands.Add(NetworkCommands.Host());
        root.Subcommands.Add(NetworkCommands.Join());
        root.Subcommands.Add(ReplayCommand.Build());
        root.Subcommands.Add(IconCommand.Build());
        root.Subcommands.Add(OnlineCommands.Serve());
        return root;
    }

    private static Command Watch()
    {
        var cmd = new Command("watch", "Open the window on a table of four computer seats playing games at normal speed.");
        var w = new WindowOptions();
        w.AddTo(cmd);
        cmd.SetAction(r => Windowed.Watch(w.Read(r)));
        return cmd;
    }

    private static Command Lobby()
    {
        var room = new Option<string?>("--room") { Description = "Create a room of this name at once (this window hosts)." };
        var join = new Option<string?>("--join") { Description = "Join the first room heard; with ADDRESS (host[:port]), join that host.", Arity = ArgumentArity.ZeroOrOne };
        var click = new Option<string[]>("--click") { Description = "Click the button of this object name at a game time: NAME@SECONDS (repeatable)." };
        var autoplay = new Option<bool>("--autoplay") { Description = "At the table, let the computer's decisions answer for this window's seat." };
        var cmd = new Command("lobby", "Open the window on the network lobby. Rooms are announced to VEILEDTRUMP_DISCOVERY_TARGET on VEILEDTRUMP_DISCOVERY_PORT (or the settings file's discovery.target and discovery.port).") { room, join, click, autoplay };
        var w = new WindowOptions();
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
            if (name != null && name.Trim().Length == 0)
            {
                Console.Error.WriteLine("--room needs a room name.");
                return 2;
            }
            bool joining = r.GetResult(join) != null;
            return Windowed.Lobby(w.Read(r), new Windowed.LobbyStart(name, joining, clicks, r.GetValue(autoplay)) { JoinAddress = joining ? r.GetValue(join) : null });
        });
        return cmd;
    }

    /// <summary>Options shared by the commands that open the window.</summary>
    internal sealed class WindowOptions
    {
        private readonly Option<FileInfo?> _settings = new("--settings") { Description = "Settings file to use instead of the one in the user's config folder." };
        private readonly Option<ulong?> _seed = new("--seed") { Description = "Seed of the random source (a seeded run is reproducible)." };
        private readonly Option<FileInfo?> _shot = new("--screenshot") { Description = "Save a PNG of the window at --at seconds of game time, then exit." };
        private readonly Option<double> _at = new("--at") { Description = "Game time in seconds for --screenshot.", DefaultValueFactory = _ => 5 };
        private readonly Option<int> _width = new("--width") { Description = "Window width.", DefaultValueFactory = _ => 1280 };
        private readonly Option<int> _height = new("--height") { Description = "Window height.", DefaultValueFactory = _ => 720 };
        private readonly Option<LogLevel> _logLevel = new("--log-level") { Description = "How much the log file keeps: error, warning, info or debug.", DefaultValueFactory = _ => LogLevel.Info };

        public void AddTo(Command c)
        {
            c.Options.Add(_settings);
            c.Options.Add(_seed);
            c.Options.Add(_shot);
            c.Options.Add(_at);
            c.Options.Add(_width);
            c.Options.Add(_height);
            c.Options.Add(_logLevel);
        }

        public Windowed.Options Read(ParseResult r) => new(
            r.GetValue(_settings)?.FullName, r.GetValue(_seed), r.GetValue(_shot)?.FullName, r.GetValue(_at), null,
            Math.Max(320, r.GetValue(_width)), Math.Max(180, r.GetValue(_height))) { LogLevel = r.GetValue(_logLevel) };
    }

    private static Command Simulate()
    {
        var games = new Option<int>("--games") { Description = "Number of games to play.", DefaultValueFactory = _ => 1 };
        var seed = new Option<ulong>("--seed") { Description = "Seed of the random source.", DefaultValueFactory = _ => 1 };
        var history = new Option<FileInfo?>("--history") { Description = "Write the hand history (JSON lines) to this file." };
        var table = new Option<bool>("--table") { Description = "Play on the headless table scene in fixed frames instead of the rules core alone (same games, slower)." };
        var cmd = new Command("simulate", "Play whole games headless with four computer seats.") { games, seed, history, table };
        cmd.SetAction(r =>
        {
            int n = r.GetValue(games);
            if (n < 1)
            {
                Console.Error.WriteLine("--games must be at least 1.");
                return 2;
            }
            var file = r.GetValue(history);
            using var stream = file != null ? OpenHistory(file) : null;
            if (file != null && stream == null) return 2;
            var recorder = new HandHistoryRecorder(stream);
            try
            {
                var result = r.GetValue(table)
                    ? new Simulation(r.GetValue(seed), recorder).Run(n)
                    : new CoreSimulation(r.GetValue(seed), recorder).Run(n);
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
            file.Directory?.Create();
            return new FileStream(file.FullName, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot write the history file {file.FullName}: {e.Message}");
            return null;
        }
    }
}

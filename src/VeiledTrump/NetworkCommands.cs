/*
 * Builds the `host` and `join` commands, which play networked games from the console. Both read
 * the settings file first, then branch: with --server the work goes to OnlineCommands, otherwise
 * --headless is required and a HeadlessNetworkRun is created, run with a time limit and stopped.
 * The run's return value becomes the exit code, while 2 reports input that was refused before the
 * run began. ReadSettings and SettingsName supply stored values, which explicit options override.
 */
using System.CommandLine;
using System.Net.Sockets;
using VeiledTrump.Game.Network;
using VeiledTrump.Game.Single;
using VeiledTrump.Players.History;

namespace VeiledTrump;

/// <summary>The host and join commands: a networked game without a window, the own seat answered by the computer.</summary>
public static class NetworkCommands
{
    /// <summary>
    /// The settings option is passed in because it is declared outside this command; the action
    /// looks up its value by this same object.
    /// </summary>
    public static Command Host(Option<FileInfo?> settings)
    {
        var room = new Option<string>("--room") { Description = "Name of the room (on the local network)." };
        var server = new Option<string?>("--server") { Description = "Create the room on this room server (HOST[:PORT]) instead, and print its code." };
        var headless = new Option<bool>("--headless") { Description = "Run without a window; the own seat is played by the computer." };
        var players = new Option<int>("--players") { Description = "Machines (this one included) to wait for before the game starts.", DefaultValueFactory = _ => 1 };
        var games = new Option<int>("--games") { Description = "Games to play before exiting.", DefaultValueFactory = _ => 1 };
        var history = new Option<FileInfo?>("--history") { Description = "Write the hand history (JSON lines, the host's view) to this file." };
        var seed = new Option<ulong>("--seed") { Description = "Seed of the random source.", DefaultValueFactory = _ => 1 };
        var port = new Option<int?>("--port") { Description = "Port to listen on (0: any free one); default the settings file's net.port, else 7777." };
        var bind = new Option<string?>("--bind") { Description = "Address to listen on (tests use 127.0.0.1)." };
        var timeout = new Option<int>("--timeout") { Description = "Seconds before giving up.", DefaultValueFactory = _ => 600 };
        var answer = new Option<int?>("--answer-timeout")
        {
            Description = $"Seconds a person's seat has to answer before the computer answers for it (0: no limit); default the settings file's {MultiplayerGameController.AnswerTimeoutSetting}, else 45.",
        };
        var cmd = new Command("host", "Host a networked game.") { room, server, headless, players, games, history, seed, port, bind, timeout, answer };
        cmd.SetAction(r =>
        {
            var store = ReadSettings(r, settings, out bool bad);
            if (bad) return 2;
            // A room on a server leaves the action here, so the checks further down concern only a
            // room that this machine hosts itself.
            if (r.GetValue(server) is { } srv)
            {
                // The answer option has no default, so a value here means that the user gave one.
                // It is refused, not ignored, because the server's own limit applies.
                if (r.GetValue(answer) != null)
                {
                    Console.Error.WriteLine("A room on a room server keeps the server's answer time (serve --answer-timeout).");
                    return 2;
                }
                return OnlineCommands.Host(srv, r.GetValue(players), r.GetValue(games), r.GetResult(seed) != null ? r.GetValue(seed) : null, r.GetValue(timeout), SettingsName(store) ?? "Host", Console.Out);
            }
            if (!r.GetValue(headless)) return NoWindow();
            if (string.IsNullOrWhiteSpace(r.GetValue(room)))
            {
                Console.Error.WriteLine("host needs --room NAME (or --server ADDRESS for a room on a room server).");
                return 2;
            }
            int n = r.GetValue(players), g = r.GetValue(games);
            if (n is < 1 or > 4 || g < 1)
            {
                Console.Error.WriteLine("--players must be 1..4 and --games at least 1.");
                return 2;
            }
            // A missing option is null and matches neither bound, so it passes, and the stored or
            // default limit remains in force.
            if (r.GetValue(answer) is < 0 or > MaxAnswerSeconds)
            {
                Console.Error.WriteLine($"--answer-timeout takes 0 (no limit) to {MaxAnswerSeconds} seconds.");
                return 2;
            }
            // An explicit option wins over the settings file, which wins over the default.
            if (r.GetValue(answer) is int seconds) store.SetInt(MultiplayerGameController.AnswerTimeoutSetting, seconds);
            // The order is --port, then the stored port, then 7777. HasKey tells a stored 0, which
            // is a valid request for any free port, from a missing entry. The range check follows
            // the merge so that it covers the settings file's value as well.
            int listen = r.GetValue(port) ?? (store.HasKey(Game.Lobby.LobbyOptions.HostPortSetting) ? store.GetInt(Game.Lobby.LobbyOptions.HostPortSetting) : 7777);
            if (listen is < 0 or > 65535)
            {
                Console.Error.WriteLine($"The port must be 0..65535, not {listen}.");
                return 2;
            }
            var file = r.GetValue(history);
            using var stream = file != null ? Cli.OpenHistory(file) : null;
            if (file != null && stream == null) return 2;
            // The recorder is created with or without a file; its stream is null when --history is
            // not given.
            var recorder = new HandHistoryRecorder(stream);
            // Declared outside the try because it is used after it. The try covers only the start:
            // a port in use becomes a message and exit code 2, while other socket errors pass
            // through.
            HeadlessNetworkRun run;
            try
            {
                run = HeadlessNetworkRun.Host(new HeadlessNetworkRun.Options
                {
                    Name = SettingsName(store) ?? "Host",
                    Room = r.GetValue(room) ?? "",
                    Seed = r.GetValue(seed),
                    Port = listen,
                    Settings = store,
                    Bind = r.GetValue(bind),
                    Machines = n,
                    Games = g,
                    History = recorder,
                });
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse)
            {
                Console.Error.WriteLine($"port {listen} is in use");
                return 2;
            }
            // Read back from the running game's settings and not from the option, so the line
            // printed below also shows a limit that came from the settings file or the default.
            int answers = run.App.Settings.GetInt(MultiplayerGameController.AnswerTimeoutSetting, MultiplayerGameController.DefaultAnswerSeconds);
            string limit = answers > 0 ? $"answers within {answers} s" : "no limit to answer";
            // Prints run.Port and not `listen`, because with 0 the port is known only once the run
            // is listening, and players need the real number to join.
            Console.WriteLine($"room {r.GetValue(room)} on port {run.Port}, waiting for {n} machine(s); seed {r.GetValue(seed)}; {limit}");
            // A timeout of zero or less is raised to one second.
            int rc = run.Run(TimeSpan.FromSeconds(Math.Max(1, r.GetValue(timeout))), Console.Out);
            // The flush has to happen while the history stream is still open; the using closes it
            // when the action returns.
            recorder.Flush();
            run.Stop();
            return rc;
        });
        return cmd;
    }

    /// <summary>
    /// The name and the seed are settled before the branch, so both ways of joining use the same
    /// rules for them. The seed is printed in each branch.
    /// </summary>
    public static Command Join(Option<FileInfo?> settings)
    {
        var address = new Option<string>("--address") { Description = "Address of the host (on the local network)." };
        var server = new Option<string?>("--server") { Description = "Join a room on this room server (HOST[:PORT]) by its --code instead." };
        var code = new Option<string?>("--code") { Description = "The room's code, with --server." };
        var watch = new Option<bool>("--watch") { Description = "With --server: watch the room instead of taking a seat." };
        var pace = new Option<string?>("--pace") { Description = "With --server: seconds to wait before each answer, MIN-MAX (a human pace), default none." };
        var port = new Option<int>("--port") { Description = "Port of the host.", DefaultValueFactory = _ => 7777 };
        var headless = new Option<bool>("--headless") { Description = "Run without a window; the own seat is played by the computer." };
        var name = new Option<string?>("--name") { Description = "Player name shown at the table; default the settings file's name, else Guest." };
        var seed = new Option<ulong?>("--seed") { Description = "Seed of the random source (default: drawn, and printed so that the run can be repeated)." };
        var timeout = new Option<int>("--timeout") { Description = "Seconds before giving up.", DefaultValueFactory = _ => 600 };
        var rejoin = new Option<FileInfo?>("--rejoin") { Description = "Keep the seat's rejoin ticket in this file: come back with it after a lost link, or when started again while that game runs." };
        var cmd = new Command("join", "Join a networked game.") { address, port, server, code, watch, pace, headless, name, seed, timeout, rejoin };
        cmd.SetAction(r =>
        {
            var store = ReadSettings(r, settings, out bool bad);
            if (bad) return 2;
            // The name from --name wins, then a non-blank stored name, then Guest.
            string player = r.GetValue(name) ?? SettingsName(store) ?? "Guest";
            // Each machine its own seed: joins that all shared one made the same choices at every seat.
            ulong s = r.GetValue(seed) ?? (ulong)Random.Shared.NextInt64(1, int.MaxValue);
            if (r.GetValue(server) is { } srv)
            {
                Console.WriteLine($"seed {s}");
                // Without --pace the && stops before TryPace and both bounds stay 0, which means
                // no wait.
                double lo = 0, hi = 0;
                if (r.GetValue(pace) is { } p && !TryPace(p, out lo, out hi))
                {
                    Console.Error.WriteLine($"--pace takes MIN-MAX in seconds, such as 1-3, not '{p}'.");
                    return 2;
                }
                return OnlineCommands.Join(srv, r.GetValue(code), player, s, r.GetValue(timeout), r.GetValue(rejoin), lo, hi, r.GetValue(watch), Console.Out);
            }
            if (!r.GetValue(headless)) return NoWindow();
            if (string.IsNullOrWhiteSpace(r.GetValue(address)))
            {
                Console.Error.WriteLine("join needs --address HOST (or --server ADDRESS --code CODE for a room on a room server).");
                return 2;
            }
            Console.WriteLine($"seed {s}");
            // The rejoin file is passed as a full path, or as null when the option is missing.
            var run = HeadlessNetworkRun.Join(new HeadlessNetworkRun.Options
            {
                Name = player,
                Settings = store,
                Seed = s,
                Address = r.GetValue(address) ?? "127.0.0.1",
                Port = r.GetValue(port),
                RejoinFile = r.GetValue(rejoin)?.FullName,
            });
            int rc = run.Run(TimeSpan.FromSeconds(Math.Max(1, r.GetValue(timeout))), Console.Out);
            run.Stop();
            return rc;
        });
        return cmd;
    }

    /// <summary>Longest answer time a host takes: an hour.</summary>
    public const int MaxAnswerSeconds = 3600;

    /// <summary>The settings of a headless machine: the file's values when one is given, else none; bad when it cannot be read.</summary>
    private static Engine.Services.MemorySettingsStore ReadSettings(ParseResult r, Option<FileInfo?> settings, out bool bad)
    {
        bad = false;
        if (r.GetValue(settings) is not { } file) return new Engine.Services.MemorySettingsStore();
        var store = Cli.ReadSettings(file);
        // `bad` is set only when a file was named and gave no store. The caller gets an empty
        // store even then, so the result is never null, but it must test `bad` before going on.
        bad = store == null;
        return store ?? new Engine.Services.MemorySettingsStore();
    }

    /// <summary>
    /// Trims the stored name and turns a blank one into null, so that the callers' ?? falls through
    /// to Host or Guest.
    /// </summary>
    private static string? SettingsName(Engine.Services.ISettingsStore store) => store.GetString("name", "").Trim() is { Length: > 0 } n ? n : null;

    /// <summary>
    /// Reads a waiting range in seconds: `1-3` gives 1 and 3, and a single `2` gives 2 and 2.
    /// Because the text is split at the minus sign, `-1` starts with an empty part and fails.
    /// Decimals take a point whatever the machine's language.
    /// </summary>
    private static bool TryPace(string text, out double lo, out double hi)
    {
        lo = hi = 0;
        var parts = text.Split('-');
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (parts.Length is < 1 or > 2 || !double.TryParse(parts[0], System.Globalization.NumberStyles.Float, inv, out lo)) return false;
        hi = lo;
        if (parts.Length == 2 && !double.TryParse(parts[1], System.Globalization.NumberStyles.Float, inv, out hi)) return false;
        // Refuses a reversed range such as `3-1` and anything above 600 seconds. NaN fails these
        // comparisons too. The bounds may already be filled in when this returns false, so callers
        // may use them only after true.
        return lo >= 0 && hi >= lo && hi <= 600;
    }

    /// <summary>
    /// Shared answer of both commands when neither --server nor --headless was given.
    /// </summary>
    private static int NoWindow()
    {
        Console.Error.WriteLine("In the window, rooms are created and joined from the lobby screen; use --headless here.");
        return 2;
    }
}

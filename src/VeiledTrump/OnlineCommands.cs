/*
 * Builds the `serve` command and plays one seat in an online room for the online forms of `host`
 * and `join`. The action of `serve` checks the addresses given as text, folds every option into
 * one ServerOptions, starts the host built from it and blocks until shutdown. Host and Join share
 * a shape: parse the server list, make an OnlineClient, wrap it in an OnlineSeatRun, send one
 * request through the client, then let Run play and give the exit code. Arguments they refuse end
 * with a line on standard error and exit code 2, before a host or client exists.
 */
using System.CommandLine;
using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Hosting;
using VeiledTrump.Game.Online;
using VeiledTrump.Net.Online;
using VeiledTrump.Server.Hosting;

namespace VeiledTrump;

/// <summary>`serve` (the room server), and the online forms of `host` and `join` (a room on a server, by its code).</summary>
public static class OnlineCommands
{
    /// <summary>
    /// Only describes the command: the options are read and the server started inside the action,
    /// once the parsed command is invoked. An option must also stand in the command's list below,
    /// or the parser does not know it.
    /// </summary>
    public static Command Serve()
    {
        var port = new Option<int>("--port") { Description = $"UDP port of the gateway players connect to (0: any free one).", DefaultValueFactory = _ => ServerOptions.DefaultPort };
        var bind = new Option<string>("--bind") { Description = "Address to listen on: 127.0.0.1 (the default) for this machine only, 0.0.0.0 to take players from the network.", DefaultValueFactory = _ => "127.0.0.1" };
        var data = new Option<DirectoryInfo?>("--data") { Description = "Folder of the rooms' files (default: $XDG_DATA_HOME/veiled-trump/server)." };
        var maxRooms = new Option<int>("--max-rooms") { Description = "Rooms held at once; more are refused with \"the server is full\".", DefaultValueFactory = _ => 10_000 };
        var answerTimeout = new Option<double>("--answer-timeout") { Description = "Seconds a person has for an answer before the computer answers for the seat.", DefaultValueFactory = _ => 45 };
        var metricsPort = new Option<int>("--metrics-port") { Description = "Port of /metrics (Prometheus text) and /healthz, on --metrics-bind (0: none).", DefaultValueFactory = _ => 0 };
        var pace = new Option<double>("--pace") { Description = "Pace of the tables: 1 keeps the pauses people follow a game by (a deal, a full trick) and the computer's second over a bid; every pause scales with it; 0 none.", DefaultValueFactory = _ => 1 };
        // Nullable and without a default, so that the action can tell "not given" from a number
        // and fall back to --pace.
        var computerPace = new Option<double?>("--computer-pace") { Description = "Seconds the computer takes over a bid; the table's pauses scale with it (the same as --pace SECONDS)." };
        var idle = new Option<double>("--idle-timeout") { Description = "Seconds without play after which a room is closed and its files removed.", DefaultValueFactory = _ => 1800 };
        var history = new Option<DirectoryInfo?>("--history") { Description = "Write each room's hand history (JSON lines) to CODE.jsonl in this folder." };
        var siloPort = new Option<int>("--silo-port") { Description = "Loopback port of the Orleans silo.", DefaultValueFactory = _ => 11111 };
        var orleansGateway = new Option<int>("--orleans-gateway-port") { Description = "Loopback port of the Orleans client gateway.", DefaultValueFactory = _ => 30000 };
        var allowSeed = new Option<bool>("--allow-client-seed") { Description = "Let a room's creator fix the deck's seed (tests and benchmarks only: a known seed gives away the cards)." };
        var noFsync = new Option<bool>("--no-fsync") { Description = "Do not flush each move to the disk (a kill loses nothing; a power cut may)." };
        var rate = new Option<int>("--messages-per-second") { Description = "Messages one address may send a second over all its links (twice as many in a burst); the link that sends more is closed.", DefaultValueFactory = _ => 20 };
        var bytesRate = new Option<int>("--bytes-per-second") { Description = "Bytes one address may send a second over all its links (twice as many in a burst); the link that sends more is closed.", DefaultValueFactory = _ => 8192 };
        var linksPerAddress = new Option<int>("--links-per-address") { Description = "Links one address may hold at once.", DefaultValueFactory = _ => 16 };
        var roomsPerHour = new Option<int>("--rooms-per-hour") { Description = "Rooms one address may create an hour.", DefaultValueFactory = _ => 30 };
        var cluster = new Option<string?>("--cluster") { Description = "Run as one silo of a cluster on this Redis (redis://HOST:PORT): rooms, membership and the grain directory live there (also VEILEDTRUMP_CLUSTER)." };
        var clusterId = new Option<string>("--cluster-id") { Description = "Name of the cluster in Redis: silos with the same one are one cluster.", DefaultValueFactory = _ => "veiledtrump" };
        var advertise = new Option<string?>("--advertise") { Description = "HOST:PORT players reach this silo's gateway at, told to the cluster's clients (default: the bind address and port)." };
        var metricsBind = new Option<string>("--metrics-bind") { Description = "Address of /metrics and /healthz: 127.0.0.1 (the default), or 0.0.0.0 where the prober is elsewhere (Kubernetes).", DefaultValueFactory = _ => "127.0.0.1" };
        var kubernetes = new Option<bool>("--kubernetes") { Description = "Take the silo's name and addresses from its Kubernetes pod (with --cluster)." };
        var cmd = new Command("serve", "Run the room server: rooms created and joined by code, over UDP.")
        {
            port, bind, data, maxRooms, answerTimeout, metricsPort, pace, computerPace, idle, history, siloPort, orleansGateway, allowSeed, noFsync,
            rate, bytesRate, linksPerAddress, roomsPerHour, cluster, clusterId, advertise, metricsBind, kubernetes,
        };
        cmd.SetAction(r =>
        {
            // TryParse also takes IPv6 text, so the address family is checked as well: "::1"
            // parses but is refused. Host names are not looked up, so "localhost" is refused too.
            if (!IPAddress.TryParse(r.GetValue(bind), out var address) || address.AddressFamily != AddressFamily.InterNetwork)
            {
                Console.Error.WriteLine("--bind takes an IPv4 address such as 127.0.0.1 or 0.0.0.0.");
                return 2;
            }
            RedisAddress? redis = null;
            // The option wins over the environment variable, which is read only when the option is
            // absent. Blank text from either one leaves redis null, and the server then runs
            // without a cluster.
            var clusterText = r.GetValue(cluster) ?? Environment.GetEnvironmentVariable("VEILEDTRUMP_CLUSTER");
            if (!string.IsNullOrWhiteSpace(clusterText))
            {
                redis = RedisAddress.Parse(clusterText, out var error);
                // A null result is the sign of a bad address; the parser's own message is printed,
                // so a mistyped cluster never turns silently into a single server.
                if (redis == null)
                {
                    Console.Error.WriteLine(error);
                    return 2;
                }
            }
            if (!IPAddress.TryParse(r.GetValue(metricsBind), out var metricsAddress) || metricsAddress.AddressFamily != AddressFamily.InterNetwork)
            {
                Console.Error.WriteLine("--metrics-bind takes an IPv4 address such as 127.0.0.1 or 0.0.0.0.");
                return 2;
            }
            var advertised = r.GetValue(advertise);
            // The parsed form is thrown away: this only proves the text readable, and the options
            // carry it on as it was typed.
            if (advertised != null && !ServerAddress.TryParse(advertised, out _))
            {
                Console.Error.WriteLine($"--advertise takes HOST:PORT, not '{advertised}'.");
                return 2;
            }
            // Limits are pulled into range here rather than refused: --max-rooms 0 becomes 1,
            // --answer-timeout 0 becomes 0.1 s, and --idle-timeout stays between 1 s and 30 days.
            // A given --computer-pace overrides --pace, and either is held to 0..60. The byte rate
            // never drops below MaxMessageBytes, so one message of the largest size fits a single
            // second's allowance.
            var options = new ServerOptions
            {
                Cluster = redis,
                ClusterId = r.GetValue(clusterId) ?? "veiledtrump",
                Advertise = advertised,
                MetricsBind = metricsAddress.ToString(),
                Kubernetes = r.GetValue(kubernetes),
                Port = r.GetValue(port),
                Bind = address.ToString(),
                DataDir = r.GetValue(data)?.FullName ?? ServerOptions.DefaultDataDir(),
                MaxRooms = Math.Max(1, r.GetValue(maxRooms)),
                AnswerTimeout = TimeSpan.FromSeconds(Math.Clamp(r.GetValue(answerTimeout), 0.1, 3600)),
                MetricsPort = r.GetValue(metricsPort),
                // A computer's bid takes one second at pace 1.
                Pace = Math.Clamp(r.GetValue(computerPace) ?? r.GetValue(pace), 0, 60),
                IdleTimeout = TimeSpan.FromSeconds(Math.Clamp(r.GetValue(idle), 1, 30 * 86400)),
                HistoryDir = r.GetValue(history)?.FullName,
                SiloPort = r.GetValue(siloPort),
                OrleansGatewayPort = r.GetValue(orleansGateway),
                AllowClientSeed = r.GetValue(allowSeed),
                Fsync = !r.GetValue(noFsync),
                MessagesPerSecond = Math.Max(1, r.GetValue(rate)),
                BytesPerSecond = Math.Max(Server.Gateway.GatewayService.MaxMessageBytes, r.GetValue(bytesRate)),
                LinksPerAddress = Math.Max(1, r.GetValue(linksPerAddress)),
                RoomsPerAddressPerHour = Math.Max(1, r.GetValue(roomsPerHour)),
            };
            // Made before the host is built, so a folder that cannot be created ends in a plain
            // message and code 2 instead of an exception out of the server. Folders that already
            // exist are left as they are.
            try
            {
                Directory.CreateDirectory(options.DataDir);
                if (options.HistoryDir != null) Directory.CreateDirectory(options.HistoryDir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Cannot use the data folder {options.DataDir}: {e.Message}");
                return 2;
            }
            // Disposed on every way out of the action, the failed start below included.
            using var host = ServerHost.Build(options);
            try
            {
                // Only a port already taken is turned into a message here; any other start error
                // goes on to the caller.
                host.Start();
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse)
            {
                Console.Error.WriteLine($"port {options.Port} (or a silo port) is in use");
                return 2;
            }
            // With --port 0 the option holds just 0, so the port to print is asked of the gateway
            // service after the start. The option's value serves when the services hold no such
            // gateway.
            int listening = host.Services.GetService(typeof(Server.Gateway.GatewayService)) is Server.Gateway.GatewayService g ? g.Port : options.Port;
            Console.WriteLine(redis == null
                ? $"serving on {options.Bind}:{listening}, rooms in {options.DataDir}"
                : $"serving on {options.Bind}:{listening}, a silo of cluster {options.ClusterId} on {redis}");
            // Holds the action, and with it the host, until shutdown is asked for; returning
            // earlier would dispose the running server.
            host.WaitForShutdown();
            return 0;
        });
        return cmd;
    }

    /// <summary>`host --server`: creates a room, prints its code, and plays seat 0 with the computer's decisions.</summary>
    public static int Host(string server, int players, int games, ulong? seed, int timeout, string name, TextWriter output)
    {
        if (!ServerAddress.TryParseList(server, out var address))
        {
            Console.Error.WriteLine($"--server takes HOST or HOST:PORT, or several separated by commas, not '{server}'.");
            return 2;
        }
        // Both ranges include their ends: 1 and 4 players pass, 0 and 5 do not.
        if (players is < 1 or > 4 || games is < 1 or > 100)
        {
            Console.Error.WriteLine("--players must be 1..4 and --games 1..100.");
            return 2;
        }
        var client = new OnlineClient(address);
        // Without a seed the run's own is 1, while the request below still carries null, so the
        // server can tell that none was asked for.
        using var run = new OnlineSeatRun(client, seed ?? 1, output);
        client.Create(new CreateRequest(name, players, games, seed));
        // A timeout of zero or less becomes one second.
        return run.Run(TimeSpan.FromSeconds(Math.Max(1, timeout)));
    }

    /// <summary>`join --server --code`: takes a seat in the room with that code (or back, with the ticket in the rejoin file).</summary>
    public static int Join(string server, string? code, string name, ulong seed, int timeout, FileInfo? rejoinFile, double minPace, double maxPace, bool watch, TextWriter output)
    {
        if (!ServerAddress.TryParseList(server, out var address))
        {
            Console.Error.WriteLine($"--server takes HOST or HOST:PORT, or several separated by commas, not '{server}'.");
            return 2;
        }
        // Stays blank when no saved seat applies, and the request then goes out without a ticket.
        string ticket = "";
        if (rejoinFile is { Exists: true })
        {
            var lines = File.ReadAllLines(rejoinFile.FullName);
            // The file holds the code on its first line and the ticket on its second. Codes are
            // compared after parsing, so two spellings that parse alike match. If the file is for
            // one room and --code names another, the file is ignored and its ticket is not sent to
            // the wrong room.
            if (lines.Length >= 2 && RoomCode.Parse(lines[0]) is { } saved && (code == null || RoomCode.Parse(code) == saved))
            {
                code = saved;
                ticket = lines[1].Trim();
            }
        }
        // Reached with null only when no --code was given and the file was missing, too short or
        // held no readable code.
        if (code == null)
        {
            Console.Error.WriteLine("join --server needs --code CODE (the room's code).");
            return 2;
        }
        if (RoomCode.Parse(code) is not { } parsed)
        {
            Console.Error.WriteLine(RefusalText.Of(Refusal.MalformedCode));
            return 2;
        }
        var client = new OnlineClient(address);
        using var run = new OnlineSeatRun(client, seed, output, minPace, maxPace);
        // Subscribed before the join request is sent, so the first ticket cannot arrive unheard.
        if (rejoinFile != null)
        {
            run.TicketChanged += w =>
            {
                // A blank ticket must not overwrite the kept one, which is what gives the seat
                // back later.
                if (w.Ticket.Length == 0) return;
                // Code, then ticket, one to a line: the layout read at the top of this method, so
                // the two must change together.
                Server.Storage.AtomicFile.Write(rejoinFile.FullName, System.Text.Encoding.UTF8.GetBytes(w.Code + "\n" + w.Ticket + "\n"), fsync: false);
            };
        }
        client.Join(new JoinRequest(parsed, name, ticket, watch));
        int rc = run.Run(TimeSpan.FromSeconds(Math.Max(1, timeout)));
        // The client's problem is printed only for a failed run; one that ended with 0 stays
        // quiet.
        if (rc != 0 && client.Problem != null) Console.Error.WriteLine(client.Problem);
        return rc;
    }
}

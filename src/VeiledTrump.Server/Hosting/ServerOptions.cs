namespace VeiledTrump.Server.Hosting;

/// <summary>Everything `serve` can be told. Defaults suit one machine on the internet; tests shorten the times.</summary>
public sealed class ServerOptions
{
    /// <summary>UDP port of the gateway.</summary>
    public int Port { get; set; } = DefaultPort;

    public const int DefaultPort = 7811;

    /// <summary>Address the gateway and the silo listen on.</summary>
    public string Bind { get; set; } = "127.0.0.1";

    /// <summary>Folder of the rooms' files.</summary>
    public string DataDir { get; set; } = DefaultDataDir();

    /// <summary>Rooms this server holds at once; more are refused with "the server is full".</summary>
    public int MaxRooms { get; set; } = 10_000;

    /// <summary>How long a person has for an answer before the computer answers for the seat.</summary>
    public TimeSpan AnswerTimeout { get; set; } = TimeSpan.FromSeconds(45);

    /// <summary>
    /// The pace of a room's table: 1 keeps the networked table's pauses (a deal, a card's flight, a full trick in view)
    /// and its computer's second over a bid, so that people can follow the game; every pause scales with it; 0 plays
    /// with no pause at all (tests, benchmarks).
    /// </summary>
    public double Pace { get; set; } = 1;

    /// <summary>A room without a move or a join for this long is closed and its files removed.</summary>
    public TimeSpan IdleTimeout { get; set; } = TimeSpan.FromMinutes(30);

    /// <summary>Port of the metrics and health endpoint on loopback (0: none).</summary>
    public int MetricsPort { get; set; }

    /// <summary>Address of the metrics and health endpoint: loopback by default; 0.0.0.0 where a prober on another machine asks (Kubernetes).</summary>
    public string MetricsBind { get; set; } = "127.0.0.1";

    /// <summary>Silo-to-silo port and Orleans client gateway port (loopback in the embedded default).</summary>
    public int SiloPort { get; set; } = 11111;

    public int OrleansGatewayPort { get; set; } = 30000;

    /// <summary>Folder where each room's hand history is written (none when null).</summary>
    public string? HistoryDir { get; set; }

    /// <summary>Let a room's creator fix its seed (tests and benchmarks only: a known seed tells the deck).</summary>
    public bool AllowClientSeed { get; set; }

    /// <summary>Whether each room file is flushed to the disk before a move is echoed (survives power loss, not only a kill).</summary>
    public bool Fsync { get; set; } = true;

    /// <summary>Per-address limits.</summary>
    public int LinksPerAddress { get; set; } = 16;
    public int RoomsPerAddressPerHour { get; set; } = 30;
    /// <summary>Messages and bytes one address may send a second over all its links (twice as many in a burst).</summary>
    public int MessagesPerSecond { get; set; } = 20;
    public int BytesPerSecond { get; set; } = 8192;
    public int WrongCodesPerMinute { get; set; } = 5;
    public int MaxLinks { get; set; } = 20_000;

    /// <summary>A link that says nothing for this long after connecting is closed.</summary>
    public TimeSpan HelloTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Redis of the cluster (redis://HOST:PORT): membership, room storage and the grain directory; null for the embedded server.</summary>
    public RedisAddress? Cluster { get; set; }

    /// <summary>Name of the cluster in Redis: silos with the same one form one cluster.</summary>
    public string ClusterId { get; set; } = "veiledtrump";

    /// <summary>Address players reach this silo's gateway at, told to every client of the cluster (HOST:PORT); by default the bind address and port.</summary>
    public string? Advertise { get; set; }

    /// <summary>Run under Kubernetes: the silo takes its name and addresses from the pod (Orleans' Kubernetes hosting).</summary>
    public bool Kubernetes { get; set; }

    /// <summary>$XDG_DATA_HOME/veiled-trump/server, else ~/.local/share/veiled-trump/server.</summary>
    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "veiled-trump", "server");
    }
}

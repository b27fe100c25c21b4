using System.Text;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.Services;
using VeiledTrump.Game.Network;
using VeiledTrump.Game.Scenes;
using VeiledTrump.Game.Single;
using VeiledTrump.Net.Lobby;
using VeiledTrump.Net.Objects;
using VeiledTrump.Net.Transport;
using VeiledTrump.Players.History;
using VeiledTrump.Rules;
using Xunit.Sdk;

namespace VeiledTrump.Testing;

/// <summary>
/// A host and up to three machines in one process, each its own App on one in-memory network, stepped in turn on
/// virtual time. Every machine's own seat is answered by the computer decisions unless a test drives it itself.
/// </summary>
public sealed class TestCluster : IDisposable
{
    public static readonly string[] Names = { "Ada", "Ben", "Cy", "Dee" };

    public InMemoryNetwork Network { get; }
    public List<App> Apps { get; } = new();
    public Dictionary<App, InMemoryTransport> Transports { get; } = new();
    public Dictionary<App, HeadlessTableDriver> Drivers { get; } = new();
    public HandHistoryRecorder History { get; }

    /// <summary>Machines whose own seat is played by clicking, as a person at the window would.</summary>
    public Dictionary<App, NetworkClickRobot> Robots { get; } = new();
    public float Dt { get; }

    /// <summary>Machines stepped with their own frame time instead of <see cref="Dt"/> (with the host's clock: a slower window).</summary>
    public Dictionary<App, float> DtOf { get; } = new();

    /// <summary>Called after every step of every machine, with that machine entered.</summary>
    public Action<App>? AfterStep { get; set; }

    public TestCluster(int machines, ulong seed = 1, int games = 1, float dt = 0.25f, double latency = 0.01, bool autoAnswer = true,
        HandHistoryRecorder? history = null, IReadOnlyCollection<int>? clicked = null, Func<int, IRandomSource>? random = null,
        bool onHostClock = false)
    {
        Dt = dt;
        Network = new InMemoryNetwork { Latency = latency, DisconnectTimeout = 2 };
        History = history ?? new HandHistoryRecorder(null) { Kept = new List<HandHistoryRecorder.Hand>() };
        for (int i = 0; i < machines; i++)
        {
            var app = GameApp.Create(new AppServices
            {
                Name = i == 0 ? "host" : "machine" + i,
                Random = random?.Invoke(i) ?? new SeededRandom(seed + (ulong)i * 7919),
                Settings = new MemorySettingsStore(),
            });
            app.Settings.SetString("name", Names[i]);
            app.Settings.SetInt("sound", 0);
            if (i == 0) app.Services.Set(new HostHistory(History));
            using (app.Enter())
            {
                app.Scenes.LoadSceneNow(HomeScreen.Name);
                if (Apps.Count > 0) app.Tick((float)Apps[0].Time.time);
                // On the host's clock a machine hears at once whatever the host has sent, however far ahead the host runs.
                var clockOf = onHostClock && Apps.Count > 0 ? Apps[0] : null;
                NetworkGameSetup.CreateManager(app, machines, a => Transports[a] = new InMemoryTransport(Network, () => (clockOf ?? a).Time.time));
                if (clicked != null && clicked.Contains(i))
                {
                    var robot = new NetworkClickRobot();
                    Robots[app] = robot;
                }
                else if (autoAnswer)
                {
                    var d = app.CreateObject("HeadlessDriver").AddComponent<HeadlessTableDriver>();
                    d.machines = machines;
                    d.games = games;
                    Drivers[app] = d;
                }
            }
            Apps.Add(app);
        }
        History.BeginGame();
    }

    public App Host => Apps[0];

    public static RoomLobbyManager Manager(App app) => app.Instances.Get<RoomLobbyManager>()
        ?? throw new XunitException($"{app.Name} has no network manager.");

    public static NetworkEndpoint? Endpoint(App app) => NetworkEndpoint.Of(app);

    public static ClientServerConnector? Connector(App app) => app.Instances.Get<ClientServerConnector>();

    public static MultiplayerInfoHolder? Holder(App app) => app.Instances.Get<MultiplayerInfoHolder>();

    public MultiplayerGameController HostFlow => Host.Instances.Get<MultiplayerGameController>()
        ?? throw new XunitException("The host has no hand flow.\n" + Dump());

    public static List<MultiplayerPlayerController> Controllers(App app) => Endpoint(app)?.FindBehaviours<MultiplayerPlayerController>() ?? new();

    public static MultiplayerPlayerController? Own(App app) => Controllers(app).FirstOrDefault(c => c.isLocalPlayer);

    /// <summary>Hosts on the first machine and joins the others to it; the host's driver starts the table once all are in.</summary>
    public void Start()
    {
        // The cluster runs virtual time far faster than real time: its host counts messages in virtual seconds.
        var host = Host;
        Manager(Host).networkSettings ??= new NetworkSettings { WallClock = () => host.Time.time };
        using (Host.Enter()) Manager(Host).StartHost();
        int port = Manager(Host).Endpoint!.Port;
        foreach (var app in Apps.Skip(1))
        {
            var m = Manager(app);
            m.networkPort = port;
            // Each machine's real-time clock is its virtual one, as on the host.
            var machine = app;
            m.networkSettings ??= new NetworkSettings { WallClock = () => machine.Time.time };
            using (app.Enter()) m.StartClient();
            Step(4);
        }
        if (!Drivers.ContainsKey(Host))
        {
            RunUntil(() => Manager(Host).Seats.Count == Apps.Count && Manager(Host).Seats.All(s => s.playerPos != 0 && (s.isLocalPlayer || s.readyToBegin)), 30, "every machine in the room");
            using (Host.Enter())
            {
                var m = Manager(Host);
                m.localPlayer ??= m.Seats.First(s => s.isLocalPlayer);
                m.StartGame();
            }
        }
    }

    /// <summary>Starts and waits until every machine has placed the seats and the first hand is dealt.</summary>
    public void StartAndSeat(double maxSeconds = 60)
    {
        Start();
        RunUntil(() => Apps.All(a => Connector(a) is { SeatsPlaced: true }) && HostFlow.Deals > 0, maxSeconds, "seats placed everywhere");
    }

    public void Step(int frames = 1)
    {
        for (int f = 0; f < frames; f++)
            foreach (var app in Apps)
                using (app.Enter())
                {
                    if (Robots.TryGetValue(app, out var robot)) robot.Act(app);
                    app.Tick(DtOf.TryGetValue(app, out var dt) ? dt : Dt);
                    AfterStep?.Invoke(app);
                }
    }

    /// <summary>Steps until the condition holds; fails with a dump of every machine when it does not within <paramref name="maxSeconds"/> of virtual time.</summary>
    public void RunUntil(Func<bool> done, double maxSeconds, string what = "condition")
    {
        int frames = (int)Math.Ceiling(maxSeconds / Dt);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return;
            Step();
        }
        if (done()) return;
        throw new XunitException($"Not reached within {maxSeconds} s: {what}\n{Dump()}");
    }

    /// <summary>Cuts a machine's link to the host: both sides notice when the link times out.</summary>
    public void Cut(App app)
    {
        var t = Transports[app];
        foreach (var id in t.ConnectionIds.ToList()) t.CutLink(id);
    }

    public string Dump()
    {
        var sb = new StringBuilder();
        foreach (var app in Apps)
        {
            using (app.Enter())
            {
                var flow = app.Instances.Get<MultiplayerGameController>();
                var holder = Holder(app);
                sb.AppendLine($"-- {app.Name} t={app.Time.time:0.00} scene {app.Scenes.activeSceneName} net {Endpoint(app)?.Mode}");
                if (flow != null && flow.isActiveAndEnabled)
                    sb.AppendLine($"   refused {flow.Refused} ai {flow.AiInGame} {flow.StateText()}");
                if (holder != null)
                {
                    ref readonly var p = ref holder.projection.State;
                    sb.AppendLine($"   projection {p.Phase} d{p.Dealer} h{p.HandNumber} c{p.HighestBidder}:{p.HighestBid} tr{p.Trump}{(p.TrumpShown ? "!" : "")} x{(p.Doubled ? 1 : 0)}{(p.Redoubled ? 1 : 0)} s{p.Group1Score}:{p.Group2Score} asked {holder.projection.Asked} trick {p.TrickCount} done {p.TricksDone}");
                }
                foreach (var c in Controllers(app).OrderBy(c => c.playerPos))
                    sb.AppendLine($"   seat {c.Seat} {c.playerName} ai={c.isAi} own={c.isLocalPlayer} hand=[{string.Join(",", c.player?.cardValue ?? new List<int>())}]");
                foreach (var line in app.Log.Lines.TakeLast(12)) sb.AppendLine("   | " + line);
            }
        }
        return sb.ToString();
    }

    public void Dispose()
    {
        foreach (var app in Apps)
            using (app.Enter())
                app.Instances.Get<RoomLobbyManager>()?.Shutdown();
    }
}

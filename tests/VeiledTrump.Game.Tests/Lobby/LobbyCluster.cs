using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.Services;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Lobby;
using VeiledTrump.Game.Scenes;
using VeiledTrump.Game.Screens;
using DiscoverySettings = VeiledTrump.Net.Discovery.DiscoverySettings;
using VeiledTrump.Net.Lobby;
using VeiledTrump.Net.Objects;
using VeiledTrump.Net.Transport;
using VeiledTrump.Testing;
using Xunit.Sdk;

namespace VeiledTrump.Game.Tests.Lobby;

/// <summary>
/// Machines on the lobby screen in one process: each a headless game App on one in-memory network, stepped in turn.
/// Room broadcasts go to 127.0.0.1 only, by default to a socket of the cluster's own that swallows them.
/// </summary>
public sealed class LobbyCluster : IDisposable
{
    public const float Dt = 0.02f;

    private readonly Socket _sink;
    private readonly List<HeadlessApp> _machines = new();

    public LobbyCluster()
    {
        _sink = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        _sink.Bind(new IPEndPoint(IPAddress.Loopback, 0));
    }

    public InMemoryNetwork Network { get; } = new() { Latency = 0.01, DisconnectTimeout = 1 };
    public Dictionary<App, InMemoryTransport> Transports { get; } = new();

    /// <summary>Loopback settings that send to the cluster's sink and listen on a free port.</summary>
    public DiscoverySettings Loopback(int? targetPort = null) => new()
    {
        TargetAddress = "127.0.0.1",
        ListenAddress = "127.0.0.1",
        Port = targetPort ?? ((IPEndPoint)_sink.LocalEndPoint!).Port,
        Interval = 0.1,
    };

    /// <summary>A machine on the lobby screen with the stored player name.</summary>
    public HeadlessApp Machine(string playerName, bool listen = false, DiscoverySettings? discovery = null, Func<App, ITransport>? transport = null)
    {
        var settings = new MemorySettingsStore();
        settings.SetString("name", playerName);
        var m = new HeadlessApp(settings: settings);
        m.App.Services.Set(new LobbyOptions
        {
            Listen = listen,
            Discovery = discovery ?? Loopback(listen ? 0 : null),
            TransportFactory = transport ?? (a => Transports[a] = new InMemoryTransport(Network, () => a.Time.time)),
        });
        // The in-memory links compare both sides' clocks: a machine that comes later starts at the same time.
        if (_machines.Count > 0) m.Step((float)_machines[0].App.Time.time);
        m.Load(HomeMainMenu.LobbySceneName);
        m.Step(Dt);
        _machines.Add(m);
        return m;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            foreach (var m in _machines) m.Step(Dt);
    }

    /// <summary>Steps every machine until the condition holds; fails with each machine's state after <paramref name="maxSeconds"/> of game time.</summary>
    public void RunUntil(Func<bool> done, string what, double maxSeconds = 5, double maxWallSeconds = 10, int pauseMs = 0)
    {
        var wall = Stopwatch.StartNew();
        for (int i = 0; i < (int)(maxSeconds / Dt); i++)
        {
            if (done()) return;
            Step();
            // Real sockets need real time to pass between frames.
            if (pauseMs > 0) Thread.Sleep(pauseMs);
            if (wall.Elapsed.TotalSeconds > maxWallSeconds) break;
        }
        if (done()) return;
        var dump = new StringBuilder($"Not reached: {what}\n");
        foreach (var m in _machines)
        {
            dump.AppendLine($"-- {m.App.Settings.GetString("name", "")}: scene {m.App.Scenes.activeSceneName}, endpoint {NetworkEndpoint.Of(m.App)?.Mode}");
            foreach (var line in m.Log.Lines.TakeLast(8)) dump.AppendLine("   " + line);
        }
        throw new XunitException(dump.ToString());
    }

    public static RoomLobbyManager Manager(HeadlessApp m) => m.App.Instances.Get<RoomLobbyManager>() ?? throw new XunitException("No lobby manager.");
    public static LobbyMainMenu Menu(HeadlessApp m) => m.App.Instances.Get<LobbyMainMenu>() ?? throw new XunitException("No lobby screen.");
    public static RoomList Rooms(HeadlessApp m) => m.App.Instances.Get<RoomList>() ?? throw new XunitException("No room list.");

    /// <summary>Clicks a control where the player would, and checks that the click reached it (nothing drawn over it).</summary>
    public static void Press(HeadlessApp m, GameObject control)
    {
        var hit = m.Click(control);
        Assert.True(hit == control || hit?.parent == control, $"The click on {control.name} reached {hit?.name ?? "nothing"}.");
    }

    public static void Press(HeadlessApp m, string name) => Press(m, m.Find(name));

    /// <summary>The machine hears a room broadcast, as its discovery would report it during a frame.</summary>
    public static void Hear(HeadlessApp m, string room, string address, int port)
    {
        using (m.App.Enter()) Rooms(m).AddRoom(room, address, port);
        m.Step(Dt);
    }

    /// <summary>Types a room name into the field and clicks the create button.</summary>
    public static void CreateRoom(HeadlessApp m, string name)
    {
        Press(m, "RoomNameField");
        foreach (var c in name) m.App.Input.TypeChar(c);
        m.Step(Dt);
        Press(m, "CreateButton");
    }

    /// <summary>A host that created a room, with its seat in.</summary>
    public HeadlessApp Host(string playerName = "Hana", string room = "Friday", Func<App, ITransport>? transport = null)
    {
        var host = Machine(playerName, transport: transport);
        CreateRoom(host, room);
        RunUntil(() => Manager(host).Seats is [{ playerPos: 1 }], "the host's seat", pauseMs: transport == null ? 0 : 1);
        return host;
    }

    /// <summary>A machine that hears the host's room and joins it with a click on its entry.</summary>
    public HeadlessApp Join(HeadlessApp host, string playerName)
    {
        var m = Machine(playerName);
        Hear(m, "Friday", "127.0.0.1", Manager(host).Endpoint!.Port);
        Press(m, Rooms(m).roomList.Single().gameObject);
        int seats = Manager(host).Seats.Count + 1;
        RunUntil(() => _machines.All(x => NetworkEndpoint.Of(x.App) == null || Manager(x).Seats.Count == seats && Manager(x).Seats.All(s => s.playerPos != 0)),
            playerName + " joins");
        Step(3);
        return m;
    }

    /// <summary>"name@position" of each row of the machine's player list, in the order shown.</summary>
    public static string PlayerList(HeadlessApp m)
    {
        var list = m.App.FindObjectOfType<LobbyPlayerList>(includeInactive: true)!;
        return string.Join(" ", list.Rows().Select(s => $"{s.nameField?.text}@{s.playerPos}"));
    }

    public static bool Shown(HeadlessApp m, GameObject? go) => go is { activeInHierarchy: true };

    /// <summary>Clicks the join field, types <paramref name="address"/> and clicks Join.</summary>
    public static void TypeAddress(HeadlessApp m, string address)
    {
        Press(m, "JoinAddressField");
        var field = Menu(m).joinAddress!;
        field.text = "";
        foreach (var ch in address) m.App.Input.TypeChar(ch);
        m.Step(Dt);
        Press(m, "JoinAddressButton");
    }

    /// <summary>LiteNetLib on 127.0.0.1, as a window on loopback makes it.</summary>
    public static ITransport Udp(App app) => new LiteNetLibTransport(new LiteNetLibSettings { BindAddress = "127.0.0.1", ReconnectDelayMs = 100, MaxConnectAttempts = 5 });

    public void Dispose()
    {
        foreach (var m in _machines)
        {
            using (m.App.Enter())
            {
                m.App.Services.Get<LobbyManagerHandle>()?.Object?.Destroy();
                NetworkEndpoint.Of(m.App)?.Dispose();
            }
        }
        for (int i = _machines.Count - 1; i >= 0; i--) _machines[i].Dispose();
        _sink.Dispose();
    }
}

using System.Net;
using VeiledTrump.Engine.Core;
using VeiledTrump.Game.Network;
using VeiledTrump.Net.Discovery;
using VeiledTrump.Net.Objects;
using VeiledTrump.Net.Transport;

namespace VeiledTrump.Game.Lobby;

/// <summary>
/// How the networked game's lobby is set up on one App (kept in <see cref="App.Services"/>): the transport, the room
/// broadcast, the seats needed and what the table is made of. Absent, the lobby uses LiteNetLib and the stored settings.
/// </summary>
public sealed class LobbyOptions
{
    /// <summary>The table scene every machine moves to when all seats are ready.</summary>
    public const string TableScene = "NetworkTableScene";

    /// <summary>Makes the game transport; null: LiteNetLib, bound to loopback when rooms are announced on loopback.</summary>
    public Func<App, ITransport>? TransportFactory { get; set; }

    /// <summary>Where rooms are announced and heard; null: from the environment or the settings store.</summary>
    public DiscoverySettings? Discovery { get; set; }

    /// <summary>Listen for rooms when the lobby screen opens.</summary>
    public bool Listen { get; set; } = true;

    /// <summary>Seats (the host's included) that must be in before the table opens.</summary>
    public int MinPlayers { get; set; } = 2;

    /// <summary>Settings key of the port a windowed host listens on; 0 (the default) takes a free one.</summary>
    public const string HostPortSetting = "net.port";

    /// <summary>Port the host listens on; 0 takes a free one, which the room broadcast announces; null: the stored setting.</summary>
    public int? HostPort { get; set; }

    /// <summary>The port to host on: these options' own, else the stored setting (a firewall rule can name it), else any.</summary>
    public int HostPortFor(App app) => HostPort ?? Math.Clamp(app.Settings.GetInt(HostPortSetting, 0), 0, 65535);

    public string PlayScene { get; set; } = TableScene;

    /// <summary>Prefab name of each machine's table player object.</summary>
    public string GamePlayerPrefab { get; set; } = MultiplayerPlayerController.Prefab;

    /// <summary>Registers the table's networked classes and prefabs on a new endpoint (the same on every machine).</summary>
    public Action<NetworkEndpoint> RegisterGameClasses { get; set; } = NetworkTableClasses.Register;

    /// <summary>The options of an App, or the defaults.</summary>
    public static LobbyOptions Of(App app) => app.Services.Get<LobbyOptions>() ?? new LobbyOptions();

    /// <summary>The room broadcast's settings: these options' own, else from the environment or the settings store.</summary>
    public DiscoverySettings DiscoveryFor(App app) => Discovery ?? WithLoopbackListener(DiscoverySettings.FromSettings(app.Settings));

    /// <summary>The game transport: these options' own, else LiteNetLib, bound to loopback when rooms are announced there.</summary>
    public ITransport MakeTransport(App app, DiscoverySettings discovery) =>
        TransportFactory?.Invoke(app) ?? new LiteNetLibTransport(LiteNetLibSettings.FromSettings(app.Settings, BindAddressFor(discovery)));

    /// <summary>The address the game's connections bind: loopback when rooms are announced there, else every interface (null).</summary>
    public static string? BindAddressFor(DiscoverySettings discovery) => IsLoopback(discovery) ? "127.0.0.1" : null;

    /// <summary>Rooms announced on loopback are heard on loopback only.</summary>
    private static DiscoverySettings WithLoopbackListener(DiscoverySettings s) => !IsLoopback(s) ? s : new DiscoverySettings
    {
        TargetAddress = s.TargetAddress,
        Port = s.Port,
        ListenAddress = "127.0.0.1",
        Key = s.Key,
        Version = s.Version,
        SubVersion = s.SubVersion,
        Interval = s.Interval,
    };

    public static bool IsLoopback(DiscoverySettings s) => IPAddress.TryParse(s.TargetAddress, out var a) && IPAddress.IsLoopback(a);
}

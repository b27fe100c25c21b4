using System.Diagnostics;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.Services;
using VeiledTrump.Game.Lobby;
using VeiledTrump.Game.Scenes;
using VeiledTrump.Game.Single;
using VeiledTrump.Net.Lobby;
using VeiledTrump.Net.Transport;

namespace VeiledTrump.Game.Network;

/// <summary>
/// One machine of a networked game without a window: it hosts or joins, its own seat answers by the computer
/// decisions, and it steps virtual time as fast as the network lets the game go on.
/// </summary>
public sealed class HeadlessNetworkRun
{
    /// <summary>Virtual seconds per frame: a flight lands the frame after it starts.</summary>
    public const float Step = 0.25f;

    public sealed record Options
    {
        public string Name { get; init; } = "";
        public string Room { get; init; } = "";
        public ulong Seed { get; init; } = 1;
        public string Address { get; init; } = "127.0.0.1";
        public int Port { get; init; } = 7777;
        public string? Bind { get; init; }
        public int Machines { get; init; } = 1;
        public int Games { get; init; } = 1;
        public HandHistoryRecorder? History { get; init; }
        public Func<App, ITransport>? Transport { get; init; }
        public IDebugLog? Log { get; init; }
    }

    private readonly bool _host;

    public App App { get; }
    public HeadlessTableDriver Driver { get; }
    public RoomLobbyManager Manager { get; }

    private HeadlessNetworkRun(Options o, bool host)
    {
        _host = host;
        App = GameApp.Create(new AppServices
        {
            Name = host ? "host" : "join",
            Random = new SeededRandom(o.Seed),
            Settings = new MemorySettingsStore(),
            Log = o.Log ?? new DebugLog(),
        });
        App.Settings.SetString("name", o.Name);
        App.Settings.SetInt("sound", 0);
        if (o.History != null) App.Services.Set(o.History);
        using (App.Enter())
        {
            App.Scenes.LoadSceneNow(HomeScreen.Name);
            var transport = o.Transport ?? (a => new LiteNetLibTransport(LiteNetLibSettings.FromSettings(a.Settings, o.Bind)));
            Manager = NetworkGameSetup.CreateManager(App, o.Machines, transport, o.Address, o.Port);
            Driver = App.CreateObject("HeadlessDriver").AddComponent<HeadlessTableDriver>();
            Driver.machines = o.Machines;
            Driver.games = host ? o.Games : int.MaxValue;
            o.History?.BeginGame();
        }
    }

    public static HeadlessNetworkRun Host(Options o)
    {
        var run = new HeadlessNetworkRun(o, host: true);
        using (run.App.Enter()) run.Port = run.Manager.StartHost();
        return run;
    }

    public static HeadlessNetworkRun Join(Options o)
    {
        var run = new HeadlessNetworkRun(o, host: false);
        using (run.App.Enter()) run.Manager.StartClient();
        run.Port = o.Port;
        return run;
    }

    public int Port { get; private set; }

    /// <summary>The host has played its games; a machine has seen at least one game end and then lost the host.</summary>
    public bool Finished => _host ? Driver.Done : Driver.GamesFinished > 0 && Left;

    /// <summary>The machine is no longer in the game (its link dropped or was never made).</summary>
    public bool Left => Manager.Endpoint == null || Manager.Endpoint.Mode == Net.Objects.NetworkMode.Offline
        || App.Scenes.activeSceneName == NetworkTableExit.LobbyScene;

    public void Tick(float dt = Step)
    {
        using (App.Enter()) App.Tick(dt);
    }

    /// <summary>Runs until finished or until the link is lost; 0 when the games were played.</summary>
    public int Run(TimeSpan timeout, TextWriter? progress = null)
    {
        var clock = Stopwatch.StartNew();
        int reported = 0;
        bool wasIn = false;
        while (clock.Elapsed < timeout)
        {
            Tick();
            if (Driver.GamesFinished != reported)
            {
                reported = Driver.GamesFinished;
                progress?.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"game {reported}: {Driver.Results[^1]} ({clock.Elapsed.TotalSeconds:0.0} s)"));
            }
            if (Finished)
            {
                // The last messages still have to reach the machines before the host stops.
                if (_host) Linger(TimeSpan.FromSeconds(1.5));
                return 0;
            }
            if (App.Scenes.activeSceneName == NetworkTableScene.Name) wasIn = true;
            if (!_host && Manager.lastDisconnect is { } why && Driver.GamesFinished == 0)
            {
                // Known at once: say which failure it was rather than wait.
                progress?.WriteLine(LinkFailure.Describe(why, Manager.wasAccepted, Manager.networkAddress, Manager.networkPort));
                return 1;
            }
            if (!_host && (wasIn || clock.Elapsed > TimeSpan.FromSeconds(15)) && Left) return Driver.GamesFinished > 0 ? 0 : 1;
            Thread.Sleep(1);
        }
        progress?.WriteLine("timed out");
        return 1;
    }

    private void Linger(TimeSpan span)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < span)
        {
            Tick(0.02f);
            Thread.Sleep(5);
        }
    }

    public void Stop()
    {
        using (App.Enter()) NetworkTableExit.Leave(App);
    }
}

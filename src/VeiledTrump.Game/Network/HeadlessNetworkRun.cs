using System.Diagnostics;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.Services;
using VeiledTrump.Game.Lobby;
using VeiledTrump.Game.Scenes;
using VeiledTrump.Game.Single;
using VeiledTrump.Net.Lobby;
using VeiledTrump.Net.Transport;
using VeiledTrump.Players.History;
using VeiledTrump.Rules;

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

        /// <summary>The machine's settings (a settings file's values, say); none: the defaults. Name and sound are set over them.</summary>
        public ISettingsStore? Settings { get; init; }
        public IDebugLog? Log { get; init; }

        /// <summary>
        /// Join only: a file for the seat's rejoin ticket. A ticket found there is said with the hello (back after a
        /// crash); the ticket the host gives is written there; a link lost mid-game is made again with it.
        /// </summary>
        public string? RejoinFile { get; init; }
    }

    private readonly Options _options;
    private bool _ticketWritten;
    private bool _startedWithTicket;
    private double _retryAt = -1;

    /// <summary>Why this machine's last link (or attempt at one) ended, and whether the host had let it in.</summary>
    private TransportDisconnectReason? _loss;
    private bool _lossAccepted;
    private bool _lossSaid;
    private bool _attempting;
    private bool _heldSaid;
    private RoomLobbyManager? _watched;

    /// <summary>Times this machine came back to its seat after a lost link.</summary>
    public int Rejoins { get; private set; }

    private readonly bool _host;

    public App App { get; }
    public HeadlessTableDriver Driver { get; }
    public RoomLobbyManager Manager { get; }

    private HeadlessNetworkRun(Options o, bool host)
    {
        _host = host;
        _options = o;
        App = GameApp.Create(new AppServices
        {
            Name = host ? "host" : "join",
            Random = new SeededRandom(o.Seed),
            Settings = o.Settings ?? new MemorySettingsStore(),
            Log = o.Log ?? new DebugLog(),
        });
        App.Settings.SetString("name", o.Name);
        App.Settings.SetInt("sound", 0);
        if (o.History != null) App.Services.Set(new HostHistory(o.History));
        using (App.Enter())
        {
            App.Scenes.LoadSceneNow(HomeScreen.Name);
            var transport = o.Transport ?? (a => new LiteNetLibTransport(LiteNetLibSettings.FromSettings(a.Settings, o.Bind)));
            Manager = NetworkGameSetup.CreateManager(App, o.Machines, transport, o.Address, o.Port);
            Manager.roomName = o.Room;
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
        if (o.RejoinFile != null && ReadTicket(o.RejoinFile) is { } saved)
        {
            run.Manager.networkSettings = new Net.Objects.NetworkSettings { RejoinToken = saved };
            run._startedWithTicket = true;
            run._attempting = true;
        }
        run.Watch(run.Manager);
        using (run.App.Enter()) run.Manager.StartClient();
        run.Port = o.Port;
        return run;
    }

    public int Port { get; private set; }

    /// <summary>The machine's network manager now: the lobby screen makes a new one when it comes back after a lost link.</summary>
    private RoomLobbyManager CurrentManager => App.Instances.Get<RoomLobbyManager>() ?? Manager;

    /// <summary>The host has played its games; a machine has seen at least one game end and then lost the host.</summary>
    public bool Finished => _host ? Driver.Done : Driver.GamesFinished > 0 && Left;

    /// <summary>The machine is no longer in the game (its link dropped or was never made).</summary>
    public bool Left => CurrentManager.Endpoint == null || CurrentManager.Endpoint.Mode == Net.Objects.NetworkMode.Offline
        || App.Scenes.activeSceneName == NetworkTableExit.LobbyScene;

    public void Tick(float dt = Step)
    {
        using (App.Enter()) App.Tick(dt);
    }

    /// <summary>
    /// The longest rest between two frames of <see cref="Run"/>: with nothing arriving, a step of game time every
    /// millisecond, so the table's pauses pass quickly but still in order.
    /// </summary>
    public static readonly TimeSpan LongestRest = TimeSpan.FromMilliseconds(1);

    /// <summary>Called after each frame of <see cref="Run"/> with the time the frame took (benchmarks measure from here).</summary>
    public Action<TimeSpan>? Framed { get; set; }

    /// <summary>
    /// Rests until a packet arrives for this machine or the next step is due: a command or its echo is taken the
    /// moment it lands, not after the rest.
    /// </summary>
    private void Rest()
    {
        if (CurrentManager.Endpoint is { } ep) ep.WaitForTraffic(LongestRest);
        else Thread.Sleep(LongestRest);
    }

    /// <summary>Runs until finished or until the link is lost; 0 when the games were played.</summary>
    public int Run(TimeSpan timeout, TextWriter? progress = null)
    {
        var clock = Stopwatch.StartNew();
        int reported = 0;
        bool wasIn = false;
        while (clock.Elapsed < timeout)
        {
            long frame = Stopwatch.GetTimestamp();
            Tick();
            Framed?.Invoke(Stopwatch.GetElapsedTime(frame));
            if (Driver.GamesFinished != reported)
            {
                reported = Driver.GamesFinished;
                progress?.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"game {reported}: {Driver.Results[^1]} ({clock.Elapsed.TotalSeconds:0.0} s)"));
            }
            if (Finished)
            {
                // The last messages still have to reach the machines before the host stops.
                if (_host) Linger(TimeSpan.FromSeconds(1.5));
                else SayLoss(progress);
                return 0;
            }
            if (App.Scenes.activeSceneName == NetworkTableScene.Name) wasIn = true;
            if (!_host && _options.RejoinFile != null)
            {
                var step = KeepTicket(clock.Elapsed.TotalSeconds, wasIn, progress);
                if (step == Rejoin.GaveUp) return 1;
                if (step == Rejoin.Trying)
                {
                    Rest();
                    continue;
                }
            }
            if (!_host && !wasIn && CurrentManager.lastDisconnect is { } why && Driver.GamesFinished == 0)
            {
                // Known at once: say which failure it was rather than wait.
                progress?.WriteLine(LinkFailure.Describe(why, Manager.wasAccepted, Manager.networkAddress, Manager.networkPort));
                return 1;
            }
            if (!_host && (wasIn || clock.Elapsed > TimeSpan.FromSeconds(15)) && Left)
            {
                SayLoss(progress);
                return Driver.GamesFinished > 0 ? 0 : 1;
            }
            Rest();
        }
        progress?.WriteLine("timed out");
        return 1;
    }

    private static ulong? ReadTicket(string path)
    {
        try
        {
            return File.Exists(path) && ulong.TryParse(File.ReadAllText(path).Trim(), out var t) && t != 0 ? t : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>Notes why each link of <paramref name="m"/> ends (the lobby screen may bring a new manager after a lost link).</summary>
    private void Watch(RoomLobbyManager m)
    {
        if (ReferenceEquals(_watched, m)) return;
        _watched = m;
        m.ClientDisconnected += r =>
        {
            // A manager the lobby screen has since replaced has nothing more to say.
            if (!ReferenceEquals(_watched, m)) return;
            _loss = r;
            _lossAccepted = m.wasAccepted;
        };
    }

    /// <summary>Says once why the link to the host ended: a host that stopped answering is news, not a silent exit.</summary>
    private void SayLoss(TextWriter? progress)
    {
        if (_lossSaid || _loss is not { } r) return;
        _lossSaid = true;
        progress?.WriteLine(LinkFailure.Describe(r, _lossAccepted, _options.Address, _options.Port));
    }

    private enum Rejoin { Idle, Trying, GaveUp }

    /// <summary>Connect attempts (half a second apart) of each try to get back to the seat.</summary>
    public const int RejoinConnectAttempts = 6;

    /// <summary>
    /// Writes the seat's ticket once given; after a lost link, tries again with it a second later, and again while the
    /// host still holds the seat for the lost link. Gives up at once, saying why, when nobody answers any more or the host
    /// refuses the ticket itself.
    /// </summary>
    private Rejoin KeepTicket(double now, bool wasIn, TextWriter? progress)
    {
        var ticket = App.Services.Get<RejoinTicket>();
        if (ticket != null && !_ticketWritten)
        {
            File.WriteAllText(_options.RejoinFile!, ticket.Token.ToString(System.Globalization.CultureInfo.InvariantCulture));
            _ticketWritten = true;
        }
        ulong token = ticket?.Token ?? ReadTicket(_options.RejoinFile!) ?? 0;
        // Back after a lost link, or started again with a saved ticket (the host may not have noticed the loss yet).
        if (token == 0 || !(wasIn || _startedWithTicket) || Driver.GamesFinished > 0) return Rejoin.Idle;
        if (_attempting && _loss == null)
        {
            if (App.Scenes.activeSceneName != NetworkTableScene.Name) return Left ? Rejoin.Trying : Rejoin.Idle;
            // Back at the seat: a later loss is news again.
            _attempting = false;
            _lossSaid = _heldSaid = false;
            return Rejoin.Idle;
        }
        if (_attempting)
        {
            var r = _loss!.Value;
            _attempting = false;
            _loss = null;
            if (r != TransportDisconnectReason.GameStarted && !(r == TransportDisconnectReason.Timeout && _lossAccepted))
            {
                progress?.WriteLine(wasIn
                    ? LinkFailure.DescribeRejoin(r, _lossAccepted, _options.Address, _options.Port)
                    : LinkFailure.Describe(r, _lossAccepted, _options.Address, _options.Port));
                return Rejoin.GaveUp;
            }
            if (r == TransportDisconnectReason.GameStarted && !_heldSaid)
            {
                _heldSaid = true;
                progress?.WriteLine("The host still plays the seat from the lost link; trying again.");
            }
            _retryAt = now + (r == TransportDisconnectReason.GameStarted ? 2 : 1);
        }
        else
        {
            // Between two tries the machine is out of the room even where its endpoint still says otherwise.
            if (_retryAt < 0 && !Left) return Rejoin.Idle;
            if (_loss is { } lost && !_lossSaid)
            {
                // The link at the table ended: say how, and whether there is any point in coming back.
                SayLoss(progress);
                if (lost != TransportDisconnectReason.Timeout) return Rejoin.GaveUp;
            }
        }
        // The first try comes soon after the loss; later ones, while the host still holds the seat, every two seconds.
        if (_retryAt < 0) _retryAt = now + 1;
        if (now < _retryAt) return Rejoin.Trying;
        _retryAt = -1;
        using (App.Enter())
        {
            // The lobby screen may have made its own manager: it goes back to the same host.
            var m = CurrentManager;
            m.networkAddress = _options.Address;
            m.networkPort = _options.Port;
            // Three seconds of attempts (not five) tell a host that has gone from one that is there.
            m.transportFactory = _options.Transport ?? (a => new LiteNetLibTransport(LiteNetLibSettings.FromSettings(a.Settings, _options.Bind).WithConnectAttempts(RejoinConnectAttempts)));
            m.networkSettings = new Net.Objects.NetworkSettings { RejoinToken = token };
            m.registerGameClasses = NetworkTableClasses.Register;
            m.playScene = NetworkTableScene.Name;
            m.gamePlayerPrefab = MultiplayerPlayerController.Prefab;
            Watch(m);
            _loss = null;
            _attempting = true;
            m.StartClient();
        }
        Rejoins++;
        progress?.WriteLine("rejoining");
        return Rejoin.Trying;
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

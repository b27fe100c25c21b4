using VeiledTrump.Engine.Core;
using VeiledTrump.Net.Codec;
using VeiledTrump.Net.Transport;

namespace VeiledTrump.Net.Objects;

/// <summary>
/// The network layer of one App: a host (server plus this machine's own side) or a client. It spawns objects by
/// prefab name on every machine, carries commands, remote calls and replicated variables, and checks everything it
/// receives: the sender of a command is the transport connection it came on, never a field of the message.
/// </summary>
public sealed class NetworkEndpoint : IDisposable
{
    private readonly App _app;
    private readonly ITransport _transport;
    private readonly NetworkSettings _settings;
    private readonly ObjectTable _objects;
    private readonly ConnectionGuard _guard;
    private readonly EndpointSender _sender;
    private readonly ObjectSpawner _spawner;
    private HostSession? _host;
    private ClientSession? _client;
    private GameObject? _driver;

    private NetworkEndpoint(App app, ITransport transport, NetworkSettings settings)
    {
        _app = app;
        _transport = transport;
        _settings = settings;
        _objects = new ObjectTable(this);
        _sender = new EndpointSender(this);
        _spawner = new ObjectSpawner(this, _objects);
        Calls = new RemoteCallDispatch(this, _objects);
        _wallClock = settings.WallClock ?? MonotonicSeconds();
        _guard = new ConnectionGuard(settings, _wallClock);
        _transport.Connected += OnTransportConnected;
        _transport.Disconnected += OnTransportDisconnected;
        _transport.Received += OnTransportReceived;
        _transport.Error += OnTransportError;
        _app.Scenes.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>Makes the endpoint of <paramref name="app"/>: registered in its services and polled once per frame. Register classes and prefabs, then start it.</summary>
    public static NetworkEndpoint Create(App app, ITransport transport, NetworkSettings? settings = null)
    {
        if (app.Services.Get<NetworkEndpoint>() is { } old) old.Stop();
        var ep = new NetworkEndpoint(app, transport, settings ?? new NetworkSettings());
        app.Services.Set(ep);
        var go = app.CreateObject("NetworkEndpoint");
        go.KeepOnLoad = true;
        go.AddComponent<NetworkDriver>().Endpoint = ep;
        ep._driver = go;
        return ep;
    }

    private readonly Func<double> _wallClock;

    /// <summary>Real seconds (or the clock the settings give): what limits and answer deadlines are counted in, never game time.</summary>
    public double WallSeconds => _wallClock();

    private static Func<double> MonotonicSeconds()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        return () => clock.Elapsed.TotalSeconds;
    }

    /// <summary>Rests until something arrives for this endpoint or <paramref name="timeout"/> passes; true when something arrived.</summary>
    public bool WaitForTraffic(TimeSpan timeout) => _transport.WaitForTraffic(timeout);

    /// <summary>The endpoint of an App, or null.</summary>
    public static NetworkEndpoint? Of(App app) => app.Services.Get<NetworkEndpoint>();

    public App App => _app;
    public NetworkRegistry Registry { get; } = new();
    public NetworkMode Mode { get; private set; }
    public NetworkSettings Settings => _settings;

    /// <summary>This process runs the server.</summary>
    public bool isServer => Mode is NetworkMode.Host or NetworkMode.Server;

    /// <summary>This process runs a machine's side.</summary>
    public bool isClient => Mode is NetworkMode.Host or NetworkMode.Client;

    /// <summary>On the host: its own machine.</summary>
    public NetworkConnection? LocalConnection => _host?.LocalConnection;

    /// <summary>On a client: the link to the host.</summary>
    public NetworkConnection? ServerConnection => _client?.ServerConnection;

    /// <summary>On the host: every machine, its own first.</summary>
    public IEnumerable<NetworkConnection> Connections
    {
        get
        {
            if (_host == null) yield break;
            if (_host.LocalConnection != null) yield return _host.LocalConnection;
            foreach (var c in _host.Remote) yield return c;
        }
    }

    /// <summary>Host, while a command's handler runs: the connection it came on (the host's own for its own commands); null elsewhere.</summary>
    public NetworkConnection? IncomingConnection { get; internal set; }

    /// <summary>While a handler runs: the tag of the message it handles (0 when none, or outside handlers).</summary>
    public ushort IncomingTag { get; internal set; }

    /// <summary>The room's name: on the host as it announces it, on a client as the host's welcome said it ("" until then).</summary>
    public string RoomName { get; set; } = "";

    /// <summary>Port the host listens on.</summary>
    public int Port => _transport.LocalPort;

    /// <summary>Count of networked objects on this machine.</summary>
    public int ObjectCount => _objects.Count;

    // ---- events ----

    /// <summary>Host: asked when a machine's hello is good; a reason turns it away (it is told why), null lets it in.</summary>
    public Func<NetworkConnection, TransportDisconnectReason?>? Admit { get; set; }

    /// <summary>Host: a machine connected and its registration names match.</summary>
    public event Action<NetworkConnection>? ServerConnected;

    /// <summary>Host: a machine's connection ended.</summary>
    public event Action<NetworkConnection>? ServerDisconnected;

    /// <summary>Host: a machine has loaded the current scene and has every object (the scene is loaded for that player).</summary>
    public event Action<NetworkConnection>? ServerReady;

    /// <summary>Host: a machine is ready for the first time and has no player object.</summary>
    public event Action<NetworkConnection>? ServerAddPlayer;

    /// <summary>This machine has been accepted by the host (on the host, its own machine).</summary>
    public event Action? ClientConnected;

    /// <summary>This machine's link to the host ended.</summary>
    public event Action<TransportDisconnectReason>? ClientDisconnected;

    /// <summary>This machine's link reported an error.</summary>
    public event Action<string>? ClientError;

    /// <summary>This machine loaded the scene the host moved everyone to.</summary>
    public event Action<string>? ClientSceneChanged;

    // ---- start and stop ----

    /// <summary>Starts as host on <paramref name="port"/> (0 takes a free port); with its own machine unless told otherwise.</summary>
    public void StartHost(int port, bool withOwnMachine = true)
    {
        if (Mode != NetworkMode.Offline) throw new InvalidOperationException("Already started.");
        _transport.StartHost(port);
        Mode = withOwnMachine ? NetworkMode.Host : NetworkMode.Server;
        _host = new HostSession(this, _objects, _guard, _app.Scenes.activeSceneName, withOwnMachine);
    }

    /// <summary>Starts as a client of the host at <paramref name="address"/>:<paramref name="port"/>.</summary>
    public void StartClient(string address, int port)
    {
        if (Mode != NetworkMode.Offline) throw new InvalidOperationException("Already started.");
        Mode = NetworkMode.Client;
        _client = null;
        int id = _transport.Connect(address, port);
        _client ??= new ClientSession(this, _objects, id);
    }

    /// <summary>Closes every connection and leaves the App. Objects stay where they are.</summary>
    public void Stop()
    {
        if (_driver == null) return;
        _transport.Stop();
        Mode = NetworkMode.Offline;
        _host = null;
        _client = null;
        _app.Scenes.SceneLoaded -= OnSceneLoaded;
        _transport.Connected -= OnTransportConnected;
        _transport.Disconnected -= OnTransportDisconnected;
        _transport.Received -= OnTransportReceived;
        _transport.Error -= OnTransportError;
        _objects.Clear();
        if (ReferenceEquals(_app.Services.Get<NetworkEndpoint>(), this)) _app.Services.Set<NetworkEndpoint>(null);
        if (!_driver.IsDestroyed) _driver.Destroy();
        _driver = null;
    }

    public void Dispose()
    {
        Stop();
        _transport.Dispose();
    }

    /// <summary>Wall seconds from the poll before to this one: long when this machine itself stood still (a frozen window).</summary>
    public double PollGap { get; private set; }

    private double _lastPoll = double.NaN;

    /// <summary>Raises pending events and handles received messages, then sends changed replicated variables. Called once per frame.</summary>
    public void Poll()
    {
        double now = _wallClock();
        // A second poll in the same moment (two drivers in a frame) keeps the gap the first one measured.
        if (double.IsNaN(_lastPoll) || now > _lastPoll)
        {
            PollGap = double.IsNaN(_lastPoll) ? 0 : now - _lastPoll;
            _lastPoll = now;
        }
        _host?.Poll();
        try
        {
            _transport.Poll();
        }
        catch (Exception e)
        {
            Log($"Net: transport poll failed: {e.Message}");
        }
        Sweep();
        FlushDirty();
    }

    // ---- prefabs and spawning ----

    /// <summary>Registers how every machine builds the object named <paramref name="prefab"/>.</summary>
    public void RegisterPrefab(string prefab, Func<App, GameObject> factory) => _objects.RegisterPrefab(prefab, factory);

    /// <summary>Host: builds a prefab, lets <paramref name="init"/> set its first state, and creates it on every ready machine.</summary>
    public GameObject Spawn(string prefab, NetworkConnection? owner = null, Action<GameObject>? init = null)
        => _spawner.Spawn(prefab, owner, init, asPlayer: false);

    /// <summary>Host: spawns the player object of a machine, owned by it.</summary>
    public GameObject AddPlayerForConnection(NetworkConnection connection, string prefab, Action<GameObject>? init = null)
        => _spawner.Spawn(prefab, connection, init, asPlayer: true);

    /// <summary>Host: spawns a new player object for a machine; the old one stays, no longer its player object.</summary>
    public GameObject ReplacePlayerForConnection(NetworkConnection connection, string prefab, Action<GameObject>? init = null)
        => _spawner.ReplacePlayer(connection, prefab, init);

    /// <summary>Host: gives an object to another owner (null: the host itself).</summary>
    public void SetOwner(GameObject go, NetworkConnection? owner) => _spawner.SetOwner(go, owner);

    /// <summary>Host: makes an existing object a machine's player object, owned by it (a machine back at its seat).</summary>
    public void SetPlayerObject(GameObject go, NetworkConnection owner) => _spawner.SetPlayerObject(go, owner);

    /// <summary>Host: destroys a networked object on every machine.</summary>
    public void Destroy(GameObject go) => _spawner.Destroy(go);

    /// <summary>Host: closes a machine's connection, telling it <paramref name="reason"/> when given; its disconnect event follows on the next poll.</summary>
    public void Disconnect(NetworkConnection connection, TransportDisconnectReason? reason = null)
    {
        var host = RequireServer();
        if (connection.IsLocal || connection.Closing) return;
        host.Close(connection, reason);
    }

    /// <summary>Host: moves every machine to a scene. Until a machine reports it loaded, it is not ready and misses remote calls.</summary>
    public void ServerChangeScene(string sceneName)
    {
        RequireServer().ChangeScene(sceneName);
        _app.Scenes.LoadScene(sceneName);
    }

    /// <summary>The networked component of type T on the object with this id, or null.</summary>
    public T? FindBehaviour<T>(uint netId) where T : NetworkBehaviour => _objects.FindBehaviour<T>(netId);

    /// <summary>Every live networked component of type T, in net id order.</summary>
    public List<T> FindBehaviours<T>() where T : NetworkBehaviour => _objects.FindBehaviours<T>();

    private void Sweep() => _spawner.Sweep();

    internal void Forget(NetworkObject o, bool tell) => _spawner.Forget(o, tell);

    // ---- replicated variables ----

    internal void MarkDirty(NetworkObject o)
    {
        if (isServer) _objects.MarkDirty(o);
    }

    /// <summary>Sends the changed replicated variables now (also done before every remote call, so that calls see the state assigned before them).</summary>
    public void FlushDirty()
    {
        if (_objects.TakeDirty() is { } list && _host != null) _host.FlushDirty(list);
    }

    // ---- sending ----

    internal ITransport Transport => _transport;

    internal HostSession? Host => _host;

    internal ClientSession? Client => _client;

    /// <summary>Runs remote calls on this machine's objects.</summary>
    internal RemoteCallDispatch Calls { get; }

    internal NetWriter RentWriter() => _sender.RentWriter();

    internal void ReturnWriter(NetWriter w) => _sender.ReturnWriter(w);

    internal WriterScope RentScoped(out NetWriter w)
    {
        w = RentWriter();
        return new WriterScope(this, w);
    }

    internal readonly struct WriterScope(NetworkEndpoint ep, NetWriter w) : IDisposable
    {
        public void Dispose() => ep.ReturnWriter(w);
    }

    internal void SendFrame(NetworkConnection c, NetWriter w) => _sender.SendFrame(c, w);

    internal void SendCommand(NetworkBehaviour source, MessageInfo message, NetWriter w) => _sender.SendCommand(source, message, w);

    internal void SendRpc(NetworkBehaviour source, MessageInfo message, NetWriter w, NetworkConnection? target) => _sender.SendRpc(source, message, w, target);

    // ---- transport events ----

    private void OnTransportConnected(int id)
    {
        if (_host != null) _host.OnConnected(id);
        else if (Mode == NetworkMode.Client)
        {
            // A transport may report the link inside Connect, before the session knows its id.
            _client ??= new ClientSession(this, _objects, id);
            _client.OnConnected(id);
        }
    }

    private void OnTransportDisconnected(int id, TransportDisconnectReason reason)
    {
        if (_host != null)
        {
            _host.OnDisconnected(id);
            return;
        }
        if (_client == null || !_client.OnDisconnected(id)) return;
        Mode = NetworkMode.Offline;
        Safely(() => ClientDisconnected?.Invoke(reason));
    }

    private void OnTransportError(string error)
    {
        if (Mode == NetworkMode.Client) Safely(() => ClientError?.Invoke(error));
        else Log($"Net: {error}");
    }

    private void OnTransportReceived(int id, ReadOnlySpan<byte> data)
    {
        if (_host != null) _host.OnReceived(id, data);
        else _client?.OnReceived(id, data);
    }

    private void OnSceneLoaded(SceneDefinition scene)
    {
        if (_host != null && _host.LocalSceneLoaded(scene.Name))
        {
            Sweep();
            Safely(() => ClientSceneChanged?.Invoke(scene.Name));
            _host.AnnounceLocalReady();
        }
        else if (Mode == NetworkMode.Client && _client != null && _client.SceneLoaded(scene.Name))
        {
            Sweep();
            Safely(() => ClientSceneChanged?.Invoke(scene.Name));
            _client.SendSceneReady();
        }
    }

    // ---- entry points for tests and the fuzz harness ----

    /// <summary>Feeds bytes as if the transport had received them on a connection.</summary>
    internal void InjectReceived(int connectionId, ReadOnlySpan<byte> data) => OnTransportReceived(connectionId, data);

    /// <summary>Host: adds an accepted, ready connection without a transport handshake.</summary>
    internal NetworkConnection InjectConnection(int connectionId) => RequireServer().Inject(connectionId);

    /// <summary>Client: completes the handshake as if the host had accepted this machine into <paramref name="scene"/>.</summary>
    internal void InjectConnectedToHost(int connectionId, string scene)
    {
        OnTransportConnected(connectionId);
        _client!.InjectWelcome(scene);
    }

    // ---- shared ----

    internal void RaiseServerConnected(NetworkConnection c) => ServerConnected?.Invoke(c);
    internal void RaiseServerDisconnected(NetworkConnection c) => ServerDisconnected?.Invoke(c);
    internal void RaiseServerReady(NetworkConnection c) => ServerReady?.Invoke(c);
    internal void RaiseServerAddPlayer(NetworkConnection c) => ServerAddPlayer?.Invoke(c);
    internal void RaiseClientConnected() => ClientConnected?.Invoke();

    internal string MessageName(MessageKind kind, uint id) => Registry.FindHandler(kind, id)?.Message.Name ?? $"0x{id:x8}";

    private HostSession RequireServer() => _host ?? throw new InvalidOperationException("Only the host can do this.");

    internal void Log(string line) => _app.Log.Log(line);

    internal void Safely(Action a)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            Log($"Net: handler failed: {e.GetType().Name}: {e.Message}");
        }
    }
}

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
    private readonly Dictionary<int, NetworkConnection> _connections = new();
    private readonly SortedDictionary<uint, NetworkObject> _objects = new();
    private readonly Dictionary<string, Func<App, GameObject>> _prefabs = new();
    private readonly List<NetworkObject> _dirty = new();
    private readonly Stack<NetWriter> _writers = new();
    private GameObject? _driver;
    private uint _nextNetId = 1;
    private string _serverScene = "";
    private string? _localSceneLoading;
    private string? _clientSceneLoading;
    private bool _pendingLocalJoin;
    private bool _leavingHost;

    private NetworkEndpoint(App app, ITransport transport, NetworkSettings settings)
    {
        _app = app;
        _transport = transport;
        _settings = settings;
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
    public NetworkConnection? LocalConnection { get; private set; }

    /// <summary>On a client: the link to the host.</summary>
    public NetworkConnection? ServerConnection { get; private set; }

    /// <summary>On the host: every machine, its own first.</summary>
    public IEnumerable<NetworkConnection> Connections
    {
        get
        {
            if (LocalConnection != null) yield return LocalConnection;
            foreach (var c in _connections.Values) if (!c.Closing) yield return c;
        }
    }

    /// <summary>Port the host listens on.</summary>
    public int Port => _transport.LocalPort;

    /// <summary>Count of networked objects on this machine.</summary>
    public int ObjectCount => _objects.Count;

    // ---- events ----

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
        _serverScene = _app.Scenes.activeSceneName;
        if (withOwnMachine)
        {
            LocalConnection = new NetworkConnection(0, isLocal: true) { IsAccepted = true, IsReady = true };
            // Announced on the first poll, so that whoever started the host can finish wiring first.
            _pendingLocalJoin = true;
        }
    }

    /// <summary>Starts as a client of the host at <paramref name="address"/>:<paramref name="port"/>.</summary>
    public void StartClient(string address, int port)
    {
        if (Mode != NetworkMode.Offline) throw new InvalidOperationException("Already started.");
        Mode = NetworkMode.Client;
        _leavingHost = false;
        int id = _transport.Connect(address, port);
        ServerConnection = new NetworkConnection(id, isLocal: false);
    }

    /// <summary>Closes every connection and leaves the App. Objects stay where they are.</summary>
    public void Stop()
    {
        if (_driver == null) return;
        _transport.Stop();
        Mode = NetworkMode.Offline;
        _connections.Clear();
        LocalConnection = null;
        ServerConnection = null;
        _app.Scenes.SceneLoaded -= OnSceneLoaded;
        _transport.Connected -= OnTransportConnected;
        _transport.Disconnected -= OnTransportDisconnected;
        _transport.Received -= OnTransportReceived;
        _transport.Error -= OnTransportError;
        foreach (var o in _objects.Values)
            foreach (var b in o.Behaviours) b.NetObject = null;
        _objects.Clear();
        _dirty.Clear();
        if (ReferenceEquals(_app.Services.Get<NetworkEndpoint>(), this)) _app.Services.Set<NetworkEndpoint>(null);
        if (!_driver.IsDestroyed) _driver.Destroy();
        _driver = null;
    }

    public void Dispose()
    {
        Stop();
        _transport.Dispose();
    }

    /// <summary>Raises pending events and handles received messages, then sends changed replicated variables. Called once per frame.</summary>
    public void Poll()
    {
        if (_pendingLocalJoin && LocalConnection != null)
        {
            _pendingLocalJoin = false;
            var local = LocalConnection;
            Safely(() => ServerConnected?.Invoke(local));
            Safely(() => ClientConnected?.Invoke());
            AnnounceReady(local, first: true);
        }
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
    public void RegisterPrefab(string prefab, Func<App, GameObject> factory) => _prefabs[prefab] = factory;

    /// <summary>Host: builds a prefab, lets <paramref name="init"/> set its first state, and creates it on every ready machine.</summary>
    public GameObject Spawn(string prefab, NetworkConnection? owner = null, Action<GameObject>? init = null)
        => SpawnInternal(prefab, owner, init, asPlayer: false);

    /// <summary>Host: spawns the player object of a machine, owned by it.</summary>
    public GameObject AddPlayerForConnection(NetworkConnection connection, string prefab, Action<GameObject>? init = null)
        => SpawnInternal(prefab, connection, init, asPlayer: true);

    /// <summary>Host: spawns a new player object for a machine; the old one stays, no longer its player object.</summary>
    public GameObject ReplacePlayerForConnection(NetworkConnection connection, string prefab, Action<GameObject>? init = null)
    {
        var old = connection.PlayerObject;
        var go = SpawnInternal(prefab, connection, init, asPlayer: true);
        if (old != null && FindObject(old) is { } o) SendSpawnToAll(o);
        return go;
    }

    /// <summary>Host: gives an object to another owner (null: the host itself).</summary>
    public void SetOwner(GameObject go, NetworkConnection? owner)
    {
        RequireServer();
        var o = FindObject(go) ?? throw new ArgumentException("Not a networked object.", nameof(go));
        if (o.Owner?.PlayerObject == go) o.Owner.PlayerObject = null;
        o.Owner = owner;
        SendSpawnToAll(o);
    }

    /// <summary>Host: destroys a networked object on every machine.</summary>
    public void Destroy(GameObject go)
    {
        RequireServer();
        var o = FindObject(go);
        if (o != null) Forget(o, tell: true);
        if (!go.IsDestroyed) go.Destroy();
    }

    /// <summary>Host: closes a machine's connection; its disconnect event follows on the next poll.</summary>
    public void Disconnect(NetworkConnection connection)
    {
        RequireServer();
        if (connection.IsLocal || connection.Closing) return;
        Close(connection);
    }

    /// <summary>Host: moves every machine to a scene. Until a machine reports it loaded, it is not ready and misses remote calls.</summary>
    public void ServerChangeScene(string sceneName)
    {
        RequireServer();
        _serverScene = sceneName;
        foreach (var c in _connections.Values)
        {
            if (c.Closing || !c.IsAccepted) continue;
            c.IsReady = false;
            using var w = RentScoped(out var writer);
            writer.WriteHeader(MessageKind.SceneChange, 0, 0);
            writer.WriteString(sceneName);
            SendFrame(c, writer);
        }
        if (LocalConnection != null)
        {
            LocalConnection.IsReady = false;
            _localSceneLoading = sceneName;
        }
        _app.Scenes.LoadScene(sceneName);
    }

    /// <summary>The networked component of type T on the object with this id, or null.</summary>
    public T? FindBehaviour<T>(uint netId) where T : NetworkBehaviour
    {
        if (!_objects.TryGetValue(netId, out var o) || o.GameObject.IsDestroyed) return null;
        foreach (var b in o.Behaviours) if (b is T t) return t;
        return null;
    }

    /// <summary>Every live networked component of type T, in net id order.</summary>
    public List<T> FindBehaviours<T>() where T : NetworkBehaviour
    {
        var list = new List<T>();
        foreach (var o in _objects.Values)
            if (!o.GameObject.IsDestroyed)
                foreach (var b in o.Behaviours) if (b is T t) list.Add(t);
        return list;
    }

    private GameObject SpawnInternal(string prefab, NetworkConnection? owner, Action<GameObject>? init, bool asPlayer)
    {
        RequireServer();
        if (!_prefabs.TryGetValue(prefab, out var factory)) throw new ArgumentException($"No prefab named {prefab}.", nameof(prefab));
        if (asPlayer && owner == null) throw new ArgumentNullException(nameof(owner));
        var go = factory(_app);
        var o = Attach(go, prefab, _nextNetId++);
        o.Owner = owner;
        init?.Invoke(go);
        // The spawn carries the full state, so what init assigned needs no delta.
        foreach (var b in o.Behaviours) b.ClearDirty();
        if (asPlayer) owner!.PlayerObject = go;
        foreach (var b in o.Behaviours) Safely(b.OnStartServer);
        if (isClient)
        {
            foreach (var b in o.Behaviours) Safely(b.OnStartClient);
            if (owner is { IsLocal: true })
            {
                foreach (var b in o.Behaviours) Safely(b.OnStartAuthority);
                if (asPlayer) foreach (var b in o.Behaviours) Safely(b.OnStartLocalPlayer);
            }
        }
        SendSpawnToAll(o);
        return go;
    }

    private NetworkObject Attach(GameObject go, string prefab, uint netId)
    {
        var behaviours = go.components.OfType<NetworkBehaviour>().ToArray();
        foreach (var b in behaviours)
        {
            b.Class = Registry.Find(b.GetType())
                ?? throw new InvalidOperationException($"{b.GetType().Name} on prefab {prefab} is not registered.");
        }
        var o = new NetworkObject { Endpoint = this, NetId = netId, Prefab = prefab, GameObject = go, Behaviours = behaviours };
        foreach (var b in behaviours) b.NetObject = o;
        _objects.Add(netId, o);
        return o;
    }

    private NetworkObject? FindObject(GameObject go)
    {
        foreach (var o in _objects.Values) if (ReferenceEquals(o.GameObject, go)) return o;
        return null;
    }

    private void SendSpawnToAll(NetworkObject o)
    {
        foreach (var c in _connections.Values)
            if (c.IsReady && !c.Closing) SendSpawn(c, o);
    }

    private void SendSpawn(NetworkConnection c, NetworkObject o)
    {
        using var scope = RentScoped(out var w);
        w.WriteHeader(MessageKind.ObjectSpawn, 0, o.NetId);
        w.WriteString(o.Prefab);
        byte flags = 0;
        if (o.Owner == c) flags |= 1;
        if (o.Owner == c && ReferenceEquals(c.PlayerObject, o.GameObject)) flags |= 2;
        w.WriteByte(flags);
        foreach (var b in o.Behaviours) b.WriteState(w, initial: true);
        SendFrame(c, w);
    }

    private void Sweep()
    {
        List<NetworkObject>? gone = null;
        foreach (var o in _objects.Values)
            if (o.GameObject.IsDestroyed) (gone ??= new()).Add(o);
        if (gone != null) foreach (var o in gone) Forget(o, tell: isServer);
    }

    private void Forget(NetworkObject o, bool tell)
    {
        if (!_objects.Remove(o.NetId)) return;
        if (o.Owner != null && ReferenceEquals(o.Owner.PlayerObject, o.GameObject)) o.Owner.PlayerObject = null;
        if (tell && isServer)
        {
            foreach (var c in _connections.Values)
            {
                if (!c.IsReady || c.Closing) continue;
                using var scope = RentScoped(out var w);
                w.WriteHeader(MessageKind.ObjectDestroy, 0, o.NetId);
                SendFrame(c, w);
            }
        }
        foreach (var b in o.Behaviours) b.NetObject = null;
    }

    // ---- replicated variables ----

    internal void MarkDirty(NetworkObject o)
    {
        if (!isServer || o.Dirty) return;
        o.Dirty = true;
        _dirty.Add(o);
    }

    /// <summary>Sends the changed replicated variables now (also done before every remote call, so that calls see the state assigned before them).</summary>
    public void FlushDirty()
    {
        if (_dirty.Count == 0) return;
        var list = _dirty.ToArray();
        _dirty.Clear();
        foreach (var o in list)
        {
            o.Dirty = false;
            if (o.GameObject.IsDestroyed || !_objects.ContainsKey(o.NetId)) continue;
            bool any = false;
            foreach (var b in o.Behaviours) any |= b.IsDirty;
            if (!any) continue;
            using (RentScoped(out var w))
            {
                w.WriteHeader(MessageKind.ObjectState, 0, o.NetId);
                foreach (var b in o.Behaviours) b.WriteState(w, initial: false);
                w.CompleteFrame();
                foreach (var c in _connections.Values)
                    if (c.IsReady && !c.Closing) _transport.Send(c.Id, w.WrittenSpan);
            }
            foreach (var b in o.Behaviours) b.ClearDirty();
        }
    }

    // ---- sending ----

    internal NetWriter RentWriter() => _writers.Count > 0 ? _writers.Pop() : new NetWriter(128);

    internal void ReturnWriter(NetWriter w)
    {
        w.Reset();
        if (_writers.Count < 16) _writers.Push(w);
        else w.Dispose();
    }

    private WriterScope RentScoped(out NetWriter w)
    {
        w = RentWriter();
        return new WriterScope(this, w);
    }

    private readonly struct WriterScope(NetworkEndpoint ep, NetWriter w) : IDisposable
    {
        public void Dispose() => ep.ReturnWriter(w);
    }

    private void SendFrame(NetworkConnection c, NetWriter w)
    {
        try
        {
            w.CompleteFrame();
        }
        catch (NetEncodeException e)
        {
            Log($"Net: message to {c} not sent: {e.Message}");
            return;
        }
        _transport.Send(c.Id, w.WrittenSpan);
    }

    internal void SendCommand(NetworkBehaviour source, MessageInfo message, NetWriter w)
    {
        try
        {
            if (source.netId == 0)
            {
                Log($"Net: command {message.Name} dropped: the object is not spawned.");
                return;
            }
            w.CompleteFrame();
            if (isServer)
            {
                // The host's copy is the authoritative one: run the body now, through the same checks, without traffic.
                HandleFromClient(LocalConnection!, w.WrittenSpan);
                return;
            }
            if (!source.hasAuthority)
            {
                Log($"Net: command {message.Name} dropped: this machine does not own object {source.netId}.");
                return;
            }
            var server = ServerConnection;
            if (server is not { IsAccepted: true })
            {
                Log($"Net: command {message.Name} dropped: not connected.");
                return;
            }
            _transport.Send(server.Id, w.WrittenSpan);
        }
        catch (NetEncodeException e)
        {
            Log($"Net: command {message.Name} not sent: {e.Message}");
        }
        finally
        {
            ReturnWriter(w);
        }
    }

    internal void SendRpc(NetworkBehaviour source, MessageInfo message, NetWriter w, NetworkConnection? target)
    {
        try
        {
            if (source.netId == 0)
            {
                Log($"Net: remote call {message.Name} dropped: the object is not spawned.");
                return;
            }
            FlushDirty();
            w.CompleteFrame();
            if (target == null)
            {
                foreach (var c in _connections.Values)
                    if (c.IsReady && !c.Closing) _transport.Send(c.Id, w.WrittenSpan);
                if (LocalConnection is { IsReady: true }) HandleFromHost(w.WrittenSpan, local: true);
            }
            else if (target.IsLocal)
            {
                if (target.IsReady && ReferenceEquals(target, LocalConnection)) HandleFromHost(w.WrittenSpan, local: true);
            }
            else if (target.IsReady && !target.Closing && _connections.TryGetValue(target.Id, out var c) && ReferenceEquals(c, target))
            {
                _transport.Send(target.Id, w.WrittenSpan);
            }
        }
        catch (NetEncodeException e)
        {
            Log($"Net: remote call {message.Name} not sent: {e.Message}");
        }
        finally
        {
            ReturnWriter(w);
        }
    }

    // ---- transport events ----

    private void OnTransportConnected(int id)
    {
        if (isServer)
        {
            _connections[id] = new NetworkConnection(id, isLocal: false) { Tokens = _settings.MessageBurst, TokensAt = _app.Time.time };
            return;
        }
        if (ServerConnection == null || ServerConnection.Id != id) return;
        using var scope = RentScoped(out var w);
        w.WriteHeader(MessageKind.Hello, 0, 0);
        var names = Registry.RegistrationNames;
        w.WriteUInt16((ushort)names.Count);
        foreach (var n in names) w.WriteString(n);
        SendFrame(ServerConnection, w);
    }

    private void OnTransportDisconnected(int id, TransportDisconnectReason reason)
    {
        if (isServer)
        {
            if (!_connections.Remove(id, out var c)) return;
            c.IsReady = false;
            bool wasAccepted = c.IsAccepted;
            if (wasAccepted) Safely(() => ServerDisconnected?.Invoke(c));
            if (_settings.DestroyOwnedObjectsOnDisconnect)
                foreach (var o in _objects.Values.Where(o => o.Owner == c).ToArray()) Destroy(o.GameObject);
            c.PlayerObject = null;
            return;
        }
        if (ServerConnection == null || ServerConnection.Id != id) return;
        ServerConnection.IsReady = false;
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
        if (isServer)
        {
            if (!_connections.TryGetValue(id, out var c) || c.Closing) return;
            while (data.Length > 0 && !c.Closing)
            {
                int length;
                try
                {
                    length = MessageHeader.NextFrameLength(data);
                }
                catch (NetDecodeException e)
                {
                    Violation(c, e.Message);
                    return;
                }
                HandleFromClient(c, data[..length]);
                data = data[length..];
            }
            return;
        }
        if (ServerConnection == null || ServerConnection.Id != id || Mode != NetworkMode.Client || _leavingHost) return;
        while (data.Length > 0 && Mode == NetworkMode.Client && !_leavingHost)
        {
            int length;
            try
            {
                length = MessageHeader.NextFrameLength(data);
            }
            catch (NetDecodeException e)
            {
                HostViolation(e.Message);
                return;
            }
            HandleFromHost(data[..length], local: false);
            data = data[length..];
        }
    }

    // ---- receiving on the host ----

    private void HandleFromClient(NetworkConnection c, ReadOnlySpan<byte> frame)
    {
        try
        {
            if (!c.IsLocal)
            {
                if (frame.Length > _settings.MaxMessageBytesFromClient)
                {
                    Violation(c, $"a message of {frame.Length} bytes, over the limit of {_settings.MaxMessageBytesFromClient}");
                    return;
                }
                if (!TakeToken(c)) return;
            }
            var h = MessageHeader.ReadFramed(frame, out int offset);
            var args = frame[offset..];
            switch (h.Kind)
            {
                case MessageKind.Command:
                case MessageKind.LobbyReady:
                    HandleCommand(c, h, args);
                    break;
                case MessageKind.Hello:
                    HandleHello(c, h, args);
                    break;
                case MessageKind.SceneReady:
                    if (!c.IsAccepted || c.IsReady || h.MessageId != 0 || h.NetId != 0 || args.Length != 0)
                    {
                        Violation(c, "an unexpected scene-ready message");
                        return;
                    }
                    AnnounceReady(c, first: !c.PlayerRequested);
                    break;
                case MessageKind.RemoteCall:
                    Log(GuardTexts.RpcReceivedOnServer(MessageName(MessageKind.RemoteCall, h.MessageId)));
                    Violation(c, "a remote call");
                    break;
                default:
                    Violation(c, $"a message of kind {(ushort)h.Kind}, which machines do not send");
                    break;
            }
        }
        catch (NetDecodeException e)
        {
            Violation(c, e.Message);
        }
        catch (Exception e)
        {
            Log($"Net: message from {c} failed: {e.GetType().Name}: {e.Message}");
        }
    }

    private void AnnounceReady(NetworkConnection c, bool first)
    {
        c.IsReady = true;
        if (!c.IsLocal)
            foreach (var o in _objects.Values.ToArray())
                if (!o.GameObject.IsDestroyed) SendSpawn(c, o);
        Safely(() => ServerReady?.Invoke(c));
        if (first && c.PlayerObject == null)
        {
            c.PlayerRequested = true;
            Safely(() => ServerAddPlayer?.Invoke(c));
        }
        c.PlayerRequested = true;
    }

    private void HandleHello(NetworkConnection c, MessageHeader h, ReadOnlySpan<byte> args)
    {
        if (c.IsAccepted || h.MessageId != 0 || h.NetId != 0)
        {
            Violation(c, "an unexpected hello");
            return;
        }
        var r = new NetReader(args);
        int count = r.ReadUInt16();
        if (count > _settings.MaxRegistrationNames) throw new NetDecodeException($"{count} registration names");
        var names = new List<string>(count);
        for (int i = 0; i < count; i++) names.Add(r.ReadString(maxBytes: 128));
        r.EnsureEnd();
        var mine = Registry.RegistrationNames.Order(StringComparer.Ordinal).ToArray();
        var theirs = names.Order(StringComparer.Ordinal).ToArray();
        if (!mine.SequenceEqual(theirs))
        {
            Log($"Net: {c} registers [{string.Join(", ", theirs)}], this host [{string.Join(", ", mine)}]: refused.");
            Close(c);
            return;
        }
        c.IsAccepted = true;
        using (RentScoped(out var w))
        {
            w.WriteHeader(MessageKind.Welcome, 0, 0);
            w.WriteString(_serverScene);
            SendFrame(c, w);
        }
        Safely(() => ServerConnected?.Invoke(c));
    }

    private void HandleCommand(NetworkConnection c, MessageHeader h, ReadOnlySpan<byte> args)
    {
        var entry = _registryLookup(h.Kind, h.MessageId);
        if (entry == null)
        {
            Violation(c, $"an unknown command id 0x{h.MessageId:x8}");
            return;
        }
        var name = entry.Message.Name;
        if (!isServer)
        {
            Log(GuardTexts.CommandReceivedOnClient(name));
            return;
        }
        if (!c.IsAccepted)
        {
            Violation(c, $"{name} before its hello");
            return;
        }
        // A machine that is loading a scene may still send through objects that live on (its lobby seat): allowed.
        if (!_objects.TryGetValue(h.NetId, out var o) || o.GameObject.IsDestroyed)
        {
            // Can happen in a race with a destroy, so it is not held against the sender.
            Log($"Net: {name} from {c} dropped: no object {h.NetId}.");
            return;
        }
        var target = FindTarget(o, entry.Class);
        if (target == null)
        {
            Violation(c, $"{name} for object {h.NetId}, which is not a {entry.Class.Name}");
            return;
        }
        if (!c.IsLocal && o.Owner != c)
        {
            Violation(c, $"{name} for object {h.NetId}, which it does not own");
            return;
        }
        Validate(entry.Message, args);
        Invoke(entry, target, args);
    }

    private MessageHandlerEntry? _registryLookup(MessageKind kind, uint id) => Registry.FindHandler(kind, id);

    private bool TakeToken(NetworkConnection c)
    {
        double now = _app.Time.time;
        c.Tokens = Math.Min(_settings.MessageBurst, c.Tokens + Math.Max(0, now - c.TokensAt) * _settings.MessagesPerSecond);
        c.TokensAt = now;
        if (c.Tokens >= 1)
        {
            c.Tokens -= 1;
            return true;
        }
        c.RateDrops++;
        if (c.RateDrops == 1) Log($"Net: {c} sends too fast; dropping its messages.");
        if (c.RateDrops > _settings.MaxRateDrops) Violation(c, "a flood of messages");
        return false;
    }

    // ---- receiving on a machine (and the host's own machine) ----

    private void HandleFromHost(ReadOnlySpan<byte> frame, bool local)
    {
        try
        {
            if (!local && frame.Length > _settings.MaxMessageBytesFromHost)
            {
                HostViolation($"a message of {frame.Length} bytes");
                return;
            }
            var h = MessageHeader.ReadFramed(frame, out int offset);
            var args = frame[offset..];
            switch (h.Kind)
            {
                case MessageKind.RemoteCall:
                    HandleRpc(h, args, local);
                    break;
                case MessageKind.Command:
                    Log(GuardTexts.CommandReceivedOnClient(MessageName(MessageKind.Command, h.MessageId)));
                    break;
                case MessageKind.Welcome:
                    HandleWelcome(h, args);
                    break;
                case MessageKind.SceneChange:
                    HandleSceneChange(h, args);
                    break;
                case MessageKind.ObjectSpawn:
                    HandleSpawn(h, args);
                    break;
                case MessageKind.ObjectState:
                    HandleState(h, args);
                    break;
                case MessageKind.ObjectDestroy:
                    if (args.Length != 0 || h.MessageId != 0) throw new NetDecodeException("Malformed destroy.");
                    if (_objects.TryGetValue(h.NetId, out var o))
                    {
                        Forget(o, tell: false);
                        if (!o.GameObject.IsDestroyed) o.GameObject.Destroy();
                    }
                    break;
                default:
                    HostViolation($"a message of kind {(ushort)h.Kind}");
                    break;
            }
        }
        catch (NetDecodeException e)
        {
            if (local) Log($"Net: own remote call malformed: {e.Message}");
            else HostViolation(e.Message);
        }
        catch (Exception e)
        {
            Log($"Net: message from the host failed: {e.GetType().Name}: {e.Message}");
        }
    }

    private void HandleRpc(MessageHeader h, ReadOnlySpan<byte> args, bool local)
    {
        var entry = Registry.FindHandler(MessageKind.RemoteCall, h.MessageId);
        if (entry == null)
        {
            if (local) Log($"Net: no handler for remote call 0x{h.MessageId:x8}.");
            else HostViolation($"an unknown remote call id 0x{h.MessageId:x8}");
            return;
        }
        if (!isClient)
        {
            Log(GuardTexts.RpcReceivedOnServer(entry.Message.Name));
            return;
        }
        if (!_objects.TryGetValue(h.NetId, out var o) || o.GameObject.IsDestroyed)
        {
            Log($"Net: {entry.Message.Name} dropped: no object {h.NetId}.");
            return;
        }
        var target = FindTarget(o, entry.Class);
        if (target == null)
        {
            if (local) Log($"Net: {entry.Message.Name} for object {h.NetId}, which is not a {entry.Class.Name}.");
            else HostViolation($"{entry.Message.Name} for object {h.NetId}, which is not a {entry.Class.Name}");
            return;
        }
        Validate(entry.Message, args);
        Invoke(entry, target, args);
    }

    private void HandleWelcome(MessageHeader h, ReadOnlySpan<byte> args)
    {
        var server = ServerConnection!;
        if (server.IsAccepted || h.MessageId != 0 || h.NetId != 0)
        {
            HostViolation("an unexpected welcome");
            return;
        }
        var r = new NetReader(args);
        string scene = r.ReadString(maxBytes: 256);
        r.EnsureEnd();
        server.IsAccepted = true;
        Safely(() => ClientConnected?.Invoke());
        if (Mode != NetworkMode.Client) return;
        if (scene.Length == 0 || scene == _app.Scenes.activeSceneName) SendSceneReady();
        else EnterScene(scene);
    }

    private void HandleSceneChange(MessageHeader h, ReadOnlySpan<byte> args)
    {
        if (!ServerConnection!.IsAccepted || h.MessageId != 0 || h.NetId != 0)
        {
            HostViolation("an unexpected scene change");
            return;
        }
        var r = new NetReader(args);
        string scene = r.ReadString(maxBytes: 256);
        r.EnsureEnd();
        ServerConnection.IsReady = false;
        EnterScene(scene);
    }

    private void EnterScene(string scene)
    {
        if (_app.Scenes.BuildIndexOf(scene) < 0)
        {
            HostViolation($"a scene this machine does not have ({scene})");
            return;
        }
        _clientSceneLoading = scene;
        _app.Scenes.LoadScene(scene);
    }

    private void SendSceneReady()
    {
        var server = ServerConnection!;
        server.IsReady = true;
        using var scope = RentScoped(out var w);
        w.WriteHeader(MessageKind.SceneReady, 0, 0);
        SendFrame(server, w);
    }

    private void OnSceneLoaded(SceneDefinition scene)
    {
        if (isServer && _localSceneLoading == scene.Name && LocalConnection != null)
        {
            _localSceneLoading = null;
            Sweep();
            Safely(() => ClientSceneChanged?.Invoke(scene.Name));
            AnnounceReady(LocalConnection, first: false);
        }
        else if (Mode == NetworkMode.Client && _clientSceneLoading == scene.Name)
        {
            _clientSceneLoading = null;
            Sweep();
            Safely(() => ClientSceneChanged?.Invoke(scene.Name));
            SendSceneReady();
        }
    }

    private void HandleSpawn(MessageHeader h, ReadOnlySpan<byte> args)
    {
        if (h.MessageId != 0 || h.NetId == 0) throw new NetDecodeException("Malformed spawn.");
        var r = new NetReader(args);
        string prefab = r.ReadString(maxBytes: 256);
        byte flags = r.ReadByte();
        if (flags > 3) throw new NetDecodeException($"Spawn flags {flags}.");
        var state = r.RemainingSpan;
        bool owned = (flags & 1) != 0, player = (flags & 2) != 0;
        if (_objects.TryGetValue(h.NetId, out var existing) && !existing.GameObject.IsDestroyed)
        {
            if (existing.Prefab != prefab) throw new NetDecodeException($"Object {h.NetId} is a {existing.Prefab}, not a {prefab}.");
            CheckState(existing, state, initial: true);
            ApplyState(existing, state, initial: true);
            bool newlyOwned = owned && !existing.OwnedHere, newlyPlayer = player && !existing.IsLocalPlayerHere;
            existing.OwnedHere = owned;
            existing.IsLocalPlayerHere = player;
            if (newlyOwned) foreach (var b in existing.Behaviours) Safely(b.OnStartAuthority);
            if (newlyPlayer) foreach (var b in existing.Behaviours) Safely(b.OnStartLocalPlayer);
            return;
        }
        if (existing != null) Forget(existing, tell: false);
        if (!_prefabs.TryGetValue(prefab, out var factory))
        {
            HostViolation($"a spawn of unknown prefab {prefab}");
            return;
        }
        var go = factory(_app);
        NetworkObject o;
        try
        {
            o = Attach(go, prefab, h.NetId);
        }
        catch (InvalidOperationException e)
        {
            go.Destroy();
            Log($"Net: {e.Message}");
            return;
        }
        try
        {
            CheckState(o, state, initial: true);
        }
        catch (NetDecodeException)
        {
            _objects.Remove(o.NetId);
            go.Destroy();
            throw;
        }
        ApplyState(o, state, initial: true);
        o.OwnedHere = owned;
        o.IsLocalPlayerHere = player;
        foreach (var b in o.Behaviours) Safely(b.OnStartClient);
        if (owned) foreach (var b in o.Behaviours) Safely(b.OnStartAuthority);
        if (player) foreach (var b in o.Behaviours) Safely(b.OnStartLocalPlayer);
    }

    private void HandleState(MessageHeader h, ReadOnlySpan<byte> args)
    {
        if (h.MessageId != 0) throw new NetDecodeException("Malformed state.");
        if (!_objects.TryGetValue(h.NetId, out var o) || o.GameObject.IsDestroyed)
        {
            Log($"Net: state for unknown object {h.NetId} dropped.");
            return;
        }
        CheckState(o, args, initial: false);
        ApplyState(o, args, initial: false);
    }

    private static void CheckState(NetworkObject o, ReadOnlySpan<byte> state, bool initial)
    {
        var r = new NetReader(state);
        foreach (var b in o.Behaviours) b.SkipState(ref r, initial);
        r.EnsureEnd();
    }

    private void ApplyState(NetworkObject o, ReadOnlySpan<byte> state, bool initial)
    {
        var r = new NetReader(state);
        foreach (var b in o.Behaviours)
        {
            try
            {
                b.ReadState(ref r, initial);
            }
            catch (NetDecodeException)
            {
                throw;
            }
            catch (Exception e)
            {
                // A hook that throws must not stop the other components from getting their state.
                Log($"Net: state hook of {b} failed: {e.Message}");
                return;
            }
        }
    }

    // ---- entry points for tests and the fuzz harness ----

    /// <summary>Feeds bytes as if the transport had received them on a connection.</summary>
    internal void InjectReceived(int connectionId, ReadOnlySpan<byte> data) => OnTransportReceived(connectionId, data);

    /// <summary>Host: adds an accepted, ready connection without a transport handshake.</summary>
    internal NetworkConnection InjectConnection(int connectionId)
    {
        OnTransportConnected(connectionId);
        var c = _connections[connectionId];
        c.IsAccepted = true;
        c.IsReady = true;
        c.PlayerRequested = true;
        return c;
    }

    /// <summary>Client: completes the handshake as if the host had accepted this machine into <paramref name="scene"/>.</summary>
    internal void InjectConnectedToHost(int connectionId, string scene)
    {
        OnTransportConnected(connectionId);
        using var scope = RentScoped(out var w);
        w.WriteHeader(MessageKind.Welcome, 0, 0);
        w.WriteString(scene);
        w.CompleteFrame();
        OnTransportReceived(connectionId, w.WrittenSpan);
    }

    // ---- shared ----

    private static NetworkBehaviour? FindTarget(NetworkObject o, NetworkClass cls)
    {
        foreach (var b in o.Behaviours) if (ReferenceEquals(b.Class, cls)) return b;
        return null;
    }

    /// <summary>Checks the argument bytes against the message's argument types, so that a handler never sees a malformed message.</summary>
    private static void Validate(MessageInfo m, ReadOnlySpan<byte> args)
    {
        var r = new NetReader(args);
        foreach (var a in m.Args)
        {
            switch (a.Type)
            {
                case ArgType.Int: r.ReadPackedUInt32(); break;
                case ArgType.Bool: r.ReadByte(); break;
                case ArgType.String: r.ReadString(); break;
                case ArgType.IntArray: r.ReadIntArray(); break;
            }
        }
        r.EnsureEnd();
    }

    private void Invoke(MessageHandlerEntry entry, NetworkBehaviour target, ReadOnlySpan<byte> args)
    {
        var r = new NetReader(args);
        try
        {
            entry.Invoke(target, ref r);
        }
        catch (Exception e)
        {
            Log($"Net: {entry.Message.Name} on object {target.netId} failed: {e.GetType().Name}: {e.Message}");
        }
    }

    private string MessageName(MessageKind kind, uint id)
        => Registry.FindHandler(kind, id)?.Message.Name ?? $"0x{id:x8}";

    /// <summary>A machine sent something no honest build sends: drop it, log it and disconnect the machine.</summary>
    private void Violation(NetworkConnection c, string what)
    {
        if (c.IsLocal)
        {
            Log($"Net: own message dropped: {what}.");
            return;
        }
        if (c.Closing) return;
        Log($"Net: {c} sent {what}; disconnecting it.");
        Close(c);
    }

    private void Close(NetworkConnection c)
    {
        c.Closing = true;
        c.IsReady = false;
        _transport.Disconnect(c.Id);
    }

    private void HostViolation(string what)
    {
        if (_leavingHost) return;
        Log($"Net: the host sent {what}; leaving.");
        _leavingHost = true;
        if (ServerConnection != null) _transport.Disconnect(ServerConnection.Id);
    }

    private void RequireServer()
    {
        if (!isServer) throw new InvalidOperationException("Only the host can do this.");
    }

    private void Log(string line) => _app.Log.Log(line);

    private void Safely(Action a)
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

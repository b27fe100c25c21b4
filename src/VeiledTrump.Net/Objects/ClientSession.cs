/*
 * Drives a joined machine's half of the protocol over a single link to the host. Once the link is
 * up, OnConnected sends the hello; the host's welcome sets IsAccepted, and the machine then
 * reports its scene ready at once or loads the scene it was told to, with SceneLoaded and
 * SendSceneReady finishing that step from outside. Received bytes pass through OnReceived, which
 * cuts them into frames, and HandleFromHost, which routes each frame by kind to handlers that
 * change the shared object table. Malformed input surfaces as NetDecodeException and ends in
 * HostViolation, which sets Leaving, after which no further frame is handled.
 */
using VeiledTrump.Net.Codec;
using VeiledTrump.Net.Transport;

namespace VeiledTrump.Net.Objects;

/// <summary>
/// A joined machine's side of the endpoint: its link to the host, the hello and scene handshakes, and the objects,
/// states and remote calls the host sends it. Anything the host sends that no honest host sends ends the link.
/// </summary>
internal sealed class ClientSession
{
    private readonly NetworkEndpoint _ep;
    private readonly ObjectTable _objects;
    /// <summary>
    /// The scene the host ordered and that has not finished loading, or null. A newer order
    /// overwrites it, so only the latest one can match in SceneLoaded.
    /// </summary>
    private string? _sceneLoading;

    public ClientSession(NetworkEndpoint ep, ObjectTable objects, int connectionId)
    {
        _ep = ep;
        _objects = objects;
        ServerConnection = new NetworkConnection(connectionId, isLocal: false);
    }

    public NetworkConnection ServerConnection { get; }

    /// <summary>This machine decided to leave a misbehaving host.</summary>
    public bool Leaving { get; private set; }

    public bool IsUp => _ep.Mode == NetworkMode.Client && !Leaving;

    // ---- transport events ----

    public void OnConnected(int id)
    {
        // Events carry a transport id; one that belongs to another link is ignored here and in the
        // two handlers below.
        if (ServerConnection.Id != id) return;
        using var scope = _ep.RentScoped(out var w);
        w.WriteHeader(MessageKind.Hello, 0, 0);
        var names = _ep.Registry.RegistrationNames;
        w.WriteUInt16((ushort)names.Count);
        foreach (var n in names) w.WriteString(n);
        // The token is an optional tail: the host reads it only if bytes remain after the names,
        // so zero, meaning no token, is left out entirely.
        if (_ep.Settings.RejoinToken != 0)
        {
            // Low half first, as the host reassembles it: 0x0000000200000001 goes out as 1, then
            // 2.
            w.WriteUInt32((uint)_ep.Settings.RejoinToken);
            w.WriteUInt32((uint)(_ep.Settings.RejoinToken >> 32));
        }
        _ep.SendFrame(ServerConnection, w);
    }

    /// <summary>True if the link to the host is the one that ended.</summary>
    public bool OnDisconnected(int id)
    {
        if (ServerConnection.Id != id) return false;
        ServerConnection.IsReady = false;
        return true;
    }

    public void OnReceived(int id, ReadOnlySpan<byte> data)
    {
        if (ServerConnection.Id != id || !IsUp) return;
        // One delivery may hold several frames. IsUp is tested again before each, because handling
        // a frame can end the session and the rest must then be ignored.
        while (data.Length > 0 && IsUp)
        {
            int length;
            try
            {
                length = MessageHeader.NextFrameLength(data);
            }
            catch (NetDecodeException e)
            {
                // Without a readable length the start of the next frame is unknown, so the
                // remaining bytes cannot be used either.
                HostViolation(e.Message);
                return;
            }
            HandleFromHost(data[..length]);
            data = data[length..];
        }
    }

    public void SendCommand(MessageInfo message, ReadOnlySpan<byte> frame, NetworkBehaviour source)
    {
        // The pattern also matches a null lookup, so without authority a command passes only if it
        // is registered and open to any machine. The host repeats the ownership check on arrival.
        if (!source.hasAuthority && _ep.Registry.FindHandler(MessageKind.Command, message.Id) is not { FromAnyMachine: true })
        {
            _ep.Log($"Net: command {message.Name} dropped: this machine does not own object {source.netId}.");
            return;
        }
        // Acceptance is enough; readiness is not required, so commands can still leave while a
        // scene loads, which the host permits.
        if (!ServerConnection.IsAccepted)
        {
            _ep.Log($"Net: command {message.Name} dropped: not connected.");
            return;
        }
        _ep.Transport.Send(ServerConnection.Id, frame);
    }

    // ---- receiving ----

    private void HandleFromHost(ReadOnlySpan<byte> frame)
    {
        try
        {
            // Checked before the header is parsed, so an oversized frame is never decoded.
            if (frame.Length > _ep.Settings.MaxMessageBytesFromHost)
            {
                HostViolation($"a message of {frame.Length} bytes");
                return;
            }
            var h = MessageHeader.ReadFramed(frame, out int offset);
            var args = frame[offset..];
            switch (h.Kind)
            {
                case MessageKind.RemoteCall:
                    _ep.Calls.Dispatch(h, args, HostViolation);
                    break;
                case MessageKind.Command:
                    // Only logged: unlike an unknown kind, this does not end the link.
                    _ep.Log(GuardTexts.CommandReceivedOnClient(_ep.MessageName(MessageKind.Command, h.MessageId)));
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
                    // A destroy is nothing but a net id in the header. An id not in the table is
                    // passed over without complaint.
                    if (args.Length != 0 || h.MessageId != 0) throw new NetDecodeException("Malformed destroy.");
                    if (_objects.TryGet(h.NetId, out var o))
                    {
                        _ep.Forget(o, tell: false);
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
            HostViolation(e.Message);
        }
        catch (Exception e)
        {
            // Failures other than decoding errors, such as an exception in a prefab factory, cost
            // this one message but not the link.
            _ep.Log($"Net: message from the host failed: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>Bytes of a room name taken from the host's welcome; the screens clean and cut it further.</summary>
    private const int MaxRoomNameBytes = 256;

    private void HandleWelcome(MessageHeader h, ReadOnlySpan<byte> args)
    {
        // Only one welcome is valid per link, since accepting it sets IsAccepted.
        if (ServerConnection.IsAccepted || h.MessageId != 0 || h.NetId != 0)
        {
            HostViolation("an unexpected welcome");
            return;
        }
        var r = new NetReader(args);
        string scene = r.ReadString(maxBytes: 256);
        // The room name may be missing, as in InjectWelcome; RoomName then keeps its value.
        if (r.Remaining > 0) _ep.RoomName = r.ReadString(maxBytes: MaxRoomNameBytes);
        r.EnsureEnd();
        ServerConnection.IsAccepted = true;
        _ep.Safely(_ep.RaiseClientConnected);
        // A handler of the connected event may have stopped the endpoint, in which case no scene
        // work must follow.
        if (_ep.Mode != NetworkMode.Client) return;
        if (scene.Length == 0 || scene == _ep.App.Scenes.activeSceneName) SendSceneReady();
        else EnterScene(scene);
    }

    private void HandleSceneChange(MessageHeader h, ReadOnlySpan<byte> args)
    {
        if (!ServerConnection.IsAccepted || h.MessageId != 0 || h.NetId != 0)
        {
            HostViolation("an unexpected scene change");
            return;
        }
        var r = new NetReader(args);
        string scene = r.ReadString(maxBytes: 256);
        r.EnsureEnd();
        // Not ready again until SendSceneReady; the host clears its own flag for this machine when
        // it sends the change.
        ServerConnection.IsReady = false;
        EnterScene(scene);
    }

    private void EnterScene(string scene)
    {
        if (_ep.App.Scenes.BuildIndexOf(scene) < 0)
        {
            HostViolation($"a scene this machine does not have ({scene})");
            return;
        }
        // Recorded before the load starts, so that a completion reported from inside LoadScene
        // still matches.
        _sceneLoading = scene;
        _ep.App.Scenes.LoadScene(scene);
    }

    /// <summary>This machine finished loading <paramref name="scene"/>; true if it was the one the host moved it to.</summary>
    public bool SceneLoaded(string scene)
    {
        if (_sceneLoading != scene) return false;
        _sceneLoading = null;
        return true;
    }

    public void SendSceneReady()
    {
        // Send this once per welcome or scene change: the host treats a second one, arriving while
        // it already counts the machine as ready, as a violation. Its answer is a spawn for each
        // live object.
        ServerConnection.IsReady = true;
        using var scope = _ep.RentScoped(out var w);
        w.WriteHeader(MessageKind.SceneReady, 0, 0);
        _ep.SendFrame(ServerConnection, w);
    }

    /// <summary>
    /// Handles both a new object and one that is already here. The host resends its objects after
    /// each scene-ready, so those that outlived a scene change arrive again and are updated in
    /// place rather than created twice.
    /// </summary>
    private void HandleSpawn(MessageHeader h, ReadOnlySpan<byte> args)
    {
        if (h.MessageId != 0 || h.NetId == 0) throw new NetDecodeException("Malformed spawn.");
        var r = new NetReader(args);
        string prefab = r.ReadString(maxBytes: 256);
        byte flags = r.ReadByte();
        // Bit 1 means owned here, bit 2 means this machine's player, so 3 is both and anything
        // higher is malformed.
        if (flags > 3) throw new NetDecodeException($"Spawn flags {flags}.");
        var state = r.RemainingSpan;
        bool owned = (flags & 1) != 0, player = (flags & 2) != 0;
        _objects.TryGet(h.NetId, out var existing);
        if (existing != null && !existing.GameObject.IsDestroyed)
        {
            if (existing.Prefab != prefab) throw new NetDecodeException($"Object {h.NetId} is a {existing.Prefab}, not a {prefab}.");
            // The state is checked in full before any of it is applied, so a malformed one leaves
            // the object unchanged.
            ObjectTable.CheckState(existing, state, initial: true);
            _objects.ApplyState(existing, state, initial: true);
            // Compared before the flags are overwritten, so the callbacks run only on a change
            // from false to true: a repeated spawn with flags 1 for an object already owned calls
            // nothing.
            bool newlyOwned = owned && !existing.OwnedHere, newlyPlayer = player && !existing.IsLocalPlayerHere;
            existing.OwnedHere = owned;
            existing.IsLocalPlayerHere = player;
            if (newlyOwned) foreach (var b in existing.Behaviours) _ep.Safely(b.OnStartAuthority);
            if (newlyPlayer) foreach (var b in existing.Behaviours) _ep.Safely(b.OnStartLocalPlayer);
            return;
        }
        // The table still holds an entry whose game object is gone; it is dropped before the same
        // net id is attached again.
        if (existing != null) _ep.Forget(existing, tell: false);
        if (!_objects.TryGetPrefab(prefab, out var factory))
        {
            HostViolation($"a spawn of unknown prefab {prefab}");
            return;
        }
        // The object has to exist before its state can be checked, because its behaviours define
        // the layout. Each failure below therefore has to undo the creation.
        var go = factory(_ep.App);
        NetworkObject o;
        try
        {
            o = _objects.Attach(go, prefab, h.NetId);
        }
        catch (InvalidOperationException e)
        {
            go.Destroy();
            _ep.Log($"Net: {e.Message}");
            return;
        }
        try
        {
            ObjectTable.CheckState(o, state, initial: true);
        }
        catch (NetDecodeException)
        {
            _objects.Remove(o);
            go.Destroy();
            // Rethrown after the cleanup, so that HandleFromHost reports the violation.
            throw;
        }
        _objects.ApplyState(o, state, initial: true);
        // State and flags are set before any callback, so OnStartClient already sees first values,
        // hasAuthority and isLocalPlayer.
        o.OwnedHere = owned;
        o.IsLocalPlayerHere = player;
        foreach (var b in o.Behaviours) _ep.Safely(b.OnStartClient);
        if (owned) foreach (var b in o.Behaviours) _ep.Safely(b.OnStartAuthority);
        if (player) foreach (var b in o.Behaviours) _ep.Safely(b.OnStartLocalPlayer);
    }

    private void HandleState(MessageHeader h, ReadOnlySpan<byte> args)
    {
        if (h.MessageId != 0) throw new NetDecodeException("Malformed state.");
        if (_objects.Live(h.NetId) is not { } o)
        {
            // Dropped without blame, since the object may have been destroyed on this machine.
            _ep.Log($"Net: state for unknown object {h.NetId} dropped.");
            return;
        }
        ObjectTable.CheckState(o, args, initial: false);
        _objects.ApplyState(o, args, initial: false);
    }

    /// <summary>The host sent something no honest host sends: leave it.</summary>
    public void HostViolation(string what)
    {
        if (Leaving) return;
        _ep.Log($"Net: the host sent {what}; leaving.");
        // Set before the disconnect, so anything that call triggers already finds IsUp false and a
        // second violation returns early.
        Leaving = true;
        _ep.Transport.Disconnect(ServerConnection.Id);
    }

    // ---- for tests and the fuzz harness ----

    public void InjectWelcome(string scene)
    {
        // Takes the same path as real traffic, so the session must be up and not yet accepted for
        // it to work.
        using var scope = _ep.RentScoped(out var w);
        w.WriteHeader(MessageKind.Welcome, 0, 0);
        w.WriteString(scene);
        w.CompleteFrame();
        OnReceived(ServerConnection.Id, w.WrittenSpan);
    }
}

/*
 * Keeps the host's view of the machines connected to it and moves each through its stages:
 * connected, accepted after a matching hello, ready once its scene is loaded. OnReceived cuts
 * incoming bytes into frames for HandleFromClient, which applies the guard's limits and routes by
 * kind; the host's own commands enter there too, without those limits. Spawns, states and destroys
 * go only to ready machines, and one that becomes ready is first sent the existing objects, so it
 * misses nothing sent earlier. Violations end in Close, which marks the connection at once, while
 * its entry stays until OnDisconnected removes it.
 */
using VeiledTrump.Net.Codec;
using VeiledTrump.Net.Transport;

namespace VeiledTrump.Net.Objects;

/// <summary>
/// The host's side of the endpoint: the machines connected to it, the hello and scene handshakes, what it takes from
/// them (checked by the connection guard and the object table), and the objects, states and scene changes it sends.
/// </summary>
internal sealed class HostSession
{
    private readonly NetworkEndpoint _ep;
    private readonly ObjectTable _objects;
    private readonly ConnectionGuard _guard;
    /// <summary>
    /// Remote machines by transport id. LocalConnection is not in here, so loops over this never
    /// reach the host's own machine, and closing connections are, so senders must test Closing.
    /// </summary>
    private readonly Dictionary<int, NetworkConnection> _connections = new();
    private string _scene = "";
    /// <summary>
    /// The scene the host's own machine has still to finish loading, or null.
    /// </summary>
    private string? _localSceneLoading;
    private bool _pendingLocalJoin;

    public HostSession(NetworkEndpoint ep, ObjectTable objects, ConnectionGuard guard, string scene, bool withOwnMachine)
    {
        _ep = ep;
        _objects = objects;
        _guard = guard;
        _scene = scene;
        if (withOwnMachine)
        {
            LocalConnection = new NetworkConnection(0, isLocal: true) { IsAccepted = true, IsReady = true };
            // Announced on the first poll, so that whoever started the host can finish wiring first.
            _pendingLocalJoin = true;
        }
    }

    public NetworkConnection? LocalConnection { get; }

    /// <summary>Every remote machine still open.</summary>
    public IEnumerable<NetworkConnection> Remote
    {
        get
        {
            foreach (var c in _connections.Values) if (!c.Closing) yield return c;
        }
    }

    /// <summary>
    /// Also finds a connection that is closing, which Remote leaves out.
    /// </summary>
    public bool TryGet(int id, out NetworkConnection c) => _connections.TryGetValue(id, out c!);

    public void Poll()
    {
        if (_pendingLocalJoin && LocalConnection != null)
        {
            // Cleared before the events, so a nested poll cannot announce the machine twice.
            _pendingLocalJoin = false;
            var local = LocalConnection;
            _ep.Safely(() => _ep.RaiseServerConnected(local));
            _ep.Safely(_ep.RaiseClientConnected);
            AnnounceReady(local, first: true);
        }
        // Gathered first and closed afterwards, so the dictionary is not being enumerated if
        // closing a link removes its entry. The list is created only when someone is overdue.
        List<NetworkConnection>? silent = null;
        foreach (var c in _connections.Values)
            if (_guard.HelloOverdue(c)) (silent ??= new()).Add(c);
        if (silent == null) return;
        foreach (var c in silent)
        {
            _ep.Log($"Net: {c} said no hello within {_ep.Settings.HelloTimeoutSeconds:0.#} s; dropping it.");
            Close(c);
        }
    }

    // ---- sending ----

    public void SendToReady(ReadOnlySpan<byte> frame)
    {
        foreach (var c in _connections.Values)
            if (c.IsReady && !c.Closing) _ep.Transport.Send(c.Id, frame);
    }

    /// <summary>
    /// The reference test catches a stale connection: if machine 3 left and a new one got id 3, the
    /// old object is no longer open and must not reach the newcomer.
    /// </summary>
    public bool IsOpen(NetworkConnection c) => c.IsReady && !c.Closing && _connections.TryGetValue(c.Id, out var k) && ReferenceEquals(k, c);

    public void SendSpawnToAll(NetworkObject o)
    {
        foreach (var c in _connections.Values)
            if (c.IsReady && !c.Closing) SendSpawn(c, o);
    }

    /// <summary>
    /// Built separately for each recipient, because the flags depend on who receives it.
    /// </summary>
    private void SendSpawn(NetworkConnection c, NetworkObject o)
    {
        using var scope = _ep.RentScoped(out var w);
        w.WriteHeader(MessageKind.ObjectSpawn, 0, o.NetId);
        w.WriteString(o.Prefab);
        byte flags = 0;
        if (o.Owner == c) flags |= 1;
        // The player bit requires ownership too, so the flags sent are 0, 1 or 3, within the range
        // the client accepts.
        if (o.Owner == c && ReferenceEquals(c.PlayerObject, o.GameObject)) flags |= 2;
        w.WriteByte(flags);
        // No count or length separates the behaviours; the reader relies on having the same ones
        // in the same order.
        foreach (var b in o.Behaviours) b.WriteState(w, initial: true);
        _ep.SendFrame(c, w);
    }

    public void SendDestroy(NetworkObject o)
    {
        foreach (var c in _connections.Values)
        {
            if (!c.IsReady || c.Closing) continue;
            using var scope = _ep.RentScoped(out var w);
            w.WriteHeader(MessageKind.ObjectDestroy, 0, o.NetId);
            _ep.SendFrame(c, w);
        }
    }

    /// <summary>Sends the changed replicated variables of these objects.</summary>
    public void FlushDirty(NetworkObject[] list)
    {
        foreach (var o in list)
        {
            // Cleared even if the object is skipped below. The bits of the single variables are
            // separate and go only after a send.
            o.Dirty = false;
            if (o.GameObject.IsDestroyed || !_objects.TryGet(o.NetId, out _)) continue;
            bool any = false;
            foreach (var b in o.Behaviours) any |= b.IsDirty;
            if (!any) continue;
            using (_ep.RentScoped(out var w))
            {
                w.WriteHeader(MessageKind.ObjectState, 0, o.NetId);
                // Clean behaviours write as well, because the reader walks through them all: one
                // that has variables but no changes contributes a mask of 0.
                foreach (var b in o.Behaviours) b.WriteState(w, initial: false);
                w.CompleteFrame();
                SendToReady(w.WrittenSpan);
            }
            // Safe to clear although machines that are not ready got nothing: they receive the
            // full state in a spawn when they become ready.
            foreach (var b in o.Behaviours) b.ClearDirty();
        }
    }

    public void ChangeScene(string sceneName)
    {
        // Kept for later joiners too, whose welcome names this scene.
        _scene = sceneName;
        foreach (var c in _connections.Values)
        {
            // A machine still to be accepted is skipped; it learns the new scene from its welcome.
            if (c.Closing || !c.IsAccepted) continue;
            // Stops object traffic during the load, and makes the next scene-ready message from
            // this machine a valid one.
            c.IsReady = false;
            using var scope = _ep.RentScoped(out var writer);
            writer.WriteHeader(MessageKind.SceneChange, 0, 0);
            writer.WriteString(sceneName);
            _ep.SendFrame(c, writer);
        }
        if (LocalConnection != null)
        {
            // The host's own machine gets no message. It waits for LocalSceneLoaded to match this
            // name, then AnnounceLocalReady.
            LocalConnection.IsReady = false;
            _localSceneLoading = sceneName;
        }
    }

    /// <summary>The host's own machine finished loading <paramref name="scene"/>; true if it was the one the host moved to.</summary>
    public bool LocalSceneLoaded(string scene)
    {
        // A load that was overtaken by a newer scene change does not match and returns false.
        if (_localSceneLoading != scene || LocalConnection == null) return false;
        _localSceneLoading = null;
        return true;
    }

    /// <summary>
    /// Call only when the host has its own machine. Passing false keeps a scene change from asking
    /// for a second player.
    /// </summary>
    public void AnnounceLocalReady() => AnnounceReady(LocalConnection!, first: false);

    // ---- transport events ----

    public void OnConnected(int id)
    {
        var c = new NetworkConnection(id, isLocal: false);
        // Starts the time allowed for the hello and fills the message allowance.
        _guard.Open(c);
        _connections[id] = c;
    }

    public void OnDisconnected(int id)
    {
        // Removed before the events below, so whatever they send no longer goes to this machine.
        if (!_connections.Remove(id, out var c)) return;
        c.IsReady = false;
        // Paired with the connected event: a machine that was never accepted leaves without
        // notice.
        if (c.IsAccepted) _ep.Safely(() => _ep.RaiseServerDisconnected(c));
        if (_ep.Settings.DestroyOwnedObjectsOnDisconnect)
            foreach (var o in _objects.All.Where(o => o.Owner == c).ToArray()) _ep.Destroy(o.GameObject);
        // Cleared last, so disconnect handlers can still reach the player object.
        c.PlayerObject = null;
    }

    public void OnReceived(int id, ReadOnlySpan<byte> data)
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
    }

    // ---- receiving ----

    public void HandleFromClient(NetworkConnection c, ReadOnlySpan<byte> frame)
    {
        try
        {
            // The host's own commands are exempt from the size and rate limits but pass the checks
            // that follow.
            if (!c.IsLocal)
            {
                if (_guard.CheckSize(frame.Length) is { } tooBig)
                {
                    Violation(c, tooBig);
                    return;
                }
                if (!_guard.TakeToken(c, out bool flood, out bool firstDrop))
                {
                    // Logged for the first drop only, so the log does not grow with the flood. The
                    // machine is disconnected once its drops exceed the configured maximum.
                    if (firstDrop) _ep.Log($"Net: {c} sends too fast; dropping its messages.");
                    if (flood) Violation(c, "a flood of messages");
                    return;
                }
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
                    // Valid only from a machine that is accepted and not yet ready, which means
                    // one per welcome or scene change.
                    if (!c.IsAccepted || c.IsReady || h.MessageId != 0 || h.NetId != 0 || args.Length != 0)
                    {
                        Violation(c, "an unexpected scene-ready message");
                        return;
                    }
                    // True for the first scene-ready of a link, which asks for a player; after
                    // later scene changes PlayerRequested is already set.
                    AnnounceReady(c, first: !c.PlayerRequested);
                    break;
                case MessageKind.RemoteCall:
                    _ep.Log(GuardTexts.RpcReceivedOnServer(_ep.MessageName(MessageKind.RemoteCall, h.MessageId)));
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
            _ep.Log($"Net: message from {c} failed: {e.GetType().Name}: {e.Message}");
        }
    }

    private void AnnounceReady(NetworkConnection c, bool first)
    {
        // The order matters: existing objects are sent before the events, so an object spawned by
        // a handler goes out once, through SendSpawnToAll, and not a second time from this loop.
        c.IsReady = true;
        // The host's own machine shares the host's objects and needs no spawns.
        if (!c.IsLocal)
            foreach (var o in _objects.All.ToArray())
                if (!o.GameObject.IsDestroyed) SendSpawn(c, o);
        _ep.Safely(() => _ep.RaiseServerReady(c));
        if (first && c.PlayerObject == null)
        {
            // Set before the event, so that a handler already sees the request as made.
            c.PlayerRequested = true;
            _ep.Safely(() => _ep.RaiseServerAddPlayer(c));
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
        // Checked before the list is sized from it, so a huge count allocates nothing.
        if (count > _ep.Settings.MaxRegistrationNames) throw new NetDecodeException($"{count} registration names");
        var names = new List<string>(count);
        for (int i = 0; i < count; i++) names.Add(r.ReadString(maxBytes: 128));
        if (r.Remaining > 0)
        {
            ulong lo = r.ReadUInt32(), hi = r.ReadUInt32();
            // Low half came first: 1 then 2 gives 0x0000000200000001.
            c.RejoinToken = lo | (hi << 32);
        }
        r.EnsureEnd();
        // Both lists are sorted, so the order of registration is irrelevant, but duplicates count:
        // [B, A] matches [A, B], while [A, A, B] does not.
        var mine = _ep.Registry.RegistrationNames.Order(StringComparer.Ordinal).ToArray();
        var theirs = names.Order(StringComparer.Ordinal).ToArray();
        if (!mine.SequenceEqual(theirs))
        {
            _ep.Log($"Net: {c} registers [{string.Join(", ", theirs)}], this host [{string.Join(", ", mine)}]: refused.");
            Close(c, TransportDisconnectReason.Incompatible);
            return;
        }
        // Turned away before the welcome, so the machine never loads the room's scene.
        if (_ep.Admit?.Invoke(c) is { } refusal)
        {
            Close(c, refusal);
            return;
        }
        c.IsAccepted = true;
        using (_ep.RentScoped(out var w))
        {
            w.WriteHeader(MessageKind.Welcome, 0, 0);
            w.WriteString(_scene);
            // The room's name, so that a machine that joined by address can say where it is.
            w.WriteString(_ep.RoomName);
            _ep.SendFrame(c, w);
        }
        // Raised after the welcome, so messages a handler sends to this machine come behind it.
        _ep.Safely(() => _ep.RaiseServerConnected(c));
    }

    private void HandleCommand(NetworkConnection c, MessageHeader h, ReadOnlySpan<byte> args)
    {
        // Looked up by kind as well as id, since LobbyReady messages share this path with
        // commands.
        var entry = _ep.Registry.FindHandler(h.Kind, h.MessageId);
        if (entry == null)
        {
            Violation(c, $"an unknown command id 0x{h.MessageId:x8}");
            return;
        }
        var name = entry.Message.Name;
        if (!c.IsAccepted)
        {
            Violation(c, $"{name} before its hello");
            return;
        }
        // A machine that is loading a scene may still send through objects that live on (its lobby seat): allowed.
        if (_objects.Live(h.NetId) is not { } o)
        {
            // Can happen in a race with a destroy, so it is not held against the sender.
            _ep.Log($"Net: {name} from {c} dropped: no object {h.NetId}.");
            return;
        }
        // Picks the object's component for the class that declares the command; without one, the
        // sender named the wrong object.
        var target = ObjectTable.FindTarget(o, entry.Class);
        if (target == null)
        {
            Violation(c, $"{name} for object {h.NetId}, which is not a {entry.Class.Name}");
            return;
        }
        // A remote sender must own the object unless the command is open to any machine. The
        // host's own machine is exempt.
        if (!c.IsLocal && o.Owner != c && !entry.FromAnyMachine)
        {
            Violation(c, $"{name} for object {h.NetId}, which it does not own");
            return;
        }
        // Arguments are checked in full before the body runs, so it never starts on malformed
        // bytes.
        ObjectTable.Validate(entry.Message, args);
        // Saved because commands can nest: while one from machine 3 runs, its body may send a
        // command of its own, which runs in place as the local connection; afterwards
        // IncomingConnection must be machine 3 again, even if the inner body throws.
        var outer = _ep.IncomingConnection;
        _ep.IncomingConnection = c;
        try
        {
            _objects.Invoke(entry, target, args, h.Tag);
        }
        finally
        {
            _ep.IncomingConnection = outer;
        }
    }

    /// <summary>A machine sent something no honest build sends: drop it, log it and disconnect the machine.</summary>
    private void Violation(NetworkConnection c, string what)
    {
        // The host's own machine has no link to cut, so its faulty message is only dropped.
        if (c.IsLocal)
        {
            _ep.Log($"Net: own message dropped: {what}.");
            return;
        }
        if (c.Closing) return;
        _ep.Log($"Net: {c} sent {what}; disconnecting it.");
        Close(c);
    }

    public void Close(NetworkConnection c, TransportDisconnectReason? reason = null)
    {
        // Both flags are set before the transport is called, so sending and receiving stop for
        // this connection even if the disconnect is reported later.
        c.Closing = true;
        c.IsReady = false;
        if (reason is { } r) _ep.Transport.Refuse(c.Id, r);
        else _ep.Transport.Disconnect(c.Id);
    }

    // ---- for tests and the fuzz harness ----

    public NetworkConnection Inject(int id)
    {
        OnConnected(id);
        var c = _connections[id];
        // Skips the hello and the welcome. PlayerRequested is set too, so a later scene-ready does
        // not ask for a player.
        c.IsAccepted = true;
        c.IsReady = true;
        c.PlayerRequested = true;
        return c;
    }
}

using VeiledTrump.Engine.Core;
using VeiledTrump.Net.Codec;

namespace VeiledTrump.Net.Objects;

/// <summary>
/// The networked objects of one machine by net id, the prefabs that build them, and the dispatch of a checked
/// message to the component it is for.
/// </summary>
internal sealed class ObjectTable
{
    private readonly NetworkEndpoint _ep;
    private readonly SortedDictionary<uint, NetworkObject> _objects = new();
    private readonly Dictionary<string, Func<App, GameObject>> _prefabs = new();
    private readonly List<NetworkObject> _dirty = new();
    private uint _nextNetId = 1;

    public ObjectTable(NetworkEndpoint ep) => _ep = ep;

    public int Count => _objects.Count;

    public IEnumerable<NetworkObject> All => _objects.Values;

    public void RegisterPrefab(string prefab, Func<App, GameObject> factory) => _prefabs[prefab] = factory;

    public bool TryGetPrefab(string prefab, out Func<App, GameObject> factory) => _prefabs.TryGetValue(prefab, out factory!);

    public uint NextNetId() => _nextNetId++;

    public bool TryGet(uint netId, out NetworkObject o) => _objects.TryGetValue(netId, out o!);

    /// <summary>The live object with this id, or null.</summary>
    public NetworkObject? Live(uint netId) => _objects.TryGetValue(netId, out var o) && !o.GameObject.IsDestroyed ? o : null;

    public bool Remove(NetworkObject o) => _objects.Remove(o.NetId);

    public NetworkObject Attach(GameObject go, string prefab, uint netId)
    {
        var behaviours = go.components.OfType<NetworkBehaviour>().ToArray();
        foreach (var b in behaviours)
        {
            b.Class = _ep.Registry.Find(b.GetType())
                ?? throw new InvalidOperationException($"{b.GetType().Name} on prefab {prefab} is not registered.");
        }
        var o = new NetworkObject { Endpoint = _ep, NetId = netId, Prefab = prefab, GameObject = go, Behaviours = behaviours };
        foreach (var b in behaviours) b.NetObject = o;
        _objects.Add(netId, o);
        return o;
    }

    public NetworkObject? Find(GameObject go)
    {
        foreach (var o in _objects.Values) if (ReferenceEquals(o.GameObject, go)) return o;
        return null;
    }

    public T? FindBehaviour<T>(uint netId) where T : NetworkBehaviour
    {
        if (Live(netId) is not { } o) return null;
        foreach (var b in o.Behaviours) if (b is T t) return t;
        return null;
    }

    public List<T> FindBehaviours<T>() where T : NetworkBehaviour
    {
        var list = new List<T>();
        foreach (var o in _objects.Values)
            if (!o.GameObject.IsDestroyed)
                foreach (var b in o.Behaviours) if (b is T t) list.Add(t);
        return list;
    }

    /// <summary>Objects whose GameObject was destroyed locally, to be forgotten.</summary>
    public List<NetworkObject>? Destroyed()
    {
        List<NetworkObject>? gone = null;
        foreach (var o in _objects.Values)
            if (o.GameObject.IsDestroyed) (gone ??= new()).Add(o);
        return gone;
    }

    public void MarkDirty(NetworkObject o)
    {
        if (o.Dirty) return;
        o.Dirty = true;
        _dirty.Add(o);
    }

    /// <summary>The objects marked dirty since the last call.</summary>
    public NetworkObject[]? TakeDirty()
    {
        if (_dirty.Count == 0) return null;
        var list = _dirty.ToArray();
        _dirty.Clear();
        return list;
    }

    /// <summary>Unhooks every component and empties the table.</summary>
    public void Clear()
    {
        foreach (var o in _objects.Values)
            foreach (var b in o.Behaviours) b.NetObject = null;
        _objects.Clear();
        _dirty.Clear();
    }

    public static NetworkBehaviour? FindTarget(NetworkObject o, NetworkClass cls)
    {
        foreach (var b in o.Behaviours) if (ReferenceEquals(b.Class, cls)) return b;
        return null;
    }

    /// <summary>Checks the argument bytes against the message's argument types, so that a handler never sees a malformed message.</summary>
    public static void Validate(MessageInfo m, ReadOnlySpan<byte> args)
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

    /// <summary>Runs a handler on its target; a handler that throws is logged and never reaches the frame.</summary>
    public void Invoke(MessageHandlerEntry entry, NetworkBehaviour target, ReadOnlySpan<byte> args, ushort tag)
    {
        var r = new NetReader(args);
        // A handler can send, and the host runs its own commands at once: keep the outer message's tag.
        ushort outer = _ep.IncomingTag;
        _ep.IncomingTag = tag;
        try
        {
            entry.Invoke(target, ref r);
        }
        catch (Exception e)
        {
            _ep.Log($"Net: {entry.Message.Name} on object {target.netId} failed: {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            _ep.IncomingTag = outer;
        }
    }

    public static void CheckState(NetworkObject o, ReadOnlySpan<byte> state, bool initial)
    {
        var r = new NetReader(state);
        foreach (var b in o.Behaviours) b.SkipState(ref r, initial);
        r.EnsureEnd();
    }

    public void ApplyState(NetworkObject o, ReadOnlySpan<byte> state, bool initial)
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
                _ep.Log($"Net: state hook of {b} failed: {e.Message}");
                return;
            }
        }
    }
}

using VeiledTrump.Net.Codec;

namespace VeiledTrump.Net.Objects;

/// <summary>Adds the handlers and replicated variables of one class while it is registered.</summary>
public sealed class NetworkClassBuilder<T> where T : NetworkBehaviour
{
    private readonly NetworkRegistry _registry;
    private readonly NetworkClass _class;

    internal NetworkClassBuilder(NetworkRegistry registry, NetworkClass cls)
    {
        _registry = registry;
        _class = cls;
    }

    /// <summary>A command: runs on the host when the machine that owns the target sends it (or at once on the host).</summary>
    public NetworkClassBuilder<T> Command(MessageInfo message, NetHandler<T> handler)
    {
        if (message.Kind is not (MessageKind.Command or MessageKind.LobbyReady))
            throw new ArgumentException($"{message.Name} is not a command.", nameof(message));
        return Add(message, handler);
    }

    /// <summary>A command any accepted machine may send for this object (a table-wide one nobody owns); the handler must check the sender itself.</summary>
    public NetworkClassBuilder<T> CommandFromAnyMachine(MessageInfo message, NetHandler<T> handler)
    {
        if (message.Kind is not MessageKind.Command) throw new ArgumentException($"{message.Name} is not a command.", nameof(message));
        return Add(message, handler, fromAnyMachine: true);
    }

    /// <summary>A remote call: runs on every ready machine (the host's own included), or on one for a targeted call.</summary>
    public NetworkClassBuilder<T> Rpc(MessageInfo message, NetHandler<T> handler)
    {
        if (message.Kind != MessageKind.RemoteCall) throw new ArgumentException($"{message.Name} is not a remote call.", nameof(message));
        return Add(message, handler);
    }

    private NetworkClassBuilder<T> Add(MessageInfo message, NetHandler<T> handler, bool fromAnyMachine = false)
    {
        _registry.AddHandler(new MessageHandlerEntry
        {
            Message = message,
            Class = _class,
            FromAnyMachine = fromAnyMachine,
            Invoke = (NetworkBehaviour target, ref NetReader args) => handler((T)target, ref args),
        });
        return this;
    }

    /// <summary>A replicated string. <paramref name="store"/> sets the field without side effects; <paramref name="hook"/> runs on machines when a change arrives.</summary>
    public NetworkClassBuilder<T> SyncVar(string name, uint dirtyBit, Func<T, string> get, Action<T, string> store, Action<T, string>? hook = null, int maxBytes = NetWriter.MaxStringBytes)
        => AddSync(name, dirtyBit, ArgType.String, get, store, hook, (w, v) => w.WriteString(v), (ref NetReader r) => r.ReadString(maxBytes));

    /// <summary>A replicated int.</summary>
    public NetworkClassBuilder<T> SyncVar(string name, uint dirtyBit, Func<T, int> get, Action<T, int> store, Action<T, int>? hook = null)
        => AddSync(name, dirtyBit, ArgType.Int, get, store, hook, (w, v) => w.WriteInt32(v), (ref NetReader r) => r.ReadInt32());

    /// <summary>A replicated bool.</summary>
    public NetworkClassBuilder<T> SyncVar(string name, uint dirtyBit, Func<T, bool> get, Action<T, bool> store, Action<T, bool>? hook = null)
        => AddSync(name, dirtyBit, ArgType.Bool, get, store, hook, (w, v) => w.WriteBool(v), (ref NetReader r) => r.ReadBool());

    private delegate TV ReadValue<TV>(ref NetReader r);

    private NetworkClassBuilder<T> AddSync<TV>(string name, uint bit, ArgType type, Func<T, TV> get, Action<T, TV> store, Action<T, TV>? hook,
        Action<NetWriter, TV> write, ReadValue<TV> read)
    {
        if (bit == 0 || (bit & (bit - 1)) != 0) throw new ArgumentException("A dirty bit is a single bit.", nameof(bit));
        if ((_class.SyncMask & bit) != 0) throw new ArgumentException($"Dirty bit {bit} is taken.", nameof(bit));
        if (_class.SyncVars.Count > 0 && bit < _class.SyncVars[^1].Bit) throw new ArgumentException("Replicated variables go in the order of their bits.", nameof(bit));
        _class.SyncMask |= bit;
        _class.SyncVars.Add(new SyncVarSlot
        {
            Name = name,
            Bit = bit,
            Type = type,
            Write = (b, w) => write(w, get((T)b)),
            Skip = (ref NetReader r) => read(ref r),
            Apply = (NetworkBehaviour b, ref NetReader r, bool initial) =>
            {
                var t = (T)b;
                var v = read(ref r);
                if (initial || hook == null)
                {
                    store(t, v);
                    return;
                }
                if (EqualityComparer<TV>.Default.Equals(get(t), v)) return;
                t.RunHookGuarded(bit, () => hook(t, v));
                if (!EqualityComparer<TV>.Default.Equals(get(t), v)) store(t, v);
            },
        });
        return this;
    }
}

using VeiledTrump.Engine.Core;
using VeiledTrump.Net.Codec;

namespace VeiledTrump.Net.Objects;

/// <summary>
/// A component of a networked object. The host creates the object on every machine; the class's commands go from the
/// owning machine to the host, its remote calls from the host to every ready machine, and its replicated variables
/// from the host to every machine.
/// </summary>
public abstract class NetworkBehaviour : Component
{
    private uint _dirty;
    private uint _hookGuard;
    private bool _layerDirty;

    internal NetworkObject? NetObject { get; set; }
    internal NetworkClass? Class { get; set; }

    /// <summary>The object's network id; 0 before it is spawned.</summary>
    public uint netId => NetObject?.NetId ?? 0;

    /// <summary>Spawned, and this process runs the server.</summary>
    public bool isServer => NetObject != null && NetObject.Endpoint.isServer;

    /// <summary>Spawned, and this process runs a machine's side (a client, or a host with its own machine).</summary>
    public bool isClient => NetObject != null && NetObject.Endpoint.isClient;

    /// <summary>This machine owns the object: its commands are sent from here.</summary>
    public bool hasAuthority
    {
        get
        {
            var o = NetObject;
            if (o == null) return false;
            if (o.Endpoint.isServer) return o.Owner == null || o.Owner.IsLocal;
            return o.OwnedHere;
        }
    }

    /// <summary>The object is this machine's player object.</summary>
    public bool isLocalPlayer
    {
        get
        {
            var o = NetObject;
            if (o == null) return false;
            if (o.Endpoint.isServer) return o.Owner is { IsLocal: true } owner && ReferenceEquals(owner.PlayerObject, gameObject);
            return o.IsLocalPlayerHere;
        }
    }

    /// <summary>On the host: the connection that owns the object, or null when the host owns it.</summary>
    public NetworkConnection? connectionToClient => NetObject is { Endpoint.isServer: true } o ? o.Owner : null;

    /// <summary>The endpoint of this App, spawned or not.</summary>
    protected NetworkEndpoint? Endpoint => NetObject?.Endpoint ?? NetworkEndpoint.Of(App);

    /// <summary>Called on the host when the object is spawned.</summary>
    public virtual void OnStartServer() { }

    /// <summary>Called on every machine (the host's own too) when the object exists there with its first state.</summary>
    public virtual void OnStartClient() { }

    /// <summary>Called on the machine that owns the object.</summary>
    public virtual void OnStartAuthority() { }

    /// <summary>Called on the machine whose player object this is.</summary>
    public virtual void OnStartLocalPlayer() { }

    // ---- messages ----

    /// <summary>Starts a message of this object: a pooled writer holding the header. Write the arguments, then send it.</summary>
    protected NetWriter StartMessage(MessageInfo message)
    {
        var ep = Endpoint;
        var w = ep != null ? ep.RentWriter() : new NetWriter();
        w.WriteHeader(message.Kind, message.Id, netId);
        return w;
    }

    /// <summary>Sends a command with no arguments.</summary>
    protected void SendCommand(MessageInfo message) => SendCommand(message, StartMessage(message));

    /// <summary>Sends a command to the host; on the host it runs at once with no traffic. The writer is taken back.</summary>
    protected void SendCommand(MessageInfo message, NetWriter args)
    {
        var ep = NetObject?.Endpoint;
        if (ep == null || !ep.isClient)
        {
            App.Log.Log(GuardTexts.CommandSentOnServer(message.Name));
            ep?.ReturnWriter(args);
            return;
        }
        ep.SendCommand(this, message, args);
    }

    /// <summary>Sends a remote call with no arguments.</summary>
    protected void SendRpc(MessageInfo message) => SendRpc(message, StartMessage(message));

    /// <summary>Sends a remote call to every ready machine, the host's own included. Host only. The writer is taken back.</summary>
    protected void SendRpc(MessageInfo message, NetWriter args)
    {
        var ep = NetObject?.Endpoint;
        if (ep == null || !ep.isServer)
        {
            App.Log.Log(GuardTexts.RpcSentOnClient(message.Name));
            ep?.ReturnWriter(args);
            return;
        }
        ep.SendRpc(this, message, args, null);
    }

    /// <summary>Sends a remote call to one machine only (for what only that machine may see). Host only.</summary>
    protected void SendTargetRpc(MessageInfo message, NetworkConnection target, NetWriter args)
    {
        var ep = NetObject?.Endpoint;
        if (ep == null || !ep.isServer)
        {
            App.Log.Log(GuardTexts.RpcSentOnClient(message.Name));
            ep?.ReturnWriter(args);
            return;
        }
        ep.SendRpc(this, message, args, target);
    }

    // ---- replicated variables ----

    /// <summary>
    /// Assigns a replicated variable. On the host with its own machine the change hook runs first (guarded, so a hook
    /// that assigns the variable does not run again); a changed value marks the dirty bit and is sent to the machines.
    /// Assigning the value the variable already has does nothing.
    /// </summary>
    protected void SetSyncVar<TV>(ref TV field, TV value, uint dirtyBit, Action<TV>? hook = null)
    {
        if (EqualityComparer<TV>.Default.Equals(field, value)) return;
        var ep = NetObject?.Endpoint;
        bool server = ep is { isServer: true };
        if (hook != null && server && ep!.isClient && (_hookGuard & dirtyBit) == 0)
        {
            _hookGuard |= dirtyBit;
            try { hook(value); }
            finally { _hookGuard &= ~dirtyBit; }
        }
        if (!EqualityComparer<TV>.Default.Equals(field, value)) field = value;
        if (server) SetDirtyBit(dirtyBit);
    }

    /// <summary>Marks replicated variables as changed so that the host sends them.</summary>
    protected void SetDirtyBit(uint bits)
    {
        _dirty |= bits;
        NetObject?.Endpoint.MarkDirty(NetObject);
    }

    /// <summary>Whether a hook of the variable with this bit is running now.</summary>
    protected bool IsHookRunning(uint dirtyBit) => (_hookGuard & dirtyBit) != 0;

    internal void RunHookGuarded(uint bit, Action hook)
    {
        _hookGuard |= bit;
        try { hook(); }
        finally { _hookGuard &= ~bit; }
    }

    internal void MarkLayerDirty()
    {
        _layerDirty = true;
        NetObject?.Endpoint.MarkDirty(NetObject);
    }

    internal bool IsDirty => _layerDirty || (_dirty & (Class?.SyncMask ?? 0)) != 0;

    internal void ClearDirty()
    {
        _dirty = 0;
        _layerDirty = false;
    }

    /// <summary>The layer's own state of this component, written before the class's variables. Empty unless overridden.</summary>
    internal virtual void WriteLayerState(NetWriter w) { }

    internal virtual void ReadLayerState(ref NetReader r, bool initial) { }

    /// <summary>Reads the layer's part without applying it; throws when it is malformed.</summary>
    internal virtual void SkipLayerState(ref NetReader r) { }

    /// <summary>Reads a state without applying anything, so that a malformed one changes nothing.</summary>
    internal void SkipState(ref NetReader r, bool initial)
    {
        SkipLayerState(ref r);
        var cls = Class;
        if (cls == null || cls.SyncVars.Count == 0) return;
        uint mask = initial ? cls.SyncMask : r.ReadPackedUInt32();
        if ((mask & ~cls.SyncMask) != 0) throw new NetDecodeException($"Dirty mask {mask} names variables {cls.Name} does not have.");
        foreach (var v in cls.SyncVars)
            if ((mask & v.Bit) != 0) v.Skip(ref r);
    }

    /// <summary>Full state: the layer's part, then every variable in order. Delta: the layer's part, the dirty mask, then the variables it names.</summary>
    internal void WriteState(NetWriter w, bool initial)
    {
        WriteLayerState(w);
        var cls = Class;
        if (cls == null || cls.SyncVars.Count == 0) return;
        if (initial)
        {
            foreach (var v in cls.SyncVars) v.Write(this, w);
            return;
        }
        uint mask = _dirty & cls.SyncMask;
        w.WritePackedUInt32(mask);
        foreach (var v in cls.SyncVars)
            if ((mask & v.Bit) != 0) v.Write(this, w);
    }

    internal void ReadState(ref NetReader r, bool initial)
    {
        ReadLayerState(ref r, initial);
        var cls = Class;
        if (cls == null || cls.SyncVars.Count == 0) return;
        if (initial)
        {
            foreach (var v in cls.SyncVars) v.Apply(this, ref r, true);
            return;
        }
        uint mask = r.ReadPackedUInt32();
        if ((mask & ~cls.SyncMask) != 0) throw new NetDecodeException($"Dirty mask {mask} names variables {cls.Name} does not have.");
        foreach (var v in cls.SyncVars)
            if ((mask & v.Bit) != 0) v.Apply(this, ref r, false);
    }
}

/*
 * Builds a networked object from its prefab factory, enters it in the shared ObjectTable and has
 * the host session announce it. Owner changes update the record and the connection's PlayerObject,
 * then send the spawn again. Destroy and Sweep both end in Forget, which undoes those links.
 * Spawning, owner changes and Destroy throw without a host session; Sweep and Forget also run on a
 * client.
 */
using VeiledTrump.Engine.Core;

namespace VeiledTrump.Net.Objects;

/// <summary>The host's networked objects: built from prefabs, given owners, and destroyed, on every machine at once.</summary>
internal sealed class ObjectSpawner
{
    private readonly NetworkEndpoint _ep;
    private readonly ObjectTable _objects;

    public ObjectSpawner(NetworkEndpoint ep, ObjectTable objects)
    {
        _ep = ep;
        _objects = objects;
    }

    private HostSession RequireServer() => _ep.Host ?? throw new InvalidOperationException("Only the host can do this.");

    public GameObject Spawn(string prefab, NetworkConnection? owner, Action<GameObject>? init, bool asPlayer)
    {
        var host = RequireServer();
        if (!_objects.TryGetPrefab(prefab, out var factory)) throw new ArgumentException($"No prefab named {prefab}.", nameof(prefab));
        if (asPlayer && owner == null) throw new ArgumentNullException(nameof(owner));
        var go = factory(_ep.App);
        // Attach throws if a component's class is not registered. It also sets NetObject, so init
        // below already works on an object with its id and owner.
        var o = _objects.Attach(go, prefab, _objects.NextNetId());
        o.Owner = owner;
        init?.Invoke(go);
        // The spawn carries the full state, so what init assigned needs no delta.
        foreach (var b in o.Behaviours) b.ClearDirty();
        // Set before the start callbacks, so they find the connection's player object in place.
        if (asPlayer) owner!.PlayerObject = go;
        foreach (var b in o.Behaviours) _ep.Safely(b.OnStartServer);
        if (_ep.isClient)
        {
            foreach (var b in o.Behaviours) _ep.Safely(b.OnStartClient);
            if (owner is { IsLocal: true })
            {
                foreach (var b in o.Behaviours) _ep.Safely(b.OnStartAuthority);
                if (asPlayer) foreach (var b in o.Behaviours) _ep.Safely(b.OnStartLocalPlayer);
            }
        }
        host.SendSpawnToAll(o);
        return go;
    }

    public GameObject ReplacePlayer(NetworkConnection connection, string prefab, Action<GameObject>? init)
    {
        // Read before Spawn, which points PlayerObject at the new object. The old one keeps its
        // owner and is announced again once it has stopped being the player object.
        var old = connection.PlayerObject;
        var go = Spawn(prefab, connection, init, asPlayer: true);
        if (old != null && _objects.Find(old) is { } o) _ep.Host!.SendSpawnToAll(o);
        return go;
    }

    public void SetOwner(GameObject go, NetworkConnection? owner)
    {
        var host = RequireServer();
        var o = _objects.Find(go) ?? throw new ArgumentException("Not a networked object.", nameof(go));
        // This clears even when the new owner is the same connection: the object then stays owned
        // but is no longer its player object.
        if (o.Owner?.PlayerObject == go) o.Owner.PlayerObject = null;
        o.Owner = owner;
        host.SendSpawnToAll(o);
    }

    public void SetPlayerObject(GameObject go, NetworkConnection owner)
    {
        var host = RequireServer();
        var o = _objects.Find(go) ?? throw new ArgumentException("Not a networked object.", nameof(go));
        // Must come before the assignment below, which restores the link when the owner is
        // unchanged.
        if (o.Owner?.PlayerObject == go) o.Owner.PlayerObject = null;
        o.Owner = owner;
        owner.PlayerObject = go;
        host.SendSpawnToAll(o);
    }

    public void Destroy(GameObject go)
    {
        RequireServer();
        var o = _objects.Find(go);
        // Forgotten first, so a later Sweep does not find it again. An object outside the table is
        // only destroyed.
        if (o != null) Forget(o, tell: true);
        if (!go.IsDestroyed) go.Destroy();
    }

    /// <summary>Forgets the objects whose game objects were destroyed since the last look; the host tells every machine.</summary>
    public void Sweep()
    {
        // Destroyed hands back a separate list, so Forget can remove from the table during the
        // loop.
        if (_objects.Destroyed() is { } gone) foreach (var o in gone) Forget(o, tell: _ep.isServer);
    }

    public void Forget(NetworkObject o, bool tell)
    {
        // A record already removed stops here, so its destruction is told once.
        if (!_objects.Remove(o)) return;
        if (o.Owner != null && ReferenceEquals(o.Owner.PlayerObject, o.GameObject)) o.Owner.PlayerObject = null;
        if (tell && _ep.Host is { } host) host.SendDestroy(o);
        foreach (var b in o.Behaviours) b.NetObject = null;
    }
}

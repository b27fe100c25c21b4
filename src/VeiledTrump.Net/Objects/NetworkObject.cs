using VeiledTrump.Engine.Core;

namespace VeiledTrump.Net.Objects;

/// <summary>The layer's record of one networked object: its id, prefab, owner and its networked components in order.</summary>
internal sealed class NetworkObject
{
    public required NetworkEndpoint Endpoint { get; init; }
    public required uint NetId { get; init; }
    public required string Prefab { get; init; }
    public required GameObject GameObject { get; init; }
    public required NetworkBehaviour[] Behaviours { get; init; }

    /// <summary>On the host: the owning connection, null for objects the host itself owns.</summary>
    public NetworkConnection? Owner { get; set; }

    /// <summary>On a client: this machine owns the object.</summary>
    public bool OwnedHere { get; set; }

    /// <summary>On a client: this machine's player object.</summary>
    public bool IsLocalPlayerHere { get; set; }

    public bool Dirty { get; set; }
}

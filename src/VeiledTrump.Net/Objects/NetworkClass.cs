using VeiledTrump.Net.Codec;

namespace VeiledTrump.Net.Objects;

/// <summary>What the layer knows of one registered networked class: its name, handlers and replicated variables.</summary>
internal sealed class NetworkClass
{
    public NetworkClass(string name, Type type)
    {
        Name = name;
        Type = type;
    }

    public string Name { get; }
    public Type Type { get; }
    public List<SyncVarSlot> SyncVars { get; } = new();
    public uint SyncMask { get; set; }
}

/// <summary>A registered handler: the message, its class and the call.</summary>
internal sealed class MessageHandlerEntry
{
    public required MessageInfo Message { get; init; }
    public required NetworkClass Class { get; init; }
    public required NetHandlerInvoker Invoke { get; init; }

    /// <summary>A command any accepted machine may send for this object, owner or not; its handler checks the sender (<see cref="NetworkEndpoint.IncomingConnection"/>).</summary>
    public bool FromAnyMachine { get; init; }
}

internal delegate void NetHandlerInvoker(NetworkBehaviour target, ref NetReader args);

/// <summary>One replicated variable: how to write it and how to apply a received value.</summary>
internal sealed class SyncVarSlot
{
    public required string Name { get; init; }
    public required uint Bit { get; init; }
    public required ArgType Type { get; init; }
    public required Action<NetworkBehaviour, NetWriter> Write { get; init; }
    public required SyncApply Apply { get; init; }
    /// <summary>Reads a value and throws if it is malformed, changing nothing.</summary>
    public required SyncSkip Skip { get; init; }
}

internal delegate void SyncSkip(ref NetReader reader);

internal delegate void SyncApply(NetworkBehaviour target, ref NetReader reader, bool initial);

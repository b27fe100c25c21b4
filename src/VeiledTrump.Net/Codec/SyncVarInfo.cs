namespace VeiledTrump.Net.Codec;

/// <summary>A replicated variable: class, name, type, dirty bit and the change hook that runs on receipt.</summary>
public sealed record SyncVarInfo(string OwnerClass, string Name, ArgType Type, uint DirtyBit, string Hook);

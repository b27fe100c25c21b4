namespace VeiledTrump.Net.Codec;

/// <summary>One argument of a message: its name and encoded type.</summary>
public sealed record MessageArg(string Name, ArgType Type);

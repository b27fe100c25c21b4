using VeiledTrump.Net.Codec;

namespace VeiledTrump.Net.Objects;

/// <summary>Runs a message on its target: reads the arguments in order and calls the body. The bytes were checked first.</summary>
public delegate void NetHandler<in T>(T target, ref NetReader args) where T : NetworkBehaviour;

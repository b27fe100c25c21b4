namespace VeiledTrump.Net.Transport;

/// <summary>Handles bytes received on a connection; <paramref name="data"/> is valid only during the call.</summary>
public delegate void TransportReceiveHandler(int connectionId, ReadOnlySpan<byte> data);

namespace VeiledTrump.Net.Discovery;

/// <summary>One room heard on the network: the host's address and game port, and the room name as received (cleaned).</summary>
public sealed record RoomEntry(string hostIp, int hostPort, string hostName);

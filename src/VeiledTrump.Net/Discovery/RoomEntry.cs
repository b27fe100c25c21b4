namespace VeiledTrump.Net.Discovery;

/// <summary>
/// One room heard on the network: the host's address and game port, the room name as received (cleaned), the name of
/// the player who hosts it and the machines in it (0 when the host did not say).
/// </summary>
public sealed record RoomEntry(string hostIp, int hostPort, string hostName, string hostPlayer = "", int players = 0)
{
    /// <summary>When the room was last heard, in the listener's seconds.</summary>
    public double LastHeard { get; set; }
}

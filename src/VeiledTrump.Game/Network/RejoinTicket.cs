namespace VeiledTrump.Game.Network;

/// <summary>
/// A machine's way back to the seat it held in a running game: the host's address and the seat's ticket, which the
/// host gave this machine only. Kept in the App's services while the game may still run.
/// </summary>
public sealed class RejoinTicket
{
    public ulong Token { get; init; }
    public string Address { get; init; } = "";
    public int Port { get; init; }
}

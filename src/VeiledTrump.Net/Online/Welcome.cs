namespace VeiledTrump.Net.Online;

/// <summary>The server let a machine in: its room, its seat (−1 for a spectator), and the ticket to take the seat back with.</summary>
public sealed record Welcome(string Code, int Seat, string Ticket, int HumanSeats);

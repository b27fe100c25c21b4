namespace VeiledTrump.Net.Online;

/// <summary>A machine asks to sit at (or watch) the room with this code; with a ticket it takes back its seat.</summary>
public sealed record JoinRequest(string Code, string Name, string Ticket, bool Spectator);

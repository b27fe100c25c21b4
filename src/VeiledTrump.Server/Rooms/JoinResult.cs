using VeiledTrump.Net.Online;

namespace VeiledTrump.Server.Rooms;

/// <summary>A room's answer to a join: refused with a reason, or the seat (−1 spectator) and its ticket.</summary>
[GenerateSerializer, Immutable]
public sealed record JoinResult([property: Id(0)] Refusal Refusal, [property: Id(1)] int Seat, [property: Id(2)] string Ticket, [property: Id(3)] int HumanSeats);

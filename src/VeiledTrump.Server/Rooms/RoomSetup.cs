namespace VeiledTrump.Server.Rooms;

/// <summary>How a new room is made: seats for people (the rest are the computer's), games, and the deck's seed.</summary>
[GenerateSerializer, Immutable]
public sealed record RoomSetup([property: Id(0)] int HumanSeats, [property: Id(1)] int Games, [property: Id(2)] ulong Seed);

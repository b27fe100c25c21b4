namespace VeiledTrump.Server.Rooms;

/// <summary>A room as operators and tests see it.</summary>
[GenerateSerializer, Immutable]
public sealed record RoomSummary(
    [property: Id(0)] bool Exists,
    [property: Id(1)] bool Started,
    [property: Id(2)] bool Finished,
    [property: Id(3)] int Moves,
    [property: Id(4)] int HandsFinished,
    [property: Id(5)] string[] Names,
    [property: Id(6)] bool[] Present);

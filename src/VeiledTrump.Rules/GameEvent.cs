namespace VeiledTrump.Rules;

/// <summary>One event of the game, as <see cref="EventKind"/> describes its fields.</summary>
public readonly record struct GameEvent(EventKind Kind, int Seat, int Value, int Extra = 0);

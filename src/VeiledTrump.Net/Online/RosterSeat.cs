namespace VeiledTrump.Net.Online;

/// <summary>One seat of a room as every machine sees it: the name, who plays it, whether its player is linked now.</summary>
public readonly record struct RosterSeat(string Name, SeatKind Kind, bool Present);

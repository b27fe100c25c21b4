namespace VeiledTrump.Net.Online;

/// <summary>A machine asks for a new room: its player's name, how many seats people take (the others are played by the
/// computer), how many games, a seed (honoured only by a server started to allow it, for tests), and whether the
/// creator only watches (its seats are all left for others).</summary>
public sealed record CreateRequest(string Name, int HumanSeats, int Games, ulong? Seed = null, bool Watch = false);

using VeiledTrump.Rules;

namespace VeiledTrump.Table;

/// <summary>One seat of a table as its roster holds it now.</summary>
public readonly record struct TableSeat(
    SeatKind Kind, SeatPresence Presence, string Name, Question Question, int Serial, double Deadline, int Timeouts,
    bool Rejoining)
{
    /// <summary>The seat's answer to its standing question is in; it waits for the core to take it (the seat asked first).</summary>
    public bool Answered { get; init; }

    /// <summary>Whether the computer answers this seat's questions.</summary>
    public bool ByComputer => Kind == SeatKind.Computer || Presence == SeatPresence.TakenOver;
}

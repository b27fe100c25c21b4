using VeiledTrump.Rules;

namespace VeiledTrump.Table;

/// <summary>One seat of a table as its roster holds it now.</summary>
public readonly record struct TableSeat(
    SeatKind Kind, SeatPresence Presence, string Name, Question Question, int Serial, double Deadline, int Timeouts,
    bool Rejoining)
{
    /// <summary>Whether the computer answers this seat's questions.</summary>
    public bool ByComputer => Kind == SeatKind.Computer || Presence == SeatPresence.TakenOver;
}

using VeiledTrump.Rules;

namespace VeiledTrump.Table;

/// <summary>A move the table applied: the seat, the serial of the question it answered, and whether the computer chose it.</summary>
public readonly record struct AppliedMove(int Seat, int Serial, Move Move, bool ByComputer);

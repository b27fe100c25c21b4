using VeiledTrump.Rules;

namespace VeiledTrump.Players.Replay;

/// <summary>
/// One position of a replayed hand: the state after a move (or after the deal), the move that led to it, and the cards
/// that lie on the table then (a completed trick stays in view at the step of its fourth card).
/// </summary>
public readonly record struct ReplayStep(GameState State, int Seat, Move Move, uint TableTrick, int TableCount, int TableLeader)
{
    /// <summary>The card on the table at place i (0..3 in play order), as a bit.</summary>
    public int TableCard(int i) => (int)((TableTrick >> (8 * i)) & 0xFF);
}

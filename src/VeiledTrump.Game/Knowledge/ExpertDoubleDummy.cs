using VeiledTrump.Game.Players.Expert;

namespace VeiledTrump.Game.Knowledge;

/// <summary>The expert player's exact solver behind <see cref="IDoubleDummy"/>. Not thread-safe: one per thread.</summary>
public sealed class ExpertDoubleDummy : IDoubleDummy
{
    private readonly WorldSolver _solver = new();

    /// <summary>Search nodes visited since creation (for measurements).</summary>
    public long Nodes => _solver.Nodes;

    public int MaxBidderPoints(in DealPosition position)
    {
        var p = new SolverPosition
        {
            Leader = (byte)position.Leader,
            Trump = (byte)(position.Trump - 1),
            TrumpShown = position.TrumpShown,
            Bidder = (byte)position.Bidder,
            BidderPoints = (byte)position.BidderPoints,
            Contract = 16,
        };
        for (int seat = 0; seat < 4; seat++) p.Hands[seat] = position.Hands[seat];
        return _solver.MaxPoints(p);
    }
}

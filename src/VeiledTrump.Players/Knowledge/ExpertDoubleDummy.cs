using VeiledTrump.Players.Expert;

namespace VeiledTrump.Players.Knowledge;

/// <summary>
/// The expert player's exact solver behind <see cref="IDoubleDummy"/>. Each thread keeps one solver, whose tables
/// (2.5 MiB) are cleared when another instance than the last starts using it on that thread rather than allocated
/// again for every post-mortem; so an instance may be used from any thread, and from several at once.
/// </summary>
public sealed class ExpertDoubleDummy : IDoubleDummy
{
    [ThreadStatic] private static WorldSolver? t_solver;
    [ThreadStatic] private static ExpertDoubleDummy? t_user;

    /// <summary>Search nodes this instance visited (for measurements; approximate while threads share it).</summary>
    public long Nodes { get; private set; }

    public int MaxBidderPoints(in DealPosition position)
    {
        var solver = t_solver ??= new WorldSolver(17);
        if (t_user != this)
        {
            solver.Clear();
            t_user = this;
        }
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
        long before = solver.Nodes;
        int points = solver.MaxPoints(p);
        Nodes += solver.Nodes - before;
        return points;
    }
}

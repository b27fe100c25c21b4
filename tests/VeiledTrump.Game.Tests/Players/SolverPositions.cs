using VeiledTrump.Players.Expert;

namespace VeiledTrump.Game.Tests.Players;

/// <summary>Random legal positions for solver tests: k cards a seat, perhaps a trick under way.</summary>
internal static class SolverPositions
{
    public static SolverPosition Random(Random rng, int cardsEach, bool fullDeal, bool marriage = false)
    {
        var deck = Enumerable.Range(0, 32).OrderBy(_ => rng.Next()).ToArray();
        var p = new SolverPosition
        {
            Leader = (byte)rng.Next(4),
            Trump = (byte)rng.Next(4),
            Bidder = (byte)rng.Next(4),
        };
        int played = fullDeal ? 0 : rng.Next(4);
        int next = 0;
        for (int i = 0; i < 4; i++)
        {
            int seat = (p.Leader + i) & 3;
            for (int k = 0; k < cardsEach; k++) p.Hands[seat] |= 1u << deck[next++];
        }
        if (marriage && cardsEach >= 3)
        {
            // One seat holds the trump 8, Q and K, so that which of them it plays decides the marriage.
            int holder = rng.Next(4);
            for (int order = 1; order <= 3; order++)
            {
                uint bit = 1u << (p.Trump * 8 + order);
                int owner = Enumerable.Range(0, 4).FirstOrDefault(s => (p.Hands[s] & bit) != 0, -1);
                if (owner == holder) continue;
                uint give = p.Hands[holder] & ~(0b1110u << (p.Trump * 8));
                uint swap = give & (uint)-(int)give;
                p.Hands[holder] = (p.Hands[holder] & ~swap) | bit;
                if (owner >= 0) p.Hands[owner] = (p.Hands[owner] & ~bit) | swap;
            }
            p.TrumpShown = false;
        }
        // The seats before the turn have already played one of their k cards, legally.
        Span<int> moves = stackalloc int[16];
        for (int i = 0; i < played; i++)
        {
            int n = p.LegalMoves(moves);
            p.Apply(moves[rng.Next(n)] & 31);
        }
        p.TrumpShown = !fullDeal && !marriage && rng.Next(3) == 0;
        p.AbandonOnReveal = !p.TrumpShown && rng.Next(4) == 0;
        int left = p.PointsLeft;
        int won = fullDeal ? 0 : rng.Next(28 - left + 1);
        p.BidderPoints = (byte)won;
        // Contracts around what is still open, so that both results occur; 15 is the dealer's hold.
        p.Contract = (byte)Math.Clamp(won + rng.Next(left + 2), 15, 28);
        // A small deal holds few points: a contract in their range keeps both results possible.
        if (fullDeal) p.Contract = (byte)rng.Next(left + 2);
        return p;
    }
}

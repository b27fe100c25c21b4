using VeiledTrump.Rules;

namespace VeiledTrump.Players.Levels;

/// <summary>
/// A careful card choice from the seat's observation: cash sure winners, lead low otherwise, take a trick only with
/// the cheapest card that does it when that is safe or worth it, give points to a partner who holds the trick, and
/// ask for the trump only when the opponents hold a trick worth taking.
/// </summary>
public static class SafeCards
{
    public static Move Choose(in Observation o)
    {
        uint playable = o.Playable;
        if (playable == 0) return default;
        int trump = o.Trump;
        if (o.TrickCount == 0) return Move.Play(Lead(o, playable));
        bool last = o.TrickCount == 3;
        bool partnerWins = ObservedMoves.PartnerWinning(o);
        int points = ObservedMoves.TrickPoints(o);
        uint led = CardBits.SuitMask(o.LedSuit);
        if ((o.Hand & led) != 0)
        {
            if (partnerWins) return Move.Play(last ? Richest(playable, trump) : ObservedMoves.Cheapest(playable, trump));
            int winner = ObservedMoves.CheapestWinner(o, playable, o.TrumpShown);
            bool trumped = o.TrumpShown && o.LedSuit != trump && (TrickSet(o) & CardBits.SuitMask(trump)) != 0;
            if (winner >= 0 && !trumped && (last || ObservedMoves.IsMaster(o, winner))) return Move.Play(winner);
            return Move.Play(ObservedMoves.Cheapest(playable, trump));
        }
        if (!o.TrumpShown)
        {
            // Asking costs nothing to a partner's trick; it is worth it when the opponents hold points.
            if (o.CanShowTrump && !partnerWins && points >= 1) return Move.ShowTrump;
            return Move.Play(ObservedMoves.Cheapest(playable & ~CardBits.SuitMask(trump), trump) is int c and >= 0 ? c : ObservedMoves.Cheapest(playable, trump));
        }
        uint trumps = playable & CardBits.SuitMask(trump);
        uint plain = playable & ~trumps;
        if (!partnerWins && trumps != 0 && (points >= 1 || last || o.RevealSeat == o.Seat && o.RevealTrick == o.TricksDone))
        {
            int ruff = ObservedMoves.CheapestWinner(o, trumps, true);
            if (ruff >= 0) return Move.Play(ruff);
        }
        if (partnerWins && last && plain != 0) return Move.Play(Richest(plain, trump));
        return Move.Play(ObservedMoves.Cheapest(plain != 0 ? plain : playable, trump));
    }

    private static int Lead(in Observation o, uint playable)
    {
        uint trumps = o.Trump != 0 ? CardBits.SuitMask(o.Trump) : 0;
        // A sure winner outside the trump first (while the trump is hidden a plain ace is not sure, a jack is).
        for (uint r = playable & ~trumps; r != 0; r &= r - 1)
        {
            int b = CardBits.Lowest(r);
            if (ObservedMoves.IsMaster(o, b) && CardBits.Points(b) > 0) return b;
        }
        uint plain = playable & ~trumps;
        if (plain == 0) plain = playable;
        // Low from the longest plain suit: it keeps the short suits for trumping later.
        int bestSuit = 1, bestCount = -1;
        for (int s = 1; s <= 4; s++)
        {
            int c = CardBits.CountOf(plain & CardBits.SuitMask(s));
            if (c > bestCount) (bestSuit, bestCount) = (s, c);
        }
        return ObservedMoves.Cheapest(plain & CardBits.SuitMask(bestSuit), o.Trump);
    }

    /// <summary>The card with the most points short of a master jack, for a partner's trick.</summary>
    private static int Richest(uint set, int trump)
    {
        int best = -1;
        for (uint r = set; r != 0; r &= r - 1)
        {
            int b = CardBits.Lowest(r);
            if (CardBits.Suit(b) == trump) continue;
            if (best < 0 || CardBits.Points(b) > CardBits.Points(best) || CardBits.Points(b) == CardBits.Points(best) && (b & 7) < (best & 7)) best = b;
        }
        return best >= 0 ? best : ObservedMoves.Cheapest(set, trump);
    }

    private static uint TrickSet(in Observation o)
    {
        uint t = 0;
        for (int i = 0; i < o.TrickCount; i++) t |= 1u << o.TrickCard(i);
        return t;
    }
}

using VeiledTrump.Rules;

namespace VeiledTrump.Players.Levels;

/// <summary>What a seat may do and how a trick stands, worked out from its observation alone.</summary>
public static class ObservedMoves
{
    /// <summary>Writes the legal moves of the observing seat for its question (bids as 0 = pass and every raise) and returns their count.</summary>
    public static int Legal(in Observation o, Span<Move> into)
    {
        int n = 0;
        switch (o.Question)
        {
            case Question.Bid:
                into[n++] = Move.Pass;
                for (int v = o.HighestBid + 1; v <= GameRules.MaxBid; v++) into[n++] = Move.Bid(v);
                break;
            case Question.NameTrump:
                for (int t = 0; t <= 4; t++) into[n++] = Move.NameTrump(t);
                break;
            case Question.Double:
                into[n++] = Move.Double(false);
                into[n++] = Move.Double(true);
                break;
            case Question.Redouble:
                into[n++] = Move.Redouble(false);
                into[n++] = Move.Redouble(true);
                break;
            case Question.Play:
                for (uint p = o.Playable; p != 0; p &= p - 1) into[n++] = Move.Play(CardBits.Lowest(p));
                if (o.CanShowTrump) into[n++] = Move.ShowTrump;
                break;
            case Question.ConfirmRestart:
                into[n++] = Move.ConfirmRestart;
                break;
        }
        return n;
    }

    /// <summary>The trump the seat may count on when judging a trick: the shown trump, else none.</summary>
    public static int CountingTrump(in Observation o) => o.TrumpShown ? o.Trump : 0;

    /// <summary>The play-order index of the card now winning the trick (trumps count once shown); −1 for an empty trick.</summary>
    public static int WinnerIndex(in Observation o) =>
        o.TrickCount == 0 ? -1 : GameRules.TrickWinnerIndex(o.Trick, o.TrickCount, o.TrumpShown, o.Trump);

    /// <summary>Whether the seat's partner holds the trick now.</summary>
    public static bool PartnerWinning(in Observation o)
    {
        int w = WinnerIndex(o);
        if (w < 0) return false;
        return ((o.Leader + w) & 3) == GameRules.Partner(o.Seat);
    }

    /// <summary>Whether the card would take the lead of the trick as it stands (with a shown trump, or the seat's own trump once it is shown).</summary>
    public static bool Beats(in Observation o, int bit, bool trumpCounts)
    {
        if (o.TrickCount == 0) return true;
        uint trick = o.Trick | (uint)bit << (8 * o.TrickCount);
        return GameRules.TrickWinnerIndex(trick, o.TrickCount + 1, trumpCounts, o.Trump) == o.TrickCount;
    }

    /// <summary>Whether no card the seat has not seen ranks above this one in its suit (it wins when led, short of a trump).</summary>
    public static bool IsMaster(in Observation o, int bit)
    {
        uint suit = CardBits.SuitMask(CardBits.Suit(bit));
        uint above = suit & ~((2u << bit) - 1);
        return (above & o.Unseen) == 0;
    }

    /// <summary>The lowest card of a set by rank, ties to the lowest suit; −1 for an empty set.</summary>
    public static int LowestRank(uint set)
    {
        int best = -1;
        for (uint r = set; r != 0; r &= r - 1)
        {
            int b = CardBits.Lowest(r);
            if (best < 0 || (b & 7) < (best & 7)) best = b;
        }
        return best;
    }

    /// <summary>The highest card of a set by rank, ties to the lowest suit; −1 for an empty set.</summary>
    public static int HighestRank(uint set)
    {
        int best = -1;
        for (uint r = set; r != 0; r &= r - 1)
        {
            int b = CardBits.Lowest(r);
            if (best < 0 || (b & 7) > (best & 7)) best = b;
        }
        return best;
    }

    /// <summary>The cheapest card of a set that takes the lead of the trick, −1 when none does.</summary>
    public static int CheapestWinner(in Observation o, uint set, bool trumpCounts)
    {
        int best = -1;
        for (uint r = set; r != 0; r &= r - 1)
        {
            int b = CardBits.Lowest(r);
            if (!Beats(o, b, trumpCounts)) continue;
            if (best < 0 || Cost(b, o.Trump) < Cost(best, o.Trump)) best = b;
        }
        return best;
    }

    /// <summary>How dear a card is to give up: trumps above plain cards, then points, then rank.</summary>
    public static int Cost(int bit, int trump) => (CardBits.Suit(bit) == trump ? 64 : 0) + CardBits.Points(bit) * 8 + (bit & 7);

    /// <summary>The card of a set cheapest to give up, −1 for an empty set.</summary>
    public static int Cheapest(uint set, int trump)
    {
        int best = -1;
        for (uint r = set; r != 0; r &= r - 1)
        {
            int b = CardBits.Lowest(r);
            if (best < 0 || Cost(b, trump) < Cost(best, trump)) best = b;
        }
        return best;
    }

    /// <summary>The points lying in the trick.</summary>
    public static int TrickPoints(in Observation o) => GameRules.TrickPoints(o.Trick, o.TrickCount);

    /// <summary>The four cards of the first round as a set.</summary>
    public static uint FirstFour(in Observation o)
    {
        uint first = 0;
        for (int k = 0; k < 4; k++) first |= 1u << o.FirstRound[k];
        return first;
    }
}

namespace VeiledTrump.Game.Seats;

/// <summary>
/// The computer player's decisions on a hand of card codes, shared by the single-player seat and the networked seat:
/// bid limit and trump, the bid, the double answer and the card to play. Each seat supplies its own state and acts on
/// the decision itself.
/// </summary>
public static class ComputerPlay
{
    /// <summary>
    /// Bid limit from the first four cards (sorted here, in place) and the score that earns the bonus; sets the trump
    /// to name (0: the seventh card decides).
    /// </summary>
    public static int CalculateBid(List<int> hand, int bonusScore, out int trump)
    {
        hand.Sort();
        int bonus = bonusScore == 4 ? 2 : bonusScore >= 5 ? 3 : 0;

        // A rank-3 card followed directly by a rank-4 card (of any suit) is a pair.
        bool mark = false;
        foreach (var c in hand)
        {
            int rank = c % 100;
            if (rank == 4 && mark)
            {
                trump = c / 100;
                return WithTopPair(hand, trump, 21 + bonus);
            }
            mark = rank == 3;
        }

        Span<int> counts = stackalloc int[5];
        foreach (var c in hand) if (c / 100 is >= 1 and <= 4) counts[c / 100]++;
        int longest = 1;
        for (int s = 2; s <= 4; s++) if (counts[s] > counts[longest]) longest = s;
        int baseBid;
        switch (counts[longest])
        {
            case 2: baseBid = 17; trump = longest; break;
            case 3: baseBid = 18; trump = longest; break;
            default:
                // Four singles, or one four-card suit, are valued by their rank-30 cards.
                trump = 0;
                int n = 0;
                foreach (var c in hand) if (c % 100 == 30) n++;
                baseBid = n >= 2 ? 16 + n - 1 : 16;
                break;
        }
        return WithTopPair(hand, trump, baseBid + bonus);
    }

    private static int WithTopPair(List<int> hand, int trump, int maxBid) =>
        trump != 0 && hand.Contains(trump * 100 + 30) && hand.Contains(trump * 100 + 20) ? maxBid + 1 : maxBid;

    /// <summary>The bid for a limit: at least 16, at most one above the highest bid (a pass when not above it).</summary>
    public static int BidFor(int maxBid, int highestBid) =>
        maxBid < 16 ? 16 : maxBid > highestBid + 1 ? highestBid + 1 : maxBid;

    /// <summary>Yes on one draw in twenty, whatever the cards.</summary>
    public static bool DoubleAnswer(Engine.Services.IRandomSource random) => random.Range(0, 20) > 18;

    /// <summary>
    /// The card to play on a trick (<paramref name="board"/> in play order). When the seat cannot follow while the trump
    /// is hidden, <paramref name="reveal"/> runs first; it returns true when the reveal ended the hand, and then no card
    /// is chosen (0). <paramref name="isTermMissing"/> is read after the reveal.
    /// </summary>
    public static int ChooseCard(List<int> hand, IReadOnlyList<int> board, bool trumpShown, int trumpSuit,
        Func<bool> isTermMissing, int topRank, Func<bool> reveal)
    {
        if (hand.Count == 0) return 0;
        if (board.Count == 0)
        {
            foreach (var c in hand) if (c % 100 == topRank) return c;
            return GetMinimum(hand, 0);
        }
        int led = board[0] / 100;
        var (minCard, maxCard) = Extremes(hand, led);
        if (maxCard != 0)
        {
            int maxRank = maxCard % 100;
            if (maxRank == 30) return maxCard;
            if (board.Count == 3 && maxRank > GetMaxWeightOnTheBoard(board, led)) return maxCard;
            return minCard;
        }
        bool revealedNow = false;
        if (!trumpShown)
        {
            revealedNow = true;
            if (reveal()) return 0;
        }
        if (hand.Count == 0) return 0;
        if (isTermMissing()) return GetMinimum(hand, 0);
        var (minTrump, maxTrump) = Extremes(hand, trumpSuit);
        if (maxTrump == 0) return GetMinimum(hand, 0);
        if (revealedNow) return minTrump;
        int b = GetMaxWeightOnTheBoard(board, trumpSuit);
        return board.Count == 3 && maxTrump % 100 <= b ? minTrump : maxTrump;
    }

    /// <summary>The lowest and highest card of a suit in the hand by rank value, 0 when the suit is not held.</summary>
    private static (int Min, int Max) Extremes(List<int> hand, int suit)
    {
        int min = 0, max = 0;
        foreach (var c in hand)
        {
            if (c / 100 != suit) continue;
            if (min == 0 || c % 100 < min % 100) min = c;
            if (max == 0 || c % 100 > max % 100) max = c;
        }
        return (min, max);
    }

    /// <summary>
    /// The first card in hand order of the lowest rank value (only of <paramref name="suit"/> when it is not 0); the
    /// hand's first card when no card qualifies.
    /// </summary>
    public static int GetMinimum(List<int> hand, int suit)
    {
        if (hand.Count == 0) return 0;
        int result = hand[0];
        int threshold = 50;
        foreach (var c in hand)
        {
            if (suit != 0 && c / 100 != suit) continue;
            if (c % 100 < threshold)
            {
                result = c;
                threshold = c % 100;
            }
        }
        return result;
    }

    /// <summary>The highest rank value among the board's cards of a suit, 0 when there is none.</summary>
    public static int GetMaxWeightOnTheBoard(IReadOnlyList<int> board, int suit)
    {
        int best = 0;
        foreach (var c in board) if (c / 100 == suit && c % 100 > best) best = c % 100;
        return best;
    }
}

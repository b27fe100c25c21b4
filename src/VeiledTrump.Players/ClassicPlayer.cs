using VeiledTrump.Rules;

namespace VeiledTrump.Players;

/// <summary>
/// The rule-based computer player: a bid limit from the first four cards and the score, a fixed bidding step, a
/// random double on one draw in twenty, and a card chosen from its own hand and the trick alone. One instance per
/// seat per game: it remembers the trump of its last bid calculation across hands.
/// </summary>
public sealed class ClassicPlayer : IComputerPlayer
{
    private readonly IRandomSource _random;
    private readonly ClassicStyle _style;
    private int _hand = -1;
    private bool _sortedFirstRound;

    public ClassicPlayer(IRandomSource random, ClassicStyle style = ClassicStyle.SinglePlayer)
    {
        _random = random;
        _style = style;
    }

    /// <summary>The trump this seat names if it wins the bidding (0: its seventh card decides).</summary>
    public int Trump { get; set; }

    /// <summary>The highest bid it will make this hand; 15 until worked out at its first turn to bid.</summary>
    public int MaxBid { get; private set; } = 15;

    public Move Decide(in Observation o)
    {
        if (o.HandNumber != _hand)
        {
            _hand = o.HandNumber;
            MaxBid = 15;
            _sortedFirstRound = false;
        }
        switch (o.Question)
        {
            case Question.Bid:
                if (MaxBid == 15) CalculateBid(o);
                return Move.Bid(BidFor(MaxBid, o.HighestBid));
            case Question.NameTrump:
                return Move.NameTrump(Trump);
            case Question.Double:
                return Move.Double(DoubleAnswer());
            case Question.Redouble:
                return Move.Redouble(DoubleAnswer());
            case Question.Play:
                return ChooseCard(o);
            case Question.ConfirmRestart:
                return Move.ConfirmRestart;
            default:
                return default;
        }
    }

    /// <summary>The bid for a limit: at least 16, at most one above the highest bid (a pass when not above it).</summary>
    public static int BidFor(int maxBid, int highestBid) =>
        maxBid < 16 ? 16 : maxBid > highestBid + 1 ? highestBid + 1 : maxBid;

    /// <summary>Yes on one draw in twenty, whatever the cards.</summary>
    private bool DoubleAnswer() => _random.Range(0, 20) > 18;

    private void CalculateBid(in Observation o)
    {
        int group = GameRules.GroupOf(o.Seat);
        int bonusScore = _style == ClassicStyle.Networked ? o.Score(group) : o.Score(3 - group);
        uint first = 0;
        for (int k = 0; k < 4; k++) first |= 1u << o.FirstRound[k];
        MaxBid = BidLimit(first, bonusScore, out int trump);
        Trump = trump;
        _sortedFirstRound = true;
    }

    /// <summary>The bid limit of four cards, with the trump to name (0 leaves it to the seventh card).</summary>
    public static int BidLimit(uint fourCards, int bonusScore, out int trump)
    {
        int bonus = bonusScore == 4 ? 2 : bonusScore >= 5 ? 3 : 0;
        // Walking the cards from the lowest code: a Q directly followed by a K (of any suit) is a pair.
        bool mark = false;
        for (uint rest = fourCards; rest != 0; rest &= rest - 1)
        {
            int b = CardBits.Lowest(rest);
            int order = b & 7;
            if (order == CardBits.KingOrder && mark)
            {
                trump = CardBits.Suit(b);
                return WithTopPair(fourCards, trump, 21 + bonus);
            }
            mark = order == CardBits.QueenOrder;
        }
        int longest = 1;
        for (int s = 2; s <= 4; s++)
            if (CardBits.CountOf(fourCards & CardBits.SuitMask(s)) > CardBits.CountOf(fourCards & CardBits.SuitMask(longest))) longest = s;
        int baseBid;
        switch (CardBits.CountOf(fourCards & CardBits.SuitMask(longest)))
        {
            case 2: baseBid = 17; trump = longest; break;
            case 3: baseBid = 18; trump = longest; break;
            default:
                // Four singles, or one four-card suit, are valued by their jacks.
                trump = 0;
                int n = CardBits.CountOf(fourCards & 0x8080_8080u);
                baseBid = n >= 2 ? 16 + n - 1 : 16;
                break;
        }
        return WithTopPair(fourCards, trump, baseBid + bonus);
    }

    private static int WithTopPair(uint cards, int trump, int maxBid)
    {
        uint top = CardBits.SuitMask(trump) & 0xC0C0_C0C0u;
        return trump != 0 && (cards & top) == top ? maxBid + 1 : maxBid;
    }

    private Move ChooseCard(in Observation o)
    {
        Span<int> hand = stackalloc int[8];
        int n = HandOrder(o, hand);
        if (n == 0) return default;
        hand = hand[..n];
        if (o.TrickCount == 0)
        {
            foreach (int c in hand) if ((c & 7) == 7) return Move.Play(c);
            return Move.Play(Minimum(hand, 0));
        }
        int led = o.LedSuit;
        int minCard = -1, maxCard = -1;
        Extremes(hand, led, ref minCard, ref maxCard);
        if (maxCard >= 0)
        {
            if ((maxCard & 7) == 7) return Move.Play(maxCard);
            if (o.TrickCount == 3 && (maxCard & 7) > HighestOnTrick(o, led)) return Move.Play(maxCard);
            return Move.Play(minCard);
        }
        if (!o.TrumpShown) return Move.ShowTrump;
        // The decision right after this seat's own reveal plays its lowest trump.
        bool revealedNow = o.RevealSeat == o.Seat && o.RevealTrick == o.TricksDone;
        if (o.TrumpMissing) return Move.Play(Minimum(hand, 0));
        int minTrump = -1, maxTrump = -1;
        Extremes(hand, o.Trump, ref minTrump, ref maxTrump);
        if (maxTrump < 0) return Move.Play(Minimum(hand, 0));
        if (revealedNow) return Move.Play(minTrump);
        int b = HighestOnTrick(o, o.Trump);
        return Move.Play(o.TrickCount == 3 && (maxTrump & 7) <= b ? minTrump : maxTrump);
    }

    /// <summary>The seat's cards in the order its hand list keeps them, which the tie-breaks follow.</summary>
    private int HandOrder(in Observation o, Span<int> into)
    {
        int n = 0;
        if (_style == ClassicStyle.SinglePlayer)
        {
            for (uint rest = o.Hand; rest != 0; rest &= rest - 1) into[n++] = CardBits.Lowest(rest);
            return n;
        }
        if (_sortedFirstRound)
        {
            uint first = 0;
            for (int k = 0; k < 4; k++) first |= 1u << o.FirstRound[k];
            for (uint rest = first & o.Hand; rest != 0; rest &= rest - 1) into[n++] = CardBits.Lowest(rest);
        }
        else
        {
            for (int k = 0; k < 4; k++) if ((o.Hand & (1u << o.FirstRound[k])) != 0) into[n++] = o.FirstRound[k];
        }
        if (o.DealtCount == 8)
            for (int k = 0; k < 4; k++) if ((o.Hand & (1u << o.SecondRound[k])) != 0) into[n++] = o.SecondRound[k];
        return n;
    }

    /// <summary>The first card in hand order of the lowest rank (of <paramref name="suit"/> only, when not 0).</summary>
    private static int Minimum(ReadOnlySpan<int> hand, int suit)
    {
        int result = hand[0], threshold = 8;
        foreach (int c in hand)
        {
            if (suit != 0 && CardBits.Suit(c) != suit) continue;
            if ((c & 7) < threshold)
            {
                result = c;
                threshold = c & 7;
            }
        }
        return result;
    }

    private static void Extremes(ReadOnlySpan<int> hand, int suit, ref int min, ref int max)
    {
        foreach (int c in hand)
        {
            if (CardBits.Suit(c) != suit) continue;
            if (min < 0 || (c & 7) < (min & 7)) min = c;
            if (max < 0 || (c & 7) > (max & 7)) max = c;
        }
    }

    /// <summary>The highest order of a suit's cards on the trick, −1 when there is none.</summary>
    private static int HighestOnTrick(in Observation o, int suit)
    {
        int best = -1;
        for (int i = 0; i < o.TrickCount; i++)
        {
            int c = o.TrickCard(i);
            if (CardBits.Suit(c) == suit && (c & 7) > best) best = c & 7;
        }
        return best;
    }
}

using VeiledTrump.Rules;

namespace VeiledTrump.Players.Knowledge;

/// <summary>
/// After a hand: each suit as trump, and the seventh-card choice, played out with every hand open from the real deal,
/// and the highest contract the bidders could have made.
/// </summary>
public sealed class TrumpPostMortem
{
    /// <summary>One trump choice and the points the bidders would have taken with it.</summary>
    public readonly record struct Option(int Suit, bool SeventhCard, int BidderPoints, bool AbandonOnReveal);

    private TrumpPostMortem(int bidder, int contract, int actual, Option[] options)
    {
        Bidder = bidder;
        Contract = contract;
        ActualTrump = actual;
        Options = options;
    }

    public int Bidder { get; }

    /// <summary>The contract as bid (before any marriage).</summary>
    public int Contract { get; }

    /// <summary>The trump that was played, 0 when the viewing seat never learned it.</summary>
    public int ActualTrump { get; }

    /// <summary>The four suits in order, then the seventh card when its suit is known.</summary>
    public IReadOnlyList<Option> Options { get; }

    /// <summary>The most points any choice gives the bidders.</summary>
    public int BestPoints => Options.Max(o => o.BidderPoints);

    /// <summary>The highest contract (16..28) the bidders could have made, 0 when none.</summary>
    public int HighestContract => BestPoints >= GameRules.MinBid ? Math.Min(BestPoints, GameRules.MaxBid) : 0;

    /// <summary>
    /// Solves the deal: <paramref name="dealt"/> are the eight cards of each seat, <paramref name="leader"/> leads the first
    /// trick, <paramref name="seventhSuit"/> is the suit of the bidder's seventh card (0 when unknown to the viewer).
    /// </summary>
    public static TrumpPostMortem Solve(Seats4<uint> dealt, int leader, int bidder, int contract, int actualTrump, int seventhSuit, IDoubleDummy solver)
    {
        var options = new List<Option>(5);
        var values = new int[5];
        for (int suit = 1; suit <= 4; suit++)
        {
            var p = new DealPosition { Hands = dealt, Leader = leader, Trump = suit, Bidder = bidder };
            values[suit] = solver.MaxBidderPoints(p);
            options.Add(new Option(suit, false, values[suit], LacksTrump(dealt, suit)));
        }
        // The seventh card makes its suit the trump, hidden the same way: the same play, only the doubling lapses.
        if (seventhSuit is >= 1 and <= 4) options.Add(new Option(seventhSuit, true, values[seventhSuit], LacksTrump(dealt, seventhSuit)));
        return new TrumpPostMortem(bidder, contract, actualTrump, options.ToArray());
    }

    /// <summary>The post-mortem of a state whose hand has been dealt in full (its own deck gives the seventh card).</summary>
    public static TrumpPostMortem Of(in GameState s, IDoubleDummy solver)
    {
        int seventh = CardBits.Suit(s.Deck[GameRules.DeckIndex(s.HighestBidder, 6)]);
        return Solve(s.Dealt, GameRules.Next(s.Dealer), s.HighestBidder, BidOf(s.Bids, s.BidCount), s.Trump, seventh, solver);
    }

    /// <summary>
    /// The post-mortem as one seat may know it after the hand: every card was played, so the deal is public; the trump
    /// only if the seat learned it (<paramref name="duringPlay"/> is an observation of the same seat while the hand was
    /// on, where the bidder still knew its secret), the seventh card only for the bidder. Null when not every card was played.
    /// </summary>
    public static TrumpPostMortem? Of(in Observation after, in Observation duringPlay, IDoubleDummy solver)
    {
        if (after.PlayCount != CardBits.Count) return null;
        var dealt = new Seats4<uint>();
        for (int i = 0; i < after.PlayCount; i++) dealt[after.Plays[i] >> 5] |= 1u << (after.Plays[i] & 31);
        int trump = after.Trump != 0 ? after.Trump : duringPlay.HandNumber == after.HandNumber ? duringPlay.Trump : 0;
        int seventh = 0;
        if (after.Seat == after.HighestBidder && after.DealtCount == 8) seventh = CardBits.Suit(after.SecondRound[2]);
        return Solve(dealt, (after.Dealer + 1) & 3, after.HighestBidder, BidOf(after.Bids, after.BidCount), trump, seventh, solver);
    }

    /// <summary>The bid that won the bidding (the contract may since have moved by a marriage).</summary>
    private static int BidOf(Bytes32 bids, int count)
    {
        int best = GameRules.DefaultBid;
        for (int i = 0; i < count; i++) best = Math.Max(best, bids[i] & 31);
        return best;
    }

    /// <summary>Whether both seats of one side were dealt none of the suit (a request would abandon the hand).</summary>
    private static bool LacksTrump(Seats4<uint> dealt, int suit)
    {
        int missing = 0;
        for (int seat = 0; seat < 4; seat++) if ((dealt[seat] & CardBits.SuitMask(suit)) == 0) missing |= 1 << seat;
        return GameRules.AGroupLacksTrump(missing);
    }

    /// <summary>"with spades the bidders would have taken 19 of 17" and the like, one line per option.</summary>
    public IEnumerable<string> Lines()
    {
        foreach (var o in Options)
        {
            string with = o.SeventhCard ? $"with the seventh card ({CardBits.SuitName(o.Suit)})" : "with " + CardBits.SuitName(o.Suit);
            string mark = !o.SeventhCard && o.Suit == ActualTrump ? "  (played)" : "";
            string note = o.AbandonOnReveal ? "; a request would abandon the hand" : "";
            yield return $"{with} the bidders would have taken {o.BidderPoints} of {Contract}{mark}{note}";
        }
        yield return HighestContract > 0
            ? $"The highest contract they could have made: {HighestContract}"
            : $"No contract could have been made: at most {BestPoints} points";
    }
}

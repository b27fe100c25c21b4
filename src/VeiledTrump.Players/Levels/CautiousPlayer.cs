using VeiledTrump.Rules;

namespace VeiledTrump.Players.Levels;

/// <summary>
/// A measuring stick: bids only with a strong hand and then no higher than it is sure of, never doubles or
/// redoubles, and plays safe cards (<see cref="SafeCards"/>). Deterministic: it depends on the observation only.
/// </summary>
public sealed class CautiousPlayer : IComputerPlayer
{
    public Move Decide(in Observation o) => o.Question switch
    {
        Question.Bid => Bid(o),
        Question.NameTrump => Move.NameTrump(HandStrength.Of(ObservedMoves.FirstFour(o)).Suit),
        Question.Double => Move.Double(false),
        Question.Redouble => Move.Redouble(false),
        Question.Play => SafeCards.Choose(o),
        Question.ConfirmRestart => Move.ConfirmRestart,
        _ => default,
    };

    /// <summary>The highest bid the four cards are worth to a careful bidder; 0 for a hand it will not bid on.</summary>
    public static int Limit(uint four)
    {
        var h = HandStrength.Of(four);
        bool strong = h.JackAndNine || h.Length >= 3 && h.SuitJack || h.Points >= 7;
        if (!strong) return 0;
        int limit = 17;
        if (h.JackAndNine) limit++;
        if (h.Length >= 3) limit++;
        if (h.Points >= 7) limit++;
        return Math.Min(limit, 20);
    }

    private static Move Bid(in Observation o)
    {
        // Never over a partner.
        if (o.HighestBidder == GameRules.Partner(o.Seat) && o.HighestBid > GameRules.DefaultBid) return Move.Pass;
        int limit = Limit(ObservedMoves.FirstFour(o));
        return limit > o.HighestBid ? Move.Bid(o.HighestBid + 1) : Move.Pass;
    }
}

using VeiledTrump.Rules;

namespace VeiledTrump.Players.Levels;

/// <summary>
/// A novice: bids by a simple count of its first four cards, never doubles, and often misses a chance in play (it
/// follows low when it could have won, throws a card away instead of asking for the trump, leads its best card
/// whatever is out), though every move is legal and none gives away what plain sense would keep. Its lapses are
/// drawn from its seed and what its seat sees.
/// </summary>
public sealed class BeginnerPlayer(ulong seed, double lapse = BeginnerPlayer.DefaultLapse) : IComputerPlayer
{
    /// <summary>The share of card decisions in which it plays the novice's card instead of a careful one.</summary>
    public const double DefaultLapse = 0.5;

    public Move Decide(in Observation o)
    {
        switch (o.Question)
        {
            case Question.Bid:
            {
                if (o.HighestBidder == GameRules.Partner(o.Seat) && o.HighestBid > GameRules.DefaultBid) return Move.Pass;
                int limit = ClassicPlayer.BidLimit(ObservedMoves.FirstFour(o), 0, out _);
                return limit > o.HighestBid ? Move.Bid(o.HighestBid + 1) : Move.Pass;
            }
            case Question.NameTrump:
                ClassicPlayer.BidLimit(ObservedMoves.FirstFour(o), 0, out int trump);
                return Move.NameTrump(trump);
            case Question.Double:
                return Move.Double(false);
            case Question.Redouble:
                return Move.Redouble(false);
            case Question.Play:
                return DecisionRandom.Unit(seed, o) < lapse ? Novice(o) : SafeCards.Choose(o);
            case Question.ConfirmRestart:
                return Move.ConfirmRestart;
            default:
                return default;
        }
    }

    private static Move Novice(in Observation o)
    {
        uint playable = o.Playable;
        if (playable == 0) return default;
        int trump = o.Trump;
        if (o.TrickCount == 0)
        {
            int bestSuit = 1, bestCount = -1;
            for (int s = 1; s <= 4; s++)
            {
                int c = CardBits.CountOf(playable & CardBits.SuitMask(s));
                if (c > bestCount) (bestSuit, bestCount) = (s, c);
            }
            return Move.Play(ObservedMoves.HighestRank(playable & CardBits.SuitMask(bestSuit)));
        }
        if ((o.Hand & CardBits.SuitMask(o.LedSuit)) != 0) return Move.Play(ObservedMoves.LowestRank(playable));
        uint plain = playable & ~CardBits.SuitMask(trump);
        return Move.Play(ObservedMoves.Cheapest(plain != 0 ? plain : playable, trump));
    }
}

using VeiledTrump.Rules;

namespace VeiledTrump.Players.Knowledge;

/// <summary>
/// Trick play with every hand open, at the start of a trick: the hands, the seat to lead, the trump (hidden until a
/// seat that cannot follow asks for it) and the points the bidder's side already took.
/// </summary>
public struct DealPosition
{
    public Seats4<uint> Hands;
    public int Leader;
    /// <summary>The trump suit 1..4.</summary>
    public int Trump;
    public bool TrumpShown;
    public int Bidder;
    public int BidderPoints;

    /// <summary>Points still in the hands.</summary>
    public readonly int PointsLeft => CardBits.PointsOf(Hands[0] | Hands[1] | Hands[2] | Hands[3]);

    /// <summary>The position of a state at a trick's start (normally as play begins), with the state's trump.</summary>
    public static DealPosition Of(in GameState s)
    {
        if (s.TrickCount != 0) throw new ArgumentException("The position starts at a trick's start.", nameof(s));
        var p = new DealPosition
        {
            Hands = s.Hands,
            Leader = s.Turn,
            Trump = s.Trump,
            TrumpShown = s.TrumpShown,
            Bidder = s.HighestBidder,
            BidderPoints = s.GroupPoints(s.HighestBidder),
        };
        return p;
    }
}

using VeiledTrump.Rules;

namespace VeiledTrump.Players.Knowledge;

/// <summary>
/// A counting estimate of the hidden trump: a bidder names a suit it is long in, so each suit weighs as many cards as
/// the bidder holds or held of it, counted from the cards it played and, for the rest, shared out over the unseen cards
/// it could still hold. A suit the bidder has shown it lacks is unlikely, not impossible.
/// </summary>
public sealed class CountingTrumpBelief : ITrumpBelief
{
    /// <summary>Weight of a suit the bidder has shown it lacks, against a suit of one card.</summary>
    private const double VoidWeight = 0.05;

    /// <summary>Every suit gets this much on top of its count, so that a short suit is not ruled out.</summary>
    private const double Prior = 0.5;

    public static readonly CountingTrumpBelief Instance = new();

    public void Weigh(in Observation o, Span<double> odds)
    {
        if (o.Trump != 0)
        {
            for (int s = 0; s < 4; s++) odds[s] = s + 1 == o.Trump ? 1 : 0;
            return;
        }
        int bidder = o.HighestBidder;
        var voids = ShownVoids.Of(o);
        uint playedByBidder = 0;
        for (int i = 0; i < o.PlayCount; i++) if (o.Plays[i] >> 5 == bidder) playedByBidder |= 1u << (o.Plays[i] & 31);
        // The bidder's cards not yet seen: its deal so far less what it played.
        int bidderCards = (o.DealtCount == 8 ? 8 : 4) - CardBits.CountOf(playedByBidder);
        uint possible = 0;
        for (int s = 1; s <= 4; s++) if ((voids[bidder] & (1 << (s - 1))) == 0) possible |= CardBits.SuitMask(s) & o.Unseen;
        int pool = CardBits.CountOf(possible);
        double total = 0;
        for (int s = 1; s <= 4; s++)
        {
            uint suit = CardBits.SuitMask(s);
            double expected = pool == 0 ? 0 : (double)CardBits.CountOf(possible & suit) * bidderCards / pool;
            double w = CardBits.CountOf(playedByBidder & suit) + expected + Prior;
            if ((voids[bidder] & (1 << (s - 1))) != 0) w *= VoidWeight;
            odds[s - 1] = w;
            total += w;
        }
        for (int s = 0; s < 4; s++) odds[s] /= total;
    }
}

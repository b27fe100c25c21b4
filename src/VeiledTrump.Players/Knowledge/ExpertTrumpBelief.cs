using VeiledTrump.Players.Expert;
using VeiledTrump.Rules;

namespace VeiledTrump.Players.Knowledge;

/// <summary>
/// The hidden trump's odds from the expert player's worlds: deals consistent with the seat's observation, weighted by
/// how likely the others' bids and plays are, each with the trump its bidder would have. The seed comes from the
/// observation's public position, so the same observation always gives the same odds. Not thread-safe.
/// </summary>
public sealed class ExpertTrumpBelief : ITrumpBelief
{
    private readonly WorldSampler _sampler = new(new ExpertOptions().Softening);
    private readonly GameState[] _worlds;

    public ExpertTrumpBelief(int worlds = 48) => _worlds = new GameState[worlds];

    public void Weigh(in Observation o, Span<double> odds)
    {
        var rng = new Random(Seed(o));
        int n = _sampler.Sample(o, rng, _worlds.Length, _worlds);
        if (n == 0)
        {
            // No consistent world drawn: fall back to counting.
            CountingTrumpBelief.Instance.Weigh(o, odds);
            return;
        }
        odds.Clear();
        for (int i = 0; i < n; i++)
        {
            ref var s = ref _worlds[i];
            int suit = s.Trump != 0 ? s.Trump : CardBits.Suit(s.Deck[GameRules.DeckIndex(o.HighestBidder, 6)]);
            odds[suit - 1] += 1.0 / n;
        }
    }

    private static int Seed(in Observation o)
    {
        int h = 17;
        h = h * 31 + o.HandNumber;
        h = h * 31 + o.Seat;
        h = h * 31 + o.BidCount;
        h = h * 31 + o.PlayCount;
        h = h * 31 + (int)o.Dealt;
        for (int i = 0; i < o.PlayCount; i++) h = h * 31 + o.Plays[i];
        return h;
    }
}

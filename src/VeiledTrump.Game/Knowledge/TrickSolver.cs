/*
 * Finds the most points the bidder's side can take when all hands are open and both sides play
 * their best. MaxBidderPoints bisects on a target, and each probe calls Reach, which plays one
 * card per level of recursion. Probes of one position share _bounds, so later ones reuse what
 * earlier ones proved.
 */
using VeiledTrump.Rules;

namespace VeiledTrump.Game.Knowledge;

/// <summary>
/// A compact exact solver for <see cref="IDoubleDummy"/>: a yes/no search "can the bidder's side still take N points",
/// bisected on N, with bounds kept per trick start. Not thread-safe: one per thread.
/// </summary>
public sealed class TrickSolver : IDoubleDummy
{
    private readonly record struct Key(ulong Low, ulong High, int Rest);

    /// <summary>
    /// Reach is the highest need proven takeable from that trick start, Miss the lowest proven out
    /// of reach; needs between them are still open.
    /// </summary>
    private readonly Dictionary<Key, (byte Reach, byte Miss)> _bounds = new();

    /// <summary>Search nodes visited since creation.</summary>
    public long Nodes { get; private set; }

    public int MaxBidderPoints(in DealPosition position)
    {
        // The key holds neither trump nor bidder, so bounds from another position could give wrong
        // answers.
        _bounds.Clear();
        var p = position;
        int lo = 0, hi = p.PointsLeft;
        while (lo < hi)
        {
            // Rounds up so the range shrinks: with lo 3 and hi 4 it tries 4, where rounding down
            // would repeat 3 forever.
            int need = (lo + hi + 1) / 2;
            if (Reach(p.Hands, p.Leader, p.TrumpShown, p.Trump, p.Bidder, 0, 0, need)) lo = need;
            else hi = need - 1;
        }
        return p.BidderPoints + lo;
    }

    /// <summary>Whether the bidder's side can take at least <paramref name="need"/> more points from here.</summary>
    private bool Reach(Seats4<uint> hands, int leader, bool shown, int trump, int bidder, uint trick, int count, int need)
    {
        Nodes++;
        if (need <= 0) return true;
        uint held = hands[0] | hands[1] | hands[2] | hands[3];
        int left = CardBits.PointsOf(held) + GameRules.TrickPoints(trick, count);
        if (need > left) return false;
        Key key = default;
        if (count == 0)
        {
            key = new Key(hands[0] | (ulong)hands[1] << 32, hands[2] | (ulong)hands[3] << 32, leader | (shown ? 4 : 0));
            if (_bounds.TryGetValue(key, out var b))
            {
                if (need <= b.Reach) return true;
                if (need >= b.Miss) return false;
            }
        }
        int seat = (leader + count) & 3;
        bool bidderSide = ((seat ^ bidder) & 1) == 0;
        // Starts as the mover's failure: a bidder-side seat needs one play that gives true, an
        // opponent one that gives false, and the first ends the search.
        bool result = !bidderSide;
        uint legal = GameRules.Playable(hands[seat], trick, count);
        bool mayAsk = !shown && count > 0 && (hands[seat] & CardBits.SuitMask(CardBits.Suit((int)(trick & 0xFF)))) == 0;
        for (int ask = 0; ask <= (mayAsk ? 1 : 0) && result != bidderSide; ask++)
        {
            bool nowShown = shown || ask == 1;
            for (uint m = legal; m != 0; m &= m - 1)
            {
                int card = CardBits.Lowest(m);
                var h = hands;
                h[seat] &= ~(1u << card);
                uint t = trick | (uint)card << (8 * count);
                bool r;
                if (count == 3)
                {
                    int winner = (leader + GameRules.TrickWinnerIndex(t, 4, nowShown, trump)) & 3;
                    int points = GameRules.TrickPoints(t, 4);
                    // At need 5, a 3-point trick won by the bidder's side leaves 2 to take.
                    int rest = ((winner ^ bidder) & 1) == 0 ? need - points : need;
                    r = Reach(h, winner, nowShown, trump, bidder, 0, 0, rest);
                }
                else r = Reach(h, leader, nowShown, trump, bidder, t, count + 1, need);
                if (r == bidderSide)
                {
                    result = r;
                    break;
                }
            }
        }
        if (count == 0)
        {
            _bounds.TryGetValue(key, out var b);
            // Miss is 0 only in a new entry, as need is at least 1 here; 255 means nothing is
            // ruled out yet.
            if (b.Miss == 0) b.Miss = byte.MaxValue;
            if (result) b.Reach = (byte)Math.Max(b.Reach, need);
            else b.Miss = (byte)Math.Min(b.Miss, need);
            _bounds[key] = b;
        }
        return result;
    }
}

using VeiledTrump.Rules;

using VeiledTrump.Players.Knowledge;

namespace VeiledTrump.Game.Tests.Knowledge;

/// <summary>
/// A compact exact solver for <see cref="IDoubleDummy"/>: a yes/no search "can the bidder's side still take N points",
/// bisected on N, with bounds kept per trick start in a fixed table, and cards merged that are equal in what they can
/// win and in points. Not thread-safe: one per thread.
/// </summary>
public sealed class TrickSolver : IDoubleDummy
{
    private const int TableBits = 20;

    private struct Entry
    {
        public ulong Low, High;
        public uint Stamp;
        public byte Rest, Reach, Miss;
    }

    private readonly Entry[] _table = new Entry[1 << TableBits];
    private uint _stamp;

    /// <summary>Search nodes visited since creation.</summary>
    public long Nodes { get; private set; }

    public int MaxBidderPoints(in DealPosition position)
    {
        // A new stamp empties the table without touching it: bounds hold for one position's trump and bidder.
        _stamp++;
        var p = position;
        int lo = 0, hi = p.PointsLeft;
        while (lo < hi)
        {
            int need = (lo + hi + 1) / 2;
            if (Reach(p.Hands, p.Leader, p.TrumpShown, p.Trump, p.Bidder, 0, 0, need)) lo = need;
            else hi = need - 1;
        }
        return p.BidderPoints + lo;
    }

    /// <summary>The cards of a legal set worth trying: of cards next to each other in strength (counting only cards
    /// still in play) with the same points, one is enough.</summary>
    private static uint Distinct(uint legal, uint inPlay)
    {
        uint keep = 0;
        for (int suit = 0; suit < 4; suit++)
        {
            uint mine = (legal >> (8 * suit)) & 0xFF;
            if (mine == 0) continue;
            uint live = (inPlay >> (8 * suit)) & 0xFF;
            int last = -1;
            for (int o = 7; o >= 0; o--)
            {
                if ((live & (1u << o)) == 0) continue;
                if ((mine & (1u << o)) == 0)
                {
                    last = -1;
                    continue;
                }
                if (last >= 0 && CardBits.PointsByOrder[last] == CardBits.PointsByOrder[o]) continue;
                keep |= 1u << (8 * suit + o);
                last = o;
            }
        }
        return keep;
    }

    /// <summary>Whether the bidder's side can take at least <paramref name="need"/> more points from here.</summary>
    private bool Reach(Seats4<uint> hands, int leader, bool shown, int trump, int bidder, uint trick, int count, int need)
    {
        Nodes++;
        if (need <= 0) return true;
        uint held = hands[0] | hands[1] | hands[2] | hands[3];
        int left = CardBits.PointsOf(held) + GameRules.TrickPoints(trick, count);
        if (need > left) return false;
        ulong low = 0, high = 0;
        int rest = 0, slot = 0;
        if (count == 0)
        {
            low = hands[0] | (ulong)hands[1] << 32;
            high = hands[2] | (ulong)hands[3] << 32;
            rest = leader | (shown ? 4 : 0);
            ulong h = (low * 0x9E3779B97F4A7C15UL) ^ (high * 0xC2B2AE3D27D4EB4FUL) ^ (ulong)rest * 0x165667B19E3779F9UL;
            slot = (int)(h >> (64 - TableBits));
            ref var e = ref _table[slot];
            if (e.Stamp == _stamp && e.Low == low && e.High == high && e.Rest == rest)
            {
                if (need <= e.Reach) return true;
                if (need >= e.Miss) return false;
            }
        }
        int seat = (leader + count) & 3;
        bool bidderSide = ((seat ^ bidder) & 1) == 0;
        bool result = !bidderSide;
        uint inPlay = held | TrickSet(trick, count);
        uint legal = Distinct(GameRules.Playable(hands[seat], trick, count), inPlay);
        bool mayAsk = !shown && count > 0 && (hands[seat] & CardBits.SuitMask(CardBits.Suit((int)(trick & 0xFF)))) == 0;
        Span<int> order = stackalloc int[8];
        for (int ask = 0; ask <= (mayAsk ? 1 : 0) && result != bidderSide; ask++)
        {
            bool nowShown = shown || ask == 1;
            int n = Order(legal, trick, count, leader, nowShown, trump, bidder, seat, order);
            for (int i = 0; i < n; i++)
            {
                int card = order[i];
                var h = hands;
                h[seat] &= ~(1u << card);
                uint t = trick | (uint)card << (8 * count);
                bool r;
                if (count == 3)
                {
                    int winner = (leader + GameRules.TrickWinnerIndex(t, 4, nowShown, trump)) & 3;
                    int points = GameRules.TrickPoints(t, 4);
                    r = Reach(h, winner, nowShown, trump, bidder, 0, 0, ((winner ^ bidder) & 1) == 0 ? need - points : need);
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
            ref var e = ref _table[slot];
            if (e.Stamp != _stamp || e.Low != low || e.High != high || e.Rest != rest)
                e = new Entry { Low = low, High = high, Rest = (byte)rest, Stamp = _stamp, Reach = 0, Miss = byte.MaxValue };
            if (result) e.Reach = (byte)Math.Max(e.Reach, need);
            else e.Miss = (byte)Math.Min(e.Miss, need);
        }
        return result;
    }

    private static uint TrickSet(uint trick, int count)
    {
        uint s = 0;
        for (int i = 0; i < count; i++) s |= 1u << (int)((trick >> (8 * i)) & 0xFF);
        return s;
    }

    /// <summary>
    /// The cards to try, best guess first: leading, the strongest; with the partner ahead in the trick, the most points;
    /// able to win it, the cheapest winner; else the cheapest card.
    /// </summary>
    private static int Order(uint legal, uint trick, int count, int leader, bool shown, int trump, int bidder, int seat, Span<int> into)
    {
        Span<int> score = stackalloc int[8];
        int n = 0;
        int winIndex = count == 0 ? -1 : GameRules.TrickWinnerIndex(trick, count, shown, trump);
        bool partnerAhead = count > 0 && (((leader + winIndex) ^ seat) & 1) == 0;
        for (uint m = legal; m != 0; m &= m - 1)
        {
            int card = CardBits.Lowest(m);
            int strength = (card & 7) + (shown && CardBits.Suit(card) == trump ? 8 : 0);
            int points = CardBits.Points(card);
            int v;
            if (count == 0) v = strength;
            else if (partnerAhead) v = 20 + 4 * points - strength;
            else
            {
                uint t = trick | (uint)card << (8 * count);
                bool wins = GameRules.TrickWinnerIndex(t, count + 1, shown, trump) == count;
                v = wins ? 60 - strength : 10 - 2 * points - (strength >> 2);
            }
            int i = n++;
            while (i > 0 && score[i - 1] < v)
            {
                score[i] = score[i - 1];
                into[i] = into[i - 1];
                i--;
            }
            score[i] = v;
            into[i] = card;
        }
        _ = bidder;
        return n;
    }
}

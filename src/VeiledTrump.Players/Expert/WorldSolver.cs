using System.Numerics;
using System.Runtime.Intrinsics.X86;
using VeiledTrump.Rules;

namespace VeiledTrump.Players.Expert;

/// <summary>
/// Exact solver of one world's trick play: alpha-beta over a two- or three-valued result (the bidder
/// side makes the contract, the hand is abandoned, it fails) with a transposition table at trick starts,
/// equivalent cards merged, and bounds from the points won and still in play. While the trump is hidden
/// a seat that cannot follow may ask for it first, which re-judges the trick and may move the contract
/// or abandon the hand. Not thread-safe: one solver per thread.
/// </summary>
public sealed class WorldSolver
{
    private const int MaxMoves = 16;
    private readonly TranspositionTable _table;
    private readonly int[] _moves = new int[MaxMoves * 40];
    private readonly int[] _scores = new int[MaxMoves];
    private readonly int[] _killers = new int[40];
    private readonly ulong[] _twoTricks = new ulong[1 << TwoTrickBits];
    private bool _pointsMode;

    /// <summary>The points search is the narrow one of <see cref="Estimate"/>.</summary>
    private bool _narrow;

    /// <summary>
    /// In the points search a request is tried before any card played without one: the positions after it are
    /// those of the trump-shown solve that went first, whose bounds the table still holds.
    /// </summary>
    private const int RequestFirst = 200;

    /// <summary>Search nodes visited since creation (for measurements).</summary>
    public long Nodes { get; private set; }

    public WorldSolver(int tableBits = 18)
    {
        _table = new TranspositionTable(tableBits);
        Array.Fill(_killers, -1);
    }

    /// <summary>Forgets every position solved so far (the node count stays).</summary>
    public void Clear()
    {
        _table.Clear();
        Array.Clear(_twoTricks);
        Array.Fill(_killers, -1);
    }

    /// <summary>The bidder side's result with best play by all: +1 made, 0 abandoned, -1 failed.</summary>
    public int Solve(in SolverPosition position)
    {
        if (position.IsOver) return position.Outcome;
        _pointsMode = false;
        if (position.TrumpShown)
        {
            int need = position.Contract - position.BidderPoints;
            return Pure(position, need, 0) >= need ? 1 : -1;
        }
        if (Search(position, 1, 0)) return 1;
        if (!position.AbandonOnReveal) return -1;
        return Search(position, 0, 0) ? 0 : -1;
    }

    /// <summary>
    /// The most hand points the bidder side can make sure of (those already won included). Asking for the
    /// trump still re-judges tricks here, but neither moves the contract nor abandons the hand.
    /// </summary>
    public int MaxPoints(in SolverPosition position)
    {
        if (position.IsOver) return position.BidderPoints;
        _pointsMode = true;
        // The same deal with the trump shown is cheaper, almost always worth the same, and its table entries are those
        // the hidden search reaches after a request: solved first, from a narrow search's estimate, it is the hidden
        // search's first guess.
        var shown = position;
        shown.TrumpShown = true;
        int result = Probes(shown, Estimate(shown), EstimateSteps);
        if (!position.TrumpShown) result = Probes(position, result, 2);
        _pointsMode = false;
        return position.BidderPoints + result;
    }

    /// <summary>Moves a narrow search tries at each node: the best-ordered ones only.</summary>
    private const int EstimateWidth = 2;

    /// <summary>Probes stepped from the estimate before bisecting: it is within one point of the value on three solves in four.</summary>
    private const int EstimateSteps = 4;

    /// <summary>
    /// A guess of the future points: the same probes by a search that tries only the first <see cref="EstimateWidth"/>
    /// moves of each node (its bounds kept apart in the table). It costs a few % of the exact solve and spares the
    /// exact one most of the probes away from the value, the costliest of which lie just below it.
    /// </summary>
    private int Estimate(in SolverPosition position)
    {
        _narrow = true;
        int estimate = Probes(position, -1, 0);
        _narrow = false;
        return estimate;
    }

    /// <summary>
    /// The future points by null-window probes: from a guess (each fail-soft answer then sets the next probe,
    /// MTD(f)-style, for the first <paramref name="steps"/> probes), else by bisection; the table keeps the bounds
    /// between probes.
    /// </summary>
    private int Probes(in SolverPosition position, int guess, int steps)
    {
        int lo = 0, hi = position.PointsLeft;
        int probes = guess >= 0 ? 0 : steps;
        while (lo < hi)
        {
            int need = probes++ < steps ? Math.Clamp(guess, lo + 1, hi) : (lo + hi + 1) / 2;
            int v = Pure(position, need, 0);
            if (v >= need)
            {
                lo = v;
                guess = v + 1;
            }
            else
            {
                hi = v;
                guess = v;
            }
        }
        return lo;
    }

    /// <summary>The move's value for the bidder side (see <see cref="Solve"/>) after the move is played.</summary>
    public int SolveAfter(in SolverPosition position, int move)
    {
        var p = position;
        p.Apply(move);
        return Solve(p);
    }

    private static int Clamp(int c) => Math.Clamp(c, 16, 28);

    /// <summary>Whether the bidder side reaches at least goal (1: made; 0: made or abandoned); the trump still hidden.</summary>
    private bool Search(in SolverPosition p, int goal, int depth)
    {
        Nodes++;
        if (p.Played == 0 && p.Held == 0) return p.Outcome >= goal;
        int left = p.PointsLeft;
        ContractRange(p, out int lowest, out int highest);
        System.Diagnostics.Debug.Assert(p.Contract < 32 && p.BidderPoints < 32);
        if (p.BidderPoints >= highest && (goal == 0 || !p.AbandonOnReveal)) return true;
        if (p.BidderPoints + left < lowest && (goal == 1 || !p.AbandonOnReveal)) return false;

        ulong holders = 0, rest = 0;
        int hint = -1;
        if (p.Played == 0)
        {
            Key(p, out holders, out rest);
            // Contract and points are below 32 (28 at most in play); the marriage's places among the trumps still held fit four bits.
            rest |= 3UL << 29 | (ulong)(p.Contract & 31) << 31 | (ulong)(p.BidderPoints & 31) << 36 | (p.AbandonOnReveal ? 1UL << 41 : 0);
            rest |= (ulong)Compress(CardMasks.Marriage(p.Trump), p.Held & CardMasks.Suit(p.Trump)) << 42;
            if (_table.TryGet(holders, rest, out int lower, out int upper, out hint))
            {
                if (lower >= goal) return true;
                if (upper < goal) return false;
            }
            else hint = -1;
        }

        var moves = OrderedMoves(p, depth, hint);
        int n = moves.Length;
        bool max = p.IsBidderSide(p.Turn);
        bool result = !max;
        int proof = -1;
        for (int i = 0; i < n; i++)
        {
            var child = p;
            child.Apply(moves[i]);
            bool r;
            if (child.Abandoned) r = goal <= 0;
            else if (child.TrumpShown)
            {
                int need = child.Contract - child.BidderPoints;
                r = Pure(child, need, depth + 1) >= need;
            }
            else r = Search(child, goal, depth + 1);
            if (r == max)
            {
                result = r;
                proof = moves[i] & 31;
                break;
            }
        }

        if (p.Played == 0)
        {
            if (result) _table.Store(holders, rest, goal, 1, proof);
            else _table.Store(holders, rest, -1, goal - 1, proof);
        }
        return result;
    }

    /// <summary>
    /// The bidder side's future points where the contract can no longer move (trump shown, or the points
    /// search): a fail-soft bound, a lower one when at least need, else an upper one.
    /// </summary>
    private int Pure(in SolverPosition p, int need, int depth)
    {
        Nodes++;
        if (need <= 0) return 0;
        int left = p.PointsLeft;
        if (left < need) return left;
        if (p.TrumpShown && p.Played == 0)
        {
            int held = BitOperations.PopCount(p.Held);
            if (held == 4) return LastTrick(p);
            if (held == 8) return TwoTricks(p);
        }

        ulong holders = 0, rest = 0;
        int hint = -1, lower = 0, upper = left;
        if (p.Played == 0)
        {
            // The table's entry is loaded before the bounds below are worked out: its wait on memory overlaps them.
            Key(p, out holders, out rest);
            rest |= (p.TrumpShown ? 1UL : 2UL) << 29 | (_narrow ? 1UL << 31 : 0);
            var slot = _table.Load(holders, rest);
            if (p.TrumpShown && _pointsMode)
            {
                // A trump above every trump the other side holds wins the trick it is played in: its points are sure.
                uint trumps = CardMasks.Suit(p.Trump);
                uint bidderTrumps = (p.Hands[p.Bidder] | p.Hands[p.Bidder ^ 2]) & trumps;
                uint otherTrumps = (p.Hands[p.Bidder ^ 1] | p.Hands[p.Bidder ^ 3]) & trumps;
                int sure = CardBits.PointsOf(Above(bidderTrumps, otherTrumps));
                int most = left - CardBits.PointsOf(Above(otherTrumps, bidderTrumps));
                // The leader's side may also bank the tricks it can cash at once in a side suit.
                if (p.IsBidderSide(p.Leader)) sure += Cash(p);
                else most -= Cash(p);
                if (sure >= need) return sure;
                if (most < need) return most;
            }
            if (TranspositionTable.Match(slot, holders, rest, out lower, out upper, out hint))
            {
                if (lower >= need) return lower;
                if (upper < need) return upper;
            }
            else
            {
                hint = -1;
                lower = 0;
                upper = left;
            }
        }

        if (p.Played == 0 && p.TrumpShown && BitOperations.PopCount(p.Held) == 12)
        {
            int v = LastThreeTricks(p, need);
            if (v >= need) _table.Store(holders, rest, v, upper, -1);
            else _table.Store(holders, rest, lower, v, -1);
            return v;
        }

        // A trick start the table knows nothing of: first the lead that last refuted the first one tried at this depth.
        if (hint < 0 && _pointsMode && p.Played == 0) hint = _killers[depth];
        var moves = OrderedMoves(p, depth, hint);
        int n = _narrow ? Math.Min(moves.Length, EstimateWidth) : moves.Length;
        bool max = p.IsBidderSide(p.Turn);
        int best = max ? -1 : 99;
        int proof = -1;
        for (int i = 0; i < n; i++)
        {
            var child = p;
            child.Apply(moves[i], withMarriage: false);
            int gained = child.BidderPoints - p.BidderPoints;
            int v = gained + Pure(child, need - gained, depth + 1);
            if (max ? v > best : v < best)
            {
                best = v;
                proof = moves[i] & 31;
            }
            if (max ? best >= need : best < need)
            {
                if (i > 0 && p.Played == 0) _killers[depth] = proof;
                break;
            }
        }

        if (p.Played == 0)
        {
            if (best >= need) _table.Store(holders, rest, best, upper, proof);
            else _table.Store(holders, rest, lower, best, proof);
        }
        return best;
    }

    /// <summary>
    /// A trick-start key by relative ranks: who holds each card still in play, in order, and per suit how many cards
    /// of each points value are still in play (which fixes the points pattern, since points rise with rank within a
    /// suit), so positions that differ only in which equal-points cards were played between them share an entry.
    /// The second word's bits 0..28 are set here (points pattern, leader, trump, bidder side); the caller adds its
    /// mode from bit 29 on.
    /// </summary>
    private static void Key(in SolverPosition p, out ulong holders, out ulong rest)
    {
        uint alive = p.Held;
        holders = Compress(p.Hands[1] | p.Hands[3], alive) | (ulong)Compress(p.Hands[2] | p.Hands[3], alive) << 32;
        ulong pattern = 0;
        for (int suit = 0; suit < 4; suit++)
        {
            uint cards = alive >> (8 * suit);
            int zero = BitOperations.PopCount(cards & 0x0Fu), one = BitOperations.PopCount(cards & 0x30u);
            int code = zero + 5 * (one + 3 * ((int)(cards >> 6) & 3));
            pattern |= (ulong)code << (6 * suit);
        }
        rest = pattern | (ulong)p.Leader << 24 | (ulong)p.Trump << 26 | (ulong)(p.Bidder & 1) << 28;
    }

    /// <summary>The bits of value at the places of mask's bits, packed low (parallel bit extract).</summary>
    private static uint Compress(uint value, uint mask)
    {
        if (Bmi2.IsSupported) return Bmi2.ParallelBitExtract(value, mask);
        uint result = 0;
        int k = 0;
        for (uint m = mask; m != 0; m &= m - 1, k++)
            if ((value & m & (uint)-(int)m) != 0) result |= 1u << k;
        return result;
    }

    /// <summary>
    /// The most points the leader's side can bank at once in one side suit (trump shown, at a trick start): the leader
    /// leads its cards of the suit from the top while each is above every card the opponents hold there and neither
    /// opponent can ruff (a seat with cards of the suit must follow; a void one holds no trump). Each such trick
    /// brings the led card and, from every opponent still holding the suit, at least its lowest card there; the
    /// partner's cards are not counted, so the side's sure trumps (which the partner may have to play into these
    /// tricks, still won by the side) are counted apart without overlap.
    /// </summary>
    private static int Cash(in SolverPosition p)
    {
        int leader = p.Leader, best = 0;
        uint trumps = CardMasks.Suit(p.Trump);
        uint leftHand = p.Hands[(leader + 1) & 3], rightHand = p.Hands[(leader + 3) & 3], partnerHand = p.Hands[(leader + 2) & 3];
        bool leftTrumps = (leftHand & trumps) != 0, rightTrumps = (rightHand & trumps) != 0;
        for (int suit = 0; suit < 4; suit++)
        {
            if (suit == p.Trump) continue;
            uint suitMask = CardMasks.Suit(suit);
            uint mine = p.Hands[leader] & suitMask;
            if (mine == 0) continue;
            uint left = leftHand & suitMask, right = rightHand & suitMask;
            uint theirs = left | right;
            int top = theirs == 0 ? -1 : CardBits.Highest(theirs);
            int points = 0;
            uint partner = partnerHand & suitMask;
            int partnerOthers = BitOperations.PopCount(partnerHand & ~suitMask & ~trumps);
            while (mine != 0)
            {
                int card = CardBits.Highest(mine);
                if (card < top) break;
                if ((left == 0 && leftTrumps) || (right == 0 && rightTrumps)) break;
                points += CardBits.Points(card);
                // The lead stays only while the partner can play under: a partner left with higher cards of the suit,
                // or void with nothing but trumps, takes the trick (still the side's) and the lead with it.
                bool overtaken;
                if (partner != 0)
                {
                    overtaken = CardBits.Lowest(partner) > card;
                    partner &= partner - 1;
                }
                else overtaken = partnerOthers-- <= 0 && (partnerHand & trumps) != 0;
                if (left != 0)
                {
                    points += CardBits.Points(CardBits.Lowest(left));
                    left &= left - 1;
                }
                if (right != 0)
                {
                    points += CardBits.Points(CardBits.Lowest(right));
                    right &= right - 1;
                }
                mine &= ~(1u << card);
                if (overtaken) break;
            }
            best = Math.Max(best, points);
        }
        return best;
    }

    /// <summary>The cards of mine above every card of theirs.</summary>
    private static uint Above(uint mine, uint theirs) => theirs == 0 ? mine : mine & ~((2u << CardBits.Highest(theirs)) - 1);

    /// <summary>The bidder side's points from a last trick whose cards are forced (the trump shown).</summary>
    private static int LastTrick(in SolverPosition p)
    {
        uint winners = CardMasks.Suit(CardBits.Highest(p.Hands[p.Leader]) >> 3) & p.Held;
        if ((p.Held & CardMasks.Suit(p.Trump)) != 0) winners = p.Held & CardMasks.Suit(p.Trump);
        uint top = 1u << CardBits.Highest(winners);
        int winner = (p.Hands[0] & top) != 0 ? 0 : (p.Hands[1] & top) != 0 ? 1 : (p.Hands[2] & top) != 0 ? 2 : 3;
        return p.IsBidderSide(winner) ? CardBits.PointsOf(p.Held) : 0;
    }

    /// <summary>
    /// Whether the bidder side takes at least need points of the last three tricks (the trump shown, at the first
    /// one's start), as a fail-soft value: the first trick's lines by null-window alpha-beta, high cards first, the
    /// last two tricks worked out by <see cref="LastTwoTricks"/>.
    /// </summary>
    private int LastThreeTricks(in SolverPosition p, int need)
    {
        int leader = p.Leader;
        uint trumps = CardMasks.Suit(p.Trump);
        int s1 = (leader + 1) & 3, s2 = (leader + 2) & 3, s3 = (leader + 3) & 3;
        uint h0 = p.Hands[leader], h1 = p.Hands[s1], h2 = p.Hands[s2], h3 = p.Hands[s3];
        // Even places in the trick play for the leader's side.
        bool leaderBids = p.IsBidderSide(leader);
        uint alive = p.Held;
        var child = p;
        int v0 = leaderBids ? -1 : 99;
        for (uint a0 = h0; a0 != 0;)
        {
            int b0 = NextCard(ref a0, alive);
            uint c0 = 1u << b0;
            uint suit = CardMasks.Suit(b0 >> 3);
            uint f1 = (h1 & suit) != 0 ? h1 & suit : h1, f2 = (h2 & suit) != 0 ? h2 & suit : h2, f3 = (h3 & suit) != 0 ? h3 & suit : h3;
            int v1 = leaderBids ? 99 : -1;
            for (uint a1 = f1; a1 != 0;)
            {
                int b1 = NextCard(ref a1, alive);
                uint c1 = 1u << b1;
                int v2 = leaderBids ? -1 : 99;
                for (uint a2 = f2; a2 != 0;)
                {
                    int b2 = NextCard(ref a2, alive);
                    uint c2 = 1u << b2;
                    int v3 = leaderBids ? 99 : -1;
                    for (uint a3 = f3; a3 != 0;)
                    {
                        int b3 = NextCard(ref a3, alive);
                        uint c3 = 1u << b3;
                        uint trick = c0 | c1 | c2 | c3;
                        int place = WinnerPlace(trick, c0, c1, c2, trumps, suit);
                        child.Hands[leader] = h0 & ~c0;
                        child.Hands[s1] = h1 & ~c1;
                        child.Hands[s2] = h2 & ~c2;
                        child.Hands[s3] = h3 & ~c3;
                        child.Leader = (byte)((leader + place) & 3);
                        int v = TwoTricks(child) + ((place & 1) == 0 == leaderBids ? CardBits.PointsOf(trick) : 0);
                        // The last seat plays against the leader's side.
                        if (leaderBids ? v < v3 : v > v3) v3 = v;
                        if (leaderBids ? v3 < need : v3 >= need) break;
                    }
                    if (leaderBids ? v3 > v2 : v3 < v2) v2 = v3;
                    if (leaderBids ? v2 >= need : v2 < need) break;
                }
                if (leaderBids ? v2 < v1 : v2 > v1) v1 = v2;
                if (leaderBids ? v1 < need : v1 >= need) break;
            }
            if (leaderBids ? v1 > v0 : v1 < v0) v0 = v1;
            if (leaderBids ? v0 >= need : v0 < need) break;
        }
        return v0;
    }

    /// <summary>The place in a trick (0 = led) of its winning card: the highest trump, else the highest of the led suit.</summary>
    private static int WinnerPlace(uint trick, uint c0, uint c1, uint c2, uint trumps, uint ledSuit)
    {
        uint win = 1u << CardBits.Highest((trick & trumps) != 0 ? trick & trumps : trick & ledSuit);
        return win == c0 ? 0 : win == c1 ? 1 : win == c2 ? 2 : 3;
    }

    /// <summary>
    /// The highest of a seat's cards still to try, taken out with the lower cards next to it that play the same (same
    /// suit and points, no card still in play between them).
    /// </summary>
    private static int NextCard(ref uint cards, uint alive)
    {
        int card = CardBits.Highest(cards);
        cards &= ~(1u << card);
        while (cards != 0)
        {
            int low = CardBits.Highest(cards);
            if (low >> 3 != card >> 3 || CardBits.Points(low) != CardBits.Points(card) || (alive & ((1u << card) - (2u << low))) != 0) break;
            cards &= ~(1u << low);
        }
        return card;
    }

    /// <summary>
    /// <see cref="LastTwoTricks"/> through a small table of those already worked out: the same last two tricks come
    /// back under many lines of the trick before. Keyed by the cards in play, each one's seat counted from the
    /// leader, and the trump; the value is kept for the leader's side.
    /// </summary>
    private int TwoTricks(in SolverPosition p)
    {
        int leader = p.Leader;
        uint held = p.Held;
        uint left = p.Hands[(leader + 1) & 3], partner = p.Hands[(leader + 2) & 3], right = p.Hands[(leader + 3) & 3];
        ulong key = held | (ulong)Compress(left | right, held) << 32 | (ulong)Compress(partner | right, held) << 40 | (ulong)p.Trump << 48;
        ulong h = key * 0x9E3779B97F4A7C15UL;
        ref ulong entry = ref _twoTricks[(int)(h >> (64 - TwoTrickBits))];
        int total = CardBits.PointsOf(held);
        bool leaderBids = p.IsBidderSide(leader);
        if ((entry & TwoTrickKeyMask) == key && entry != 0)
        {
            int mine = (int)(entry >> 50);
            return leaderBids ? mine : total - mine;
        }
        int v = LastTwoTricks(p);
        int leaderSide = leaderBids ? v : total - v;
        entry = key | (ulong)leaderSide << 50;
        return v;
    }

    private const int TwoTrickBits = 16;
    private const ulong TwoTrickKeyMask = (1UL << 50) - 1;

    /// <summary>
    /// The bidder side's points from the last two tricks with best play by all (the trump shown, at the first one's
    /// start): the lines of the first trick by alpha-beta, the last one forced.
    /// </summary>
    private static int LastTwoTricks(in SolverPosition p)
    {
        int leader = p.Leader;
        uint trumps = CardMasks.Suit(p.Trump);
        uint h0 = p.Hands[leader], h1 = p.Hands[(leader + 1) & 3], h2 = p.Hands[(leader + 2) & 3], h3 = p.Hands[(leader + 3) & 3];
        bool leaderBids = p.IsBidderSide(leader);
        int best = -1;
        for (uint a0 = h0; a0 != 0; a0 &= a0 - 1)
        {
            uint c0 = a0 & (uint)-(int)a0;
            uint suit = CardMasks.Suit(BitOperations.TrailingZeroCount(c0) >> 3);
            uint f1 = (h1 & suit) != 0 ? h1 & suit : h1, f2 = (h2 & suit) != 0 ? h2 & suit : h2, f3 = (h3 & suit) != 0 ? h3 & suit : h3;
            int worst1 = 99;
            for (uint a1 = f1; a1 != 0; a1 &= a1 - 1)
            {
                uint c1 = a1 & (uint)-(int)a1;
                int best2 = -1;
                for (uint a2 = f2; a2 != 0; a2 &= a2 - 1)
                {
                    uint c2 = a2 & (uint)-(int)a2;
                    int worst3 = 99;
                    for (uint a3 = f3; a3 != 0; a3 &= a3 - 1)
                    {
                        uint c3 = a3 & (uint)-(int)a3;
                        // Points of both tricks for the leader's side, the first trick's winner leading the last.
                        uint trick = c0 | c1 | c2 | c3;
                        int place = WinnerPlace(trick, c0, c1, c2, trumps, suit);
                        int mine = (place & 1) == 0 ? CardBits.PointsOf(trick) : 0;
                        uint r0 = h0 & ~c0, r1 = h1 & ~c1, r2 = h2 & ~c2, r3 = h3 & ~c3;
                        uint last = r0 | r1 | r2 | r3;
                        uint led = place == 0 ? r0 : place == 1 ? r1 : place == 2 ? r2 : r3;
                        uint lastTop = (last & trumps) != 0 ? last & trumps : last & CardMasks.Suit(BitOperations.TrailingZeroCount(led) >> 3);
                        uint lastWin = 1u << CardBits.Highest(lastTop);
                        if ((lastWin & (r0 | r2)) != 0) mine += CardBits.PointsOf(last);
                        worst3 = Math.Min(worst3, mine);
                        if (worst3 <= best2) break;
                    }
                    best2 = Math.Max(best2, worst3);
                    if (best2 >= worst1) break;
                }
                worst1 = Math.Min(worst1, best2);
                if (worst1 <= best) break;
            }
            best = Math.Max(best, worst1);
        }
        return leaderBids ? best : CardBits.PointsOf(p.Held) - best;
    }

    /// <summary>The contracts a reveal could still leave, from the marriages still held.</summary>
    private static void ContractRange(in SolverPosition p, out int lowest, out int highest)
    {
        lowest = highest = p.Contract;
        uint kq = CardMasks.Marriage(p.Trump);
        for (int s = 0; s < 4; s++)
        {
            if ((p.Hands[s] & kq) != kq) continue;
            int c = Clamp(p.Contract + (p.IsBidderSide(s) ? -4 : 4));
            lowest = Math.Min(lowest, c);
            highest = Math.Max(highest, c);
        }
    }

    /// <summary>The legal moves with equivalent cards merged, likeliest refutations first, in the buffer slice of a depth.</summary>
    private Span<int> OrderedMoves(in SolverPosition p, int depth, int hint)
    {
        var moves = _moves.AsSpan(depth * MaxMoves, MaxMoves);
        var scores = _scores.AsSpan(0, MaxMoves);
        int seat = p.Turn;
        uint legal = p.LegalCards;
        uint alive = p.Held | p.TrickSet;
        bool request = p.CanRequest;
        if ((legal & (legal - 1)) == 0 && !request)
        {
            // One card to play: nothing to order.
            moves[0] = BitOperations.TrailingZeroCount(legal);
            return moves[..1];
        }
        bool shown = p.TrumpShown;
        var status = new Scorer(p, new TrickStatus(p, shown), seat, shown, hint, _pointsMode);
        var revealed = request ? new Scorer(p, new TrickStatus(p, true), seat, true, hint, _pointsMode) : status;
        bool keepMarriage = !shown && !_pointsMode;
        int n = 0;
        for (int suit = 0; suit < 4; suit++)
        {
            uint mine = legal & CardMasks.Suit(suit);
            if (mine == 0) continue;
            uint aliveSuit = alive & CardMasks.Suit(suit);
            int bonus = status.LeadBonus(p, suit, aliveSuit);
            int previous = -1;
            for (uint rest = aliveSuit; rest != 0;)
            {
                int b = CardBits.Highest(rest);
                uint bit = 1u << b;
                rest &= ~bit;
                if ((mine & bit) == 0)
                {
                    previous = -1;
                    continue;
                }
                // Points class for merging: the hidden trump's 4 and 3 each stand alone (the marriage).
                int cls = keepMarriage && suit == p.Trump && (b & 7) is 2 or 3 ? 8 + (b & 7) : CardBits.Points(b);
                if (cls != previous)
                {
                    moves[n] = b;
                    scores[n++] = status.Score(p, b, aliveSuit, bonus);
                    if (request)
                    {
                        moves[n] = b | SolverPosition.RequestFlag;
                        scores[n++] = revealed.Score(p, b, aliveSuit, bonus) + (_pointsMode ? RequestFirst : -3);
                    }
                }
                previous = cls;
            }
        }
        // Insertion sort, best score first; ties keep generation order so the search is deterministic.
        for (int i = 1; i < n; i++)
        {
            int m = moves[i], sc = scores[i], j = i - 1;
            while (j >= 0 && scores[j] < sc)
            {
                moves[j + 1] = moves[j];
                scores[j + 1] = scores[j];
                j--;
            }
            moves[j + 1] = m;
            scores[j + 1] = sc;
        }
        return moves[..n];
    }

    /// <summary>Whether a seat still to play could beat the winning card (by a higher card of the led suit or a trump).</summary>
    private static bool SeatMayBeat(in SolverPosition p, int seat, int winningCard, bool shown)
    {
        uint hand = p.Hands[seat];
        uint led = hand & CardMasks.Suit(p.LedSuit);
        if (led != 0) return winningCard >> 3 == p.LedSuit && CardBits.Highest(led) > winningCard;
        uint trumps = hand & CardMasks.Suit(p.Trump);
        if (trumps == 0) return false;
        return !(shown && winningCard >> 3 == p.Trump) || CardBits.Highest(trumps) > winningCard;
    }

    /// <summary>Who wins the trick so far and with which card, the trump counted or not.</summary>
    private readonly struct TrickStatus
    {
        public readonly int Card;
        public readonly int Seat;

        public TrickStatus(in SolverPosition p, bool shown)
        {
            if (p.Played == 0)
            {
                Card = -1;
                Seat = -1;
                return;
            }
            uint best = CardMasks.Suit(p.LedSuit) & p.TrickSet;
            if (shown && (p.TrickSet & CardMasks.Suit(p.Trump)) != 0) best = p.TrickSet & CardMasks.Suit(p.Trump);
            Card = CardBits.Highest(best);
            int place = 0;
            while ((int)((p.TrickCards >> (8 * place)) & 0xFF) != Card) place++;
            Seat = (p.Leader + place) & 3;
        }
    }

    /// <summary>
    /// A cheap guess of how good a move is for the side that plays it; what depends only on the node (who wins the
    /// trick so far, whether the last seat may still take it) is worked out once.
    /// </summary>
    private readonly struct Scorer
    {
        private readonly int _winningCard;
        private readonly int _seat;
        private readonly int _hint;
        private readonly bool _shown;
        private readonly bool _pointsMode;
        private readonly bool _partnerWins;
        private readonly bool _lastMayBeat;

        /// <summary>The second seat's partner, last to play, may still take the trick.</summary>
        private readonly bool _partnerMayTake;

        public Scorer(in SolverPosition p, in TrickStatus status, int seat, bool shown, int hint, bool pointsMode)
        {
            _winningCard = status.Card;
            _seat = seat;
            _hint = hint;
            _shown = shown;
            _pointsMode = pointsMode;
            _partnerWins = p.Played > 0 && ((status.Seat ^ seat) & 1) == 0;
            _lastMayBeat = _partnerWins && pointsMode && p.Played == 2 && SeatMayBeat(p, (p.Leader + 3) & 3, status.Card, shown);
            _partnerMayTake = pointsMode && p.Played == 1 && SeatMayBeat(p, (p.Leader + 3) & 3, status.Card, shown);
        }

        /// <summary>The points search's own rules for a card played into a trick; int.MinValue where none applies.</summary>
        private int PointsRules(in SolverPosition p, int card, int points, int order, int suit, bool beats)
        {
            bool follows = suit == p.LedSuit;
            bool ruff = _shown && suit == p.Trump && !follows;
            if (_partnerWins)
            {
                // The last seat: the trick is the side's whatever it plays, so the most points.
                if (p.Played == 3) return 40 + points * 5 - (beats ? 1 : 0);
                // The third seat, the last able to take the partner's trick: a card the last seat cannot beat first.
                if (_lastMayBeat) return beats && !SeatMayBeat(p, (p.Leader + 3) & 3, card, _shown) ? 60 + points * 5 - order : int.MinValue;
                // A discard on the partner's safe trick keeps back a suit's top card, a later winner.
                if (!follows && !ruff && IsTopOfSeveral(p, card, suit)) return 38 - order;
                return int.MinValue;
            }
            if (p.Played != 1 || follows) return int.MinValue;
            // The second seat, void: no ruff the third seat can overruff.
            if (ruff)
            {
                uint third = p.Hands[(p.Leader + 2) & 3];
                uint thirdTrumps = third & CardMasks.Suit(p.Trump);
                bool overruff = (third & CardMasks.Suit(p.LedSuit)) == 0 && thirdTrumps != 0 && CardBits.Highest(thirdTrumps) > card;
                return overruff ? 20 - points * 3 - order : int.MinValue;
            }
            // The second seat, void, the partner (last) able to take the trick: discards before ruffs, points given to
            // it, a suit's top card kept back.
            if (_partnerMayTake) return (IsTopOfSeveral(p, card, suit) ? 30 : 55 + points * 5) - order;
            return int.MinValue;
        }

        /// <summary>The card is the highest of its suit still held, and its holder has more of the suit.</summary>
        private bool IsTopOfSeveral(in SolverPosition p, int card, int suit) =>
            CardBits.Highest(p.Held & CardMasks.Suit(suit)) == card && (p.Hands[_seat] & CardMasks.Suit(suit)) != 1u << card;

        /// <summary>
        /// In the points search, a lead's bonus by suit: a lead into an opponent's ruff last, a lead to the partner's
        /// ruff early (the trump counted as such while hidden too, since a seat that cannot follow may ask for it),
        /// then a low lead to the partner's winner (40, for cards below the suit's top only).
        /// </summary>
        public int LeadBonus(in SolverPosition p, int suit, uint aliveSuit)
        {
            if (p.Played != 0 || !_pointsMode || suit == p.Trump) return 0;
            uint suitMask = CardMasks.Suit(suit), trumpMask = CardMasks.Suit(p.Trump);
            uint left = p.Hands[(_seat + 1) & 3], partner = p.Hands[(_seat + 2) & 3], right = p.Hands[(_seat + 3) & 3];
            if (((left & suitMask) == 0 && (left & trumpMask) != 0) || ((right & suitMask) == 0 && (right & trumpMask) != 0)) return -80;
            if ((partner & suitMask) == 0 && (partner & trumpMask) != 0) return 60;
            return (partner & (1u << CardBits.Highest(aliveSuit))) != 0 ? 40 : 0;
        }

        public int Score(in SolverPosition p, int card, uint aliveSuit, int bonus)
        {
            int points = CardBits.Points(card);
            int order = card & 7;
            int suit = card >> 3;
            if (p.Played == 0)
            {
                if (card == _hint) return 1000;
                bool top = CardBits.Highest(aliveSuit & p.Held) == card;
                // In the points search the top trump is led after the side suits' tops, and a low lead to the
                // partner's winner carries points.
                if (top) return 60 + points * 4 + (_shown && suit == p.Trump ? (_pointsMode ? -10 : 5) : 0) + (bonus == 40 ? 0 : bonus);
                return 30 + (_pointsMode && bonus == 40 ? points * 4 : -points * 4) - order + bonus;
            }
            bool beats;
            if (_shown && suit == p.Trump) beats = _winningCard >> 3 != p.Trump || card > _winningCard;
            else beats = suit == _winningCard >> 3 && card > _winningCard;
            if (_pointsMode)
            {
                int r = PointsRules(p, card, points, order, suit, beats);
                if (r != int.MinValue) return r;
            }
            if (_partnerWins)
            {
                // The partner wins so far: give points, unless the last seat (an opponent) may still take the trick.
                if (_lastMayBeat) return 30 - points * 5 - order;
                return beats ? 20 + points : 40 + points * 5;
            }
            // In the points search a ruff is tried cheapest first: a low trump takes the trick as well as a high one.
            if (_pointsMode && beats && suit == p.Trump && p.LedSuit != p.Trump) return (p.Played == 3 ? 70 : 50) - points * 3 - order;
            if (beats) return (p.Played == 3 ? 70 + points * 5 : 50 + points * 3) - order;
            return 30 - points * 5 - order;
        }
    }
}

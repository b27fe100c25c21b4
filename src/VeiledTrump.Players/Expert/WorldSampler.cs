using VeiledTrump.Rules;

namespace VeiledTrump.Players.Expert;

/// <summary>
/// Deals the cards a seat has not seen among the other seats (and the cards not yet dealt), consistently with its
/// observation, and replays the hand's public history on each deal through the rules core. A deal in which a seat's
/// observed move would be illegal, or the reveal would have come out otherwise, is dropped; the others are weighted
/// by how likely the other seats' bids and plays are under a softened model of them: the opponent model learned from
/// many styles, or (without one) the classic player, what it would do, or with a small chance any legal move. The
/// trump, while hidden, is drawn from the bidder's model.
/// </summary>
public sealed class WorldSampler
{
    private readonly IRandomSource _noRandom = new SeededRandom(0);
    private readonly double[] _softening;
    private readonly int[] _deck = new int[32];
    private readonly byte[] _bits = new byte[32];
    private readonly ClassicPlayer?[] _models = new ClassicPlayer?[4];
    private readonly OpponentModel? _model;
    private readonly int _factor;

    public WorldSampler(double[] softening, OpponentModel? model = null, int candidateFactor = 4)
    {
        _softening = softening;
        _model = model;
        _factor = Math.Max(1, candidateFactor);
    }

    /// <summary>One consistent world: the state as it would stand now, and its weight.</summary>
    public readonly record struct World(GameState State, double Weight);

    /// <summary>
    /// Draws up to <paramref name="count"/> worlds by weight from about four times as many consistent candidates
    /// (more are drawn while the weights are too uneven). Returns how many were written.
    /// </summary>
    public int Sample(in Observation o, Random rng, int count, Span<GameState> into, long deadline = long.MaxValue)
    {
        var candidates = new List<World>(count * _factor);
        double sum = 0, sumSquares = 0;
        int attempts = 0, maxAttempts = count * 200;
        while (attempts < maxAttempts)
        {
            // Past the decision's deadline a few worlds drawn have to do (without a deadline the draw is the same every time).
            if (deadline != long.MaxValue && candidates.Count >= Math.Min(count, 4) && System.Diagnostics.Stopwatch.GetTimestamp() > deadline) break;
            attempts++;
            if (!TryWorld(o, rng, out var w)) continue;
            candidates.Add(w);
            sum += w.Weight;
            sumSquares += w.Weight * w.Weight;
            // Enough candidates and an effective sample size of at least the worlds wanted: resample.
            if (candidates.Count >= count * _factor && sum * sum >= count * sumSquares) break;
            if (candidates.Count >= count * _factor * 4) break;
        }
        if (candidates.Count == 0) return 0;
        // Systematic resampling by weight.
        double step = sum / count, u = rng.NextDouble() * step, acc = 0;
        int n = 0, i = 0;
        for (int k = 0; k < count; k++)
        {
            double target = u + k * step;
            while (i < candidates.Count - 1 && acc + candidates[i].Weight < target) acc += candidates[i++].Weight;
            into[n++] = candidates[i].State;
        }
        return n;
    }

    private bool TryWorld(in Observation o, Random rng, out World world)
    {
        world = default;
        int me = o.Seat;
        if (!Deal(o, rng)) return false;
        for (int i = 0; i < 32; i++) _deck[i] = CardBits.Code(_bits[i]);

        var s = GameState.NewGame(o.Options);
        s.Dealer = (o.Dealer + 3) & 3;
        s.Group1Score = o.Group1Score;
        s.Group2Score = o.Group2Score;
        GameRules.StartHand(ref s, _deck);
        for (int seat = 0; seat < 4; seat++) _models[seat] = seat == me || _model != null ? null : new ClassicPlayer(_noRandom);
        double weight = 1;

        for (int i = 0; i < o.BidCount; i++)
        {
            int seat = o.Bids[i] / 32, value = o.Bids[i] % 32;
            if (s.Phase != Phase.Bidding || s.BidTurn != seat) return false;
            var m = Move.Bid(value);
            if (seat != me) weight *= Likelihood(s, seat, m);
            if (!GameRules.Apply(ref s, seat, m)) return false;
        }
        if (s.Phase == Phase.NamingTrump && o.Phase != Phase.NamingTrump)
        {
            int bidder = s.HighestBidder;
            int named;
            if (bidder == me) named = o.TrumpNamed;
            else if (!PickTrump(o, s, bidder, rng, ref weight, out named)) return false;
            if (!GameRules.Apply(ref s, bidder, Move.NameTrump(named))) return false;
        }
        if (s.Phase == Phase.Doubling)
        {
            int b = s.HighestBidder;
            foreach (int seat in new[] { (b + 1) & 3, (b + 3) & 3 })
                if ((o.DoubleAnswers & (1 << seat)) != 0 && !GameRules.Apply(ref s, seat, Move.Double((o.DoubleYes & (1 << seat)) != 0))) return false;
        }
        if (s.Phase == Phase.Redoubling)
        {
            int b = s.HighestBidder;
            foreach (int seat in new[] { b, (b + 2) & 3 })
                if ((o.RedoubleAnswers & (1 << seat)) != 0 && !GameRules.Apply(ref s, seat, Move.Redouble((o.RedoubleYes & (1 << seat)) != 0))) return false;
        }

        for (int i = 0; i < o.PlayCount; i++)
        {
            int seat = o.Plays[i] / 32, bit = o.Plays[i] % 32;
            if (s.Phase != Phase.Playing || s.Turn != seat) return false;
            if (!s.TrumpShown && o.RevealSeat == seat && i / 4 == o.RevealTrick)
            {
                if (seat != me) weight *= Likelihood(s, seat, Move.ShowTrump);
                if (!Reveal(o, ref s, seat)) return false;
            }
            var m = Move.Play(bit);
            if (seat != me) weight *= Likelihood(s, seat, m);
            if (!GameRules.Apply(ref s, seat, m)) return false;
        }
        if (o.TrumpShown && !s.TrumpShown && (s.Phase != Phase.Playing || !Reveal(o, ref s, o.RevealSeat))) return false;
        if (o.Phase == Phase.Playing && o.Trump != 0 && s.Trump != o.Trump) return false;
        if (s.Phase != o.Phase || !GameRules.IsAsked(s, me) || weight <= 0) return false;
        world = new World(s, weight);
        return true;
    }

    private static bool Reveal(in Observation o, ref GameState s, int seat)
    {
        if (!GameRules.Apply(ref s, seat, Move.ShowTrump)) return false;
        return s.Phase == Phase.Playing && s.MarriageSeat == o.MarriageSeat;
    }

    /// <summary>The named trump of another bidder: from its model, restricted to what agrees with a shown trump.</summary>
    private bool PickTrump(in Observation o, in GameState s, int bidder, Random rng, ref double weight, out int named)
    {
        named = 0;
        var ob = Observation.Of(s, bidder);
        double eps = _softening[bidder];
        Span<double> p = stackalloc double[5];
        if (_model != null) _model.TrumpChances(ob, p);
        else
        {
            p.Clear();
            p[_models[bidder]!.Decide(ob).Value] = 1;
        }
        double total = 0;
        int seventhSuit = CardBits.Suit(s.Deck[16 + 4 * bidder + 2]);
        for (int t = 0; t <= 4; t++)
        {
            p[t] = (1 - eps) * p[t] + eps / 5;
            int suit = t == 0 ? seventhSuit : t;
            if (o.Trump != 0 && suit != o.Trump) p[t] = 0;
            total += p[t];
        }
        if (total <= 0) return false;
        if (o.Trump != 0) weight *= total;
        double r = rng.NextDouble() * total;
        for (int t = 0; t <= 4; t++)
        {
            r -= p[t];
            if (r < 0 || t == 4) { named = t; break; }
        }
        return p[named] > 0;
    }

    /// <summary>The model's chance of a seat's move: its choice with 1 − ε, any legal move with ε.</summary>
    private double Likelihood(in GameState s, int seat, Move m)
    {
        if (!GameRules.IsLegal(s, seat, m)) return 0;
        Span<Move> legal = stackalloc Move[32];
        int n = GameRules.LegalMoves(s, seat, legal);
        if (_model != null) return (1 - _softening[seat]) * _model.Chance(Observation.Of(s, seat), m) + _softening[seat] / n;
        var choice = _models[seat]!.Decide(Observation.Of(s, seat));
        double eps = _softening[seat];
        // A bid the model would answer with any non-raising value counts as its pass.
        bool same = m.Kind == MoveKind.Bid
            ? (choice.Value > s.HighestBid ? choice.Value == m.Value : m.Value <= s.HighestBid)
            : choice == m;
        return (same ? 1 - eps : 0) + eps / n;
    }

    /// <summary>Deals the unseen cards: other seats' current cards avoid the suits they showed out of.</summary>
    private bool Deal(in Observation o, Random rng)
    {
        int me = o.Seat;
        Span<uint> held = stackalloc uint[4];
        Span<uint> played = stackalloc uint[4];
        Span<uint> voids = stackalloc uint[4];
        for (int i = 0; i < o.PlayCount; i++)
        {
            int seat = o.Plays[i] / 32, bit = o.Plays[i] % 32;
            played[seat] |= 1u << bit;
            int lead = o.Plays[i - i % 4] % 32;
            if (CardBits.Suit(bit) != CardBits.Suit(lead)) voids[seat] |= CardBits.SuitMask(CardBits.Suit(lead));
        }
        uint unseen = o.Unseen;
        bool dealt8 = o.DealtCount == 8;
        // Cards each other seat holds now (during the bidding: its first four).
        Span<int> need = stackalloc int[4];
        for (int seat = 0; seat < 4; seat++)
            need[seat] = seat == me ? 0 : (dealt8 ? 8 : 4) - CardBits.CountOf(played[seat]);

        Span<int> cards = stackalloc int[32];
        int n = 0;
        for (uint u = unseen; u != 0; u &= u - 1) cards[n++] = CardBits.Lowest(u);
        for (int i = n - 1; i > 0; i--)
        {
            int j = rng.Next(i + 1);
            (cards[i], cards[j]) = (cards[j], cards[i]);
        }
        int used = 0;
        // Most constrained cards first would be better; a few retries do as well at this size.
        for (int k = 0; k < n && used < n; k++)
        {
            int c = cards[k];
            int total = 0;
            for (int seat = 0; seat < 4; seat++)
                if (need[seat] > 0 && (voids[seat] & (1u << c)) == 0) total += need[seat];
            if (total == 0)
            {
                if (!dealt8) continue; // an undealt card of the second round
                return false;
            }
            int r = rng.Next(total);
            for (int seat = 0; seat < 4; seat++)
            {
                if (need[seat] <= 0 || (voids[seat] & (1u << c)) != 0) continue;
                r -= need[seat];
                if (r < 0)
                {
                    held[seat] |= 1u << c;
                    need[seat]--;
                    cards[k] = -1;
                    used++;
                    break;
                }
            }
            if (!dealt8 && need[0] + need[1] + need[2] + need[3] == 0) break;
        }
        for (int seat = 0; seat < 4; seat++) if (need[seat] != 0) return false;

        // The deck in dealing order: first rounds at 4 × seat, second rounds at 16 + 4 × seat.
        Span<int> rest = stackalloc int[16];
        int restCount = 0;
        if (!dealt8)
            for (int k = 0; k < n; k++) if (cards[k] >= 0) rest[restCount++] = cards[k];
        Span<int> mine = stackalloc int[8];
        for (int seat = 0; seat < 4; seat++)
        {
            if (seat == me)
            {
                for (int k = 0; k < 4; k++) _bits[4 * seat + k] = o.FirstRound[k];
                if (dealt8) for (int k = 0; k < 4; k++) _bits[16 + 4 * seat + k] = o.SecondRound[k];
                continue;
            }
            uint all = held[seat] | played[seat];
            int m = 0;
            for (uint u = all; u != 0; u &= u - 1) mine[m++] = CardBits.Lowest(u);
            for (int i = m - 1; i > 0; i--)
            {
                int j = rng.Next(i + 1);
                (mine[i], mine[j]) = (mine[j], mine[i]);
            }
            for (int k = 0; k < 4; k++) _bits[4 * seat + k] = (byte)mine[k];
            if (dealt8) for (int k = 0; k < 4; k++) _bits[16 + 4 * seat + k] = (byte)mine[4 + k];
        }
        if (!dealt8)
        {
            // Nobody holds the second round yet: any order of the cards left.
            for (int k = 0; k < 16; k++) _bits[16 + k] = (byte)rest[k];
        }
        return true;
    }
}

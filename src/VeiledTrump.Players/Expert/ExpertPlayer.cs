using System.Diagnostics;
using VeiledTrump.Rules;

namespace VeiledTrump.Players.Expert;

/// <summary>
/// The search player: for each decision it samples worlds consistent with its seat's observation, solves each
/// exactly, and takes the move with the best chance of winning the game at the current score, averaged over the
/// same worlds for every move. Bids, the trump and the doubling answers come from whole-hand solves of worlds.
/// It sees only the observation. One instance per seat; not thread-safe.
/// </summary>
public sealed class ExpertPlayer : IComputerPlayer
{
    private readonly ExpertOptions _options;
    private readonly WorldSolver _solver = new(17);
    private readonly WorldSampler _sampler;
    private GameState[] _worlds;

    /// <summary>When the decision under way must end (a timestamp), or <see cref="long.MaxValue"/> without a budget.</summary>
    private long _deadline = long.MaxValue;

    /// <summary>Worlds solved at least, however short the time: fewer would make a decision on almost nothing.</summary>
    private const int FewestWorlds = 4;

    public ExpertPlayer(ExpertOptions? options = null)
    {
        _options = options ?? new ExpertOptions();
        _sampler = new WorldSampler(_options.Softening, _options.Model, _options.CandidateFactor);
        _worlds = new GameState[Math.Max(_options.Worlds, _options.BiddingWorlds) * Math.Max(1, _options.SecondLook)];
    }

    /// <summary>Called after each decision with its question and its time in milliseconds (measurements).</summary>
    public Action<DecisionRecord>? Timed { get; set; }

    /// <summary>Searches take tens of milliseconds, more in the first tricks: the window runs them off its thread.</summary>
    public bool ThinksLong => true;

    public Move Decide(in Observation o)
    {
        long t0 = Stopwatch.GetTimestamp();
        // The budget caps the whole decision, whatever its kind: the worlds are drawn and solved until it runs out.
        _deadline = _options.Budget > TimeSpan.Zero ? t0 + (long)(_options.Budget.TotalSeconds * Stopwatch.Frequency) : long.MaxValue;
        int worlds = 0;
        Move m = o.Question switch
        {
            Question.Bid => Bid(o, ref worlds),
            Question.NameTrump => Move.NameTrump(BestTrump(o, o.HighestBid, ref worlds)),
            Question.Double => Move.Double(DoublingAnswer(o, ref worlds)),
            Question.Redouble => Move.Redouble(DoublingAnswer(o, ref worlds)),
            Question.Play => Play(o, ref worlds),
            Question.ConfirmRestart => Move.ConfirmRestart,
            _ => default,
        };
        Timed?.Invoke(new DecisionRecord(o.Question, Stopwatch.GetElapsedTime(t0).TotalMilliseconds, worlds, o.TricksDone));
        return m;
    }

    /// <summary>A random source that depends on the seed and the observation's public position only.</summary>
    private Random RandomFor(in Observation o, int salt)
    {
        ulong h = _options.Seed * 0x9E3779B97F4A7C15UL;
        void Mix(ulong v) => h = (h ^ v) * 0xBF58476D1CE4E5B9UL + 0x94D049BB133111EBUL;
        Mix((ulong)o.Seat);
        Mix((ulong)o.HandNumber);
        Mix((ulong)(uint)(o.Group1Score + 64) << 8 | (uint)(o.Group2Score + 64));
        Mix(o.Hand);
        Mix(o.Dealt);
        Mix((ulong)o.PlayCount << 16 | (ulong)o.BidCount << 8 | (ulong)o.Question);
        Mix((ulong)salt);
        return new Random((int)(h ^ (h >> 32)));
    }

    private int SampleWorlds(in Observation o, int count, int salt)
    {
        var rng = RandomFor(o, salt);
        return _sampler.Sample(o, rng, count, _worlds, _deadline);
    }

    // ---- Cards -------------------------------------------------------------------------------------------

    private Move Play(in Observation o, ref int worldCount)
    {
        uint playable = o.Playable;
        bool mayAsk = o.CanShowTrump;
        if (CardBits.CountOf(playable) == 1 && !mayAsk) return Move.Play(CardBits.Lowest(playable));
        int n = SampleWorlds(o, _options.Worlds, 1);
        worldCount = n;
        if (n == 0) return Fallback(o);

        // Candidate moves: one card of each run of equal cards (by what this seat can see), with and without asking.
        Span<int> moves = stackalloc int[16];
        int count = RootMoves(o, playable, mayAsk, moves);
        Span<double> value = stackalloc double[16];
        value.Clear();
        // Each move's result in each world, so a second look can tell moves that only tie from moves that differ.
        Span<sbyte> outcomes = stackalloc sbyte[16 * n];
        n = SolveMoves(o, moves[..count], value, 0, n, outcomes);
        worldCount = n;
        int best = Best(value[..count]);
        if (_options.SecondLook > 0 && count > 1 && !OutOfTime(n))
        {
            // Moves within a couple of worlds of the best one (and not the same as it in every world) get more worlds.
            double margin = CloseWorlds * Swing(o);
            Span<bool> close = stackalloc bool[16];
            int closeCount = 0;
            for (int i = 0; i < count; i++)
            {
                close[i] = i == best || (value[best] - value[i] < margin && Differs(outcomes, n, count, i, best));
                if (close[i]) closeCount++;
            }
            if (closeCount > 1)
            {
                int extra = SampleWorlds(o, _options.Worlds * _options.SecondLook, 11);
                for (int i = 0; i < count; i++) if (!close[i]) moves[i] = -1;
                worldCount = n + SolveMoves(o, moves[..count], value, n, extra, default);
                for (int i = 0; i < count; i++) if (!close[i]) value[i] = double.NegativeInfinity;
                best = Best(value[..count]);
            }
        }
        int move = moves[best];
        return (move & SolverPosition.RequestFlag) != 0 ? Move.ShowTrump : Move.Play(move & 31);
    }

    /// <summary>A wider look at a close decision weighs this many worlds' worth of difference as close.</summary>
    private const int CloseWorlds = 2;

    /// <summary>
    /// Adds each move's game value over the worlds drawn (written from the start of the buffer) to its sum; a move of
    /// -1 is skipped. With a buffer of outcomes each world's results go there. Returns the worlds solved (the budget may
    /// cut them short; every move has seen the same ones).
    /// </summary>
    private int SolveMoves(in Observation o, Span<int> moves, Span<double> value, int solvedBefore, int n, Span<sbyte> outcomes)
    {
        for (int w = 0; w < n; w++)
        {
            if (OutOfTime(solvedBefore + w)) return w;
            ref var s = ref _worlds[w];
            var p = ToPosition(s);
            int mult = s.Redoubled ? 4 : s.Doubled ? 2 : 1;
            for (int i = 0; i < moves.Length; i++)
            {
                if (moves[i] < 0) continue;
                int outcome = _solver.SolveAfter(p, moves[i]);
                if (!outcomes.IsEmpty) outcomes[w * moves.Length + i] = (sbyte)outcome;
                value[i] += GameValue.After(o.Seat, s.HighestBidder, o.Group1Score, o.Group2Score, outcome * mult);
            }
        }
        return n;
    }

    /// <summary>The first of the highest values.</summary>
    private static int Best(ReadOnlySpan<double> value)
    {
        int best = 0;
        for (int i = 1; i < value.Length; i++) if (value[i] > value[best] + 1e-9) best = i;
        return best;
    }

    private static bool Differs(ReadOnlySpan<sbyte> outcomes, int worlds, int moves, int a, int b)
    {
        for (int w = 0; w < worlds; w++) if (outcomes[w * moves + a] != outcomes[w * moves + b]) return true;
        return false;
    }

    /// <summary>What one world's result turning from failed to made is worth at the current score and stake.</summary>
    private static double Swing(in Observation o)
    {
        int mult = o.Redoubled ? 4 : o.Doubled ? 2 : 1;
        return Math.Abs(GameValue.After(o.Seat, o.HighestBidder, o.Group1Score, o.Group2Score, mult)
            - GameValue.After(o.Seat, o.HighestBidder, o.Group1Score, o.Group2Score, -mult));
    }

    /// <summary>Whether the budget has run out with <paramref name="solved"/> worlds solved (never before the fewest).</summary>
    private bool OutOfTime(int solved) => _deadline != long.MaxValue && solved >= FewestWorlds && Stopwatch.GetTimestamp() > _deadline;

    /// <summary>The legal cards with the ones this seat knows to be interchangeable merged, the plain ones first.</summary>
    internal static int RootMoves(in Observation o, uint playable, bool mayAsk, Span<int> moves)
    {
        uint alive = o.Hand | o.Unseen | TrickSet(o);
        int n = 0;
        for (int suit = 0; suit < 4; suit++)
        {
            int previous = -1;
            for (int b = suit * 8; b < suit * 8 + 8; b++)
            {
                uint bit = 1u << b;
                if ((alive & bit) == 0) continue;
                if ((playable & bit) == 0)
                {
                    previous = -1;
                    continue;
                }
                // The trump's Q and K stay apart while the trump is hidden: they make the marriage.
                int cls = !o.TrumpShown && (b & 7) is 2 or 3 ? 8 + b : CardBits.Points(b);
                if (cls != previous) moves[n++] = b;
                previous = cls;
            }
        }
        int plain = n;
        if (mayAsk) for (int i = 0; i < plain; i++) moves[n++] = moves[i] | SolverPosition.RequestFlag;
        return n;
    }

    private static uint TrickSet(in Observation o)
    {
        uint t = 0;
        for (int i = 0; i < o.TrickCount; i++) t |= 1u << o.TrickCard(i);
        return t;
    }

    /// <summary>The solver's view of a world at trick play.</summary>
    internal static SolverPosition ToPosition(in GameState s)
    {
        var p = new SolverPosition
        {
            Leader = (byte)s.Leader,
            Played = (byte)s.TrickCount,
            TrickCards = s.Trick,
            Trump = (byte)(s.Trump - 1),
            Bidder = (byte)s.HighestBidder,
            Contract = (byte)s.HighestBid,
            BidderPoints = (byte)s.GroupPoints(s.HighestBidder),
            TrumpShown = s.TrumpShown,
            AbandonOnReveal = GameRules.AGroupLacksTrump(s.TrumpMissing),
        };
        if (s.TrickCount == 0) p.TrickCards = 0;
        for (int i = 0; i < s.TrickCount; i++) p.TrickSet |= 1u << s.TrickCard(i);
        for (int seat = 0; seat < 4; seat++) p.Hands[seat] = s.Hands[seat];
        return p;
    }

    private static Move Fallback(in Observation o)
    {
        uint playable = o.Playable;
        return Move.Play(CardBits.Lowest(playable));
    }

    // ---- Bidding, trump, doubling -----------------------------------------------------------------------

    /// <summary>
    /// The trumps worth weighing from the first four cards: suits held at least twice, else the seventh card and the
    /// suit of the strongest single card.
    /// </summary>
    internal static int TrumpCandidates(in Observation o, Span<int> into)
    {
        uint first = 0;
        for (int k = 0; k < 4; k++) first |= 1u << o.FirstRound[k];
        int n = 0;
        for (int t = 1; t <= 4; t++) if (CardBits.CountOf(first & CardBits.SuitMask(t)) >= 2) into[n++] = t;
        if (n > 0) return n;
        into[n++] = 0;
        into[n++] = CardBits.Suit(CardBits.Highest(first));
        return n;
    }

    /// <summary>
    /// The chance, over worlds, that this seat as bidder makes contract with each candidate trump; a second look
    /// (another salt, more worlds) pools its worlds with the first when the answer is close.
    /// </summary>
    private int MakeChances(in Observation o, int contract, Span<int> trumps, Span<double> chance, ref int worldCount, Func<double, double, bool> close)
    {
        int k = MakeChances(o, contract, trumps, chance, ref worldCount, _options.BiddingWorlds, 2, 0);
        if (_options.SecondLook == 0 || k == 0 || worldCount == 0 || OutOfTime(worldCount)) return k;
        double first = 0, second = 0;
        for (int i = 0; i < k; i++)
        {
            if (chance[i] > first) (first, second) = (chance[i], first);
            else if (chance[i] > second) second = chance[i];
        }
        if (!close(first, k > 1 ? second : double.NaN)) return k;
        int n1 = worldCount, n2 = 0;
        Span<double> more = stackalloc double[4];
        MakeChances(o, contract, trumps, more, ref n2, _options.BiddingWorlds * _options.SecondLook, 12, n1);
        if (n2 == 0) return k;
        for (int i = 0; i < k; i++) chance[i] = (chance[i] * n1 + more[i] * n2) / (n1 + n2);
        worldCount = n1 + n2;
        return k;
    }

    private int MakeChances(in Observation o, int contract, Span<int> trumps, Span<double> chance, ref int worldCount, int count, int salt, int solvedBefore)
    {
        int k = TrumpCandidates(o, trumps);
        chance[..k].Clear();
        int n = SampleWorlds(o, count, salt);
        worldCount = n;
        if (n == 0) return 0;
        Span<int> made = stackalloc int[4];
        made.Clear();
        for (int w = 0; w < n; w++)
        {
            if (OutOfTime(solvedBefore + w))
            {
                // Cut short: the chance over the worlds solved. (Uncut, the sums stay as they always were.)
                worldCount = w;
                for (int i = 0; i < k; i++) chance[i] = w == 0 ? 0 : (double)made[i] / w;
                return k;
            }
            ref var s = ref _worlds[w];
            for (int i = 0; i < k; i++)
            {
                int suit = trumps[i] == 0 ? CardBits.Suit(s.Deck[16 + 4 * o.Seat + 2]) : trumps[i];
                if (_solver.Solve(WholeHand(s, o.Seat, suit, contract)) > 0)
                {
                    made[i]++;
                    chance[i] += 1.0 / n;
                }
            }
        }
        return k;
    }

    /// <summary>Chances this near the deciding line (a bid's break-even, the next trump's) get a second look.</summary>
    private const double CloseChance = 0.15;

    /// <summary>The chance of making it at which bidding is worth as much as leaving the hand to others.</summary>
    private static double BreakEven(in Observation o)
    {
        double made = GameValue.After(o.Seat, o.Seat, o.Group1Score, o.Group2Score, 1);
        double failed = GameValue.After(o.Seat, o.Seat, o.Group1Score, o.Group2Score, -1);
        double left = GameValue.After(o.Seat, o.Seat, o.Group1Score, o.Group2Score, 0);
        return made > failed ? (left - failed) / (made - failed) : 2;
    }

    /// <summary>Whether making the contract with this chance is worth more than leaving the hand to others.</summary>
    private static bool WorthBidding(in Observation o, double p)
    {
        double gain = p * GameValue.After(o.Seat, o.Seat, o.Group1Score, o.Group2Score, 1)
            + (1 - p) * GameValue.After(o.Seat, o.Seat, o.Group1Score, o.Group2Score, -1);
        return gain > GameValue.After(o.Seat, o.Seat, o.Group1Score, o.Group2Score, 0);
    }

    /// <summary>A whole hand from its first lead, dealt as in the world (second round included).</summary>
    internal static SolverPosition WholeHand(in GameState s, int bidder, int trumpSuit, int contract)
    {
        var p = new SolverPosition
        {
            Leader = (byte)((s.Dealer + 1) & 3),
            Trump = (byte)(trumpSuit - 1),
            Bidder = (byte)bidder,
            Contract = (byte)contract,
        };
        uint trumps = CardBits.SuitMask(trumpSuit);
        int missing = 0;
        for (int seat = 0; seat < 4; seat++)
        {
            uint hand = 0;
            for (int k = 0; k < 4; k++) hand |= 1u << s.Deck[4 * seat + k] | 1u << s.Deck[16 + 4 * seat + k];
            p.Hands[seat] = hand;
            if ((hand & trumps) == 0) missing |= 1 << seat;
        }
        p.AbandonOnReveal = GameRules.AGroupLacksTrump(missing);
        return p;
    }

    private Move Bid(in Observation o, ref int worldCount)
    {
        int partner = GameRules.Partner(o.Seat);
        // Outbidding one's own partner only throws points away.
        if (o.HighestBidder == partner && o.HighestBid > 15) return Move.Pass;
        int next = o.HighestBid + 1;
        if (next > GameRules.MaxBid) return Move.Pass;
        Span<int> trumps = stackalloc int[4];
        Span<double> chance = stackalloc double[4];
        double breakEven = BreakEven(o);
        int k = MakeChances(o, next, trumps, chance, ref worldCount, (first, _) => Math.Abs(first - breakEven) < CloseChance);
        double best = 0;
        for (int i = 0; i < k; i++) best = Math.Max(best, chance[i]);
        return WorthBidding(o, best) ? Move.Bid(next) : Move.Pass;
    }

    private int BestTrump(in Observation o, int contract, ref int worldCount)
    {
        Span<int> trumps = stackalloc int[4];
        Span<double> chance = stackalloc double[4];
        int k = MakeChances(o, Math.Max(contract, 16), trumps, chance, ref worldCount, (first, second) => first - second < CloseChance);
        int best = 0;
        for (int i = 1; i < k; i++) if (chance[i] > chance[best] + 1e-9) best = i;
        return k == 0 ? 0 : trumps[best];
    }

    /// <summary>Doubles (or redoubles) when that raises the expected game value over the worlds.</summary>
    private bool DoublingAnswer(in Observation o, ref int worldCount)
    {
        int n = SampleWorlds(o, _options.BiddingWorlds, 3);
        worldCount = n;
        if (n == 0) return false;
        double now = 0, raised = 0, apart = 0;
        worldCount = DoublingValues(o, n, 0, ref now, ref raised, ref apart);
        // Close: what the worlds that favour raising add and what the others take away nearly cancel out.
        if (_options.SecondLook > 0 && Math.Abs(raised - now) < CloseDoubling * apart && !OutOfTime(worldCount))
        {
            int more = SampleWorlds(o, _options.BiddingWorlds * _options.SecondLook, 13);
            worldCount += DoublingValues(o, more, worldCount, ref now, ref raised, ref apart);
        }
        return raised > now + 1e-9;
    }

    /// <summary>A doubling's net gain over this share of what is at stake either way counts as close.</summary>
    private const double CloseDoubling = 0.3;

    /// <summary>Adds the game values over the worlds drawn with and without raising the stake; returns the worlds solved.</summary>
    private int DoublingValues(in Observation o, int n, int solvedBefore, ref double now, ref double raised, ref double apart)
    {
        int bidder = o.HighestBidder;
        int mult = o.Question == Question.Redouble ? 2 : 1;
        for (int w = 0; w < n; w++)
        {
            if (OutOfTime(solvedBefore + w)) return w;
            ref var s = ref _worlds[w];
            int suit = s.Trump != 0 ? s.Trump : CardBits.Suit(s.Deck[16 + 4 * bidder + 2]);
            int outcome = _solver.Solve(WholeHand(s, bidder, suit, s.HighestBid));
            double a = GameValue.After(o.Seat, bidder, o.Group1Score, o.Group2Score, outcome * mult);
            double b = GameValue.After(o.Seat, bidder, o.Group1Score, o.Group2Score, outcome * mult * 2);
            now += a;
            raised += b;
            apart += Math.Abs(b - a);
        }
        return n;
    }
}

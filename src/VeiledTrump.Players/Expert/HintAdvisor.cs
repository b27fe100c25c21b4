using System.Globalization;
using VeiledTrump.Rules;

namespace VeiledTrump.Players.Expert;

/// <summary>
/// The expert's view of a seat's question, for the human: the best cards with their chance for the contract and
/// the points expected, the chance of making each bid level with the best trump, or the chance that the bidder
/// fails. Works from the seat's observation only, like the player. Not thread-safe; slow enough to run off the game thread.
/// </summary>
public sealed class HintAdvisor
{
    private readonly WorldSolver _solver = new(17);
    private readonly WorldSampler _sampler;
    private readonly ExpertOptions _options;
    private readonly GameState[] _worlds;

    public HintAdvisor(ExpertOptions? options = null)
    {
        _options = options ?? new ExpertOptions { Worlds = 10, BiddingWorlds = 8 };
        _sampler = new WorldSampler(_options.Softening, _options.Model, _options.CandidateFactor);
        _worlds = new GameState[Math.Max(_options.Worlds, _options.BiddingWorlds)];
    }

    /// <summary>A card (or the trump request) with the chance that the seat's side gets its way and its expected points.</summary>
    public readonly record struct CardHint(Move Move, int Card, double Chance, double Points);

    /// <summary>A bid level's chance of being made, with the trump that gives it (0: the seventh card).</summary>
    public readonly record struct BidHint(int Level, double Chance, int Trump);

    /// <summary>The lines to show for the seat's current question; empty when there is nothing to advise.</summary>
    public IReadOnlyList<string> Advise(in Observation o)
    {
        var lines = new List<string>();
        switch (o.Question)
        {
            case Question.Play:
                bool bidderSide = (o.Seat & 1) == (o.HighestBidder & 1);
                foreach (var h in Cards(o).Take(3))
                {
                    string what = h.Move.Kind == MoveKind.ShowTrump ? "Ask trump, " + CardBits.Name(h.Card) : CardBits.Name(h.Card);
                    lines.Add(string.Create(CultureInfo.InvariantCulture, $"{what}: {(bidderSide ? "made" : "beaten")} {100 * h.Chance:0}% · {h.Points:0.0} points"));
                }
                break;
            case Question.Bid:
            {
                // Each level the seat may bid, with its chance, down to the first unlikely one; then the advice.
                var bids = Bids(o);
                foreach (var b in bids.Where((b, i) => i == 0 || b.Chance >= 0.05).Take(6))
                    lines.Add(string.Create(CultureInfo.InvariantCulture, $"{b.Level}: {100 * b.Chance:0}% ({TrumpName(b.Trump)})"));
                if (bids.Count == 0) lines.Add("No estimate: no deal fits what was seen.");
                else lines.Add(RecommendedBid(o, bids) is int level
                    ? string.Create(CultureInfo.InvariantCulture, $"Advice: bid {level}")
                    : "Advice: pass");
                break;
            }
            case Question.NameTrump:
            {
                // The contract is fixed: each trump's chance of making it, best first.
                var trumps = TrumpChances(o);
                foreach (var (trump, chance) in trumps)
                    lines.Add(string.Create(CultureInfo.InvariantCulture, $"{TrumpName(trump)}: {100 * chance:0}%"));
                if (trumps.Count == 0) lines.Add("No estimate: no deal fits what was seen.");
                else lines.Add(string.Create(CultureInfo.InvariantCulture, $"Advice: {TrumpName(trumps[0].Trump)} for {o.HighestBid}"));
                break;
            }
            case Question.Double:
            case Question.Redouble:
                lines.Add(TryBidderMakes(o, out double makes)
                    ? string.Create(CultureInfo.InvariantCulture, $"The bidder fails\n{100 * (1 - makes):0}% of the time.")
                    : "No estimate: no deal fits what was seen.");
                break;
        }
        return lines;
    }

    private static string TrumpName(int trump) => trump == 0 ? "7th card" : CardBits.SuitName(trump);

    /// <summary>The highest level worth bidding at the current score (its gain over passing), or null: pass.</summary>
    public static int? RecommendedBid(in Observation o, IReadOnlyList<BidHint> bids)
    {
        int? best = null;
        double pass = GameValue.After(o.Seat, o.Seat, o.Group1Score, o.Group2Score, 0);
        foreach (var b in bids)
        {
            double gain = b.Chance * GameValue.After(o.Seat, o.Seat, o.Group1Score, o.Group2Score, 1)
                + (1 - b.Chance) * GameValue.After(o.Seat, o.Seat, o.Group1Score, o.Group2Score, -1);
            if (gain > pass) best = b.Level;
        }
        return best;
    }

    /// <summary>Every trump the bidder may name (the four suits and the seventh card) with its chance of making the contract, best first.</summary>
    public List<(int Trump, double Chance)> TrumpChances(in Observation o)
    {
        var result = new List<(int, double)>();
        int n = Sample(o, _options.BiddingWorlds, 2);
        if (n == 0) return result;
        int contract = o.HighestBid;
        for (int trump = 0; trump <= 4; trump++)
        {
            double made = 0;
            for (int w = 0; w < n; w++)
            {
                int suit = trump == 0 ? CardBits.Suit(_worlds[w].Deck[16 + 4 * o.Seat + 2]) : trump;
                if (_solver.MaxPoints(ExpertPlayer.WholeHand(_worlds[w], o.Seat, suit, 16)) >= contract) made += 1.0 / n;
            }
            result.Add((trump, made));
        }
        return [.. result.OrderByDescending(r => r.Item2)];
    }

    /// <summary>The chance, over worlds, that the bidder makes its contract; false when no world fits what the seat saw.</summary>
    public bool TryBidderMakes(in Observation o, out double chance)
    {
        chance = 0;
        int n = Sample(o, _options.BiddingWorlds, 3);
        if (n == 0) return false;
        chance = 1 - FailsOver(o, n);
        return true;
    }

    private int Sample(in Observation o, int count, int salt)
    {
        var rng = new Random((int)(_options.Seed * 31 + (ulong)o.PlayCount * 7 + (ulong)o.BidCount * 3 + (ulong)salt));
        return _sampler.Sample(o, rng, count, _worlds);
    }

    /// <summary>The seat's cards (and requests) by chance for its side, best first.</summary>
    public List<CardHint> Cards(in Observation o)
    {
        var result = new List<CardHint>();
        int n = Sample(o, _options.Worlds, 1);
        if (n == 0) return result;
        Span<int> moves = stackalloc int[16];
        int count = ExpertPlayer.RootMoves(o, o.Playable, o.CanShowTrump, moves);
        bool bidderSide = (o.Seat & 1) == (o.HighestBidder & 1);
        for (int i = 0; i < count; i++)
        {
            double wins = 0;
            for (int w = 0; w < n; w++)
            {
                var p = ExpertPlayer.ToPosition(_worlds[w]);
                p.Apply(moves[i]);
                int outcome = _solver.Solve(p);
                wins += bidderSide ? (outcome > 0 ? 1 : 0) : (outcome < 0 ? 1 : 0);
            }
            int card = moves[i] & 31;
            var move = (moves[i] & SolverPosition.RequestFlag) != 0 ? Move.ShowTrump : Move.Play(card);
            result.Add(new CardHint(move, moves[i], wins / n, 0));
        }
        // The points search costs more: only for the three best by chance.
        result = [.. result.OrderByDescending(h => h.Chance).Take(3)];
        for (int i = 0; i < result.Count; i++)
        {
            double points = 0;
            for (int w = 0; w < n; w++)
            {
                var p = ExpertPlayer.ToPosition(_worlds[w]);
                p.Apply(result[i].Card);
                int bidderPoints = p.Abandoned ? p.BidderPoints : _solver.MaxPoints(p);
                points += bidderSide ? bidderPoints : 28 - bidderPoints;
            }
            result[i] = result[i] with { Card = result[i].Card & 31, Points = points / n };
        }
        return [.. result.OrderByDescending(h => h.Chance).ThenByDescending(h => h.Points)];
    }

    /// <summary>Each level from the next bid up: the chance of making it as bidder with its best trump.</summary>
    public List<BidHint> Bids(in Observation o)
    {
        var result = new List<BidHint>();
        int n = Sample(o, _options.BiddingWorlds, 2);
        if (n == 0) return result;
        Span<int> trumps = stackalloc int[4];
        int k = ExpertPlayer.TrumpCandidates(o, trumps);
        var made = new double[29, 4];
        for (int w = 0; w < n; w++)
        {
            for (int i = 0; i < k; i++)
            {
                int suit = trumps[i] == 0 ? CardBits.Suit(_worlds[w].Deck[16 + 4 * o.Seat + 2]) : trumps[i];
                int points = _solver.MaxPoints(ExpertPlayer.WholeHand(_worlds[w], o.Seat, suit, 16));
                for (int c = 16; c <= Math.Min(28, points); c++) made[c, i] += 1.0 / n;
            }
        }
        int from = o.Question == Question.NameTrump ? Math.Max(16, o.HighestBid) : Math.Max(16, o.HighestBid + 1);
        for (int c = from; c <= 28; c++)
        {
            int best = 0;
            for (int i = 1; i < k; i++) if (made[c, i] > made[c, best]) best = i;
            result.Add(new BidHint(c, made[c, best], trumps[best]));
        }
        return result;
    }

    /// <summary>The chance, over worlds, that the bidder fails its contract.</summary>
    public double BidderFails(in Observation o)
    {
        int n = Sample(o, _options.BiddingWorlds, 3);
        return n == 0 ? 0 : FailsOver(o, n);
    }

    private double FailsOver(in Observation o, int n)
    {
        int fails = 0;
        for (int w = 0; w < n; w++)
        {
            ref var s = ref _worlds[w];
            int suit = s.Trump != 0 ? s.Trump : CardBits.Suit(s.Deck[16 + 4 * o.HighestBidder + 2]);
            if (_solver.Solve(ExpertPlayer.WholeHand(s, o.HighestBidder, suit, s.HighestBid)) < 0) fails++;
        }
        return (double)fails / n;
    }
}

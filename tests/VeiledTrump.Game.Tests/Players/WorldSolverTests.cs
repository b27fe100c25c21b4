/*
 * Checks WorldSolver against a plain minimax on small card positions, and checks the rules of
 * SolverPosition on tricks built by hand. The random tests draw positions from a fixed seed, take
 * the truth from PlainMinimax and require the same outcome and points from the solver. The rule
 * tests apply one move at a time, a move being a card bit, with the request flag added when the
 * seat also asks for the trump. A failing case is written back as card codes by Describe.
 */
using VeiledTrump.Players.Expert;
using VeiledTrump.Rules;

namespace VeiledTrump.Game.Tests.Players;

public sealed class WorldSolverTests
{
    [Theory]
    [InlineData(1, 3000, false)]
    [InlineData(3, 1500, false, true)]
    [InlineData(3, 300, true, true)]
    [InlineData(2, 3000, false)]
    [InlineData(3, 1500, false)]
    [InlineData(2, 1500, true)]
    [InlineData(3, 300, true)]
    public void The_solver_agrees_with_plain_minimax(int cardsEach, int count, bool fullDeal, bool marriage = false)
    {
        // Each data row has its own fixed seed, so a failing case number can be found again: three
        // cards each, a full deal and a marriage give 3000 + 7 + 13 = 3020.
        var rng = new Random(1000 * cardsEach + (fullDeal ? 7 : 0) + (marriage ? 13 : 0));
        // One solver serves all the cases of a row, so anything it keeps from one position must
        // not change its answer to the next.
        var solver = new WorldSolver(12);
        var seen = new int[3];
        for (int i = 0; i < count; i++)
        {
            var p = SolverPositions.Random(rng, cardsEach, fullDeal, marriage);
            int expected = PlainMinimax.Outcome(p);
            Assert.True(expected == solver.Solve(p), $"case {i}: outcome {expected} {solver.Solve(p)} {Describe(p)}");
            Assert.True(PlainMinimax.Points(p) == solver.MaxPoints(p), $"case {i}: points");
            // Outcomes run from -1 to 1, so adding 1 turns them into indexes: an abandoned hand,
            // 0, is counted at index 1, with failed and made on either side.
            seen[expected + 1]++;
        }
        // Made and failed both occur; abandoned ones too among the endings.
        Assert.True(seen[0] > 0 && seen[2] > 0 && (fullDeal || seen[1] > 0), string.Join(",", seen));
    }

    /// <summary>
    /// The points search takes the trump-shown value as its first guess for the hidden trump; endings where keeping
    /// the trump hidden is worth something else must still come out exact.
    /// </summary>
    [Theory]
    [InlineData(2, 4000)]
    [InlineData(3, 1500)]
    public void Hidden_trump_points_differ_from_the_shown_trump_guess_where_the_minimax_says_so(int cardsEach, int count)
    {
        var rng = new Random(500 + cardsEach);
        var solver = new WorldSolver(12);
        int differing = 0;
        for (int i = 0; i < count; i++)
        {
            var p = SolverPositions.Random(rng, cardsEach, fullDeal: false);
            if (p.TrumpShown) continue;
            var shown = p;
            shown.TrumpShown = true;
            int hidden = PlainMinimax.Points(p);
            // Only positions where hiding the trump changes the value reach the solver; the others
            // would pass even if it returned its first guess.
            if (hidden == PlainMinimax.Points(shown)) continue;
            differing++;
            Assert.True(hidden == solver.MaxPoints(p), $"case {i}: {Describe(p)}");
        }
        // Without this the test would also pass if no such position ever came up.
        Assert.True(differing > 0);
    }

    [Fact]
    public void Four_card_deals_agree_with_plain_minimax()
    {
        var rng = new Random(44);
        var solver = new WorldSolver(12);
        for (int i = 0; i < 25; i++)
        {
            var p = SolverPositions.Random(rng, 4, fullDeal: true);
            Assert.Equal(PlainMinimax.Outcome(p), solver.Solve(p));
            Assert.True(PlainMinimax.Points(p) == solver.MaxPoints(p), $"case {i}: points {Describe(p)}");
        }
    }

    [Fact]
    public void A_request_that_finds_the_opponents_marriage_raises_the_contract()
    {
        // Seat 1 cannot follow hearts; asking shows spades as trump and seat 3's K and Q of spades
        // raise the bidder's 20 to 24.
        var p = new SolverPosition { Trump = 3, Bidder = 0, Contract = 20, Leader = 0 };
        // The hundreds of a code give the suit, 1 for hearts and 4 for spades, while Trump counts
        // from 0, so spades is 3.
        p.Hands[0] = Bits(130, 101);
        p.Hands[1] = Bits(201, 202);
        p.Hands[2] = Bits(102, 103);
        p.Hands[3] = Bits(404, 403);
        p.Apply(CardBits.Bit(130));
        var q = p;
        q.Apply(CardBits.Bit(201) | SolverPosition.RequestFlag);
        Assert.True(q.TrumpShown);
        Assert.Equal(24, q.Contract);
    }

    [Fact]
    public void A_request_abandons_the_hand_when_one_side_was_dealt_no_trump()
    {
        var p = new SolverPosition { Trump = 3, Bidder = 0, Contract = 16, Leader = 0, AbandonOnReveal = true };
        // Seats 0 and 2 hold no spade, so their side has no trump; the test sets AbandonOnReveal
        // itself to match these hands.
        p.Hands[0] = Bits(101);
        p.Hands[1] = Bits(201);
        p.Hands[2] = Bits(102);
        p.Hands[3] = Bits(401);
        p.Apply(CardBits.Bit(101));
        p.Apply(CardBits.Bit(201) | SolverPosition.RequestFlag);
        Assert.True(p.Abandoned);
        Assert.Equal(0, p.Outcome);
    }

    [Fact]
    public void A_trump_played_before_the_request_wins_when_the_trick_is_judged()
    {
        // Seat 1 discards a trump while it is hidden; seat 2 asks, so seat 1's trump takes the trick.
        var p = new SolverPosition { Trump = 3, Bidder = 1, Contract = 16, Leader = 0 };
        p.Hands[0] = Bits(130);
        p.Hands[1] = Bits(401);
        p.Hands[2] = Bits(201);
        p.Hands[3] = Bits(102);
        p.Apply(CardBits.Bit(130));
        p.Apply(CardBits.Bit(401));
        p.Apply(CardBits.Bit(201) | SolverPosition.RequestFlag);
        p.Apply(CardBits.Bit(102));
        // Seat 1 is both bidder and winner, so it leads next and the trick's 3 points go to the
        // bidder's side.
        Assert.Equal(1, p.Leader);
        Assert.Equal(3, p.BidderPoints);
    }

    private static string Describe(SolverPosition p) =>
        $"hands {string.Join(" / ", Enumerable.Range(0, 4).Select(s => Codes(p.Hands[s])))} trick {Codes(p.TrickSet)} leader {p.Leader} played {p.Played} " +
        $"trump {p.Trump} shown {p.TrumpShown} abandon {p.AbandonOnReveal} bidder {p.Bidder} contract {p.Contract} points {p.BidderPoints}";

    /// <summary>
    /// The shift binds tighter than the mask, so this tests bit b. Codes come out in bit order,
    /// which for a trick need not be the order of play.
    /// </summary>
    private static string Codes(uint set) => string.Join(" ", Enumerable.Range(0, 32).Where(b => (set >> b & 1) != 0).Select(CardBits.Code));

    private static uint Bits(params int[] codes) => CardBits.SetOf(codes);
}

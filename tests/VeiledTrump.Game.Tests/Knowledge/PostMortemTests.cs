/*
 * Checks the exact open-hand solvers and the trump post-mortem built on them. Random endings of
 * one to four cards a seat are valued by a plain minimax, which both solvers must match; on whole
 * deals the two solvers are held against each other. A third check runs two solver instances in
 * turn on one thread and then shares one between threads, where a mixed-up table would give a
 * wrong value. The last two tests feed TrumpPostMortem, first from simulated hands recorded to
 * memory and read back, then from an observation built by hand. Fixed random seeds make a failure
 * repeatable.
 */
using VeiledTrump.Game.Replay;
using VeiledTrump.Game.Single;
using VeiledTrump.Players.History;
using VeiledTrump.Players.Knowledge;
using VeiledTrump.Players.Replay;
using VeiledTrump.Rules;

namespace VeiledTrump.Game.Tests.Knowledge;

public sealed class PostMortemTests
{
    /// <summary>Random endings of a few tricks: each seat holds the same number of cards from a shuffled deck.</summary>
    private static DealPosition Ending(Random rng, int cardsEach)
    {
        // The numbers 0 to 31 are card bits, and each seat takes its own slice of the shuffle, so
        // no card is dealt twice. Four seats share 32 cards, so cardsEach can be at most 8.
        var deck = Enumerable.Range(0, 32).OrderBy(_ => rng.Next()).ToArray();
        // The upper bound of Next is exclusive, so the trump is 1 to 4, and it is already shown in
        // about one ending in three. The draws share one generator, so changing their order
        // changes every later position of a seed.
        var p = new DealPosition { Leader = rng.Next(4), Trump = rng.Next(1, 5), TrumpShown = rng.Next(3) == 0, Bidder = rng.Next(4) };
        for (int seat = 0; seat < 4; seat++)
            for (int k = 0; k < cardsEach; k++) p.Hands[seat] |= 1u << deck[seat * cardsEach + k];
        return p;
    }

    /// <summary>
    /// Turns each seat's bit mask into the list of card codes that the minimax takes, so both sides
    /// of the comparison start from the same cards.
    /// </summary>
    private static List<int>[] Codes(in DealPosition p)
    {
        var hands = new List<int>[4];
        for (int s = 0; s < 4; s++)
        {
            hands[s] = new List<int>();
            for (int b = 0; b < 32; b++) if ((p.Hands[s] >> b & 1) != 0) hands[s].Add(CardBits.Code(b));
        }
        return hands;
    }

    [Theory]
    [InlineData(1, 300)]
    [InlineData(2, 300)]
    [InlineData(3, 150)]
    [InlineData(4, 25)]
    public void The_solver_agrees_with_a_plain_minimax_on_small_endings(int cardsEach, int endings)
    {
        var rng = new Random(cardsEach * 1000 + 7);
        // The solvers live through the whole loop, so a bound kept from an earlier ending with
        // another trump or bidder would show up as a wrong value.
        IDoubleDummy[] solvers = [new TrickSolver(), DoubleDummy.Create()];
        for (int i = 0; i < endings; i++)
        {
            var p = Ending(rng, cardsEach);
            int want = OpenHandMinimax.BidderPoints(Codes(p), p.Leader, p.Trump, p.TrumpShown, p.Bidder);
            foreach (var solver in solvers) Assert.Equal(want, solver.MaxBidderPoints(p));
        }
    }

    /// <summary>Two exact solvers written apart (the compact one and the expert's) agree on whole deals.</summary>
    [Fact]
    public void The_post_mortem_solver_and_the_compact_one_agree_on_whole_deals()
    {
        var rng = new Random(21);
        var compact = new TrickSolver();
        var fast = DoubleDummy.Create();
        for (int i = 0; i < 6; i++)
        {
            var p = Ending(rng, 8);
            Assert.Equal(compact.MaxBidderPoints(p), fast.MaxBidderPoints(p));
        }
    }

    /// <summary>Solvers keep their tables per thread: instances taking turns on one thread, or one used by several threads at once, must not mix them.</summary>
    [Fact]
    public void Solvers_sharing_a_thread_or_shared_by_threads_give_the_values_of_a_solver_alone()
    {
        var rng = new Random(5);
        // ToArray fixes the endings once. Left lazy, each pass over them would draw new cards from
        // the generator and the values could not be compared.
        var endings = Enumerable.Range(0, 16).Select(_ => Ending(rng, 5)).ToArray();
        var compact = new TrickSolver();
        var want = endings.Select(p => compact.MaxBidderPoints(p)).ToArray();

        var first = DoubleDummy.Create();
        var second = DoubleDummy.Create();
        for (int i = 0; i < endings.Length; i++)
        {
            // The shift of 7 gives the two instances different endings in each round: at i = 0
            // they solve 0 and 7, at i = 9 they solve 9 and 0.
            int j = (i + 7) % endings.Length;
            Assert.Equal(want[i], first.MaxBidderPoints(endings[i]));
            Assert.Equal(want[j], second.MaxBidderPoints(endings[j]));
        }

        var shared = DoubleDummy.Create();
        var got = new int[endings.Length];
        // Each index writes only its own slot of got, so the array needs no lock; the solver is
        // the one thing the threads share.
        Parallel.For(0, endings.Length, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i => got[i] = shared.MaxBidderPoints(endings[i]));
        Assert.Equal(want, got);
    }

    [Fact]
    public void The_line_of_the_trump_played_is_the_open_hand_value_of_the_real_deal()
    {
        using var stream = new MemoryStream();
        var recorder = new HandHistoryRecorder(stream);
        new CoreSimulation(11, recorder).Run(1);
        // The recorder is flushed before the stream is copied, so that the reader gets whatever
        // was still held back.
        recorder.Flush();
        var replay = HistoryReplay.Of(HistoryReader.Read(new MemoryStream(stream.ToArray())));
        var solver = DoubleDummy.Create();
        int checkedHands = 0;
        for (int i = 0; i < replay.Count && checkedHands < 6; i++)
        {
            var hand = replay.Hand(i);
            if (hand.PlayStart is not { } start || hand.Record.Abandoned) continue;
            var pm = TrumpPostMortem.Of(start, solver);
            // Single also checks that the suit has exactly one option apart from a seventh-card
            // one, which may be in the same suit.
            var played = pm.Options.Single(o => !o.SeventhCard && o.Suit == start.Trump);
            Assert.Equal(solver.MaxBidderPoints(DealPosition.Of(start)), played.BidderPoints);
            Assert.Equal(hand.Record.Trump, pm.ActualTrump);
            Assert.Equal(hand.Record.Bid, pm.Contract);
            // The lowest contract is 16 and the highest 28: a best result of 15 points gives 0, 22
            // gives 22, and anything over 28 is held to 28.
            Assert.Equal(pm.Options.Max(o => o.BidderPoints) >= 16 ? Math.Min(28, pm.BestPoints) : 0, pm.HighestContract);
            Assert.Equal(5, pm.Options.Count);
            Assert.Contains(pm.Lines(), l => l.Contains("(played)"));
            checkedHands++;
        }
        // Without this count the test would pass when the simulation yields no usable hand, as the
        // loop skips those abandoned or without a start of play.
        Assert.Equal(6, checkedHands);
    }

    [Fact]
    public void After_the_hand_a_seat_that_never_learned_the_trump_sees_every_suit_but_no_played_mark()
    {
        var o = new Observation { Seat = 0, HighestBidder = 1, HighestBid = 17, Dealer = 0, HandNumber = 1, PlayCount = 32, RevealSeat = -1, TrumpNamed = -1 };
        var rng = new Random(3);
        var deck = Enumerable.Range(0, 32).OrderBy(_ => rng.Next()).ToArray();
        // A play is packed as seat * 32 + card bit, at most 3 * 32 + 31 = 127. Taking the seat as
        // i % 4 gives each seat eight cards, so the four hands can be rebuilt from the plays. The
        // bid below is packed the same way: seat 1 bids 17.
        for (int i = 0; i < 32; i++) o.Plays[i] = (byte)((i % 4) * 32 + deck[i]);
        o.Bids[0] = 32 + 17;
        o.BidCount = 1;
        var pm = TrumpPostMortem.Of(o, o, DoubleDummy.Create())!;
        Assert.Equal(4, pm.Options.Count);
        Assert.Equal(0, pm.ActualTrump);
        Assert.DoesNotContain(pm.Lines(), l => l.Contains("(played)"));
    }
}

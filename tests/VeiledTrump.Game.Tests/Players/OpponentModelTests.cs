/*
 * Tests how a model of players' habits is learned, saved, read back and used to give the chance of
 * a move. Learned plays 30 games with each seat wrapped in Recording, which enters every decision
 * in one shared model. The tests then question that model, send it through its text form, and feed
 * the reader broken texts. Training on several threads and the shipped model are checked through
 * the decision counts and the written text.
 */
using VeiledTrump.Players;
using VeiledTrump.Players.Expert;
using VeiledTrump.Players.Levels;
using VeiledTrump.Rules;

namespace VeiledTrump.Game.Tests.Players;

public sealed class OpponentModelTests
{
    /// <summary>A model learned from a few games of quick styles (searching seats would make the test slow).</summary>
    private static OpponentModel Learned()
    {
        var model = new OpponentModel();
        for (int g = 0; g < 30; g++)
        {
            var players = new IComputerPlayer[4];
            for (int seat = 0; seat < 4; seat++)
            {
                // All four styles sit in each game, and the shift by g moves each style round the
                // seats, so no style is tied to one place at the table.
                var level = new[] { PlayerLevel.Beginner, PlayerLevel.Classic, PlayerLevel.Cautious, PlayerLevel.RandomLegal }[(g + seat) % 4];
                players[seat] = new Recording(LevelCatalog.Create(level, (ulong)(g * 4 + seat)), model);
            }
            new TableRunner(new SeededRandom((ulong)g + 1)).PlayGame(players);
        }
        return model;
    }

    private sealed class Recording(IComputerPlayer inner, OpponentModel model) : IComputerPlayer
    {
        public Move Decide(in Observation o)
        {
            var m = inner.Decide(o);
            // The move is recorded with the observation that led to it and passed on unchanged, so
            // recording does not alter the game.
            model.Record(o, m);
            return m;
        }
    }

    [Fact]
    public void The_chances_of_a_seats_legal_moves_add_up_to_one_and_survive_a_round_trip_through_the_file()
    {
        var model = Learned();
        var (bids, trumps, cards) = model.Decisions;
        Assert.True(bids > 500 && trumps > 50 && cards > 5000);
        using var text = new StringWriter();
        model.Write(text);
        var back = OpponentModel.Read(new StringReader(text.ToString()));
        Span<Move> legal = stackalloc Move[32];
        int asked = 0;
        foreach (var s in ExpertPlayerTests.AskedStates(6, 80))
        {
            var o = Observation.Of(s, 1);
            // Doubling answers are skipped; the chances are checked for bids, trump choices and
            // cards alone.
            if (o.Question is not (Question.Bid or Question.NameTrump or Question.Play)) continue;
            int n = ObservedMoves.Legal(o, legal);
            double total = 0;
            for (int i = 0; i < n; i++)
            {
                double p = model.Chance(o, legal[i]);
                // Even a move no player chose must keep a chance above zero.
                Assert.InRange(p, 1e-9, 1);
                // Equality is exact, so the text form must lose nothing that the chances are
                // worked out from.
                Assert.Equal(p, back.Chance(o, legal[i]));
                total += p;
            }
            Assert.Equal(1.0, total, 9);
            asked++;
        }
        Assert.True(asked > 30);
    }

    [Fact]
    public void What_players_do_shows_in_the_model()
    {
        var model = Learned();
        var s = ExpertPlayerTests.AskedStates(6, 200).First(x => x.Phase == Phase.Bidding);
        var o = Observation.Of(s, 1);
        // The observation is edited to fix the situation: seat 0 is an opponent of seat 1, and 17
        // is the next bid up.
        o.HighestBid = 16;
        o.HighestBidder = 0;
        // Over an opponent's 16, a hand with the jack and nine of hearts raises more readily than one without points.
        o.FirstRound[0] = 7; o.FirstRound[1] = 6; o.FirstRound[2] = 12; o.FirstRound[3] = 17;
        double strong = model.Chance(o, Move.Bid(17));
        // A card's number is 8 times its suit plus its rank from 0, so these are one pointless
        // card from each suit.
        o.FirstRound[0] = 0; o.FirstRound[1] = 9; o.FirstRound[2] = 18; o.FirstRound[3] = 27;
        double weak = model.Chance(o, Move.Bid(17));
        Assert.True(strong > weak + 0.2, $"strong {strong:0.00}, weak {weak:0.00}");
    }

    [Theory]
    [InlineData("", "Not an opponent model")]
    [InlineData("veiled-trump opponent model 1\ntable bids 1120 3 0\n0 0=5/4\nend\n", "Bad entry")]
    [InlineData("veiled-trump opponent model 1\ntable cards 1152 25 0\nend\n", "Expected table bids")]
    [InlineData("veiled-trump opponent model 1\ntable bids 1120 3 0\n", "has no end")]
    public void A_file_that_is_not_a_model_is_refused_with_a_reason(string text, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => OpponentModel.Read(new StringReader(text)));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Training_counts_every_decision_of_every_style_and_does_not_depend_on_the_threads()
    {
        string Trained(int threads)
        {
            var model = new ModelTrainer { Worlds = 1, BiddingWorlds = 1, Threads = threads }.Train(3, 9);
            using var w = new StringWriter();
            model.Write(w);
            return w.ToString();
        }
        string one = Trained(1);
        // Comparing the whole text demands the same counts in the same order, however the games
        // were shared among the threads.
        Assert.Equal(one, Trained(3));
        var (bids, _, cards) = OpponentModel.Read(new StringReader(one)).Decisions;
        Assert.True(bids > 20 && cards > 200, $"{bids} {cards}");
    }

    [Fact]
    public void The_shipped_model_loads_and_was_learned_from_games_of_every_style()
    {
        var (bids, trumps, cards) = OpponentModel.Shipped.Decisions;
        // These floors are twenty times those set for the 30 games of Learned.
        Assert.True(bids > 10_000 && trumps > 1_000 && cards > 100_000, $"{bids} {trumps} {cards}");
    }
}

using VeiledTrump.Game.Screens;
using VeiledTrump.Players.Expert;
using VeiledTrump.Players.Knowledge;
using VeiledTrump.Players.Levels;
using VeiledTrump.Rules;
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests;

/// <summary>
/// The hints say what each choice is worth and what to choose, and every chance the table shows at a question comes
/// from one estimate, or says it has none.
/// </summary>
public sealed class HintTests
{
    /// <summary>The observation of seat 0 at its first bid, or when it names the trump after bidding 18, on a shuffled deck.</summary>
    private static Observation At(Question question, int seed)
    {
        var s = GameState.NewGame();
        var deck = new int[32];
        Deck.FillInitial(deck);
        Deck.Shuffle(deck, new Random(seed).Next);
        // Seat 3 deals: seat 0 bids first.
        s.Dealer = 2;
        GameRules.StartHand(ref s, deck);
        while (s.Phase == Phase.Bidding && GameRules.ToAct(s) != 0) GameRules.Apply(ref s, GameRules.ToAct(s), Move.Pass);
        if (question == Question.NameTrump)
        {
            GameRules.Apply(ref s, 0, Move.Bid(18));
            while (s.Phase == Phase.Bidding) GameRules.Apply(ref s, GameRules.ToAct(s), Move.Pass);
        }
        return Observation.Of(s, 0);
    }

    [Theory]
    // Chances of the levels from the lowest allowed, at 0 : 0: the advice is the highest level worth more than a pass.
    [InlineData(new[] { 0.9, 0.7, 0.4, 0.1 }, 17)]
    [InlineData(new[] { 0.45, 0.3 }, null)]
    [InlineData(new[] { 0.95, 0.9, 0.85, 0.8, 0.6 }, 20)]
    public void The_bidding_advice_is_the_highest_level_worth_more_than_passing(double[] chances, int? advice)
    {
        var o = new Observation { Seat = 0, Phase = Phase.Bidding };
        var bids = chances.Select((c, i) => new HintAdvisor.BidHint(16 + i, c, 1)).ToList();
        Assert.Equal(advice, HintAdvisor.RecommendedBid(o, bids));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void The_bidding_hint_gives_each_level_its_chance_and_ends_with_advice(int seed)
    {
        var o = At(Question.Bid, seed);
        Assert.Equal(Question.Bid, o.Question);
        var lines = new HintAdvisor(LevelCatalog.HintOptions()).Advise(o);
        Assert.StartsWith(Math.Max(16, o.HighestBid + 1) + ": ", lines[0]);
        Assert.Matches("^Advice: (bid \\d+|pass)$", lines[^1]);
        // The chances fall (or stay) as the levels rise.
        var figures = lines.SkipLast(1).Select(l => int.Parse(l.Split(' ')[1].TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(figures.OrderByDescending(f => f), figures);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void The_trump_hint_compares_every_suit_and_the_seventh_card_for_the_fixed_contract(int seed)
    {
        var o = At(Question.NameTrump, seed);
        Assert.Equal(Question.NameTrump, o.Question);
        var lines = new HintAdvisor(LevelCatalog.HintOptions()).Advise(o);
        Assert.Equal(6, lines.Count);
        foreach (var name in new[] { "hearts", "clubs", "diamonds", "spades", "7th card" })
            Assert.Single(lines.SkipLast(1), l => l.StartsWith(name + ": ", StringComparison.Ordinal));
        // No bid levels: the contract is fixed; the advice names the best-placed trump.
        Assert.DoesNotContain(lines, l => l.StartsWith("1", StringComparison.Ordinal) || l.StartsWith("2", StringComparison.Ordinal));
        Assert.Equal("Advice: " + lines[0].Split(':')[0] + " for " + o.HighestBid, lines[^1]);
        Assert.Equal(18, o.HighestBid);
    }

    [Fact]
    public async Task The_stakes_and_the_hint_share_one_estimate_per_question()
    {
        var judge = new CountingJudge(0.62);
        var o = new Observation { Seat = 1, HighestBidder = 0, HighestBid = 18, Phase = Phase.Doubling, HandNumber = 3 };
        var shared = new SharedContractChance();
        var a = shared.For(o, judge);
        var b = shared.For(o, judge);
        Assert.Same(a, b);
        double? p = await a;
        Assert.Equal(0.62, p);
        Assert.Equal(1, judge.Calls);
        Assert.Equal("The bidder fails\n38% of the time.", HintPanel.DoubleLine(p));
        // Another question, another estimate.
        var c = shared.For(o with { HandNumber = 4 }, judge);
        Assert.NotSame(a, c);
        await c;
    }

    [Fact]
    public void With_no_world_to_judge_from_the_panels_say_there_is_no_estimate()
    {
        Assert.Equal("No estimate: no deal fits what was seen.", HintPanel.DoubleLine(null));
        var st = DoubleStakes.Of(new Observation { Seat = 1, Phase = Phase.Doubling, TrumpNamed = -1 }, new NoOpinion())!;
        Assert.Null(st.BidderChance);
        Assert.DoesNotContain(st.Lines(), l => l.Contains('%'));
    }

    [Fact]
    public void The_hint_button_waits_for_the_question_to_be_on_the_table()
    {
        using var t = TableSetup.Quiet();
        var button = t.Find("HintButton");
        // The rules ask the player (the deal's cards still flying, say) but the table has not put the question yet.
        t.AskBidOnCore(0, 17, 1);
        t.Controller.Table.Hold();
        t.Step();
        Assert.False(button.activeSelf);
        t.Controller.Table.Release();
        t.Step();
        t.Step();
        Assert.True(button.activeSelf);
        t.Click("BidPass");
        t.Step();
        Assert.False(button.activeSelf);
    }

    private sealed class CountingJudge(double p) : IContractOdds
    {
        public int Calls;

        public bool TryChance(in Observation observation, out double chance)
        {
            Interlocked.Increment(ref Calls);
            chance = p;
            return true;
        }
    }

    private sealed class NoOpinion : IContractOdds
    {
        public bool TryChance(in Observation observation, out double chance)
        {
            chance = 0;
            return false;
        }
    }
}

/*
 * Checks what DoubleStakes says about answering a double or redouble: the hand's worth for no and
 * yes, and the score after the contract is made or failed. The table gives scores as ours and
 * theirs, seen from the seat asked, and the test maps them onto the two groups before it builds
 * the observation. A second test covers the phase with no stakes and the optional judge, for which
 * a stub returns a set chance.
 */
using VeiledTrump.Players.Knowledge;
using VeiledTrump.Rules;

namespace VeiledTrump.Game.Tests.Knowledge;

public sealed class StakesTests
{
    /// <summary>
    /// In the second row seat 3 defends against bidder 2 at 4 to 5. A yes makes the hand worth 2,
    /// so the bidder's side goes to 7 if it makes the contract and to 3 if it fails; our 4 stays.
    /// </summary>
    [Theory]
    // seat asked, bidder, phase, score us/them -> worth no/yes; after (yes, made) ours : theirs; after (yes, failed)
    [InlineData(1, 0, Phase.Doubling, 0, 0, 1, 2, 0, 2, 0, -2)]
    [InlineData(3, 2, Phase.Doubling, 4, 5, 1, 2, 4, 7, 4, 3)]
    [InlineData(0, 0, Phase.Redoubling, 2, -3, 2, 4, 6, -3, -2, -3)]
    [InlineData(2, 0, Phase.Redoubling, -3, 0, 2, 4, 1, 0, -7, 0)]
    public void The_answer_puts_the_hands_worth_and_the_score_at_stake(int seat, int bidder, Phase phase, int ours, int theirs,
        int worthNo, int worthYes, int madeOurs, int madeTheirs, int failOurs, int failTheirs)
    {
        var o = new Observation { Seat = seat, HighestBidder = bidder, HighestBid = 18, Phase = phase, TrumpNamed = seat == bidder ? 2 : -1 };
        // Partners sit two apart, so even seats score in group 1 and odd seats in group 2.
        if ((seat & 1) == 0) (o.Group1Score, o.Group2Score) = (ours, theirs);
        else (o.Group2Score, o.Group1Score) = (ours, theirs);
        var st = DoubleStakes.Of(o)!;
        Assert.Equal(worthNo, st.WorthIfNo);
        Assert.Equal(worthYes, st.WorthIfYes);
        var made = st.After(true, true);
        var failed = st.After(true, false);
        Assert.Equal((madeOurs, madeTheirs), (made.Ours, made.Theirs));
        Assert.Equal((failOurs, failTheirs), (failed.Ours, failed.Theirs));
        // Reaching 6, or falling to -6, ends the game.
        Assert.Equal(madeOurs > 5 || madeTheirs > 5 || madeOurs < -5 || madeTheirs < -5, made.GameOver);
        // We win a failed contract by passing 5 ourselves or by the others falling below -5. In
        // the last row our own side drops to -7, so the game is over but not won.
        Assert.Equal(failOurs > 5 || failTheirs < -5, failed.GameOver && failed.WeWin);
        // No judge was passed in, so the chance stays null rather than zero.
        Assert.Null(st.BidderChance);
    }

    [Fact]
    public void Outside_the_doubling_there_is_nothing_at_stake_and_a_judge_gives_the_chance()
    {
        Assert.Null(DoubleStakes.Of(new Observation { Phase = Phase.Playing }));
        var st = DoubleStakes.Of(new Observation { Seat = 1, Phase = Phase.Doubling, TrumpNamed = -1 }, new Fixed(0.25))!;
        Assert.Equal(0.25, st.BidderChance);
        Assert.Contains(st.Lines(), l => l.Contains("25"));
        Assert.Contains(st.Lines(), l => l.Contains("seventh card"));
    }

    /// <summary>
    /// A judge that gives the same chance for any observation, so the test can trace 0.25 to the
    /// property and to the "25" in the lines.
    /// </summary>
    private sealed class Fixed(double p) : IContractOdds
    {
        public bool TryChance(in Observation observation, out double chance)
        {
            chance = p;
            return true;
        }
    }
}

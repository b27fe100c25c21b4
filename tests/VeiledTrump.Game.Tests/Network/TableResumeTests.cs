/*
 * Checks `TableResume` against the rules core from both sides: a seat must get back everything it
 * may know, and nothing it may not. The first test writes and reads a resume for every seat during
 * whole games and compares the result with `Observation.Of`. The second sets up one hand with a
 * hidden trump and looks for leaks.
 */
using VeiledTrump.Engine.Services;
using VeiledTrump.Game.Network;
using VeiledTrump.Players;
using VeiledTrump.Rules;

namespace VeiledTrump.Game.Tests.Network;

/// <summary>A machine back at its seat gets the hand as its seat may know it, and nothing more.</summary>
public sealed class TableResumeTests
{
    /// <summary>Plays a game through the core and, at every question, resumes each seat from its resume: the projection must tell the seat what the core would.</summary>
    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    public void A_resumed_projection_observes_what_the_core_shows_the_seat_at_every_point_of_a_game(ulong seed)
    {
        // The players and the runner draw from this one generator, so the seed fixes the whole
        // game.
        var random = new SeededRandom(seed);
        var players = Enumerable.Range(0, 4).Select(_ => new ClassicPlayer(random, ClassicStyle.Networked)).ToArray();
        var runner = new TableRunner(random);
        int checkedPoints = 0;
        runner.AfterStep = s =>
        {
            // These phases lie outside a hand being bid or played, so they are not compared.
            if (s.Phase is Phase.WaitingForDeal or Phase.GameOver or Phase.Restarting) return;
            for (int seat = 0; seat < 4; seat++)
            {
                // A new projection each time means that nothing learned at an earlier point can
                // hide a gap in the resume.
                var p = new TableProjection { OwnSeat = seat };
                Assert.True(p.Resume(TableResume.Write(s, seat)));
                var seen = p.Seen();
                var truth = Observation.Of(s, seat);
                Assert.Equal((truth.Hand, truth.Dealt, truth.DealtCount), (seen.Hand, seen.Dealt, seen.DealtCount));
                Assert.Equal(truth.Trump, seen.Trump);
                for (int k = 0; k < 4; k++) Assert.Equal((truth.FirstRound[k], truth.SecondRound[k]), (seen.FirstRound[k], seen.SecondRound[k]));
                Assert.Equal((truth.Trick, truth.TrickCount, truth.TricksDone, truth.HighestBid, truth.HighestBidder, truth.TrumpShown),
                    (seen.Trick, seen.TrickCount, seen.TricksDone, seen.HighestBid, seen.HighestBidder, seen.TrumpShown));
                for (int k = 0; k < 4; k++) Assert.Equal(truth.Points[k], seen.Points[k]);
                checkedPoints++;
            }
        };
        runner.PlayGame(players.Cast<IComputerPlayer>().ToArray());
        // Each step checked adds four, one per seat, so this asks for more than 250 steps and
        // fails if the phase filter lets too few through.
        Assert.True(checkedPoints > 1000);
    }

    [Fact]
    public void A_resume_carries_no_other_seats_cards_and_no_hidden_trump()
    {
        var s = GameState.NewGame();
        Span<int> deck = stackalloc int[32];
        Deck.FillInitial(deck);
        // Passing until the bidding ends still leaves a highest bidder, who then names suit 2
        // without showing it.
        GameRules.StartHand(ref s, deck);
        while (s.Phase == Phase.Bidding) GameRules.Apply(ref s, s.BidTurn, Move.Pass);
        GameRules.Apply(ref s, s.HighestBidder, Move.NameTrump(2));
        int other = GameRules.Next(s.HighestBidder);
        Assert.True(TableResume.TryRead(TableResume.Write(s, other), other, out var seen));
        // The two card masks are combined with OR, so the result is zero only if both are empty.
        for (int seat = 0; seat < 4; seat++) if (seat != other) Assert.Equal(0u, seen.Hands[seat] | seen.Dealt[seat]);
        // Zero stands for a trump the seat has not been told; the bidder's own resume below must
        // carry the 2.
        Assert.Equal(0, seen.Trump);
        Assert.True(TableResume.TryRead(TableResume.Write(s, s.HighestBidder), s.HighestBidder, out var bidder));
        Assert.Equal(2, bidder.Trump);
    }
}

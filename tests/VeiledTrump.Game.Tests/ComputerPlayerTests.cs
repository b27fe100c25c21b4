using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests;

public sealed class ComputerPlayerTests
{
    [Fact]
    public void A_computer_seat_bids_after_0_8_seconds_with_its_marker_thinking_meanwhile()
    {
        using var t = TableSetup.Quiet(human: false);
        t.DealOnCore(); // dealer 0: seat 1 is asked first
        var p = t.Seat(1);
        t.Step(); // the table asks
        t.RunFor(0.75, 0.05f);
        Assert.Equal("Thinking..", p.BidvalueText!.text);
        t.Step(0.05f);
        Assert.Equal("16", p.BidvalueText!.text);
        Assert.Equal((1, 16), (t.Holder.highestBidder, t.Holder.highestBid));
        Assert.Equal(2, t.Controller.Core.BidTurn);
    }

    [Fact]
    public void A_computer_seat_whose_reveal_restarts_the_hand_plays_nothing()
    {
        using var t = TableSetup.Quiet(human: false);
        t.SetContract(0, 16, 3);
        t.SetTrumpMissing(1, true);
        t.SetTrumpMissing(3, true);
        var p = t.GiveHand(1, 201, 402);
        t.SetBoard(new[] { 111 }, toPlay: 1);
        t.Step(); // seat 1 cannot follow: it asks for the trump, which nobody of its group holds
        Assert.Equal(4, t.Controller.resetHandResponse);
        // Nothing of it went to the trick: the hand was dealt again at once, and the seat holds the new deal's four.
        Assert.Empty(t.Board.cards);
        Assert.Equal(1, t.Controller.HandSerial);
        Assert.Equal(4, p.cardValue.Count);
    }

    [Fact]
    public void The_computer_names_the_trump_of_its_last_calculation()
    {
        using var t = TableSetup.Quiet(human: false);
        t.DealOnCore(); // dealer 0
        // The others passed and the dealer holds the contract; its last calculation, in an earlier hand, chose spades.
        t.EditCore((ref VeiledTrump.Rules.GameState s) =>
        {
            s.Phase = VeiledTrump.Rules.Phase.NamingTrump;
            s.HighestBidder = 0;
            s.HighestBid = 15;
        });
        t.Seat(0).brain = new VeiledTrump.Players.ClassicPlayer(t.App.Random) { Trump = 4 };
        t.Step(); // the table asks the dealer to name the trump
        t.RunFor(0.45, 0.05f);
        Assert.Equal(0, t.Holder.trumpCard);
        t.Step(0.05f);
        Assert.Equal(4, t.Holder.trumpCard);
    }
}

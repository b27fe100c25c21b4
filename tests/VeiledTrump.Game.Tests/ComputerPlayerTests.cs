using VeiledTrump.Engine.Services;
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests;

public sealed class ComputerPlayerTests
{
    /// <summary>A computer seat asked to bid in a fresh hand with dealer 0 and these scores.</summary>
    private static (int maxBid, int trump, string answer) Bid(int seat, int[] hand, int g1, int g2, int highest = 15)
    {
        using var t = TableSetup.Quiet(human: false);
        t.SetScores(g1, g2);
        var h = t.Holder;
        h.UpdateDealer();
        h.ResetBidderList();
        h.UpdateHeighestBidderAndBid(h.dealer, highest);
        var p = t.Seat(seat);
        foreach (var c in hand) p.AddCard(c);
        h.activeBidder[seat] = false; // as when the rotation asks it
        p.SetBid();
        t.RunFor(0.75, 0.05f);
        Assert.Equal("Thinking..", p.BidvalueText!.text);
        t.Step(0.05f);
        return (p.maxBid, p.trump, p.BidvalueText!.text);
    }

    [Theory]
    [InlineData(new[] { 103, 104, 230, 311 }, 0, 1, 21)]
    [InlineData(new[] { 103, 204, 230, 301 }, 0, 2, 21)] // the mark does not look at suits
    [InlineData(new[] { 103, 130, 120, 104 }, 0, 1, 22)]
    [InlineData(new[] { 103, 130, 120, 104 }, 5, 1, 25)]
    [InlineData(new[] { 120, 130, 211, 302 }, 0, 1, 18)]
    [InlineData(new[] { 101, 102, 201, 202 }, 0, 1, 17)] // a tie goes to the lower suit
    [InlineData(new[] { 102, 111, 112, 201 }, 0, 1, 18)]
    [InlineData(new[] { 101, 201, 301, 401 }, 0, 0, 16)]
    [InlineData(new[] { 130, 230, 330, 430 }, 0, 0, 19)]
    [InlineData(new[] { 130, 230, 301, 401 }, 0, 0, 17)]
    [InlineData(new[] { 111, 112, 120, 130 }, 0, 0, 16)] // one four-card suit counts as four singles
    [InlineData(new[] { 101, 201, 301, 401 }, 4, 0, 18)]
    [InlineData(new[] { 101, 201, 301, 401 }, 3, 0, 16)]
    [InlineData(new[] { 101, 201, 301, 401 }, -5, 0, 16)]
    public void The_bid_limit_comes_from_the_first_four_cards_and_the_other_groups_score(int[] hand, int otherScore, int trump, int maxBid)
    {
        // Seat 1 looks at group 1's score.
        var result = Bid(1, hand, otherScore, 0);
        Assert.Equal((maxBid, trump), (result.maxBid, result.trump));
    }

    [Theory]
    [InlineData(2, 0, 4, 18)] // seat 2 looks at group 2's score
    [InlineData(2, 4, 0, 16)]
    [InlineData(3, 4, 0, 18)]
    public void Each_group_looks_at_the_other_groups_score(int seat, int g1, int g2, int maxBid) =>
        Assert.Equal(maxBid, Bid(seat, new[] { 101, 201, 301, 401 }, g1, g2).maxBid);

    [Theory]
    [InlineData(15, "16")]
    [InlineData(17, "18")]
    [InlineData(20, "21")]
    [InlineData(21, "Passed...")]
    [InlineData(24, "Passed...")]
    public void A_computer_seat_raises_by_one_up_to_its_limit(int highest, string answer) =>
        Assert.Equal(answer, Bid(1, new[] { 103, 104, 230, 311 }, 0, 0, highest).answer);

    [Fact]
    public void The_first_computer_seat_to_bid_always_bids_16_even_with_a_limit_of_16()
    {
        var (maxBid, _, answer) = Bid(1, new[] { 101, 201, 301, 401 }, 0, 0);
        Assert.Equal(16, maxBid);
        Assert.Equal("16", answer);
    }

    [Theory]
    // Leading.
    [InlineData(false, false, new int[0], new[] { 102, 130, 211, 230 }, 130)]
    [InlineData(false, false, new int[0], new[] { 102, 111, 204 }, 102)]
    [InlineData(false, false, new int[0], new[] { 101, 201 }, 101)]
    // Following suit.
    [InlineData(false, false, new[] { 211 }, new[] { 201, 204, 330 }, 201)]
    [InlineData(false, false, new[] { 211, 101, 312 }, new[] { 204, 220 }, 220)]
    [InlineData(false, false, new[] { 230, 101, 312 }, new[] { 204, 220 }, 204)]
    [InlineData(false, false, new[] { 212 }, new[] { 204, 230 }, 230)]
    [InlineData(false, false, new[] { 201, 101, 302 }, new[] { 204, 230 }, 230)]
    // Cannot follow, the trump (suit 3) hidden: reveal it.
    [InlineData(false, false, new[] { 111 }, new[] { 201, 311, 330 }, 311)]
    [InlineData(false, true, new[] { 111 }, new[] { 201, 402 }, 201)]
    // Cannot follow, the trump shown before.
    [InlineData(true, false, new[] { 111 }, new[] { 311, 312 }, 312)]
    [InlineData(true, false, new[] { 111, 220, 320 }, new[] { 311, 330 }, 330)]
    [InlineData(true, false, new[] { 111, 220, 320 }, new[] { 311, 312 }, 311)]
    [InlineData(true, false, new[] { 111, 220, 101 }, new[] { 311, 312 }, 312)]
    [InlineData(true, false, new[] { 111 }, new[] { 204, 401 }, 401)]
    [InlineData(true, true, new[] { 111 }, new[] { 204, 401, 330 }, 401)]
    public void A_computer_seat_chooses_its_card(bool trumpShown, bool trumpMissing, int[] board, int[] hand, int played)
    {
        using var t = TableSetup.Quiet(human: false);
        t.SetContract(0, 16, 3);
        if (trumpShown) t.Holder.SetTrampShown();
        t.SetTrumpMissing(1, trumpMissing);
        t.SetBoard(board);
        var p = t.GiveHand(1, hand);
        p.AskToPlayACard();
        Assert.Equal(hand.Except(new[] { played }), p.cardValue);
        Assert.True(t.Holder.isTrampShown || board.Length == 0 || hand.Any(c => c / 100 == board[0] / 100));
    }

    [Fact]
    public void A_computer_seat_whose_reveal_restarts_the_hand_plays_nothing()
    {
        using var t = TableSetup.Quiet(human: false);
        t.SetContract(0, 16, 3);
        t.SetTrumpMissing(1, true);
        t.SetTrumpMissing(3, true);
        t.SetBoard(111);
        var p = t.GiveHand(1, 201, 402);
        p.AskToPlayACard();
        Assert.Empty(p.cardValue);
        Assert.Equal(0, t.Pool.InUse);
        Assert.Equal(4, t.Controller.resetHandResponse);
    }

    [Fact]
    public void The_computer_names_the_trump_of_its_last_calculation()
    {
        using var t = TableSetup.Quiet(human: false);
        var p = t.Seat(3);
        p.trump = 4;
        t.Holder.UpdateHeighestBidderAndBid(3, 16);
        p.AskToSelectTrump();
        t.RunFor(0.45, 0.05f);
        Assert.Equal(0, t.Holder.trumpCard);
        t.Step(0.05f);
        Assert.Equal(4, t.Holder.trumpCard);
    }

    [Fact]
    public void About_one_double_question_in_twenty_is_answered_yes()
    {
        using var t = TableSetup.Quiet(human: false, random: new SeededRandom(99));
        var h = t.Holder;
        int yes = 0;
        const int questions = 4000;
        for (int i = 0; i < questions; i++)
        {
            h.SetTrump(1);
            t.Seat(i % 4).AskForDauble();
            if (h.isDoubled) yes++;
        }
        t.Controller.CancelInvoke();
        // Expected 200; the binomial standard deviation is about 14.
        Assert.InRange(yes, 140, 260);
    }
}

using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests;

public sealed class TrickTests
{
    [Theory]
    [InlineData(0, 2, false, new[] { 112, 230, 104, 120 }, 3, 6)] // only the led suit wins while the trump is hidden
    [InlineData(0, 2, true, new[] { 112, 230, 104, 120 }, 1, 6)]  // shown: any trump beats the led suit
    [InlineData(0, 3, true, new[] { 311, 330, 130, 320 }, 1, 9)]  // trump led: the highest trump
    [InlineData(2, 3, true, new[] { 104, 230, 412, 101 }, 2, 4)]  // other suits never win, however high
    [InlineData(1, 3, true, new[] { 104, 230, 301, 130 }, 3, 6)]  // the lowest trump beats the best led card
    [InlineData(3, 1, false, new[] { 101, 202, 130, 112 }, 1, 4)] // leader 3, best card at index 2: seat 1
    [InlineData(0, 4, false, new[] { 130, 220, 312, 401 }, 0, 6)]
    [InlineData(0, 4, true, new[] { 130, 220, 312, 401 }, 3, 6)]
    public void A_full_trick_goes_to_the_best_card_after_three_seconds(int leader, int trump, bool shown, int[] cards, int winner, int points)
    {
        using var t = TableSetup.Quiet();
        var h = t.Holder;
        t.SetContract(0, 16, trump);
        if (shown) h.SetTrampShown();
        h.SetCurrentBoardWinner(leader);
        t.SetBoard(cards);
        var gc = t.Controller;
        gc.messagingController = t.Panels;
        gc.AskNextPlayerToPlay();
        t.RunFor(2.9, 0.1f);
        Assert.Equal(4, t.Board.cards.Count);
        t.RunFor(0.1, 0.1f);
        Assert.Empty(t.Board.cards);
        Assert.Equal(1, gc.roundPlayed);
        Assert.Equal(winner, h.currentTurn);
        Assert.Equal(points, t.Seat(winner).handPoint);
        Assert.Equal(new[] { 0, 1, 2, 3 }.Where(s => s != winner).Select(_ => 0), new[] { 0, 1, 2, 3 }.Where(s => s != winner).Select(s => t.Seat(s).handPoint));
        string ours = winner % 2 == 0 ? points.ToString(System.Globalization.CultureInfo.InvariantCulture) : "0";
        Assert.Equal("Your point: " + ours, t.Panels.group1point!.text);
    }

    [Theory]
    [InlineData(0, 20, new[] { 12, 0, 8, 8 }, 1, 0)]
    [InlineData(0, 20, new[] { 12, 1, 7, 8 }, -1, 0)]
    [InlineData(2, 16, new[] { 0, 14, 16, 0 }, 1, 0)]
    [InlineData(1, 16, new[] { 6, 8, 6, 8 }, 0, 1)]
    [InlineData(3, 16, new[] { 7, 8, 6, 7 }, 0, -1)]
    [InlineData(3, 28, new[] { 0, 14, 0, 14 }, 0, 1)]
    public void The_bidders_group_alone_scores_and_equal_points_make_the_contract(int bidder, int contract, int[] points, int s1, int s2)
    {
        using var t = TableSetup.Quiet();
        t.SetContract(bidder, contract, 1);
        for (int s = 0; s < 4; s++) t.Seat(s).AddPoint(points[s]);
        var gc = t.Controller;
        gc.roundPlayed = 8;
        gc.AskNextPlayerToPlay();
        Assert.Equal((s1, s2), (t.Holder.group1Score, t.Holder.group2Score));
        Assert.Equal(0, gc.roundPlayed);
        Assert.All(Enumerable.Range(0, 4), s => Assert.Equal("0", t.Seat(s).pointText!.text));
        Assert.Equal(points[0], t.Seat(0).handPoint);
    }

    [Theory]
    [InlineData(0, 18, 2, 16)] // the bidder's partner: 18 - 4 = 14, raised to 16
    [InlineData(1, 26, 0, 28)] // an opponent: 30, held at 28
    [InlineData(1, 22, 1, 18)]
    [InlineData(2, 20, 3, 24)]
    [InlineData(3, 17, 3, 16)]
    public void A_marriage_moves_the_contract_by_four_within_16_and_28(int bidder, int contract, int holder, int expected)
    {
        using var t = TableSetup.Quiet();
        t.SetContract(bidder, contract, 3);
        t.GiveHand(holder, 303, 304, 111);
        var gc = t.Controller;
        gc.messagingController = t.Panels;
        var revealer = (holder + 1) % 4;
        t.Seat(revealer).ShowTrumpCard();
        Assert.True(t.Holder.isTrampShown);
        Assert.Equal(holder, gc.marriageAvailableTo);
        Assert.Equal(expected, t.Holder.highestBid);
        Assert.Equal(bidder, t.Holder.highestBidder);
        string name = t.Seat(holder).nameText!.text;
        Assert.Equal("Marriage is available to " + name + " !!!\n Updaing highest bid.", t.Panels.marriageAndNoTrumpPanelText!.text);
        Assert.Equal(t.Seat(bidder).nameText!.text + " (" + expected + ") ", t.Panels.highestBid!.text);
    }

    [Fact]
    public void The_first_seat_in_order_with_the_marriage_counts_and_without_one_the_contract_stays()
    {
        using var t = TableSetup.Quiet();
        t.SetContract(1, 20, 2);
        t.GiveHand(3, 203, 204);
        t.GiveHand(2, 203, 404); // no marriage: the rank-4 card is of another suit
        var gc = t.Controller;
        gc.messagingController = t.Panels;
        Assert.True(gc.CheckForMarriage());
        Assert.Equal(3, gc.marriageAvailableTo);

        using var plain = TableSetup.Quiet();
        plain.SetContract(1, 20, 2);
        plain.GiveHand(2, 203, 404);
        plain.Seat(0).ShowTrumpCard();
        Assert.True(plain.Holder.isTrampShown);
        Assert.Equal(20, plain.Holder.highestBid);
        Assert.Equal(0, plain.Controller.resetHandResponse);
    }

    [Theory]
    [InlineData(true, true, false, false, true)]
    [InlineData(false, false, true, true, true)]
    [InlineData(true, false, true, false, false)]
    [InlineData(true, false, false, true, false)]
    public void A_reveal_resets_the_hand_only_when_both_seats_of_a_group_hold_no_trump(bool m0, bool m2, bool m1, bool m3, bool reset)
    {
        using var t = TableSetup.Quiet(human: false);
        t.SetContract(1, 20, 2);
        t.SetTrumpMissing(0, m0);
        t.SetTrumpMissing(1, m1);
        t.SetTrumpMissing(2, m2);
        t.SetTrumpMissing(3, m3);
        t.SetScores(2, -1);
        t.Holder.UpdateDealer();
        int dealer = t.Holder.dealer;
        t.GiveHand(1, 201, 202);
        t.Seat(1).ShowTrumpCard();
        Assert.Equal(reset, t.Controller.IsInvoking(nameof(Single.GameController.ShuffleCard)));
        t.Step();
        Assert.Equal(reset ? 1 : 0, t.Controller.HandSerial);
        Assert.Equal(dealer, t.Holder.dealer);
        Assert.Equal((2, -1), (t.Holder.group1Score, t.Holder.group2Score));
        Assert.Equal(reset ? 4 : 2, t.Seat(1).cardValue.Count); // a reset hand is dealt again
    }

    [Fact]
    public void A_seat_set_to_restart_resets_the_hand_on_every_reveal()
    {
        using var t = TableSetup.Quiet(human: false);
        t.SetContract(1, 20, 2);
        t.Seat(3).restart = true;
        t.Seat(3).ShowTrumpCard();
        Assert.Equal(4, t.Controller.resetHandResponse);
    }
}

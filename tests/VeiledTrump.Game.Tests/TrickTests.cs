using VeiledTrump.Rules;
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests;

/// <summary>How the table carries out what the core decides about tricks, reveals and the hand's score.</summary>
public sealed class TrickTests
{
    /// <summary>Each seat holds one card, to be played in seat order from <paramref name="leader"/>.</summary>
    private static HeadlessApp OneCardEach(int leader, int trump, bool shown, int[] cards, int tricksDone = 0)
    {
        // The deal comes first because the later calls overwrite parts of it. cards[i] goes to
        // seat (leader + i) % 4, so with leader 1 the last card belongs to seat 0. The caller
        // disposes the table.
        var t = TableSetup.Quiet(human: false);
        t.DealOnCore();
        t.SetContract(0, 16, trump);
        if (shown) t.ShowTrump();
        for (int i = 0; i < 4; i++) t.GiveHand((leader + i) % 4, cards[i]);
        t.EditCore((ref GameState s) =>
        {
            // Turn and leader must agree, as a new trick is opened by the seat that is to play.
            s.Turn = s.Leader = leader;
            s.TricksDone = tricksDone;
        });
        return t;
    }

    [Theory]
    [InlineData(0, 2, new[] { 112, 230, 104, 120 }, 1, 6)] // a shown trump beats the led suit
    [InlineData(0, 3, new[] { 311, 330, 130, 320 }, 1, 9)] // trump led: the highest trump
    [InlineData(1, 3, new[] { 104, 230, 301, 130 }, 3, 6)] // the lowest trump beats the best led card
    public void A_full_trick_stays_three_seconds_then_flies_to_the_winner_who_leads_next(int leader, int trump, int[] cards, int winner, int points)
    {
        // A card counts 3 points for rank 30, 2 for 20 and 1 for 11 or 12. In the first case 112,
        // 230, 104 and 120 give 1 + 3 + 0 + 2 = 6, and 230 wins as the one trump, played by seat
        // 1.
        using var t = OneCardEach(leader, trump, true, cards);
        var gc = t.Controller;
        gc.messagingController = t.Panels;
        gc.AskNextPlayerToPlay();
        t.RunUntil(() => t.Board.cards.Count == 4, 10, what: "the four cards land");
        // 2.9 s in steps of 0.1 s end one step short of the three seconds, so the trick must still
        // lie there uncounted; the next step clears it.
        t.RunFor(2.9, 0.1f);
        Assert.Equal(4, t.Board.cards.Count);
        Assert.Equal(0, gc.roundPlayed);
        t.RunFor(0.1, 0.1f);
        Assert.Empty(t.Board.cards);
        Assert.Equal(1, gc.roundPlayed);
        Assert.Equal(winner, t.Holder.currentTurn);
        Assert.Equal(points, t.Seat(winner).handPoint);
        Assert.All(Enumerable.Range(0, 4).Where(s => s != winner), s => Assert.Equal(0, t.Seat(s).handPoint));
        // Seats 0 and 2 form the group behind this label. The winners in these cases are seats 1
        // and 3, so it must stay at 0 while their points go to the other group.
        string ours = winner % 2 == 0 ? points.ToString(System.Globalization.CultureInfo.InvariantCulture) : "0";
        Assert.Equal("Your point: " + ours, t.Panels.group1point!.text);
    }

    [Theory]
    [InlineData(16, 0, 1)]
    [InlineData(28, 0, -1)]
    [InlineData(16, 5, 1)] // the win that ends the game: no hand follows
    public void After_the_eighth_trick_reaches_its_pile_the_bidders_score_the_points_show_zero_and_the_next_hand_comes_2_2_seconds_later(int contract, int before, int change)
    {
        // Seat 0 bids; the last trick's 3 points go to seat 0; before it group 1 had taken 13.
        using var t = OneCardEach(0, 1, true, new[] { 130, 101, 102, 103 }, tricksDone: 7);
        t.EditCore((ref GameState s) =>
        {
            s.HighestBid = contract;
            s.Points[0] = 13;
            s.Points[1] = 12;
        });
        t.SetScores(before, 0);
        t.Seat(0).AddPoint(13);
        t.Seat(1).AddPoint(12);
        t.Controller.roundPlayed = 7;
        t.RunUntil(() => t.Holder.group1Score != before, 20, what: "the hand is scored");
        Assert.Equal((before + change, 0), (t.Holder.group1Score, t.Holder.group2Score));
        Assert.Equal((before + change, 0), (t.Controller.Core.Group1Score, t.Controller.Core.Group2Score));
        Assert.All(Enumerable.Range(0, 4), s => Assert.Equal("0", t.Seat(s).pointText!.text));
        Assert.Equal(0, t.Controller.roundPlayed);
        bool over = Math.Abs(before + change) == 6;
        t.RunFor(2.1, 0.05f);
        Assert.Equal(1, t.Controller.Core.HandNumber);
        t.RunFor(0.15, 0.05f);
        Assert.Equal(over ? 1 : 2, t.Controller.Core.HandNumber);
        Assert.Equal(over, t.Holder.IsGameOver);
    }

    [Theory]
    [InlineData(0, 18, 2, 16)] // the bidder's partner: 18 - 4 = 14, raised to 16
    [InlineData(1, 26, 0, 28)] // an opponent: 30, held at 28
    [InlineData(1, 22, 1, 18)]
    public void A_marriage_found_by_the_reveal_is_announced_and_moves_the_shown_contract(int bidder, int contract, int holder, int expected)
    {
        using var t = TableSetup.Quiet();
        t.DealOnCore();
        t.SetContract(bidder, contract, 3);
        // The auction that made the contract: the bid as bid, which the table names beside the contract it becomes.
        t.EditCore((ref Rules.GameState s) =>
        {
            s.Bids[0] = (byte)(bidder * 32 + contract);
            s.BidCount = 1;
        });
        t.GiveHand(holder, 303, 304, 111);
        int revealer = (holder + 1) % 4;
        t.GiveHand(revealer, 201);
        t.SetBoard(new[] { 130 }, toPlay: revealer);
        var gc = t.Controller;
        gc.messagingController = t.Panels;
        t.Step(); // the seat on turn cannot follow: it asks for the trump
        Assert.True(t.Holder.isTrampShown);
        Assert.Equal(holder, gc.marriageAvailableTo);
        Assert.Equal(expected, t.Holder.highestBid);
        Assert.Equal(bidder, t.Holder.highestBidder);
        string name = t.Seat(holder).nameText!.text;
        Assert.Equal("Marriage is available to " + name + " !!!\n Updaing highest bid.", t.Panels.marriageNoteText!.text);
        // The contract as it stands, with the bid as bid beside it.
        Assert.Equal(t.Seat(bidder).nameText!.text + " " + expected + " (bid " + contract + ")", t.Panels.highestBid!.text);
        Assert.Equal("Contract now: " + t.Panels.highestBid!.text, t.Panels.marriageNoteContract!.text);
    }

    [Theory]
    [InlineData(true, true, false, false, true)]
    [InlineData(false, false, true, true, true)]
    [InlineData(true, false, true, false, false)]
    [InlineData(true, false, false, true, false)]
    public void A_reveal_resets_the_hand_only_when_both_seats_of_a_group_hold_no_trump(bool m0, bool m2, bool m1, bool m3, bool reset)
    {
        using var t = TableSetup.Quiet(human: false);
        t.DealOnCore();
        t.SetContract(1, 20, 2);
        t.SetTrumpMissing(0, m0);
        t.SetTrumpMissing(1, m1);
        t.SetTrumpMissing(2, m2);
        t.SetTrumpMissing(3, m3);
        t.SetScores(2, -1);
        int dealer = t.Holder.dealer;
        t.GiveHand(1, 301, 302);
        t.SetBoard(new[] { 111 }, toPlay: 1);
        t.Step(); // seat 1 cannot follow: it asks for the trump
        Assert.Equal(!reset, t.Holder.isTrampShown); // shown, or a new hand dealt
        Assert.Equal(reset ? 1 : 0, t.Controller.HandSerial);
        Assert.Equal(dealer, t.Holder.dealer);
        Assert.Equal((2, -1), (t.Controller.Core.Group1Score, t.Controller.Core.Group2Score));
        Assert.Equal(reset ? 4 : 1, t.Seat(1).cardValue.Count); // a reset hand is dealt again; else the seat plays on
    }

    [Fact]
    public void A_seat_set_to_restart_resets_the_hand_on_every_reveal()
    {
        using var t = TableSetup.Quiet(human: false);
        t.DealOnCore();
        t.SetContract(1, 20, 2);
        t.Seat(3).restart = true;
        t.GiveHand(3, 301);
        t.SetBoard(new[] { 111 }, toPlay: 3);
        t.Step(); // seat 3 cannot follow: it asks for the trump
        Assert.Equal(4, t.Controller.resetHandResponse);
    }
}

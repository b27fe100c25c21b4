/*
 * Plays the table through dealing, bidding, doubling and the start of play, and checks the order
 * and timing of the steps between them. Some tests run the full table from a seed or a stacked
 * deck; others use a quiet table, set the stage of the hand and send the card-shown reports
 * themselves. Delays are measured in steps of 0.05 s: the state is checked just before the time is
 * up and again one step later. The hand history shows what each seat answered.
 */
using VeiledTrump.Game.Cards;
using VeiledTrump.Game.Single;
using VeiledTrump.Players.History;
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests;

public sealed class HandFlowTests
{
    [Fact]
    public void The_first_deal_flies_to_seats_1_2_3_0_while_the_codes_go_to_seats_0_to_3_from_the_front()
    {
        using var t = HeadlessApp.Table(seed: 3);
        t.RunUntil(() => t.Controller.HandSerial == 1, 3, what: "the first hand starts");
        // A copy, so the comparison keeps this hand's order whatever happens to the controller's
        // array later.
        var deck = (int[])t.Controller.cards.Clone();
        Assert.Equal(0, t.Holder.dealer);
        // The codes are handed out in blocks of four before any card has flown: seat 2, for
        // example, holds deck positions 8 to 11.
        for (int s = 0; s < 4; s++) Assert.Equal(deck.Skip(4 * s).Take(4), t.Seat(s).cardValue);

        // Flights leave 0.25 s apart and none takes that much longer than another, so they land in the order sent.
        var landed = new List<int>();
        var counts = new int[4];
        for (int i = 0; i < 60 * 6 && landed.Count < 16; i++)
        {
            t.Step();
            // counts trails the number of cards each seat shows; every card it has to catch up on
            // is added to the landing order, even if a seat gains two in one step.
            for (int s = 0; s < 4; s++)
                for (; counts[s] < t.Seat(s).activeCrads; counts[s]++) landed.Add(s);
        }
        Assert.Equal(new[] { 1, 1, 1, 1, 2, 2, 2, 2, 3, 3, 3, 3, 0, 0, 0, 0 }, landed);
    }

    [Fact]
    public void The_deal_shows_the_cards_4_8_seconds_after_it_starts()
    {
        using var t = HeadlessApp.Table(seed: 3);
        t.RunUntil(() => t.Controller.HandSerial == 1, 3);
        var bidMarker = t.Seat(1).bid!;
        t.RunFor(4.7, 0.05f);
        // At 4.7 s no seat has reported yet, although seats 1 to 3 already have their four cards
        // on the table.
        Assert.Equal(new[] { false, false, false, false }, t.Controller.cardShown.Take(4));
        Assert.All(Enumerable.Range(1, 3), s => Assert.Equal(4, t.Seat(s).activeCrads));
        Assert.Equal(4, t.Seat(1).cardValue.Count);
        t.RunFor(0.1, 0.05f);
        // Computer seats sort their hands and report at once; the human still arranges.
        Assert.Equal(t.Seat(1).cardValue.OrderBy(c => c), t.Seat(1).cardValue);
        Assert.Equal(new[] { false, true, true, true }, t.Controller.cardShown.Take(4));
        // Three reports are not enough to open the bidding: the human's is still missing, so seat
        // 1 is not thinking yet.
        Assert.False(bidMarker.activeSelf);
    }

    [Fact]
    public void Card_shown_reports_are_counted_per_seat_and_the_fourth_seat_starts_the_bidding()
    {
        using var t = TableSetup.Quiet();
        t.DealOnCore();
        var gc = t.Controller;
        // Puts the controller after the first deal, where complete reports lead to bidding; with 2
        // they lead to play instead.
        gc.cradGivenCounter = 1;
        // Four reports from three seats: seat 1 reports twice, so a plain count would start the
        // bidding too early.
        foreach (var s in new[] { 0, 1, 1, 2 }) gc.CardShown(s);
        Assert.False(t.Seat(1).bid!.activeSelf);
        gc.CardShown(3);
        Assert.True(t.Seat(1).bid!.activeSelf);
        Assert.Equal("Thinking..", t.Seat(1).BidvalueText!.text);
        // The flags are cleared again as the bidding starts, so the second deal can collect its
        // own reports.
        Assert.Equal(new[] { false, false, false, false }, gc.cardShown.Take(4));
    }

    [Fact]
    public void After_the_second_deal_the_contract_is_shown_and_the_seat_after_the_dealer_is_asked_to_play()
    {
        using var t = TableSetup.Quiet();
        var h = t.Holder;
        t.DealOnCore();
        t.SetContract(1, 18, 2);
        var gc = t.Controller;
        gc.messagingController = t.Panels;
        gc.cradGivenCounter = 2;
        for (int s = 0; s < 4; s++) gc.CardShown(s);
        Assert.Equal("East (18) ", t.Panels.highestBid!.text);
        Assert.True(t.Seat(1).IsOnTurn);
        // While seat 1 is being asked, currentTurn is already 2, one seat ahead of the one on
        // turn.
        Assert.Equal(2, h.currentTurn);
    }

    /// <summary>
    /// Expects the deck in which seat 1 bids 16 and names hearts; the human passes with a bid of 0.
    /// The returned hand is the recorder's live one, so doubles and redoubles made later appear in
    /// it.
    /// </summary>
    private static HandHistoryRecorder.Hand RunToDoubleQuestion(HeadlessApp t, HandHistoryRecorder rec)
    {
        t.AnswerBid(0);
        t.RunUntil(() => t.Panels.doublePanel!.activeInHierarchy, 10, what: "the double question");
        var hand = rec.Current!;
        Assert.Equal((1, 16, 1), (hand.Bidder, hand.Bid, hand.TrumpNamed));
        Assert.Equal("Do u want to double?\nHighest bid is 16", t.Panels.doubleText!.text);
        return hand;
    }

    [Fact]
    public void Without_a_double_the_second_deal_starts_half_a_second_after_the_second_answer_and_nobody_is_asked_to_redouble()
    {
        var rec = new HandHistoryRecorder(null);
        using var t = Decks.Table(Decks.EastBidsHearts, history: rec);
        var hand = RunToDoubleQuestion(t, rec);
        t.AnswerDouble(false);
        Assert.Equal(1, t.Controller.cradGivenCounter);
        // Nine steps of 0.05 s are too early and the tenth completes the half second.
        t.RunFor(0.45, 0.05f);
        Assert.Equal(1, t.Controller.cradGivenCounter);
        t.Step(0.05f);
        Assert.Equal(2, t.Controller.cradGivenCounter);
        Assert.Equal(32, t.Controller.givenCardCount);
        // The two opponents of bidder 1 are asked, seat 2 before the human in seat 0.
        Assert.Equal(new[] { (2, false), (0, false) }, hand.Doubles);
        Assert.Empty(hand.Redoubles);
        Assert.False(t.Holder.isDoubled);
    }

    [Fact]
    public void One_double_asks_the_bidder_and_partner_to_redouble_and_then_deals()
    {
        var rec = new HandHistoryRecorder(null);
        var random = new StackedDeck();
        using var t = Decks.Table(Decks.EastBidsHearts, random: random, history: rec);
        var hand = RunToDoubleQuestion(t, rec);
        // Answers are used in the order queued: 19 makes seat 1 redouble, and 0 makes its partner,
        // seat 3, decline.
        random.Answers.Enqueue(19); // the bidder redoubles
        random.Answers.Enqueue(0);
        t.AnswerDouble(true);
        t.RunFor(0.45, 0.05f);
        Assert.Empty(hand.Redoubles);
        t.Step(0.05f);
        Assert.Equal(new[] { (1, true), (3, false) }, hand.Redoubles);
        Assert.Equal(1, t.Controller.cradGivenCounter);
        // A second half-second wait follows the redouble answers, so after a double the deal comes
        // a full second after the human's answer.
        t.RunFor(0.45, 0.05f);
        Assert.Equal(1, t.Controller.cradGivenCounter);
        t.Step(0.05f);
        Assert.Equal(2, t.Controller.cradGivenCounter);
        // Redoubling brings the score multiplier to 4, the number the panel shows below.
        Assert.Equal(4, t.Holder.GetScoreIncrement());

        t.RunUntil(() => t.Holder.currentTurn != 1 || t.Board.cards.Count > 0, 15, what: "play starts");
        Assert.Equal("East (16) ", t.Panels.highestBid!.text);
        Assert.Equal("Redoubled\nScore multiplier is 4", t.Panels.doubleMessageText!.text);
    }

    [Fact]
    public void A_reveal_when_one_group_holds_no_trump_abandons_the_hand_and_the_same_dealer_deals_again()
    {
        // Giving the recorder a Kept list lets the abandoned hand be examined after it has ended.
        var rec = new HandHistoryRecorder(null) { Kept = new() };
        using var t = Decks.Table(Decks.NoTrumpForEastWest, history: rec);
        t.AnswerBid(0);
        t.RunUntil(() => t.Panels.marriageAndNoTrumpPanel!.activeInHierarchy, 20, what: "the reset message");
        Assert.Equal("One of the team has no trump suite.\nReseting board.", t.Panels.marriageAndNoTrumpPanelText!.text);
        // Three seconds pass without a new deal, because the table waits for the human to confirm
        // the message.
        t.RunFor(3);
        Assert.Equal(1, t.Controller.HandSerial);
        var abandoned = Assert.Single(rec.Kept!);
        Assert.True(abandoned.Abandoned);
        Assert.Equal((2, 17, 1), (abandoned.Bidder, abandoned.Bid, abandoned.Trump));
        // Seat 2 revealed instead of playing, so the trick holds just the card seat 1 led.
        Assert.Equal(new[] { (1, 430) }, abandoned.Tricks.Single().Cards);
        Assert.Equal(2, abandoned.Reveal!.Seat);
        Assert.True(abandoned.Reveal.Reset);
        Assert.False(t.Human.myTurn);

        // Once the human confirms, the same dealer deals again, the scores unchanged, and the seat after the dealer leads.
        t.ConfirmMessage();
        Assert.Equal(2, t.Controller.HandSerial);
        Assert.Equal(0, t.Holder.dealer);
        Assert.Equal((0, 0), (t.Holder.group1Score, t.Holder.group2Score));
        Assert.Empty(t.Board.cards);
        t.AnswerBid(0);
        t.RunUntil(() => rec.Current!.Tricks.Count > 0, 20, what: "the first card of the new hand");
        Assert.Equal(1, rec.Current!.Tricks[0].Leader);
    }
}

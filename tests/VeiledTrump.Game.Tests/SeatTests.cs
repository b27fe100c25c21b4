/*
 * Checks one seat at the table: how its hand is ordered and shown, how the seventh card becomes
 * trump, which cards it may play, and how its bid, points and played card appear. Each test builds
 * its own table with TableSetup.Quiet, sets up the seat or the core through the harness, then
 * calls the seat or runs time forward. Card codes carry the suit in the hundreds digit, so 230 and
 * 204 share suit 2. Tests that hand a deck to the core first use Rig on it, so that the core and
 * the seat hold the same cards.
 */
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests;

public sealed class SeatTests
{
    /// <summary>
    /// Reads the values on the card views, not the seat's own cardValue list; a view that has been
    /// given no card reads 0.
    /// </summary>
    private static int[] Views(HeadlessApp t, int seat, int n) => t.Seat(seat).cards.Take(n).Select(c => c.Value).ToArray();

    [Fact]
    public void The_human_hand_is_shown_in_its_order_from_the_highest_code_and_never_out_of_it()
    {
        using var t = TableSetup.Quiet();
        var p = t.Seat(0);
        foreach (var c in new[] { 301, 112, 230, 204 }) p.AddCard(c);
        p.ShowCard();
        // Only the first view has its value at this moment, already in its final place; the other
        // three follow within 0.15 seconds.
        Assert.Equal(new[] { 301, 0, 0, 0 }, Views(t, 0, 4));
        t.RunFor(0.15, 0.05f);
        Assert.Equal(new[] { 301, 230, 204, 112 }, Views(t, 0, 4));
        // A look at the hand before the table goes on, with no turning over of cards already in order.
        t.RunFor(0.9, 0.05f);
        Assert.Equal(new[] { 301, 230, 204, 112 }, Views(t, 0, 4));
        // About 1.05 seconds have passed and the seat has not reported yet; by about 1.25 it must
        // have.
        Assert.False(t.Controller.cardShown[0]);
        t.RunFor(0.2, 0.05f);
        Assert.True(t.Controller.cardShown[0]);
        Assert.Equal(new[] { 301, 230, 204, 112 }, p.cardValue);

        // The second deal: the new four join the hand in its order at once.
        foreach (var c in new[] { 120, 404, 211, 330 }) p.AddCard(c);
        // The first four cards left the flag set, so it is cleared by hand before the seat shows
        // its hand again.
        t.Controller.cardShown[0] = false;
        p.ShowCard();
        t.RunFor(0.45, 0.05f);
        Assert.Equal(new[] { 404, 330, 301, 230, 211, 204, 120, 112 }, Views(t, 0, 8));
    }

    /// <summary>
    /// A computer seat sorts upwards, the reverse of the human hand, and needs no time to pass: the
    /// flag is set when ShowCard returns. Its views stay at 0, so the table shows no faces.
    /// </summary>
    [Fact]
    public void A_computer_seat_sorts_its_hand_and_reports_at_once()
    {
        using var t = TableSetup.Quiet();
        var p = t.Seat(1);
        foreach (var c in new[] { 301, 112, 230, 204 }) p.AddCard(c);
        p.ShowCard();
        Assert.Equal(new[] { 112, 204, 230, 301 }, p.cardValue);
        Assert.True(t.Controller.cardShown[1]);
        Assert.All(p.cards, c => Assert.Equal(0, c.Value));
    }

    [Fact]
    public void The_human_bidder_with_the_seventh_card_choice_gets_the_suit_of_the_seventh_card_and_loses_the_double()
    {
        using var t = TableSetup.Quiet();
        var h = t.Holder;
        var deck = TableSetup.InitialDeck();
        int[] mine = { 330, 203, 120, 104, 211, 130, 402, 312 };
        Rig(deck, 0, mine);
        // Trump 0 leaves the choice to the seventh card. The deck is rigged before this call
        // because the core bids on it. As the seat then receives its cards, the seventh, 402,
        // makes suit 4 the trump and clears the double.
        t.BidOnCore(deck, bidder: 0, trump: 0, doubled: true);
        var p = t.Seat(0);
        foreach (var c in new[] { 330, 203, 120, 104, 211, 130, 402, 312 }) p.AddCard(c);
        Assert.Equal(4, h.trumpCard);
        Assert.Equal(402, p.seventhCard);
        Assert.False(h.isDoubled);
        p.ShowCard();
        Assert.False(p.isTermMissing);
        t.RunUntil(() => t.Controller.cardShown[0], 5, what: "the arrangement ends");
        Assert.Equal(new[] { 402, 330, 312, 211, 203, 130, 120, 104 }, Views(t, 0, 8));
        // Sorting brings 402 from the seventh place to the first, as the highest code, and the
        // special colour has to follow the card rather than the place.
        Assert.Equal(p.seventhCardColor, p.cards[0].cardImage!.color);
        Assert.All(p.cards.Skip(1), c => Assert.Equal(p.regularColor, c.cardImage!.color));
    }

    [Theory]
    [InlineData(1, 1, 230)]  // the computer bidder fixes the trump from its own seventh card
    [InlineData(2, 1, 0)]    // a seat that is not the bidder does not
    public void Only_the_bidder_takes_the_seventh_card_as_trump(int seat, int bidder, int seventh)
    {
        using var t = TableSetup.Quiet(human: false);
        var deck = TableSetup.InitialDeck();
        int[] mine = { 101, 102, 103, 104, 111, 112, 230, 130 };
        Rig(deck, seat, mine);
        t.BidOnCore(deck, bidder, trump: 0);
        var p = t.Seat(seat);
        foreach (var c in mine) p.AddCard(c);
        Assert.Equal(seventh, p.seventhCard);
        if (seventh != 0) Assert.Equal(2, t.Holder.trumpCard);
        p.ShowCard();
        // The core keeps one bit for each seat, so seat 2 is read with 1 << 2 = 4, and the seat's
        // own flag must agree with it.
        Assert.Equal((t.Controller.Core.TrumpMissing & (1 << seat)) != 0, p.isTermMissing);
    }

    /// <summary>Moves <paramref name="cards"/> to <paramref name="seat"/>'s places in the deck: four of each round, in order.</summary>
    private static void Rig(int[] deck, int seat, int[] cards)
    {
        for (int k = 0; k < 8; k++)
        {
            // For seat 3 the first four cards go to places 12 to 15, and k = 6 gives 16 + 12 + 2 =
            // 30. Swapping instead of overwriting keeps the deck complete. The cards must be
            // distinct and present: IndexOf gives -1 for an absent one, and the swap would throw.
            int at = k < 4 ? 4 * seat + k : 16 + 4 * seat + k - 4;
            int from = Array.IndexOf(deck, cards[k]);
            (deck[at], deck[from]) = (deck[from], deck[at]);
        }
    }

    [Fact]
    public void The_first_card_of_a_new_hand_empties_the_old_hand()
    {
        using var t = TableSetup.Quiet(human: false);
        var p = t.Seat(1);
        foreach (var c in new[] { 101, 102, 103, 104, 111, 112, 120, 130 }) p.AddCard(c);
        p.AddPoint(5);
        // The hand already holds eight cards, so this ninth one starts a new hand instead of
        // joining the old.
        p.AddCard(201);
        Assert.Equal(new[] { 201 }, p.cardValue);
        Assert.Equal(15, p.maxBid);
    }

    /// <summary>
    /// The first card on the board sets the suit, not the latest: after 212, 330, 101 the seat must
    /// play 211. On an empty board nothing is led, so IsFirstCardAvailable is false, yet the whole
    /// hand is legal and the trump cannot be asked for.
    /// </summary>
    [Theory]
    [InlineData(new[] { 212 }, new[] { 101, 230, 404 }, true, new[] { 230 }, false)]
    [InlineData(new[] { 212 }, new[] { 101, 404 }, false, new[] { 101, 404 }, true)]
    [InlineData(new int[0], new[] { 101, 230, 404 }, false, new[] { 101, 230, 404 }, false)]
    [InlineData(new[] { 212, 330, 101 }, new[] { 211, 301 }, true, new[] { 211 }, false)]
    public void A_seat_must_follow_the_led_suit_when_it_can(int[] board, int[] hand, bool canFollow, int[] legal, bool canShowTrump)
    {
        using var t = TableSetup.Quiet();
        t.SetBoard(board, toPlay: 2);
        var p = t.GiveHand(2, hand);
        Assert.Equal(canFollow, p.IsFirstCardAvailable());
        Assert.Equal(legal, hand.Where(p.IsLegal));
        Assert.Equal(canShowTrump, p.CanShowTrump());
    }

    /// <summary>
    /// Both cards must be of the trump suit, but their places in the hand do not matter: with trump
    /// 1, 104 and 103 count although 120 lies between them.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 303, 304 }, true)]
    [InlineData(3, new[] { 303, 404 }, false)]
    [InlineData(2, new[] { 303, 304 }, false)]
    [InlineData(1, new[] { 130, 104, 120, 103 }, true)]
    public void The_marriage_is_the_trump_king_and_queen_in_one_hand(int trump, int[] hand, bool marriage)
    {
        using var t = TableSetup.Quiet();
        t.SetContract(0, 16, trump);
        Assert.Equal(marriage, t.GiveHand(1, hand).IsMarriageAvailable());
    }

    [Theory]
    [InlineData(new[] { 101, 102, 201, 202, 301, 302, 303, 304 }, 4, true)]
    [InlineData(new[] { 101, 102, 201, 202, 301, 302, 303, 401 }, 4, false)]
    [InlineData(new[] { 101, 102, 201, 202, 301, 302, 303, 401 }, 1, false)]
    public void A_seat_without_a_card_of_the_final_trump_knows_it_when_the_deal_is_complete(int[] hand, int trump, bool missing)
    {
        using var t = TableSetup.Quiet(human: false);
        var deck = TableSetup.InitialDeck();
        Rig(deck, 3, hand);
        t.BidOnCore(deck, bidder: 0, trump);
        var p = t.GiveHand(3, hand);
        p.ShowCard();
        Assert.Equal(missing, p.isTermMissing);
    }

    /// <summary>
    /// An answer raises only when it is above the highest bid. 25 over 20 is a raise, while 16
    /// against 16 is a pass just as 0 is, and seat 3 then keeps its bid.
    /// </summary>
    [Theory]
    [InlineData(15, 16, "16", true)]
    [InlineData(16, 16, "Passed...", false)]
    [InlineData(16, 0, "Passed...", false)]
    [InlineData(20, 25, "25", true)]
    public void The_bid_marker_shows_the_bid_or_the_pass(int highest, int answer, string text, bool raised)
    {
        using var t = TableSetup.Quiet();
        t.AskBidOnCore(0, highest, 3);
        var p = t.Seat(0);
        t.Step(); // the table asks seat 0
        Assert.Equal("Thinking..", p.BidvalueText!.text);
        p.ResponseToSetBid(answer);
        Assert.Equal(text, p.BidvalueText!.text);
        Assert.Equal(raised ? p.ActiveColor : p.InactiveColor, p.bid!.GetComponent<Engine.UI.Image>()!.color);
        Assert.Equal(raised ? (0, answer) : (3, highest), (t.Holder.highestBidder, t.Holder.highestBid));
    }

    [Fact]
    public void Won_points_add_up_and_the_shown_points_reset_to_zero_without_touching_them()
    {
        using var t = TableSetup.Quiet();
        var p = t.Seat(2);
        p.AddPoint(3);
        Assert.Equal("3", p.pointText!.text);
        p.AddPoint(3);
        Assert.Equal("6", p.pointText!.text);
        p.ResetPointText();
        Assert.Equal("0", p.pointText!.text);
        Assert.Equal(6, p.handPoint);
    }

    [Fact]
    public void A_played_card_leaves_the_hand_and_flies_to_the_trick_area()
    {
        using var t = TableSetup.Quiet(human: false);
        t.DealOnCore();
        t.SetContract(0, 16, 2);
        var p = t.GiveHand(1, 101, 230, 130);
        t.SetBoard(new[] { 212 }, toPlay: 1);
        var view = p.cards[0];
        t.Step(); // seat 1 is asked and must follow with its only club
        Assert.Equal(new[] { 101, 130 }, p.cardValue);
        Assert.False(view.gameObject.activeSelf);
        // The card left the hand on the step that played it, but it joins the board only when its
        // flight ends, so the count goes from 1 to 2 later.
        t.RunUntil(() => t.Board.cards.Count == 2, 2, what: "the card lands");
        Assert.Equal(230, t.Board.cards[1]);
        t.RunFor(0.5);
        Assert.Equal(p.inactivePlayerSprite, p.activeIndicator!.sprite);
    }
}

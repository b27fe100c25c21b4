/*
 * Pins down what ClassicPlayer bids, plays and answers to a double, in both of its styles.
 * BidQuestion and PlayQuestion rig a GameState by hand and turn it into one seat's Observation,
 * which is all that Decide receives. A card code is its suit times 100 plus a rank, so 230 is the
 * jack of suit 2. A player keeps what it worked out between calls, so tests that ask twice use the
 * same player and keep the order of a real hand.
 */
using VeiledTrump.Engine.Services;
using VeiledTrump.Players;
using VeiledTrump.Rules;

namespace VeiledTrump.Game.Tests.Players;

/// <summary>The classic computer player's decisions, each from a seat's observation of a rigged position.</summary>
public sealed class ClassicPlayerTests
{
    private static Observation BidQuestion(int seat, int[] firstFour, int g1, int g2, int highest)
    {
        var s = GameState.NewGame();
        s.Phase = Phase.Bidding;
        s.HandNumber = 1;
        s.Dealer = 0;
        s.BidTurn = seat;
        // A highest bid of 15 stands for a table where nobody has bid yet, as 16 is the lowest
        // bid.
        s.HighestBid = highest;
        s.Group1Score = g1;
        s.Group2Score = g2;
        // The deck is dealt in blocks of four, so the first four cards of seat 1 lie at indexes 4
        // to 7, in the order given.
        for (int k = 0; k < 4; k++) s.Deck[4 * seat + k] = (byte)CardBits.Bit(firstFour[k]);
        s.Hands[seat] = s.Dealt[seat] = CardBits.SetOf(firstFour);
        return Observation.Of(s, seat);
    }

    /// <summary>
    /// Trump 0 means that no suit stood out. The score adds nothing at 3 or below, 2 at 4 (16
    /// becomes 18) and 3 at 5 (22 becomes 25).
    /// </summary>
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
        var p = new ClassicPlayer(new SeededRandom(1));
        // The answer is dropped: deciding on a bid is what fills MaxBid and Trump.
        p.Decide(BidQuestion(1, hand, otherScore, 0, 15));
        Assert.Equal((maxBid, trump), (p.MaxBid, p.Trump));
    }

    [Theory]
    [InlineData(ClassicStyle.SinglePlayer, 2, 0, 4, 18)] // seat 2 looks at group 2's score
    [InlineData(ClassicStyle.SinglePlayer, 2, 4, 0, 16)]
    [InlineData(ClassicStyle.SinglePlayer, 3, 4, 0, 18)]
    [InlineData(ClassicStyle.Networked, 2, 4, 0, 18)]    // the networked seat looks at its own group's
    [InlineData(ClassicStyle.Networked, 2, 0, 4, 16)]
    public void Each_table_takes_the_bonus_from_its_own_side_of_the_score(ClassicStyle style, int seat, int g1, int g2, int maxBid)
    {
        var p = new ClassicPlayer(new SeededRandom(1), style);
        p.Decide(BidQuestion(seat, new[] { 101, 201, 301, 401 }, g1, g2, 15));
        Assert.Equal(maxBid, p.MaxBid);
    }

    /// <summary>
    /// This hand has a limit of 21, as in the first row of the bid limit test. The answer stays 21
    /// when the highest bid is already 21 or 24.
    /// </summary>
    [Theory]
    [InlineData(15, 16)]
    [InlineData(17, 18)]
    [InlineData(20, 21)]
    [InlineData(21, 21)] // not above the highest bid: a pass
    [InlineData(24, 21)]
    public void A_computer_seat_raises_by_one_up_to_its_limit(int highest, int answer) =>
        Assert.Equal(Move.Bid(answer), new ClassicPlayer(new SeededRandom(1)).Decide(BidQuestion(1, new[] { 103, 104, 230, 311 }, 0, 0, highest)));

    [Fact]
    public void The_first_computer_seat_to_bid_always_bids_16_even_with_a_limit_of_16() =>
        Assert.Equal(Move.Bid(16), new ClassicPlayer(new SeededRandom(1)).Decide(BidQuestion(1, new[] { 101, 201, 301, 401 }, 0, 0, 15)));

    /// <summary>Seat 1 to play on <paramref name="board"/> with trump 3, dealt eight cards of which <paramref name="hand"/> remain.</summary>
    private static Observation PlayQuestion(bool trumpShown, bool trumpMissing, int[] board, int[] hand, int revealedBy = -1)
    {
        var s = GameState.NewGame();
        s.Phase = Phase.Playing;
        s.HandNumber = 1;
        s.Dealer = 0;
        s.HighestBidder = 0;
        s.HighestBid = 16;
        s.Trump = s.TrumpNamed = 3;
        // A seat that revealed the trump implies a shown trump, so callers pass only revealedBy.
        s.TrumpShown = trumpShown || revealedBy >= 0;
        s.RevealSeat = revealedBy;
        uint held = CardBits.SetOf(hand), onBoard = CardBits.SetOf(board);
        // The dealt eight are the hand and cards played before: with or without a trump, as the case says.
        uint dealt = held, others = CardBits.All & ~held & ~onBoard;
        // A hand without trump gets one in its dealt cards, unless the case wants none, because
        // the seat acts differently when it was never dealt a trump.
        if (trumpMissing) others &= ~CardBits.SuitMask(3);
        else if ((held & CardBits.SuitMask(3)) == 0) dealt |= 1u << CardBits.Lowest(others & CardBits.SuitMask(3));
        // Fills the dealt set up to eight with the lowest free cards outside suit 3; rest &= rest
        // - 1 drops the card just looked at. A hand of 204 and 401 gets one trump above and five
        // cards here.
        for (uint rest = others & ~CardBits.SuitMask(3); CardBits.CountOf(dealt) < 8; rest &= rest - 1) dealt |= 1u << CardBits.Lowest(rest);
        s.Hands[1] = held;
        s.Dealt[1] = dealt;
        s.Trick = 0;
        // The trick packs one card per byte, the first card played in the lowest byte.
        for (int i = 0; i < board.Length; i++) s.Trick |= (uint)CardBits.Bit(board[i]) << (8 * i);
        s.TrickCount = board.Length;
        // Counts back from seat 1 so that the turn falls to it: with three cards lying the leader
        // is (1 - 3 + 4) & 3 = 2, and seats 2, 3 and 0 have played.
        s.Leader = (1 - board.Length + 4) & 3;
        s.Turn = 1;
        return Observation.Of(s, 1);
    }

    /// <summary>
    /// When the last seat can win, it does not look for the cheapest winner: over 201 it plays 230,
    /// though 204 would do. When it cannot win it plays low: under a trump 320 it gives 311 and
    /// keeps 312.
    /// </summary>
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
    // Cannot follow, the trump shown before.
    [InlineData(true, false, new[] { 111 }, new[] { 311, 312 }, 312)]
    [InlineData(true, false, new[] { 111, 220, 320 }, new[] { 311, 330 }, 330)]
    [InlineData(true, false, new[] { 111, 220, 320 }, new[] { 311, 312 }, 311)]
    [InlineData(true, false, new[] { 111, 220, 101 }, new[] { 311, 312 }, 312)]
    [InlineData(true, false, new[] { 111 }, new[] { 204, 401 }, 401)]
    public void A_computer_seat_chooses_its_card(bool trumpShown, bool trumpMissing, int[] board, int[] hand, int played) =>
        Assert.Equal(Move.PlayCode(played), new ClassicPlayer(new SeededRandom(1)).Decide(PlayQuestion(trumpShown, trumpMissing, board, hand)));

    /// <summary>
    /// After its own reveal the seat plays 311 and keeps 330, whereas with a trump shown before,
    /// the test above expects the higher of 311 and 312 on the same 111.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 201, 311, 330 }, 311)] // its own reveal: the lowest trump
    [InlineData(true, new[] { 201, 402 }, 201)]        // dealt no trump: the lowest card
    public void A_seat_that_cannot_follow_a_hidden_trump_asks_for_it_and_then_plays(bool trumpMissing, int[] hand, int played)
    {
        var p = new ClassicPlayer(new SeededRandom(1));
        Assert.Equal(Move.ShowTrump, p.Decide(PlayQuestion(false, trumpMissing, new[] { 111 }, hand)));
        Assert.Equal(Move.PlayCode(played), p.Decide(PlayQuestion(false, trumpMissing, new[] { 111 }, hand, revealedBy: 1)));
    }

    [Fact]
    public void About_one_double_question_in_twenty_is_answered_yes()
    {
        var p = new ClassicPlayer(new SeededRandom(99));
        var s = GameState.NewGame();
        s.Phase = Phase.Doubling;
        s.HighestBidder = 0;
        // Bits 1 and 3 are set: the two opponents of bidder 0 still have to answer.
        s.Pending = 0b1010;
        var o = Observation.Of(s, 1);
        int yes = 0;
        const int questions = 4000;
        // The observation stays the same, so only the player's random numbers vary the answers;
        // the fixed seed makes the count repeatable.
        for (int i = 0; i < questions; i++) if (p.Decide(o).Yes) yes++;
        // Expected 200; the binomial standard deviation is about 14.
        Assert.InRange(yes, 140, 260);
    }

    [Fact]
    public void The_networked_seat_keeps_its_second_four_in_the_order_dealt()
    {
        // Dealt 230, 202, 303, 311 then 130, 102, 411, 312: after sorting the first four it holds
        // 202, 230, 303, 311, 130, 102, 411, 312; leading it plays 230, its lowest card is 202.
        var s = GameState.NewGame();
        s.Phase = Phase.Bidding;
        s.HandNumber = 1;
        s.Dealer = 0;
        s.BidTurn = 1;
        int[] first = { 230, 202, 303, 311 }, second = { 130, 102, 411, 312 };
        for (int k = 0; k < 4; k++)
        {
            s.Deck[4 + k] = (byte)CardBits.Bit(first[k]);
            // The second blocks of four start at 16, after all four first blocks, so seat 1 finds
            // its own at 20 to 23.
            s.Deck[20 + k] = (byte)CardBits.Bit(second[k]);
        }
        s.Hands[1] = s.Dealt[1] = CardBits.SetOf(first);
        var net = new ClassicPlayer(new SeededRandom(1), ClassicStyle.Networked);
        var single = new ClassicPlayer(new SeededRandom(1));
        // Both players must see the bidding first: the networked one sorts its first four here,
        // before the other four arrive.
        net.Decide(Observation.Of(s, 1));
        single.Decide(Observation.Of(s, 1));
        s.Phase = Phase.Playing;
        s.Turn = 1;
        s.Hands[1] = s.Dealt[1] = CardBits.SetOf(first) | CardBits.SetOf(second);
        s.Trump = 2;
        // Both lead a jack, the first in their own hand order. The networked hand still begins
        // with suit 2, while the single-player hand is sorted as a whole and begins with suit 1.
        Assert.Equal(Move.PlayCode(230), net.Decide(Observation.Of(s, 1)));
        Assert.Equal(Move.PlayCode(130), single.Decide(Observation.Of(s, 1)));
        s.Hands[1] &= ~(0x8080_8080u); // no jack left: the lowest card in hand order
        Assert.Equal(Move.PlayCode(202), net.Decide(Observation.Of(s, 1)));
        Assert.Equal(Move.PlayCode(102), single.Decide(Observation.Of(s, 1)));
    }
}

namespace VeiledTrump.Rules.Tests;

public sealed class RuleCaseTests
{
    private static uint Trick(params int[] codes)
    {
        uint t = 0;
        for (int i = 0; i < codes.Length; i++) t |= (uint)CardBits.Bit(codes[i]) << (8 * i);
        return t;
    }

    [Theory]
    // led hearts, trump clubs hidden: the highest heart wins, the trump cannot
    [InlineData(new[] { 112, 230, 104, 120 }, false, 2, 3)]
    // the same trick judged after the trump was shown: the trump wins
    [InlineData(new[] { 112, 230, 104, 120 }, true, 2, 1)]
    // trump led and shown: the highest trump wins, other suits never
    [InlineData(new[] { 211, 430, 230, 220 }, true, 2, 2)]
    // two trumps after the lead: the higher one
    [InlineData(new[] { 101, 203, 330, 211 }, true, 2, 3)]
    // nobody follows: the led card wins
    [InlineData(new[] { 101, 230, 330, 430 }, false, 4, 0)]
    public void The_trick_goes_to_the_led_suit_or_to_a_shown_trump(int[] cards, bool shown, int trump, int winner) =>
        Assert.Equal(winner, GameRules.TrickWinnerIndex(Trick(cards), 4, shown, trump));

    [Fact]
    public void A_trick_counts_the_points_of_its_cards() =>
        Assert.Equal(6, GameRules.TrickPoints(Trick(130, 220, 312, 401), 4));

    [Theory]
    [InlineData(18, 0, 2, 16)] // the partner's marriage: 14 clamped to 16
    [InlineData(26, 0, 1, 28)] // an opponent's: 30 clamped to 28
    [InlineData(15, 3, 3, 16)] // the dealer's 15 with its own marriage: still at least 16
    [InlineData(15, 3, 0, 19)]
    [InlineData(20, 1, 1, 16)]
    public void A_marriage_moves_the_contract_by_four_within_16_to_28(int contract, int bidder, int married, int expected) =>
        Assert.Equal(expected, GameRules.ContractAfterMarriage(contract, bidder, married));

    [Fact]
    public void Bidding_goes_round_the_earliest_seats_first_and_a_pass_is_final()
    {
        var s = Deal.Started(Deal.Deck(new int[4][] { [], [], [], [] })); // dealer 0
        var asked = new List<int>();
        void Bid(int v) { asked.Add(GameRules.ToAct(s)); Deal.Do(ref s, Move.Bid(v)); }
        Bid(16); // seat 1
        Bid(17); // seat 2 raises
        Bid(0);  // seat 1 passes for good
        Bid(18); // seat 3 meets seat 2
        Bid(0);  // seat 2 passes
        Bid(20); // the dealer
        Bid(21); // seat 3
        Bid(21); // the dealer: not above, a pass
        Assert.Equal(new[] { 1, 2, 1, 3, 2, 0, 3, 0 }, asked);
        Assert.Equal(Phase.NamingTrump, s.Phase);
        Assert.Equal((3, 21), (s.HighestBidder, s.HighestBid));
    }

    [Fact]
    public void When_the_three_seats_before_the_dealer_pass_the_dealer_holds_15_unasked()
    {
        var s = Deal.Started(Deal.Deck(new int[4][] { [], [], [], [] }), dealerBefore: 1); // dealer 2
        var asked = new List<int>();
        for (int i = 0; i < 3; i++) { asked.Add(GameRules.ToAct(s)); Deal.Do(ref s, Move.Pass); }
        Assert.Equal(new[] { 3, 0, 1 }, asked);
        Assert.Equal(Phase.NamingTrump, s.Phase);
        Assert.Equal((2, 15), (s.HighestBidder, s.HighestBid));
        Assert.False(GameRules.IsLegal(s, 3, Move.Bid(16)));
    }

    [Fact]
    public void The_seventh_card_fixes_the_trump_and_a_double_before_it_lapses()
    {
        // Seat 1 bids and names the seventh card; its second four are 211, 130, 402, 312: the seventh is 402.
        var deck = Deal.Deck(new int[4][] { [], [330, 203, 120, 104], [], [] },
            new int[4][] { [], [211, 130, 402, 312], [], [] });
        var s = Deal.Started(deck); // dealer 0, seat 1 first to bid
        Deal.Do(ref s, Move.Bid(16));
        for (int i = 0; i < 3; i++) Deal.Do(ref s, Move.Pass);
        Deal.Do(ref s, Move.NameTrump(0));
        Deal.Do(ref s, Move.Double(true));
        Deal.Do(ref s, Move.Double(false));
        Assert.Equal(Phase.Redoubling, s.Phase);
        Deal.Do(ref s, Move.Redouble(false));
        var rec = new Deal.Recorder();
        Deal.Do(ref s, Move.Redouble(false), rec);
        Assert.Equal(Phase.Playing, s.Phase);
        Assert.Equal(4, s.Trump);
        Assert.False(s.Doubled);
        Assert.Contains(rec.Events, e => e is { Kind: EventKind.TrumpFixedBySeventhCard, Seat: 1, Value: 4, Extra: 402 });
        Assert.Equal(0, s.TrumpMissing & 0b10); // the bidder holds its seventh card's suit
    }

    [Fact]
    public void Only_a_seat_that_cannot_follow_may_ask_for_the_trump_and_a_trump_played_before_counts_once_shown()
    {
        // Dealer 3: seat 0 leads. Trump clubs (2), named by seat 0.
        var deck = Deal.Deck(
            new int[4][] { [101, 102, 103, 104], [111, 112, 120, 130], [201, 202, 203, 204], [211, 212, 220, 230] },
            new int[4][] { [301, 302, 303, 304], [311, 312, 320, 330], [401, 402, 403, 404], [411, 412, 420, 430] });
        var s = Deal.Started(deck, dealerBefore: 2);
        Deal.ToPlay(ref s, 2, 16, 0, 0, 0);
        Deal.Play(ref s, 101); // seat 0 leads a heart
        Assert.False(GameRules.CanShowTrump(s, 1)); // seat 1 holds hearts
        Deal.Play(ref s, 111);
        Assert.True(GameRules.CanShowTrump(s, 2)); // seat 2 has no heart
        Assert.Equal(0xFFu << 8 & s.Hands[2] | 0xFFu << 24 & s.Hands[2], GameRules.Playable(s, 2)); // any card
        Deal.Play(ref s, 201); // a trump, while hidden
        Deal.Do(ref s, Move.ShowTrump); // seat 3 asks; both groups hold trumps
        Assert.Equal(2, s.MarriageSeat); // seat 2 still holds 203 and 204: the bidder's partner's marriage
        Assert.Equal(16, s.HighestBid); // 16 − 4, clamped
        var rec = new Deal.Recorder();
        Deal.Play(ref s, 411, rec);
        var won = rec.Events.Single(e => e.Kind == EventKind.TrickWon);
        Assert.Equal(2, won.Seat); // the trump played before the reveal wins the trick
    }

    [Fact]
    public void A_reveal_when_one_group_holds_no_trump_abandons_the_hand_and_the_same_dealer_deals_again()
    {
        // Trump spades: seats 1 and 3 hold none.
        var deck = Deal.Deck(
            new int[4][] { [401, 402, 101, 102], [111, 112, 120, 130], [403, 404, 201, 202], [211, 212, 220, 230] },
            new int[4][] { [411, 412, 301, 302], [311, 312, 320, 330], [420, 430, 303, 304], [203, 204, 103, 104] });
        var s = Deal.Started(deck, dealerBefore: 0); // dealer 1, seat 2 leads
        Deal.ToPlay(ref s, 4, 16, 0, 0, 0); // seat 2 bids
        Assert.Equal(0b1010, s.TrumpMissing);
        int scores = s.Group1Score;
        Deal.Play(ref s, 201); // seat 2 leads a club
        Deal.Play(ref s, 211); // seat 3 follows
        Deal.Play(ref s, 101); // seat 0 has no club left? it holds none: plays a heart
        // seat 1 holds no club: it asks
        var rec = new Deal.Recorder();
        Deal.Do(ref s, Move.ShowTrump, rec);
        Assert.Equal(Phase.Restarting, s.Phase);
        Assert.Contains(rec.Events, e => e.Kind == EventKind.HandAbandoned);
        for (int i = 0; i < 4; i++) Deal.Do(ref s, Move.ConfirmRestart);
        Assert.Equal(Phase.WaitingForDeal, s.Phase);
        GameRules.StartHand(ref s, deck);
        Assert.Equal(1, s.Dealer);
        Assert.Equal(scores, s.Group1Score);
    }

    [Theory]
    [InlineData(20, 20, false, false, 1)]
    [InlineData(20, 19, false, false, -1)]
    [InlineData(20, 19, true, false, -2)]
    [InlineData(16, 28, true, true, 4)]
    public void The_bidders_score_one_doubled_two_redoubled_four(int contract, int taken, bool doubled, bool redoubled, int change)
    {
        var s = GameState.NewGame();
        s = PlayedOut(contract, taken, doubled, redoubled);
        Assert.Equal(change, s.Group1Score);
        Assert.Equal(0, s.Group2Score);
    }

    [Theory]
    [InlineData(5, 0, 1, 1)]   // 5 + 1: group 1 wins
    [InlineData(4, 0, 1, 0)]   // 5 plays on
    [InlineData(-5, 0, -1, 2)] // −6: group 1 loses
    [InlineData(-4, 0, -1, 0)]
    public void The_game_ends_at_six_or_minus_six(int before, int other, int change, int winner)
    {
        var s = PlayedOut(16, change > 0 ? 28 : 0, false, false, before, other);
        Assert.Equal(winner, s.Winner);
        Assert.Equal(winner != 0 ? Phase.GameOver : Phase.WaitingForDeal, s.Phase);
    }

    /// <summary>A hand bid by seat 0 in which group 1 takes <paramref name="taken"/> points, played out by rigged tricks.</summary>
    private static GameState PlayedOut(int contract, int taken, bool doubled, bool redoubled, int score1 = 0, int score2 = 0)
    {
        var s = GameState.NewGame();
        s.Group1Score = score1;
        s.Group2Score = score2;
        s.Dealer = 2;
        Span<int> deck = stackalloc int[32];
        VeiledTrump.Rules.Deck.FillInitial(deck);
        GameRules.StartHand(ref s, deck); // dealer 3, seat 0 first
        GameRules.Apply(ref s, 0, Move.Bid(contract));
        while (s.Phase == Phase.Bidding) GameRules.Apply(ref s, GameRules.ToAct(s), Move.Pass);
        GameRules.Apply(ref s, 0, Move.NameTrump(1));
        GameRules.Apply(ref s, 1, Move.Double(doubled));
        GameRules.Apply(ref s, 3, Move.Double(false));
        if (doubled)
        {
            GameRules.Apply(ref s, 0, Move.Redouble(redoubled));
            GameRules.Apply(ref s, 2, Move.Redouble(false));
        }
        // Play any legal cards, then set the points to the case's split before the last card.
        while (s.TricksDone < 7 || s.TrickCount < 3)
        {
            int seat = GameRules.ToAct(s);
            uint p = GameRules.Playable(s, seat);
            GameRules.Apply(ref s, seat, Move.Play(CardBits.Lowest(p)));
        }
        int last = GameRules.ToAct(s);
        int lastPoints = GameRules.TrickPoints(s.Trick, 3) + CardBits.Points(CardBits.Lowest(s.Hands[last]));
        int winner = (s.Leader + GameRules.TrickWinnerIndex(s.Trick | (uint)CardBits.Lowest(s.Hands[last]) << 24, 4, s.TrumpShown, s.Trump)) & 3;
        int toGroup1 = (winner & 1) == 0 ? lastPoints : 0;
        s.Points[0] = taken - toGroup1; s.Points[2] = 0;
        s.Points[1] = 28 - lastPoints - s.Points[0]; s.Points[3] = 0;
        GameRules.Apply(ref s, last, Move.Play(CardBits.Lowest(s.Hands[last])));
        Assert.Equal(taken, s.GroupPoints(0));
        return s;
    }
}

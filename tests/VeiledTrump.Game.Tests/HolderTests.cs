using VeiledTrump.Game.Single;
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests;

public sealed class HolderTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 0)]
    public void The_next_seat_after_3_is_0(int seat, int next)
    {
        using var t = TableSetup.Quiet();
        Assert.Equal(next, t.Holder.CyclicUpdate(seat));
    }

    [Theory]
    [InlineData(1, 0, new[] { 1, 2, 3, 0 })]
    [InlineData(3, 2, new[] { 3, 0, 1, 2 })]
    [InlineData(4, 3, new[] { 0, 1, 2, 3 })]
    [InlineData(5, 0, new[] { 1, 2, 3, 0 })]
    public void Each_hand_moves_the_dealer_on_and_the_seat_after_the_dealer_bids_first(int hands, int dealer, int[] order)
    {
        using var t = TableSetup.Quiet();
        var h = t.Holder;
        Assert.Equal(-1, h.dealer);
        for (int i = 0; i < hands; i++)
        {
            h.UpdateDealer();
            h.UpdateHeighestBidderAndBid(h.dealer, 15);
            h.ResetBidderList();
        }
        Assert.Equal(dealer, h.dealer);
        Assert.Equal(order, h.bidderList);
        Assert.Equal((dealer + 1) % 4, h.currentTurn);
        Assert.Equal(15, h.highestBid);
        Assert.Equal(dealer, h.highestBidder);
        Assert.All(h.activeBidder, Assert.True);
    }

    /// <summary>Runs a bidding from dealer 0 where each asked seat answers from its script (0 = pass).</summary>
    private static (List<int> asked, int bidder, int bid) Bidding(Dictionary<int, Queue<int>> answers)
    {
        using var t = TableSetup.Quiet();
        var h = t.Holder;
        h.UpdateDealer();
        h.UpdateHeighestBidderAndBid(h.dealer, 15);
        h.ResetBidderList();
        var asked = new List<int>();
        for (int guard = 0; h.HasNextBidder(); guard++)
        {
            Assert.True(guard < 20, "the bidding does not end");
            int seat = h.GetNextBidder();
            asked.Add(seat);
            int v = answers[seat].Count > 0 ? answers[seat].Dequeue() : 0;
            if (v > h.highestBid) h.UpdateHeighestBidderAndBid(seat, v);
        }
        return (asked, h.highestBidder, h.highestBid);
    }

    [Fact]
    public void After_seat_1_bids_16_and_seat_2_bids_17_seat_1_is_asked_again_before_seat_3()
    {
        var (asked, bidder, bid) = Bidding(new()
        {
            [1] = new(new[] { 16, 0 }),
            [2] = new(new[] { 17 }),
            [3] = new(),
            [0] = new(),
        });
        Assert.Equal(new[] { 1, 2, 1, 3, 0 }, asked);
        Assert.Equal((2, 17), (bidder, bid));
    }

    [Fact]
    public void Two_seats_keep_raising_until_one_passes_and_the_survivor_meets_the_next()
    {
        var (asked, bidder, bid) = Bidding(new()
        {
            [1] = new(new[] { 16, 18, 0 }),
            [2] = new(new[] { 17, 19 }),
            [3] = new(new[] { 20 }),
            [0] = new(),
        });
        Assert.Equal(new[] { 1, 2, 1, 2, 1, 3, 2, 0 }, asked);
        Assert.Equal((3, 20), (bidder, bid));
    }

    [Fact]
    public void When_everybody_before_the_dealer_passes_the_dealer_holds_15_without_being_asked()
    {
        var (asked, bidder, bid) = Bidding(new() { [1] = new(), [2] = new(), [3] = new(), [0] = new() });
        Assert.Equal(new[] { 1, 2, 3 }, asked);
        Assert.Equal((0, 15), (bidder, bid));
    }

    [Theory]
    [InlineData(false, false, 1)]
    [InlineData(true, false, 2)]
    [InlineData(false, true, 4)]
    [InlineData(true, true, 4)]
    public void The_score_multiplier_follows_the_doubling(bool doubled, bool redoubled, int m)
    {
        using var t = TableSetup.Quiet();
        var h = t.Holder;
        h.SetTrump(2);
        h.SetDouble(doubled);
        h.SetReDouble(redoubled);
        h.SetDouble(false); // a no never clears a yes
        Assert.Equal(m, h.GetScoreIncrement());
        h.SetTrump(3);
        Assert.Equal(1, h.GetScoreIncrement());
        Assert.False(h.isTrampShown);
    }

    [Theory]
    [InlineData(5, 0, 1, 0, true, 7, 0, GameInfoHolder.YouWon)]
    [InlineData(0, -4, 0, -1, true, 0, -6, GameInfoHolder.YouWon)]
    [InlineData(-5, 0, -1, 0, false, -6, 0, GameInfoHolder.YouLost)]
    [InlineData(0, 5, 0, 1, false, 0, 6, GameInfoHolder.YouLost)]
    [InlineData(4, 4, 0, 1, true, 4, 6, GameInfoHolder.YouLost)]
    [InlineData(5, -5, 0, 0, false, 5, -5, null)]
    [InlineData(4, 0, 1, 0, false, 5, 0, null)]
    [InlineData(-4, 0, -1, 0, false, -5, 0, null)]
    public void The_game_ends_at_6_or_minus_6_and_plays_on_within_5(int g1, int g2, int v1, int v2, bool doubled, int e1, int e2, string? over)
    {
        using var t = TableSetup.Quiet();
        t.SetScores(g1, g2);
        var h = t.Holder;
        h.SetTrump(1);
        h.SetDouble(doubled);
        h.UpdateGroupScore(v1, v2);
        Assert.Equal((e1, e2), (h.group1Score, h.group2Score));
        var panels = t.Panels;
        Assert.Equal(over != null, h.IsGameOver);
        Assert.Equal(over != null, panels.gameOverPanel!.activeSelf);
        if (over != null)
        {
            Assert.Equal(over, panels.gameOverText!.text);
            Assert.Equal(over == GameInfoHolder.YouWon, panels.gameOverPartical!.activeSelf);
            Assert.False(h.IsInvoking(nameof(GameInfoHolder.WaitedShuffle)));
        }
        else Assert.True(h.IsInvoking(nameof(GameInfoHolder.WaitedShuffle)));
    }

    [Fact]
    public void A_game_that_plays_on_starts_the_next_hand_2_2_seconds_later()
    {
        using var t = TableSetup.Quiet();
        t.SetScores(5, -4);
        var h = t.Holder;
        h.UpdateGroupScore(0, -1);
        Assert.Equal((5, -5), (h.group1Score, h.group2Score));
        t.RunFor(2.1, 0.05f);
        Assert.Equal(-1, h.dealer);
        t.RunFor(0.1, 0.05f);
        Assert.Equal(0, h.dealer);
        Assert.Equal(1, t.Controller.HandSerial);
    }

    [Fact]
    public void Showing_the_trump_shows_its_suit_on_the_panel()
    {
        using var t = TableSetup.Quiet();
        var h = t.Holder;
        h.SetTrump(3);
        Assert.Equal("trump:0", t.Panels.trumpCard!.sprite!.Key);
        h.SetTrampShown();
        Assert.True(h.isTrampShown);
        Assert.Equal("trump:3", t.Panels.trumpCard!.sprite!.Key);
    }
}

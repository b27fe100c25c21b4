/*
 * Drives the table's panels directly and checks their pictures, texts, animator flags and which of
 * them are open. Each test builds its own quiet table, puts the contract, doubling, bids or points
 * into it where the panel reads them from there, and then calls the panel controller. The last
 * test clicks the end-of-game buttons and follows the change of scene.
 */
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Screens;
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests;

public sealed class PanelTests
{
    /// <summary>
    /// Group 1 shows card:100 from zero up and card:200 below zero, group 2 card:300 and card:400,
    /// so -7 for group 1 gives card:200 with the number 7.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "card:100", 0, "card:300", 0)]
    [InlineData(-3, 2, "card:200", 3, "card:300", 2)]
    [InlineData(4, -1, "card:100", 4, "card:400", 1)]
    [InlineData(-7, -6, "card:200", 7, "card:400", 6)]
    public void Score_cards_show_the_sign_by_picture_and_the_size_by_number(int g1, int g2, string pic1, int n1, string pic2, int n2)
    {
        using var t = TableSetup.Quiet();
        var p = t.Panels;
        p.UpdateScore(g1, g2);
        Assert.Equal((pic1, n1), (p.group1!.scoreCard!.sprite!.Key, p.group1.animator!.GetInteger("point")));
        Assert.Equal((pic2, n2), (p.group2!.scoreCard!.sprite!.Key, p.group2.animator!.GetInteger("point")));
    }

    [Fact]
    public void Resetting_the_game_shows_zero_on_the_plain_pictures()
    {
        using var t = TableSetup.Quiet();
        var p = t.Panels;
        // Scores other than zero come first, so the zeros checked below must come from the reset.
        p.UpdateScore(3, -2);
        p.ResetGame();
        // A score of zero has no sign: not the negative pictures the reset hands the cards.
        Assert.Equal(("card:100", 0), (p.group1!.scoreCard!.sprite!.Key, p.group1.animator!.GetInteger("point")));
        Assert.Equal(("card:300", 0), (p.group2!.scoreCard!.sprite!.Key, p.group2.animator!.GetInteger("point")));
    }

    /// <summary>
    /// The first two cases differ only in the badge's earlier state: without a doubling the old
    /// text is cleared, but the badge stays open or closed as it was.
    /// </summary>
    [Theory]
    [InlineData(false, false, "", false)]
    [InlineData(false, false, "", true)]
    [InlineData(true, false, "Doubled\nScore multiplier is 2", false)]
    [InlineData(false, true, "Redoubled\nScore multiplier is 4", false)]
    [InlineData(true, true, "Redoubled\nScore multiplier is 4", false)]
    public void The_contract_badge_tells_the_doubling_and_is_left_alone_without_one(bool doubled, bool redoubled, string text, bool badgeShownBefore)
    {
        using var t = TableSetup.Quiet();
        var p = t.Panels;
        t.SetContract(1, 18, 2);
        t.SetDoubling(doubled, redoubled);
        p.doubleMessageText!.text = "old";
        p.daubleAnimator!.SetBool("show", badgeShownBefore);
        p.UpdateGroupPoint(5, 7);
        p.UpdateHighestBidder("East (18) ");
        Assert.Equal("East (18) ", p.highestBid!.text);
        Assert.Equal(text, p.doubleMessageText.text);
        Assert.Equal(doubled || redoubled || badgeShownBefore, p.daubleAnimator.GetBool("show"));
        Assert.True(p.highestBidAnimator!.GetBool("show"));
        Assert.True(p.groupPointAnimator!.GetBool("show"));
        // The seats hold no points yet, and the label shows what the seats hold.
        Assert.Equal("Your point: 0", p.group1point!.text);
        Assert.Equal("Opp point: 0", p.group2point!.text);

        // Unlike the update, hiding also closes a badge that was open without a doubling, as in
        // the second case.
        p.HideHighestBid();
        Assert.Equal("", p.highestBid.text);
        Assert.False(p.daubleAnimator.GetBool("show") || p.highestBidAnimator.GetBool("show") || p.groupPointAnimator.GetBool("show"));
    }

    [Fact]
    public void A_contract_changed_in_mid_hand_keeps_the_points_the_seats_took()
    {
        using var t = TableSetup.Quiet();
        var p = t.Panels;
        t.SetContract(1, 18, 2);
        p.UpdateHighestBidder("East (18) ");
        // Seat 0 counts for the player's side and seat 3 for the opponents, so the 8 and the 3
        // land on different labels.
        t.Seat(0).AddPoint(8);
        t.Seat(3).AddPoint(3);
        t.Step();
        Assert.Equal("Your point: 8", p.group1point!.text);
        // A marriage moves the contract; the points already taken stay on show.
        p.UpdateHighestBidder("East (22) ");
        // Read before any step, to show that the update itself does not zero the label; the read
        // after the step shows that the next frame does not either.
        Assert.Equal("Your point: 8", p.group1point.text);
        Assert.Equal("Opp point: 3", p.group2point!.text);
        t.Step();
        Assert.Equal("Your point: 8", p.group1point.text);
    }

    /// <summary>
    /// The number disabled is the highest bid less 15, held between 0 and 13, the number of
    /// buttons: 20 gives 5, and 30 gives 13 just as 28 does.
    /// </summary>
    [Theory]
    [InlineData(15, 0)]
    [InlineData(16, 1)]
    [InlineData(20, 5)]
    [InlineData(28, 13)]
    [InlineData(30, 13)]
    public void The_bid_buttons_up_to_the_highest_bid_are_disabled(int highest, int disabled)
    {
        using var t = TableSetup.Quiet();
        t.EditCore((ref VeiledTrump.Rules.GameState s) => { s.HighestBidder = 1; s.HighestBid = highest; });
        var script = t.Panels.bidingPanel!.GetComponent<BiddingPanelScript>()!;
        // With one button off beforehand, the case of 15 also proves that ActiveBids turns buttons
        // back on.
        script.bids[^1].interactable = false;
        script.ActiveBids();
        Assert.Equal(Enumerable.Range(0, 13).Select(k => k >= disabled), script.bids.Select(b => b.interactable));
    }

    [Fact]
    public void Restarting_a_hand_closes_every_message_but_the_trump_panel()
    {
        using var t = TableSetup.Quiet();
        var p = t.Panels;
        // The panels are opened and a suit is set first, because closed panels and trump:0 would
        // prove nothing on a table where neither had changed.
        p.SelectTrumpSuite();
        p.ActiveDoubleAndRedoublePanel("q");
        p.ActiveMessageOfMarriageAndRestart("m");
        p.ActiveBiddingPanel();
        p.SetTrumpSuite(4);
        p.RestartHand();
        Assert.False(p.messagingViewHolder!.activeSelf);
        Assert.False(p.doublePanel!.activeSelf || p.marriageAndNoTrumpPanel!.activeSelf || p.bidingPanel!.activeSelf);
        Assert.True(p.trumpPanel!.activeSelf);
        Assert.Equal("trump:0", p.trumpCard!.sprite!.Key);
    }

    [Theory]
    [InlineData("You lost the game", false)]
    [InlineData("You won the game", true)]
    public void The_end_of_game_panel_celebrates_only_a_win_and_asks_for_an_advert(string msg, bool win)
    {
        using var t = TableSetup.Quiet();
        var p = t.Panels;
        p.GameOver(msg, win);
        Assert.True(p.gameOverPanel!.activeInHierarchy);
        Assert.Equal(msg, p.gameOverText!.text);
        Assert.Equal(win, p.gameOverPartical!.activeSelf);
        // The whole log is compared, so the advert is asked for in a way that leaves exactly this
        // one line, after a win and after a loss.
        Assert.Equal(new[] { "Interstitial is not ready yet." }, t.Log.Lines);
    }

    [Theory]
    [InlineData("GameOver.Restart", "SinglePlayScene")]
    [InlineData("GameOver.Exit", "HomeScene")]
    public void The_end_of_game_buttons_load_a_new_table_or_the_home_screen(string button, string scene)
    {
        using var t = TableSetup.Quiet();
        t.Panels.GameOver("You won the game", true);
        // Kept before the click replaces the scene: its destruction shows that the old table was
        // torn down, which the scene's name alone cannot tell.
        var oldHolder = t.Holder;
        Assert.Equal(button, t.Click(button)?.name);
        Assert.Equal(scene, t.App.Scenes.activeSceneName);
        Assert.True(oldHolder.IsDestroyed);
    }
}

using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Single;
using VeiledTrump.Players.History;
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests;

/// <summary>
/// The hand's result and the marriage's note: the words name the side whose score changed and the bid apart from the
/// contract it became; the result stays to be read, and the marriage follows the table's pace.
/// </summary>
public sealed class HandResultTests
{
    [Theory]
    // Who bid, made or not, the change: the score line names the side whose score it is.
    [InlineData(false, 1, "your score +1")]
    [InlineData(false, -2, "your score -2")]
    [InlineData(true, -1, "their score -1")]
    [InlineData(true, 4, "their score +4")]
    public void The_score_line_names_the_side_whose_score_changed(bool opponentsBid, int change, string expected)
    {
        string detail = HandResultText.Detail(14, 16, change, opponentsBid);
        Assert.EndsWith(expected, detail);
        Assert.Equal(expected, HandResultText.ScorePart(detail));
    }

    [Theory]
    // Bid as bid, contract as it stands: the pill and the result name both when a marriage moved the contract.
    [InlineData(17, 17, "West (17) ", "West bid 17")]
    [InlineData(16, 20, "West 20 (bid 16)", "West bid 16 · contract 20 after the marriage")]
    [InlineData(22, 18, "West 18 (bid 22)", "West bid 22 · contract 18 after the marriage")]
    public void Bid_and_contract_are_named_apart(int bid, int contract, string pill, string line)
    {
        Assert.Equal(pill, HandResultText.ContractPill("West", contract, bid));
        Assert.Equal(line, HandResultText.BidAndContract("West", bid, contract));
    }

    [Fact]
    public void A_recorded_hand_with_a_marriage_reads_the_bid_the_contract_and_the_side_that_scored()
    {
        var hand = new HandHistoryRecorder.Hand
        {
            Bidder = 3,
            Bid = 16,
            Trump = 2,
            Reveal = new HandHistoryRecorder.Reveal { Seat = 1, Marriage = 1, Contract = 20 },
            HandPoints = [10, 9, 5, 4],
            Result = [0, -1],
        };
        var (title, detail) = HandResultText.Of(hand, s => s == 3 ? "West" : "?", "hidden");
        Assert.Equal("The opponents lost the contract", title);
        Assert.StartsWith("West bid 16 · contract 20 after the marriage · trump clubs", detail);
        Assert.EndsWith("their score -1", detail);
    }

    [Theory]
    [InlineData(TablePace.Normal, 6.0)]
    [InlineData(TablePace.VeryFast, 1.5)]
    public void The_result_holds_the_table_while_it_is_read_at_the_pace_and_stays_until_the_next_deal(int pace, double read)
    {
        using var t = TableSetup.Quiet();
        t.Settings.SetInt(TablePace.Key, pace);
        bool dealt = false;
        t.Panels.ShowHandResult("Your team made the contract", "18 points taken for a contract of 16  ·  your score +1");
        // The next deal's wait, as the table sets it once the hand is scored.
        t.Holder.Invoke(() => dealt = true, TablePace.Seconds(t.Settings, 2.2f));
        t.RunFor(read - 0.1, 0.05f);
        Assert.True(t.App.Scheduler.IsHeld);
        t.RunFor(0.2 + TablePace.Seconds(t.Settings, 2.2f), 0.05f);
        Assert.True(dealt);
        var panel = t.Find("HandResult.Panel");
        Assert.True(panel.activeInHierarchy);
        // The next deal takes it away.
        t.Panels.HideHighestBid();
        Assert.False(panel.activeInHierarchy);
    }

    [Fact]
    public void A_click_on_the_result_lets_the_table_go_on_at_once()
    {
        using var t = TableSetup.Quiet();
        t.Panels.ShowHandResult("Your team made the contract", "detail");
        t.Step();
        Assert.True(t.App.Scheduler.IsHeld);
        t.Click("HandResult.Panel");
        Assert.False(t.App.Scheduler.IsHeld);
        Assert.False(t.Find("HandResult.Panel").activeInHierarchy);
    }

    [Fact]
    public void The_hand_that_ends_the_game_is_read_on_the_game_over_panel()
    {
        using var t = TableSetup.Quiet();
        t.Panels.ShowHandResult("The opponents made the contract", "18 points taken for a contract of 16  ·  their score +2");
        t.Panels.GameOver("You lost the game", false);
        t.Step();
        Assert.Equal("The opponents made the contract", t.Find("GameOver.HandTitle").GetComponent<Text>()!.text);
        Assert.Contains("their score +2", t.Find("GameOver.HandDetail").GetComponent<Text>()!.text);
        Assert.False(t.Find("HandResult.Panel").activeInHierarchy);
    }

    [Theory]
    [InlineData(TablePace.Normal, 4.0)]
    [InlineData(TablePace.VeryFast, 1.0)]
    public void The_marriage_note_keeps_the_table_going_shows_the_new_contract_and_goes_at_the_pace(int pace, double seconds)
    {
        using var t = TableSetup.Quiet();
        t.Settings.SetInt(TablePace.Key, pace);
        t.Panels.SetMerriageAvailable("East");
        t.Panels.UpdateHighestBidder(HandResultText.ContractPill("West", 20, 16));
        t.Step();
        var note = t.Find("MarriageNote");
        Assert.True(note.activeSelf);
        Assert.Equal("Marriage is available to East !!!\n Updaing highest bid.", t.Panels.marriageNoteText!.text);
        Assert.Equal("Contract now: West 20 (bid 16)", t.Panels.marriageNoteContract!.text);
        // Nothing waits for it, and the trick in the middle is not covered by the question overlay.
        Assert.False(t.App.Scheduler.IsHeld);
        Assert.False(t.Panels.messagingViewHolder!.activeSelf);
        t.RunFor(seconds - 0.1, 0.05f);
        Assert.True(note.activeSelf);
        t.RunFor(0.2, 0.05f);
        Assert.False(note.activeSelf);
    }
}

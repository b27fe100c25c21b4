using VeiledTrump.Engine.Services;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Screens;
using VeiledTrump.Game.Single;
using VeiledTrump.Players.History;
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests;

/// <summary>What the table tells and shows back about a hand, after a whole hand played by clicks.</summary>
public sealed class HandReviewTests
{
    private static string TextOf(HeadlessApp t, string name) => t.Find(name).GetComponent<Text>()!.text;

    /// <summary>A table whose first hand the click robot plays to its end; the player's record in memory.</summary>
    private static (HeadlessApp T, MemorySettingsStore Stats, HandHistoryRecorder.Hand Hand) AfterOneHand(ulong seed)
    {
        var settings = new MemorySettingsStore();
        settings.SetString("name", "Ada");
        var history = new HandHistoryRecorder(null) { Kept = new() };
        history.BeginGame();
        var t = new HeadlessApp(seed, settings: settings, history: history);
        var stats = new MemorySettingsStore();
        t.App.Services.Set(new PlayerStatistics(stats));
        t.Load(Game.Scenes.SinglePlayScene.Name);
        var robot = new ClickRobot { Patience = 0.2 };
        t.RunUntil(() =>
        {
            robot.Act(t.App);
            return history.Kept.Exists(h => !h.Abandoned);
        }, 400, dt: 1f / 30f, what: "a hand is scored");
        t.RunUntil(() => t.Panels.handResultPanel!.activeSelf, 10, what: "the hand's result is shown");
        return (t, stats, history.Kept.First(h => !h.Abandoned));
    }

    [Fact]
    public void After_a_hand_the_result_names_it_and_the_last_trick_sheet_and_record_tell_what_happened()
    {
        var (t, stats, hand) = AfterOneHand(5);
        using var _ = t;

        // The result panel names the bidder, the contract, the trump and both sides' points.
        var detail = TextOf(t, "HandResult.Detail");
        Assert.Contains(" bid ", detail);
        Assert.Contains("trump ", detail);
        int us = hand.HandPoints[0] + hand.HandPoints[2], them = hand.HandPoints[1] + hand.HandPoints[3];
        Assert.Contains($"your side {us}, the other side {them}", detail);

        // L: the last trick with who played what.
        t.Press(Key.L);
        Assert.True(t.Find("LastTrickPanel").activeSelf);
        var last = hand.Tricks[^1];
        Assert.Contains(" took it", TextOf(t, "LastTrickPanel.Caption"));
        foreach (var (seat, code) in last.Cards)
            Assert.Same(t.Deck.GetCardSprite(code), t.Find("LastTrickPanel.Card" + seat).GetComponent<Image>()!.sprite);
        Assert.Equal("Ada", TextOf(t, "LastTrickPanel.Name0"));
        // The panel takes the keys: the score sheet's key does nothing under it, Escape closes it.
        t.Press(Key.S);
        Assert.False(t.Find("ScoreSheet").activeSelf);
        t.Press(Key.Escape);
        Assert.False(t.Find("LastTrickPanel").activeSelf);
        Assert.False(t.Find("ConfirmPanel").activeSelf);

        // S: the score sheet has the hand with its running score.
        t.Press(Key.S);
        var sheet = string.Join("\n", Enumerable.Range(0, 10).Select(c => TextOf(t, "ScoreSheet.Column" + c)));
        Assert.Contains($"{us}/{them}", sheet);
        Assert.Contains($"{hand.Scores[0]} : {hand.Scores[1]}", sheet);
        t.Press(Key.Escape);
        Assert.False(t.Find("ScoreSheet").activeSelf);

        // The player's record counts the hand.
        Assert.Equal(1, stats.GetInt(PlayerStatistics.HandsPlayed));
        bool won = hand.Result[0] > 0 || hand.Result[1] < 0;
        Assert.Equal(won ? 1 : 0, stats.GetInt(PlayerStatistics.HandsWon));
    }

    [Fact]
    public void The_rules_open_from_the_table_turn_their_pages_and_close_on_escape()
    {
        using var t = TableSetup.Quiet();
        t.Press(Key.I);
        var rules = t.Find("RulesPanel");
        Assert.True(rules.activeSelf);
        Assert.Contains("J 9 A 10 K Q 8 7", TextOf(t, "RulesPanel.Page"));
        t.Press(Key.Right);
        Assert.Contains("Bidding", TextOf(t, "RulesPanel.Page"));
        t.Press(Key.Escape);
        Assert.False(rules.activeSelf);
        Assert.False(t.Find("ConfirmPanel").activeSelf);
    }

    [Fact]
    public void A_shown_trump_is_told_by_a_banner_with_who_asked()
    {
        using var t = TableSetup.Quiet();
        var history = t.App.Services.Get<HandHistoryRecorder>()!;
        history.HandStarted(1, Array.Empty<int>());
        t.SetContract(1, 18, 4);
        t.Holder.SetTrampShown();
        history.Revealed(3, false, null, 18);
        t.Step();
        Assert.True(t.Find("Banner").activeSelf);
        Assert.Equal("West asked: trump is spades", TextOf(t, "Banner.Text"));
        t.RunFor(TableStory.BannerSeconds + 0.1);
        Assert.False(t.Find("Banner").activeSelf);
    }
}

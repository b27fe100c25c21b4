/*
 * Drives the table and the mode screen headlessly to check key control, card outlines and display
 * settings. The tests press keys or run the game until a state is reached, then read outline
 * widths, hints and captions from the live components. Where a key changes something lasting, the
 * result is also checked outside the screen, in the hand history or in the settings store.
 */
using VeiledTrump.Engine.Services;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Screens;
using VeiledTrump.Players.History;
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests;

/// <summary>What is told by shape as well as colour, what the keys reach, and the display settings of the mode screen.</summary>
public sealed class AccessibilityTests
{
    [Fact]
    public void A_bid_is_chosen_with_the_arrows_and_made_with_enter()
    {
        var history = new HandHistoryRecorder(null);
        using var t = HeadlessApp.Table(seed: 4, history: history);
        var panel = t.Get<MessageOtherInfoPanelController>();
        t.RunUntil(() => panel.bidingPanel is { activeInHierarchy: true }, 30, what: "the bidding panel");
        var script = panel.bidingPanel!.GetComponent<BiddingPanelScript>()!;
        // Chosen is an index into the bid buttons and not a bid, so the smallest bid is added to
        // turn it into one.
        int lowest = Rules.GameRules.MinBid + script.Chosen;
        Assert.Equal("Enter", script.bids[script.Chosen].hint);
        Assert.True(script.bids[script.Chosen].GetComponent<Image>()!.outlineWidth > 2f);
        t.Press(Key.Right);
        t.Press(Key.Right);
        t.Press(Key.Left);
        // Right, Right, Left comes to one step up, which shows that both arrows work.
        Assert.Equal(lowest + 1, Rules.GameRules.MinBid + script.Chosen);
        Assert.Equal(Key.Enter, script.bids[script.Chosen].hotkey);
        // The Enter hint moves with the choice; a hint left on a button passed on the way would
        // make the count more than 1.
        Assert.Equal(1, script.bids.Count(b => b.hint != null));
        t.Press(Key.Enter);
        t.Step();
        // Seat 0 is the human, and the recorded bid must be the one chosen by arrow rather than
        // the one the panel opened with.
        Assert.Contains((0, lowest + 1), history.Current!.Bids);
        Assert.False(panel.bidingPanel.activeSelf);
    }

    [Fact]
    public void The_cards_that_may_be_played_are_ringed_and_the_others_are_not()
    {
        using var t = TableSetup.Quiet();
        t.SetContract(1, 18, 3);
        t.SetBoard(new[] { 112 });
        // The hundreds digit is the suit: 112 was led, so 101 can follow and must be played, while
        // 230 and 404 may not.
        t.GiveHand(0, 230, 101, 404);
        t.ShowHandFaceUp(0);
        t.Seat(0).AskToPlayACard();
        t.Step();
        Assert.True(t.View(0, 101).cardImage!.outlineWidth > 0);
        Assert.Equal(0f, t.View(0, 230).cardImage!.outlineWidth);
        Assert.Equal(0f, t.View(0, 404).cardImage!.outlineWidth);
    }

    [Fact]
    public void The_card_that_takes_the_trick_is_ringed_while_the_trick_lies_on_the_table()
    {
        using var t = HeadlessApp.Table(seed: 6, human: false);
        var controller = t.Controller;
        t.RunUntil(() => controller.IsPausingOverTrick, 120, what: "a full trick on the table");
        var ringed = t.Board.floatingCards.Where(c => c.cardImage!.outlineWidth > 0).ToList();
        Assert.Single(ringed);
        // Index is the winning card's place in the trick, so the ring has to be on that very card
        // and not just on some card.
        Assert.Same(t.Board.floatingCards[controller.LastTrick.Index], ringed[0]);
        t.RunUntil(() => !controller.IsPausingOverTrick, 10, what: "the trick taken");
        t.RunUntil(() => controller.IsPausingOverTrick, 60, what: "the next trick");
        // A second trick is checked because a ring left over from the first would show up here as
        // an extra one.
        Assert.Single(t.Board.floatingCards, c => c.cardImage!.outlineWidth > 0);
    }

    [Fact]
    public void The_mode_screen_switches_the_display_settings_by_key_and_shows_them()
    {
        var settings = new MemorySettingsStore();
        using var t = new HeadlessApp(settings: settings);
        t.Load(Scenes.PlayModeScreen.Name);
        t.RunFor(2);
        // Reads the text the player sees, from the label object named after the button.
        string Caption(string name) => t.Find(name + ".label").GetComponent<Text>()!.text;
        Assert.Equal("Four-colour deck: Off", Caption("FourColourButton"));
        t.Press(Key.D4);
        t.Press(Key.C);
        t.Press(Key.U);
        t.Press(Key.U);
        // The settings are read from the store given to the app, so the keys must have saved their
        // change and not merely altered the captions.
        Assert.True(DisplaySettings.FourColour(settings));
        Assert.True(DisplaySettings.HighContrast(settings));
        Assert.Equal(150, DisplaySettings.UiScale(settings));
        Assert.Equal("Four-colour deck: On", Caption("FourColourButton"));
        Assert.Equal("High contrast: On", Caption("ContrastButton"));
        Assert.Equal("UI scale: 150%", Caption("ScaleButton"));
        foreach (var name in new[] { "FourColourButton", "ContrastButton", "ScaleButton" })
            Assert.False(string.IsNullOrEmpty(t.Find(name).GetComponent<Button>()!.hint));
    }
}

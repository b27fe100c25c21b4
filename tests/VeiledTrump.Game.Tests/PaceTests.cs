using System.Numerics;
using VeiledTrump.Engine.Services;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Single;
using VeiledTrump.Players.History;
using VeiledTrump.Rules;
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests;

/// <summary>The table's pace: its stored speed, ending the full trick's pause early, and the auto-played only card.</summary>
public sealed class PaceTests
{
    /// <summary>A point of the bare felt, away from seats, buttons and the trick.</summary>
    private static readonly Vector2 BareFelt = new(420, 440);

    /// <summary>Four computer seats, each holding one card; the trick is played out up to its pause.</summary>
    private static HeadlessApp FullTrick(int pace)
    {
        var t = TableSetup.Quiet(human: false);
        t.Settings.SetInt(TablePace.Key, pace);
        t.DealOnCore();
        t.SetContract(0, 16, 2);
        t.ShowTrump();
        int[] cards = { 112, 230, 104, 120 };
        for (int i = 0; i < 4; i++) t.GiveHand(i, cards[i]);
        t.EditCore((ref GameState s) => s.Turn = s.Leader = 0);
        t.Controller.messagingController = t.Panels;
        t.Controller.AskNextPlayerToPlay();
        t.RunUntil(() => t.Board.cards.Count == 4, 10, what: "the four cards land");
        Assert.True(t.Controller.IsPausingOverTrick);
        return t;
    }

    [Theory]
    [InlineData(TablePace.Normal, 3.0)]
    [InlineData(TablePace.Fast, 1.5)]
    [InlineData(TablePace.VeryFast, 0.75)]
    public void The_full_tricks_pause_follows_the_stored_pace(int pace, double seconds)
    {
        using var t = FullTrick(pace);
        t.RunFor(seconds - 0.1, 0.05f);
        Assert.Equal(4, t.Board.cards.Count);
        t.RunFor(0.1, 0.05f);
        Assert.Empty(t.Board.cards);
        Assert.Equal(1, t.Controller.roundPlayed);
    }

    [Theory]
    [InlineData("space", false, true)]
    [InlineData("click", false, true)]
    [InlineData("space", true, false)]
    [InlineData("click", true, false)]
    public void Space_or_a_click_on_the_bare_table_ends_the_pause_unless_a_panel_is_open(string how, bool rulesOpen, bool ends)
    {
        using var t = FullTrick(TablePace.Normal);
        if (rulesOpen) t.Press(Key.I);
        Assert.Equal(rulesOpen, t.App.Ui.IsModalOpen());
        if (how == "space") t.Press(Key.Space);
        else t.ClickAt(BareFelt);
        t.Step();
        Assert.Equal(ends, t.Board.cards.Count == 0);
        Assert.Equal(ends ? 1 : 0, t.Controller.roundPlayed);
    }

    [Fact]
    public void A_click_on_a_button_does_not_end_the_pause()
    {
        using var t = FullTrick(TablePace.Normal);
        t.Click("ScoreSheetButton");
        t.Step();
        Assert.Equal(4, t.Board.cards.Count);
    }

    [Fact]
    public void The_speed_button_cycles_the_stored_pace_and_its_caption()
    {
        using var t = TableSetup.Quiet();
        var label = t.Find("PaceButton.label").GetComponent<Text>()!;
        Assert.Equal("Speed: Normal", label.text);
        t.Press(Key.F);
        Assert.Equal(TablePace.Fast, TablePace.Read(t.Settings));
        Assert.Equal("Speed: Fast", label.text);
        t.Click("PaceButton");
        Assert.Equal("Speed: Very fast", label.text);
        t.Press(Key.F);
        Assert.Equal(TablePace.Normal, TablePace.Read(t.Settings));
    }

    [Fact]
    public void Every_wait_of_the_hand_flow_scales_with_the_pace_and_the_game_stays_the_same()
    {
        // The same seeded game at each pace: the same hands, in less time the faster the pace.
        (double Seconds, string Hands) Play(int pace)
        {
            var settings = new MemorySettingsStore();
            settings.SetInt(TablePace.Key, pace);
            var rec = new HandHistoryRecorder(null) { Kept = new() };
            rec.BeginGame();
            using var t = HeadlessApp.Table(5, human: false, settings: settings, history: rec);
            t.RunUntil(() => rec.Kept.Count >= 3, 3000, 0.05f, "hands played");
            var hands = string.Join("|", rec.Kept.Take(3).Select(h => string.Join(",", h.Deck) + ":" + string.Join(",", h.Result)));
            return (t.App.Time.time, hands);
        }
        var normal = Play(TablePace.Normal);
        var fast = Play(TablePace.Fast);
        var veryFast = Play(TablePace.VeryFast);
        Assert.Equal(normal.Hands, fast.Hands);
        Assert.Equal(normal.Hands, veryFast.Hands);
        // Card flights keep their speed, so the times fall short of a half and a quarter.
        Assert.InRange(fast.Seconds / normal.Seconds, 0.55, 0.75);
        Assert.InRange(veryFast.Seconds / normal.Seconds, 0.35, 0.6);
    }

    /// <summary>The human on turn with this trick lying and this hand face up.</summary>
    private static HeadlessApp HumanTurn(bool autoPlay, int[] board, int[] hand, bool trumpShown = true)
    {
        var t = TableSetup.Quiet();
        TablePace.SetAutoPlay(t.Settings, autoPlay);
        t.DealOnCore();
        t.SetContract(1, 18, 3);
        if (trumpShown) t.ShowTrump();
        t.Controller.messagingController = t.Panels;
        t.SetBoard(board, toPlay: 0);
        t.GiveHand(0, hand);
        t.ShowHandFaceUp(0);
        t.Step(); // the table asks the human to play
        return t;
    }

    [Theory]
    [InlineData(true, new[] { 212 }, new[] { 101, 230, 404 }, true, true)]   // only one card follows
    [InlineData(true, new[] { 212 }, new[] { 230 }, true, true)]             // the last card
    [InlineData(false, new[] { 212 }, new[] { 101, 230, 404 }, true, false)] // the setting is off
    [InlineData(true, new[] { 212 }, new[] { 101, 404 }, true, false)]       // cannot follow: any card
    [InlineData(true, new[] { 212 }, new[] { 230, 220 }, true, false)]       // two cards follow
    [InlineData(true, new[] { 212 }, new[] { 101 }, false, false)]           // may still ask for the trump
    public void Auto_play_plays_an_only_legal_card_when_it_is_on(bool autoPlay, int[] board, int[] hand, bool trumpShown, bool played)
    {
        using var t = HumanTurn(autoPlay, board, hand, trumpShown);
        t.RunFor(1.0, 0.05f);
        Assert.Equal(played ? hand.Length - 1 : hand.Length, t.Seat(0).cardValue.Count);
        Assert.Equal(!played, t.Human.myTurn);
    }
}

/*
 * Drives the table through key presses and clicks and checks which layer receives them: the hand,
 * an open question, a message or the confirmation for leaving. HumanTurn prepares most tests by
 * putting seat 0 on turn with a chosen board and hand; the others start from a quiet table and
 * open a panel themselves. Time moves only when a test steps or runs the table, which lets the
 * tests measure how long a note stays and how a message holds back waiting work.
 */
using System.Numerics;
using VeiledTrump.Engine.UI;
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests;

/// <summary>What the table's keys, questions and messages do, pressed and clicked the way the window does.</summary>
public sealed class TableKeyTests
{
    /// <summary>
    /// The board and hand are set before the seat is asked to play, and the step afterwards lets
    /// the table act on the request. Number keys then pick cards by their place in the hand,
    /// counted from 1.
    /// </summary>
    private static HeadlessApp HumanTurn(int[] board, int[] hand)
    {
        var t = TableSetup.Quiet();
        t.SetContract(1, 18, 3);
        t.Controller.messagingController = t.Panels;
        t.SetBoard(board);
        t.GiveHand(0, hand);
        t.ShowHandFaceUp(0);
        t.Seat(0).AskToPlayACard();
        t.Step();
        return t;
    }

    [Theory]
    [InlineData("leave")]
    [InlineData("restart")]
    [InlineData("message")]
    public void A_card_key_does_not_reach_the_hand_while_a_modal_panel_is_open(string panel)
    {
        using var t = HumanTurn(new int[0], new[] { 101, 230, 404, 311, 420 });
        switch (panel)
        {
            case "leave": t.Press(Key.Escape); break;
            case "restart": t.Click("RestartButton"); break;
            default: t.Panels.ActiveMessageOfMarriageAndRestart("Read me"); break;
        }
        // The hand has five cards and the board is empty, so the fifth card would be playable;
        // only the open panel keeps it in the hand.
        t.Press(Key.D5);
        Assert.Equal(5, t.Seat(0).cardValue.Count);
        Assert.True(t.Human.myTurn);
    }

    [Fact]
    public void Escape_asks_before_leaving_and_a_second_escape_stays_at_the_table()
    {
        using var t = HumanTurn(new int[0], new[] { 101, 230 });
        var confirm = t.Find("ConfirmPanel");
        t.Press(Key.Escape);
        Assert.True(confirm.activeSelf);
        Assert.Contains("Leave the table?", t.Find("ConfirmPanel.Text").GetComponent<Text>()!.text);
        t.Press(Key.Escape);
        Assert.False(confirm.activeSelf);
        Assert.Equal(Game.Scenes.SinglePlayScene.Name, t.App.Scenes.activeSceneName);

        // The keys reach the hand again once the question is gone.
        t.Press(Key.D1);
        Assert.Equal(new[] { 230 }, t.Seat(0).cardValue);
    }

    [Fact]
    public void Leaving_by_escape_and_yes_goes_home()
    {
        using var t = HumanTurn(new int[0], new[] { 101 });
        t.Press(Key.Escape);
        t.Press(Key.Y);
        // The scene is read only after one more step, which gives the table time to act on the
        // answer.
        t.Step();
        Assert.Equal(Game.Scenes.HomeScreen.Name, t.App.Scenes.activeSceneName);
    }

    [Fact]
    public void The_sound_leave_and_restart_buttons_work_while_a_question_is_open()
    {
        using var t = TableSetup.Quiet();
        t.Panels.ActiveBiddingPanel();
        t.Step();
        bool before = t.Holder.isSoundOn;
        // Click returns the object it hit, so this shows that the button itself received the click
        // and not the open bidding panel.
        Assert.Same(t.Find("SoundButton"), t.Click("SoundButton"));
        Assert.NotEqual(before, t.Holder.isSoundOn);
        t.Press(Key.M);
        Assert.Equal(before, t.Holder.isSoundOn);
        Assert.Same(t.Find("ExitButton"), t.Click("ExitButton"));
        Assert.True(t.Find("ConfirmPanel").activeSelf);
        // The question's own keys wait under the confirmation.
        t.Press(Key.P);
        Assert.True(t.Panels.bidingPanel!.activeSelf);
    }

    [Fact]
    public void A_refused_card_says_why_and_the_unplayable_cards_are_dimmed()
    {
        using var t = HumanTurn(new[] { 112 }, new[] { 230, 101, 404 });
        var hand = t.Seat(0);
        // Suit 1 is led by 112 and the hand holds 101, so the cards of suits 2 and 4 are dimmed
        // while 101 keeps full brightness.
        Assert.True(t.View(0, 230).cardImage!.brightness < 1f);
        Assert.True(t.View(0, 404).cardImage!.brightness < 1f);
        Assert.Equal(1f, t.View(0, 101).cardImage!.brightness);

        t.Press(Key.D1);
        Assert.Equal(3, hand.cardValue.Count);
        var note = t.Find("RefusalNote");
        Assert.True(note.activeSelf);
        Assert.Equal("Follow hearts", t.Find("RefusalNote.Text").GetComponent<Text>()!.text);
        t.RunFor(Game.Screens.RefusalNote.ShownSeconds + 0.1);
        Assert.False(note.activeSelf);

        // The second card is 101, which follows suit, so it leaves the hand and no new note
        // appears.
        t.Press(Key.D2);
        Assert.Equal(new[] { 230, 404 }, hand.cardValue);
        Assert.False(t.Find("RefusalNote").activeSelf);
    }

    [Fact]
    public void The_table_waits_while_a_message_asks_for_ok()
    {
        using var t = TableSetup.Quiet();
        bool ran = false;
        // The wait of 0.3 seconds starts before the message opens. The 2 seconds under the message
        // do not count: 0.2 after Enter is still too short, and the next 0.2 brings the total to
        // 0.4.
        t.Holder.Invoke(() => ran = true, 0.3f);
        t.Panels.ActiveMessageOfMarriageAndRestart("One of the team has no trump suite.\nReseting board.");
        t.RunFor(2);
        Assert.False(ran);
        Assert.True(t.App.Scheduler.IsHeld);

        t.Press(Key.Enter);
        Assert.False(t.Panels.marriageAndNoTrumpPanel!.activeSelf);
        t.RunFor(0.2);
        Assert.False(ran); // the wait goes on where it stopped
        t.RunFor(0.2);
        Assert.True(ran);
    }

    [Fact]
    public void Panels_and_their_backdrop_are_drawn_over_every_card()
    {
        using var t = TableSetup.Quiet();
        var roots = t.App.Roots.Select(r => r.name).ToList();
        // Roots later in the list are drawn over earlier ones, so the overlay needs a higher index
        // than the cards and the table.
        int overlay = roots.IndexOf("MessagingView");
        Assert.True(overlay > roots.IndexOf("FloatingCards"));
        Assert.True(overlay > roots.IndexOf("Seat0.Hand"));
        Assert.True(overlay > roots.IndexOf("Table"));

        // A click on a flying card's place while a message is open hits the message.
        var pool = t.Pool.floatingcards[0];
        pool.SetActive(true);
        pool.transform.localPixels = new Vector2(640, 330);
        t.Panels.ActiveMessageOfMarriageAndRestart("Read me");
        Assert.Same(t.Find("MessagePanel"), t.App.Ui.HitTest(new Vector2(640, 330)));
        // This point lies outside the message panel, where the backdrop must catch the click
        // before anything on the table does.
        Assert.Same(t.Find("MessagingView"), t.App.Ui.HitTest(new Vector2(640, 160)));
    }
}

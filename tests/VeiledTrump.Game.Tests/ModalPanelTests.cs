using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Scenes;
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests;

/// <summary>
/// One dialog at a time takes every key and click: what is under it stays inert and is drawn under it, and Esc
/// closes the dialog itself rather than opening another.
/// </summary>
public sealed class ModalPanelTests
{
    private static HeadlessApp HumanTurn(int[] hand)
    {
        var t = TableSetup.Quiet();
        t.SetContract(1, 18, 3);
        t.Controller.messagingController = t.Panels;
        t.GiveHand(0, hand);
        t.ShowHandFaceUp(0);
        t.Seat(0).AskToPlayACard();
        t.Step();
        return t;
    }

    /// <summary>The name of the root object last in drawing order among those that are open.</summary>
    private static string TopRoot(App app) => app.Roots.Last(r => r.activeSelf).name;

    [Theory]
    // How the dialog is opened, the object that is then drawn last, and the key that closes it.
    [InlineData("ledger", "LedgerPanel", Key.Escape)]
    [InlineData("ledger", "LedgerPanel", Key.K)]
    [InlineData("rules", "RulesPanel", Key.Escape)]
    [InlineData("sheet", "ScoreSheet", Key.Escape)]
    [InlineData("trick", "LastTrickPanel", Key.Escape)]
    public void A_table_dialog_is_drawn_over_everything_takes_keys_and_clicks_and_closes_on_its_own_key(string open, string root, Key close)
    {
        using var t = HumanTurn(new[] { 101, 230, 404, 311, 420 });
        switch (open)
        {
            case "ledger": t.Press(Key.K); break;
            case "rules": t.Press(Key.I); break;
            case "sheet": t.Press(Key.S); break;
            default: t.Press(Key.L); break;
        }
        Assert.Equal(root, TopRoot(t.App));

        // Neither a card's key nor a click where a card lies plays it, nor does Esc ask to leave.
        t.Press(Key.D1);
        var card = t.Find("Seat0.Card0");
        t.Click(card);
        Assert.Equal(5, t.Seat(0).cardValue.Count);
        Assert.True(t.Human.myTurn);
        t.Press(Key.H);
        Assert.False(t.Find("HintPanel.Box").activeSelf);

        t.Press(close);
        Assert.False(t.Find("ConfirmPanel").activeSelf);
        Assert.Null(t.App.Ui.IsModalOpen() ? t.App.FindObjectOfType<Modal>() : null);
        // Closed, the table hears its keys again.
        t.Press(Key.D1);
        Assert.Equal(4, t.Seat(0).cardValue.Count);
    }

    [Fact]
    public void The_game_over_panel_is_drawn_over_the_toolbar_and_the_toolbar_does_not_hear_its_keys()
    {
        using var t = TableSetup.Quiet();
        t.Panels.GameOver("You lost the game", false);
        t.Step();
        var roots = t.App.Roots.Select(r => r.name).ToList();
        Assert.True(roots.IndexOf("MessagingView") > roots.IndexOf("TableButtons"));
        Assert.True(roots.IndexOf("MessagingView") > roots.IndexOf("LedgerPanel"));
        t.Press(Key.K);
        Assert.False(t.Find("LedgerPanel.Shade").activeSelf);
    }

    [Fact]
    public void A_question_stays_under_the_toolbar_and_a_dialog_opened_over_it_gives_the_question_back_when_closed()
    {
        using var t = TableSetup.Quiet();
        t.Panels.ActiveBiddingPanel();
        t.Step();
        var roots = t.App.Roots.Select(r => r.name).ToList();
        Assert.True(roots.IndexOf("MessagingView") < roots.IndexOf("TableButtons"));
        t.Press(Key.K);
        Assert.Equal("LedgerPanel", TopRoot(t.App));
        t.Press(Key.P);
        Assert.True(t.Panels.bidingPanel!.activeSelf);
        t.Press(Key.Escape);
        Assert.False(t.Find("LedgerPanel.Shade").activeSelf);
        roots = t.App.Roots.Select(r => r.name).ToList();
        Assert.True(roots.IndexOf("MessagingView") < roots.IndexOf("TableButtons"));
        t.Press(Key.P);
        Assert.False(t.Panels.bidingPanel!.activeSelf);
    }

    [Fact]
    public void A_key_of_the_question_on_the_table_answers_it_before_a_toolbar_button_of_the_same_key()
    {
        using var t = TableSetup.Quiet(random: new StackedDeck()); // the partner says no
        t.DealOnCore();
        t.SetContract(1, 21, 2);
        t.EditCore((ref Rules.GameState s) =>
        {
            s.Phase = Rules.Phase.Doubling;
            s.Pending = 0b0101;
        });
        t.Step(); // the table asks seat 0 and its partner, who answers at once
        // N is the double question's No and the toolbar's Restart: the question takes it.
        t.Press(Key.N);
        Assert.False(t.Panels.doublePanel!.activeSelf);
        Assert.False(t.Find("ConfirmPanel").activeSelf);
        Assert.Equal(2, t.Controller.isDaubledCounter);
        // With no question open, N is the toolbar's again.
        t.Press(Key.N);
        Assert.True(t.Find("ConfirmPanel").activeSelf);
    }

    [Fact]
    public void On_the_home_screen_the_rules_come_over_every_button_and_a_field_under_a_dialog_takes_no_letters()
    {
        using var t = new HeadlessApp(4);
        t.Load(HomeScreen.Name);
        t.Step();
        t.Press(Key.H);
        Assert.Equal("RulesPanel", TopRoot(t.App));
        t.Press(Key.Escape);
        Assert.False(t.Find("RulesPanel").activeSelf);

        // The name panel, then the quit question over it: letters typed go to neither.
        var home = t.App.FindObjectOfType<Game.Screens.HomeScene>()!;
        home.ActiveInfoSetUpPanel();
        t.Step();
        t.Find("ExitPanel").SetActive(true);
        t.Step();
        t.App.Input.TypeChar('s');
        t.Step();
        Assert.Equal("", home.nameInput!.text);
        t.Find("ExitPanel").SetActive(false);
        t.App.Input.TypeChar('s');
        t.Step();
        Assert.Equal("s", home.nameInput!.text);
    }
}

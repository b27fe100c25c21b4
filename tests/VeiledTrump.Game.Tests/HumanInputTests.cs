using System.Numerics;
using VeiledTrump.Engine.Services;
using VeiledTrump.Engine.UI;
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests;

public sealed class HumanInputTests
{
    /// <summary>A table on the human's turn with this trick lying and this hand face up.</summary>
    private static HeadlessApp HumanTurn(int[] board, int[] hand, int trump = 3)
    {
        var t = TableSetup.Quiet();
        t.DealOnCore();
        t.SetContract(1, 18, trump);
        t.Controller.messagingController = t.Panels;
        t.SetBoard(board, toPlay: 0);
        t.GiveHand(0, hand);
        t.ShowHandFaceUp(0);
        t.Step(); // the table asks the human to play
        return t;
    }

    /// <summary>Clicks a hand card where it shows: the cards overlap, so on the part not covered by the next card.</summary>
    private static void ClickCard(HeadlessApp t, int code)
    {
        // Aims 12 units in from the left edge, at mid-height. Checking that the click hit this
        // very card matters for the refusals: a hand left unchanged then means the game turned the
        // card down, not that the click missed.
        var go = t.View(0, code).gameObject;
        var r = UiEventSystem.RectOf(go);
        var hit = t.ClickAt(new Vector2(r.X + 12, r.Center.Y));
        Assert.Same(go, hit);
    }

    [Fact]
    public void Only_a_card_of_the_led_suit_can_be_played_when_the_hand_holds_one()
    {
        // The trick was led with 212, suit 2, so of the three cards only 230 follows; 101 and 404
        // must stay in the hand and leave the turn open.
        using var t = HumanTurn(new[] { 212 }, new[] { 101, 230, 404 });
        ClickCard(t, 101);
        ClickCard(t, 404);
        Assert.Equal(new[] { 101, 230, 404 }, t.Seat(0).cardValue);
        Assert.True(t.Human.myTurn);

        ClickCard(t, 230);
        Assert.Equal(new[] { 101, 404 }, t.Seat(0).cardValue);
        Assert.False(t.Human.myTurn);
        // The turn ended with 230, so even a click on a card still held changes nothing.
        ClickCard(t, 101);
        Assert.Equal(new[] { 101, 404 }, t.Seat(0).cardValue);
    }

    [Fact]
    public void A_hand_that_cannot_follow_may_show_the_trump_once_and_still_plays_a_card()
    {
        using var t = HumanTurn(new[] { 212 }, new[] { 101, 404 });
        t.GiveHand(2, 303, 304); // the partner's marriage lowers the contract on each reveal
        t.Step(); // the button appears once a frame has seen that the hand cannot follow
        var showTrump = t.Find("ShowTrump");
        Assert.Same(showTrump, t.Click(showTrump));
        Assert.True(t.Holder.isTrampShown);
        Assert.Equal(22, t.Holder.highestBid);
        Assert.True(t.Human.myTurn);
        // The marriage is told above the hand and leaves the turn going: nothing to confirm.
        Assert.True(t.Find("MarriageNote").activeSelf);
        t.Step();
        Assert.False(showTrump!.activeSelf); // once shown, the trump cannot be asked for again
        t.Click(showTrump);
        Assert.Equal(22, t.Holder.highestBid);

        ClickCard(t, 404);
        Assert.Equal(new[] { 101 }, t.Seat(0).cardValue);
    }

    [Fact]
    public void On_an_empty_trick_any_card_may_be_led_and_the_trump_cannot_be_shown()
    {
        using var t = HumanTurn(new int[0], new[] { 101, 230, 404 });
        // Runs a frame first, so that the button would have had its chance to appear before the
        // click.
        t.Step();
        t.Click("ShowTrump");
        Assert.False(t.Holder.isTrampShown);
        ClickCard(t, 404);
        Assert.Equal(new[] { 101, 230 }, t.Seat(0).cardValue);
    }

    [Fact]
    public void Touches_outside_the_humans_turn_do_nothing()
    {
        using var t = TableSetup.Quiet();
        t.DealOnCore();
        t.SetContract(1, 18, 3);
        t.SetBoard(new[] { 212 }, toPlay: 2);
        t.GiveHand(0, 101, 404);
        t.ShowHandFaceUp(0);
        ClickCard(t, 101);
        t.Step();
        t.Click("ShowTrump");
        Assert.Equal(new[] { 101, 404 }, t.Seat(0).cardValue);
        Assert.False(t.Holder.isTrampShown);
    }

    [Fact]
    public void A_reveal_by_the_human_that_restarts_the_hand_ends_the_turn()
    {
        using var t = HumanTurn(new[] { 212 }, new[] { 101, 404 });
        t.SetTrumpMissing(1, true);
        t.SetTrumpMissing(3, true);
        t.Step();
        t.Click("ShowTrump");
        Assert.False(t.Human.myTurn);
        Assert.Empty(t.Seat(0).cardValue);
        Assert.True(t.Panels.marriageAndNoTrumpPanel!.activeInHierarchy);
        Assert.Equal(3, t.Controller.resetHandResponse);
        t.ConfirmMessage();
        // Every seat is ready: the same dealer deals the hand again at once.
        Assert.Equal(1, t.Controller.HandSerial);
    }

    [Theory]
    [InlineData(15, 16)]
    [InlineData(17, 18)]
    [InlineData(20, 21)]
    [InlineData(27, 28)]
    public void Only_bids_above_the_highest_bid_can_be_pressed(int highest, int firstAllowed)
    {
        using var t = TableSetup.Quiet();
        var h = t.Holder;
        t.AskBidOnCore(0, highest, 3);
        t.Step(); // the table asks the human to bid
        for (int bid = 16; bid <= 28; bid++)
            Assert.Equal(bid >= firstAllowed, t.Find("Bid" + bid).GetComponent<Button>()!.interactable);

        if (firstAllowed > 16)
        {
            t.Click("Bid" + (firstAllowed - 1));
            Assert.True(t.Panels.bidingPanel!.activeInHierarchy);
        }
        t.AnswerBid(firstAllowed);
        Assert.Equal((0, firstAllowed), (h.highestBidder, h.highestBid));
        Assert.Equal(firstAllowed.ToString(System.Globalization.CultureInfo.InvariantCulture), t.Seat(0).BidvalueText!.text);
        Assert.False(t.Panels.bidingPanel!.activeInHierarchy);
    }

    [Fact]
    public void The_pass_button_passes()
    {
        using var t = TableSetup.Quiet();
        var h = t.Holder;
        t.AskBidOnCore(0, 19, 3);
        t.AnswerBid(0);
        Assert.Equal((3, 19), (h.highestBidder, h.highestBid));
        Assert.Equal("Passed...", t.Seat(0).BidvalueText!.text);
    }

    [Theory]
    [InlineData(false, true, "Do u want to double?\nHighest bid is 21")]
    [InlineData(false, false, "Do u want to double?\nHighest bid is 21")]
    [InlineData(true, true, "Do u want to redouble?\nHighest bid is 21")]
    [InlineData(true, false, "Do u want to redouble?\nHighest bid is 21")]
    public void The_double_question_names_the_highest_bid_and_yes_doubles(bool redouble, bool yes, string text)
    {
        using var t = TableSetup.Quiet(random: new StackedDeck()); // the other seat asked says no
        t.DealOnCore();
        t.SetContract(redouble ? 0 : 1, 21, 2);
        // Seat 0 and one other seat are asked (the opponents of seat 1, or seat 0 and its partner).
        t.EditCore((ref VeiledTrump.Rules.GameState s) =>
        {
            s.Phase = redouble ? VeiledTrump.Rules.Phase.Redoubling : VeiledTrump.Rules.Phase.Doubling;
            s.Pending = 0b0101;
        });
        t.Step(); // the table asks both seats; the computer answers at once
        Assert.Equal(text, t.Panels.doubleText!.text);
        Assert.Equal(1, t.Controller.isDaubledCounter);
        t.AnswerDouble(yes);
        Assert.Equal(yes && !redouble, t.Holder.isDoubled);
        Assert.Equal(yes && redouble, t.Holder.isReDoubled);
        Assert.Equal(2, t.Controller.isDaubledCounter);
    }

    [Theory]
    // The partner answers yes while the player's question is open: the double (or redouble) is settled, so the
    // question closes itself; a partner's no leaves it open.
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void Once_the_partner_has_doubled_the_players_question_closes_itself(bool redouble, bool partnerYes)
    {
        var random = new StackedDeck();
        using var t = TableSetup.Quiet(random: random);
        t.DealOnCore();
        t.SetContract(redouble ? 0 : 1, 21, 2);
        // The player is asked first; the partner's answer comes while the player's question is open.
        t.EditCore((ref VeiledTrump.Rules.GameState s) =>
        {
            s.Phase = redouble ? VeiledTrump.Rules.Phase.Redoubling : VeiledTrump.Rules.Phase.Doubling;
            s.Pending = 0b0001;
        });
        t.Step();
        Assert.True(t.Panels.doublePanel!.activeInHierarchy);
        random.Answers.Enqueue(partnerYes ? 19 : 0);
        t.EditCore((ref VeiledTrump.Rules.GameState s) => s.Pending = 0b0101);
        t.Step();
        Assert.Equal(!partnerYes, t.Panels.doublePanel!.activeInHierarchy);
        Assert.Equal(partnerYes ? 2 : 1, t.Controller.isDaubledCounter);
        Assert.Equal(partnerYes, redouble ? t.Holder.isReDoubled : t.Holder.isDoubled);
        Assert.Equal(partnerYes ? 1 : 0, t.Get<Screens.SettledDoubleQuestion>().Settled);
    }

    [Fact]
    public void Yes_or_no_before_any_question_and_ok_without_a_message_do_nothing()
    {
        // Calls the handlers directly, as no panel is open whose buttons could be clicked.
        using var t = TableSetup.Quiet();
        t.Human.OnDouble(true);
        t.Human.OnMessageOkPressed();
        Assert.False(t.Holder.isDoubled);
        Assert.Equal(0, t.Controller.isDaubledCounter);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(0)]
    public void The_trump_panel_names_the_trump(int suit)
    {
        using var t = TableSetup.Quiet();
        t.DealOnCore();
        t.EditCore((ref VeiledTrump.Rules.GameState s) =>
        {
            s.Phase = VeiledTrump.Rules.Phase.NamingTrump;
            s.HighestBidder = 0;
            s.HighestBid = 17;
        });
        t.Seat(0).AskToSelectTrump();
        t.NameTrump(suit);
        Assert.Equal(suit, t.Holder.trumpCard);
        // The opponents are asked to double after the table's pause over the named trump.
        Assert.Equal(VeiledTrump.Table.PauseKind.AfterTrump, t.Controller.Table.Pause);
    }

    [Theory]
    [InlineData(null, "en", "You")]
    [InlineData(null, "es", "Tú")]
    [InlineData("Ada", "es", "Ada")]
    public void The_human_seat_shows_the_stored_name_or_You(string? stored, string language, string shown)
    {
        var settings = new MemorySettingsStore();
        settings.SetString(VeiledTrump.Game.Localization.Strings.LanguageKey, language);
        if (stored != null) settings.SetString("name", stored);
        using var t = HeadlessApp.Table(settings: settings);
        t.Step();
        Assert.Equal(shown, t.Seat(0).nameText!.text);
        Assert.Equal(shown, t.Seat(0).Name);
    }
}

using VeiledTrump.Game.Cards;
using System.Numerics;
using VeiledTrump.Engine.Animation;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Screens;
using VeiledTrump.Game.Seats;
using VeiledTrump.Game.Single;
using VeiledTrump.Game.Localization;

namespace VeiledTrump.Game.Scenes;

/// <summary>The table's panels and labels: contract, doubling badge, trump, points, scores, questions and messages.</summary>
public static class TablePanels
{
    /// <summary>The suits' names on the trump buttons, by suit code (1 hearts .. 4 spades), in the App's language.</summary>
    public static string SuitName(App app, int suit) => suit is >= 1 and <= 4 ? Strings.Of(app)["suit." + suit] : "";

    /// <summary>Question panels sit a little below the middle, between the top seat's and the bottom seat's markers.</summary>
    private const float PanelDrop = 5f;

    /// <summary>
    /// The double question's centre: at the top seat's marker (after the auction only the contract's bid shows, and at a
    /// double the bidder sits at a side), with the stakes panel under it and both clear of the hand's key badges.
    /// </summary>
    public const float DoublePanelY = 310f;

    /// <summary>The leave question of a table whose game cannot be taken up again.</summary>
    public static string LeaveEnds(App app) => Strings.Of(app)["table.leaveEnds"];

    public static MessageOtherInfoPanelController Build(App app, SpriteBook sprites, PlayerController? human, TableOptions options,
        string? leaveQuestion = null)
    {
        var t = Strings.Of(app);
        leaveQuestion ??= LeaveEnds(app);
        var root = app.CreateObject("MessagePanels");
        var panel = root.AddComponent<MessageOtherInfoPanelController>();
        var ads = root.AddComponent<AdsScript>();
        ads.createView = (owner, full) => AdViews.Interstitial(owner, full);

        // Contract label, doubling badge and running points: top left.
        var contract = Ui.Rect(app, "Contract", null, 170, 38, 300, 50, Color32.Hex(0x0E1A14, 220), 14);
        contract.outlineColor = Ui.PanelEdge;
        contract.outlineWidth = 1.5f;
        panel.highestBidAnimator = Ui.Showable(contract.gameObject, new Vector3(0, -0.5f, 0));
        Ui.Label(app, "Contract.Caption", contract.gameObject, -104, -1, 80, 40, t["table.contract"], 15, Ui.Gold, TextAlign.Left);
        panel.highestBid = Ui.Label(app, "Contract.Text", contract.gameObject, 34, -1, 220, 40, "", 21, bold: true);

        var badge = Ui.Rect(app, "Doubling", null, 170, 92, 300, 48, Color32.Hex(0x8E2430, 230), 12);
        panel.daubleAnimator = Ui.Showable(badge.gameObject, new Vector3(-0.5f, 0, 0));
        panel.doubleMessageText = Ui.Label(app, "Doubling.Text", badge.gameObject, 0, 0, 290, 46, "", 17, bold: true);

        var points = Ui.Rect(app, "HandPoints", null, 170, 140, 300, 40, Color32.Hex(0x0E1A14, 200), 12);
        panel.groupPointAnimator = Ui.Showable(points.gameObject, new Vector3(-0.5f, 0, 0));
        panel.group1point = Ui.Label(app, "HandPoints.Us", points.gameObject, -72, -1, 140, 36, t.Format("table.ourPoints", 0), 17);
        panel.group2point = Ui.Label(app, "HandPoints.Them", points.gameObject, 72, -1, 140, 36, t.Format("table.theirPoints", 0), 17);

        // Trump emblem and team score cards: top right.
        var trumpBox = Ui.Rect(app, "TrumpBox", null, 1010, 64, 96, 116, Color32.Hex(0x0E1A14, 200), 14);
        Ui.Label(app, "TrumpBox.Caption", trumpBox.gameObject, 0, -42, 90, 22, t["table.trump"], 15, Ui.Gold);
        panel.trumpCard = Ui.Rect(app, "TrumpBox.Emblem", trumpBox.gameObject, 0, 10, 70, 70, Color32.White, sprite: sprites.Get("trump:0"));
        for (int i = 0; i < 5; i++) panel.trumps[i] = sprites.Get("trump:" + i);

        panel.group1 = ScoreCard(app, sprites, "ScoreUs", 1108, 60, t["table.us"], 100);
        panel.group2 = ScoreCard(app, sprites, "ScoreThem", 1196, 60, t["table.them"], 300);

        var ask = new ConfirmRef();
        BuildShowTrump(app, human);
        HandResult(app, panel, !options.AutoDismissMessages);
        MarriageNote(app, panel);
        panel.handPoints = HandPointsOfSeats(app);
        panel.seatName = SeatNames(app);
        Story(app, panel.seatName);

        // The trick piles open the last trick; made before the overlay, so a panel's backdrop covers them.
        var reviewRef = new ReviewRef();
        for (int s = 0; s < 4; s++)
        {
            var pileAt = SeatLayout.Pile[s];
            var pile = Ui.Rect(app, "PileButton" + s, null, pileAt.X, pileAt.Y, 100, 110, Color32.Clear);
            pile.gameObject.AddComponent<Button>().AddListener(() => reviewRef.Review?.ShowLastTrick());
        }

        // The overlay that holds every question and message; it owns the keys while open.
        var overlay = Ui.Rect(app, "MessagingView", null, 640, 360, 1280, 720, QuestionShade);
        overlay.raycastTarget = true;
        // A layer, not a dialog: the toolbar made after it (sound, leave, the ledger) stays above a question.
        overlay.gameObject.AddComponent<Modal>().front = false;
        panel.messagingViewHolder = overlay.gameObject;

        panel.bidingPanel = BiddingPanel(app, overlay.gameObject, human, panel);
        panel.trumpPanel = TrumpPanel(app, sprites, overlay.gameObject, human, panel);
        (panel.doublePanel, panel.doubleText) = DoublePanel(app, overlay.gameObject, human, panel);
        (panel.marriageAndNoTrumpPanel, panel.marriageAndNoTrumpPanelText) = MessagePanel(app, overlay.gameObject, human, panel, options);
        (panel.gameOverPanel, panel.gameOverText, panel.gameOverPartical) = GameOverPanel(app, overlay.gameObject, panel);
        if (panel.handResultPanel != null) panel.handResultPanel.GetComponent<HandWinInfoScript>()!.gameOver = panel.gameOverPanel;
        overlay.gameObject.SetActive(false);

        // Sound, restart and leave stay usable while a question waits (leaving still asks first).
        TableButtons(app, sprites, panel, ask, leaveQuestion);

        // Looking things up: the last trick (its key, or a click on a pile), the score sheet and the rules (I: H asks for a hint here).
        var review = ReviewPanels.Review(app, panel.seatName);
        var rules = ReviewPanels.Rules(app);
        var bar = app.Find("TableButtons")!;
        Ui.Button(app, "LastTrickButton", bar, 314, 200, 88, 52, t["table.lastTrick"], review.ShowLastTrick, Color32.Hex(0x0E1A14, 210), 15, Key.L).hint = "L";
        Ui.Button(app, "ScoreSheetButton", bar, 410, 200, 88, 52, t["table.scores"], review.ShowSheet, Color32.Hex(0x0E1A14, 210), 18, Key.S).hint = "S";
        Ui.Button(app, "RulesButton", bar, 506, 200, 88, 52, t["table.rules"], rules.Open, Color32.Hex(0x0E1A14, 210), 18, Key.I).hint = "I";
        reviewRef.Review = review;

        // Made last so that it is drawn over everything else; the table buttons made earlier reach it through ask.
        ask.Dialog = ConfirmPanel(app);
        return panel;
    }

    /// <summary>The names the seats show, by seat (on the single-player table a seat's place is its number).</summary>
    private static Func<int, string> SeatNames(App app)
    {
        // Filled on first use, one view per seat. A seat that was not found stays null and is
        // searched for again on the next call.
        var seats = new SeatView?[4];
        return seat =>
        {
            // Numbers outside 0 to 3 give an empty string, which also protects the array index
            // below.
            if (seat is < 0 or > 3) return "";
            var v = seats[seat] ??= app.Find("Seat" + seat)?.GetComponent<SeatView>();
            // A missing seat, or a name that is null or empty, falls back to the scene's default:
            // seat 2 without a name becomes "Partner".
            return v?.Name is { Length: > 0 } n ? n : SinglePlayScene.DefaultName(seat);
        };
    }

    /// <summary>The banner under the score cards and the bidder's reminder of its hidden trump.</summary>
    private static void Story(App app, Func<int, string> names)
    {
        var go = Ui.Node(app, "TableStory", null, 0, 0);
        var story = go.AddComponent<TableStory>();
        // TableStory gets the lookup function and not fixed strings, so a name changed on a seat
        // later is picked up the next time it asks.
        story.seatName = names;
        // Under the row of the ledger and speed buttons, clear of them and of the right-hand seat's cards.
        var box = Ui.Rect(app, "Banner", null, 1100, 242, 340, 38, Color32.Hex(0x0E1A14, 230), 14);
        box.outlineColor = Ui.PanelEdge;
        box.outlineWidth = 1.5f;
        story.bannerBox = box.gameObject;
        story.banner = Ui.Label(app, "Banner.Text", box.gameObject, 0, -1, 330, 34, "", 18, Ui.Gold, bold: true);
        story.banner.shrinkToFit = true;
        var remind = Ui.Rect(app, "TrumpReminder", null, 1100, 206, 220, 26, Color32.Hex(0x0E1A14, 200), 10);
        story.reminderBox = remind.gameObject;
        story.reminder = Ui.Label(app, "TrumpReminder.Text", remind.gameObject, 0, -1, 216, 24, "", 15, Ui.Ink);
        story.reminder.shrinkToFit = true;
    }

    /// <summary>Lighter than a menu's shade, so the seats' bid markers stay readable around a question.</summary>
    private static readonly Color32 QuestionShade = Color32.Hex(0x000000, 95);

    /// <summary>The running card points of each side, read from the seats (screen places 0 and 2 are the player's side).</summary>
    private static Func<(int Us, int Them)> HandPointsOfSeats(App app)
    {
        // Same lazy cache as in SeatNames, private to this function: the search by name is
        // repeated only for seats not yet found.
        var seats = new SeatView?[4];
        return () =>
        {
            int us = 0, them = 0;
            for (int i = 0; i < 4; i++)
            {
                var v = seats[i] ??= app.Find("Seat" + i)?.GetComponent<SeatView>();
                if (v == null) continue;
                // Partners sit opposite each other, so parity picks the side. With points 10, 4, 6
                // and 8 in seats 0 to 3 the result is Us 16 and Them 12; a seat without a view
                // adds nothing.
                if (i % 2 == 0) us += v.handPoint;
                else them += v.handPoint;
            }
            return (us, them);
        };
    }

    /// <summary>
    /// Lets the pile buttons, which are created early for drawing order, reach a HandReview that is
    /// created much later.
    /// </summary>
    private sealed class ReviewRef
    {
        public HandReview? Review;
    }

    /// <summary>
    /// Must be a reference type: it is passed to TableButtons while Dialog is still null, and the
    /// click handlers have to see the value assigned afterwards. Passing the dialog itself would
    /// hand over the null for good.
    /// </summary>
    private sealed class ConfirmRef
    {
        public ConfirmDialog? Dialog;
    }

    /// <summary>A yes/no question over everything else on the table.</summary>
    private static ConfirmDialog ConfirmPanel(App app)
    {
        var shade = Ui.Rect(app, "ConfirmPanel", null, 640, 360, 1280, 720, Ui.Shade);
        shade.raycastTarget = true;
        shade.gameObject.AddComponent<Modal>();
        var dialog = shade.gameObject.AddComponent<ConfirmDialog>();
        var t = Strings.Of(app);
        var p = Ui.Panel(app, "ConfirmPanel.Box", shade.gameObject, 0, 0, 540, 250);
        dialog.question = Ui.Label(app, "ConfirmPanel.Text", p.gameObject, 0, -40, 480, 100, "", 25, bold: true);
        Ui.Button(app, "ConfirmPanel.Yes", p.gameObject, -105, 70, 180, 58, t["common.yes"], dialog.Yes, Ui.ButtonAlt, key: Key.Y).hint = "Y";
        var no = Ui.Button(app, "ConfirmPanel.No", p.gameObject, 105, 70, 180, 58, t["common.no"], dialog.No, key: Key.N);
        no.hotkey2 = Key.Escape;
        no.hint = "N";
        shade.gameObject.SetActive(false);
        return dialog;
    }

    /// <summary>
    /// Looks the port up at the moment of the click; if none is found the click does nothing.
    /// </summary>
    private static void ToggleSound() => TablePort.Of(App.Current)?.ChangeSound();

    private static void TableButtons(App app, SpriteBook sprites, MessageOtherInfoPanelController panel, ConfirmRef ask, string leaveQuestion)
    {
        var bar = Ui.Node(app, "TableButtons", null, 0, 0);
        var t = Strings.Of(app);
        var sound = Ui.Button(app, "SoundButton", bar, 44, 200, 52, 52, "", ToggleSound,
            Color32.Hex(0x0E1A14, 210), key: Key.M);
        sound.hint = "M";
        var icon = Ui.Rect(app, "SoundButton.Icon", sound.gameObject, 0, 0, 34, 34, Color32.White, sprite: sprites.Get("ui:sound-on"));
        var follow = sound.gameObject.AddComponent<SoundButtonIcon>();
        follow.icon = icon;
        follow.on = sprites.Get("ui:sound-on");
        follow.off = sprites.Get("ui:sound-off");
        // The table's own restart and leave buttons ask first; the end-of-game panel's buttons do not need to.
        Ui.Button(app, "RestartButton", bar, 122, 200, 88, 52, t["table.restart"], () => ask.Dialog?.Ask(t["table.restartAsk"], panel.RestartGame), Color32.Hex(0x0E1A14, 210), 18, Key.N).hint = "N";
        var leave = Ui.Button(app, "ExitButton", bar, 218, 200, 88, 52, t["table.leave"], () =>
        {
            // After the last hand there is no game left to lose.
            if (panel.gameOverPanel is { activeSelf: true }) panel.ExitPlay();
            else ask.Dialog?.Ask(leaveQuestion, panel.ExitPlay);
        }, Color32.Hex(0x0E1A14, 210), 18, Key.Escape);
        leave.hint = "Esc";
    }

    private static void BuildShowTrump(App app, PlayerController? human)
    {
        if (human == null) return;
        var bar = Ui.Node(app, "ShowTrumpHolder", null, 0, 0);
        var t = Strings.Of(app);
        var show = Ui.Button(app, "ShowTrump", null, 165, 605, 190, 48, t["table.showTrump"], human.ShowTrump, Ui.ButtonAlt, 20, Key.T);
        show.hint = "T";
        // Why a touched card stays in the hand; above the cards, under the panels.
        var note = Ui.Rect(app, "RefusalNote", null, 640, 505, 260, 40, Color32.Hex(0x8E2430, 235), 14);
        var refusal = bar.AddComponent<RefusalNote>();
        refusal.box = note.gameObject;
        refusal.controller = human;
        refusal.label = Ui.Label(app, "RefusalNote.Text", note.gameObject, 0, -1, 250, 36, "", 19, bold: true);
        var watcher = bar.AddComponent<ShowTrumpButton>();
        watcher.controller = human;
        watcher.button = show.gameObject;
        show.gameObject.SetActive(false);
    }

    private static void HandResult(App app, MessageOtherInfoPanelController panel, bool reader)
    {
        var holder = Ui.Node(app, "HandResult", null, 640, 360);
        var p = Ui.Panel(app, "HandResult.Panel", holder, 0, -40, 660, 150);
        panel.handResultTitle = Ui.Label(app, "HandResult.Title", p.gameObject, 0, -38, 620, 44, "", 30, Ui.Gold, bold: true);
        panel.handResultDetail = Ui.Label(app, "HandResult.Detail", p.gameObject, 0, 22, 630, 64, "", 19);
        p.gameObject.AddComponent<Animator>();
        var slide = p.gameObject.AddComponent<SlideAnimation>();
        // With somebody to read it, it stays until the next deal begins (or a click puts it away); else it slides away.
        var script = p.gameObject.AddComponent<HandWinInfoScript>();
        slide.onComplete = script.OnComplete;
        var hold = p.gameObject.AddComponent<HandResultHold>();
        hold.onDismiss = panel.CloseHandResult;
        hold.slide = slide;
        hold.reader = reader;
        panel.handResultHold = hold;
        var click = p.gameObject.AddComponent<Button>();
        click.AddListener(hold.Dismiss);
        click.hotkey = Key.Enter;
        click.hotkey2 = Key.KeypadEnter;
        click.hint = Strings.Of(app)["key.enter"];
        panel.handResultHolder = holder;
        panel.handResultPanel = p.gameObject;
        p.gameObject.SetActive(false);
        holder.SetActive(false);
    }

    /// <summary>The marriage's note above the hand: the trick stays in sight, and the note goes by itself at the table's pace.</summary>
    private static void MarriageNote(App app, MessageOtherInfoPanelController panel)
    {
        var box = Ui.Rect(app, "MarriageNote", null, 640, 490, 780, 56, Color32.Hex(0x0E1A14, 240), 14);
        box.outlineColor = Ui.PanelEdge;
        box.outlineWidth = 1.5f;
        panel.marriageNoteText = Ui.Label(app, "MarriageNote.Text", box.gameObject, -140, -1, 470, 52, "", 16, Ui.Ink, bold: true);
        panel.marriageNoteText.shrinkToFit = true;
        var chip = Ui.Rect(app, "MarriageNote.Chip", box.gameObject, 240, 0, 280, 40, Color32.Hex(0x8E2430, 235), 12);
        panel.marriageNoteContract = Ui.Label(app, "MarriageNote.Contract", chip.gameObject, 0, -1, 270, 36, "", 16, Ui.Gold, bold: true);
        panel.marriageNoteContract.shrinkToFit = true;
        var auto = box.gameObject.AddComponent<AutoDismiss>();
        auto.seconds = 4f;
        auto.paced = true;
        auto.onDismiss = () => box.gameObject.SetActive(false);
        box.gameObject.AddComponent<Button>().AddListener(() => box.gameObject.SetActive(false));
        panel.marriageNote = box.gameObject;
        box.gameObject.SetActive(false);
    }

    /// <summary>
    /// Builds one team's card: picture, animation, number and caption share one box, so they move
    /// together. The caption and picture code are what differ between the teams.
    /// </summary>
    private static AnimatedScoreCard ScoreCard(App app, SpriteBook sprites, string name, float x, float y, string caption, int pictureCode)
    {
        var box = Ui.Node(app, name, null, x, y, 78, 112);
        var img = Ui.Rect(app, name + ".Card", box, 0, -6, 72, 104, Color32.White, sprite: sprites.Get("card:" + pictureCode, SpriteBook.CardAspect));
        var card = box.AddComponent<AnimatedScoreCard>();
        card.scoreCard = img;
        card.animator = box.AddComponent<Animator>();
        box.AddComponent<PopAnimation>();
        var value = box.AddComponent<ScoreValueLabel>();
        value.card = img;
        // Clubs and spades, codes 200 and 400. Both teams get the same pair, while their normal
        // pictures are the red suits.
        value.negative = new[] { sprites.Get("card:200", SpriteBook.CardAspect), sprites.Get("card:400", SpriteBook.CardAspect) };
        // The number sits in the card's empty lower half; the caption goes under the card.
        value.label = Ui.Label(app, name + ".Value", box, 0, 14, 64, 40, "0", 30, Color32.Hex(0x1B1B1B), bold: true);
        value.label.shadow = Color32.Clear;
        Ui.Label(app, name + ".Caption", box, 0, 60, 90, 20, caption, 15, Ui.Ink, bold: true);
        return card;
    }

    private static GameObject BiddingPanel(App app, GameObject overlay, PlayerController? human, MessageOtherInfoPanelController panel)
    {
        var p = Ui.Panel(app, "BiddingPanel", overlay, 0, PanelDrop, 620, 250);
        var t = Strings.Of(app);
        Ui.Label(app, "BiddingPanel.Title", p.gameObject, 0, -100, 560, 36, t["bid.title"], 28, Ui.Gold, bold: true);
        Ui.Label(app, "BiddingPanel.Hint", p.gameObject, 0, -70, 560, 26, t["bid.hint"], 17);
        var script = p.gameObject.AddComponent<BiddingPanelScript>();
        var buttons = new Button[Rules.GameRules.MaxBid - Rules.GameRules.MinBid + 1];
        for (int k = 0; k < buttons.Length; k++)
        {
            int bidValue = Rules.GameRules.MinBid + k;
            int row = k < 7 ? 0 : 1;
            int col = row == 0 ? k : k - 7;
            float x = (col - 3f) * 84;
            float y = row == 0 ? -20 : 46;
            buttons[k] = Ui.Button(app, "Bid" + bidValue, p.gameObject, x, y, 76, 56, bidValue.ToString(System.Globalization.CultureInfo.InvariantCulture), () =>
            {
                Close(panel);
                human?.OnPressBid(bidValue);
            }, size: 26);
        }
        // The seventh slot of the second row is the pass button.
        var pass = Ui.Button(app, "BidPass", p.gameObject, 3 * 84, 46, 76, 56, t["bid.pass"], () =>
        {
            Close(panel);
            human?.OnPressBid(0);
        }, Ui.ButtonAlt, 22, Key.P);
        pass.hint = "P";
        script.bids = buttons;
        Ui.Label(app, "BiddingPanel.Keys", p.gameObject, 0, 100, 560, 22, t["bid.keys"], 15, Color32.Hex(0xBFC8C2));
        p.gameObject.SetActive(false);
        return p.gameObject;
    }

    private static GameObject TrumpPanel(App app, SpriteBook sprites, GameObject overlay, PlayerController? human, MessageOtherInfoPanelController panel)
    {
        var p = Ui.Panel(app, "TrumpPanel", overlay, 0, PanelDrop, 620, 250);
        var t = Strings.Of(app);
        Ui.Label(app, "TrumpPanel.Title", p.gameObject, 0, -100, 560, 36, t["trumpAsk.title"], 28, Ui.Gold, bold: true);
        Ui.Label(app, "TrumpPanel.Hint", p.gameObject, 0, -70, 580, 26, t["trumpAsk.hint"], 17);
        for (int s = 1; s <= 4; s++)
        {
            int suit = s;
            var b = Ui.Button(app, "Trump" + s, p.gameObject, (s - 2.5f) * 140, -3, 124, 92, "", () =>
            {
                Close(panel);
                human?.OnPressTrump(suit);
            }, Color32.Hex(0xF4F0E4), key: Key.D0 + s);
            b.hint = s.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Ui.Rect(app, "Trump" + s + ".Pip", b.gameObject, 0, -10, 46, 46, Color32.White, sprite: sprites.Get("suit:" + s));
            Ui.Label(app, "Trump" + s + ".Name", b.gameObject, 0, 30, 116, 22, SuitName(app, s), 18, Color32.Hex(0x1B1B1B), bold: true).shadow = Color32.Clear;
        }
        var seventh = Ui.Button(app, "Trump0", p.gameObject, 0, 85, 420, 50, t["trumpAsk.seventh"], () =>
        {
            Close(panel);
            human?.OnPressTrump(0);
        }, size: 21, key: Key.D7);
        seventh.hint = "7";
        p.gameObject.SetActive(false);
        return p.gameObject;
    }

    private static (GameObject, Text) DoublePanel(App app, GameObject overlay, PlayerController? human, MessageOtherInfoPanelController panel)
    {
        // Above the middle, so that what is at stake fits under it and the hand below stays in sight.
        var p = Ui.Panel(app, "DoublePanel", overlay, 0, DoublePanelY - 360, 540, 166);
        var t = Strings.Of(app);
        var text = Ui.Label(app, "DoublePanel.Text", p.gameObject, 0, -34, 500, 70, "", 24, bold: true);
        var yes = Ui.Button(app, "DoubleYes", p.gameObject, -110, 46, 180, 54, t["common.yes"], () =>
        {
            Close(panel);
            human?.OnDouble(true);
        }, key: Key.Y);
        yes.hint = "Y";
        var no = Ui.Button(app, "DoubleNo", p.gameObject, 110, 46, 180, 54, t["common.no"], () =>
        {
            Close(panel);
            human?.OnDouble(false);
        }, Ui.ButtonAlt, key: Key.N);
        no.hint = "N";
        p.gameObject.SetActive(false);
        return (p.gameObject, text);
    }

    private static (GameObject, Text) MessagePanel(App app, GameObject overlay, PlayerController? human,
        MessageOtherInfoPanelController panel, TableOptions options)
    {
        var p = Ui.Panel(app, "MessagePanel", overlay, 0, PanelDrop, 600, 250);
        var t = Strings.Of(app);
        var text = Ui.Label(app, "MessagePanel.Text", p.gameObject, 0, -35, 560, 120, "", 25, bold: true);
        text.wrap = true;
        var ok = Ui.Button(app, "MessageOk", p.gameObject, 0, 72, 200, 58, t["common.ok"], () =>
        {
            Close(panel);
            human?.OnMessageOkPressed();
        }, key: Key.Enter);
        ok.hotkey2 = Key.KeypadEnter;
        ok.hint = Strings.Of(app)["key.enter"];
        if (options.AutoDismissMessages)
        {
            var auto = p.gameObject.AddComponent<AutoDismiss>();
            auto.onDismiss = () => Close(panel);
        }
        // With somebody there to confirm, the table waits for the OK rather than playing on behind the message.
        else p.gameObject.AddComponent<HoldTableWhileOpen>();
        p.gameObject.SetActive(false);
        return (p.gameObject, text);
    }

    private static (GameObject, Text, GameObject) GameOverPanel(App app, GameObject overlay, MessageOtherInfoPanelController panel)
    {
        // The celebration falls behind the panel, so its words and buttons stay clear.
        var confetti = Ui.Node(app, "GameOver.Celebration", overlay, 0, 0, 1280, 720);
        confetti.AddComponent<Confetti>();
        confetti.SetActive(false);
        var p = Ui.Panel(app, "GameOverPanel", overlay, 0, 0, 680, 420);
        var t = Strings.Of(app);
        // The end of the game is a dialog: the overlay comes in front of the toolbar while it is open.
        p.gameObject.AddComponent<Modal>();
        var text = Ui.Label(app, "GameOver.Text", p.gameObject, 0, -155, 620, 60, "", 40, Ui.Gold, bold: true);
        // The last hand's result, which ended the game.
        panel.gameOverHandTitle = Ui.Label(app, "GameOver.HandTitle", p.gameObject, 0, -95, 620, 34, "", 24, bold: true);
        panel.gameOverHandDetail = Ui.Label(app, "GameOver.HandDetail", p.gameObject, 0, -40, 640, 60, "", 17);
        Ui.Label(app, "GameOver.Sub", p.gameObject, 0, 45, 580, 30, t["gameOver.again"], 20);
        Ui.Button(app, "GameOver.Restart", p.gameObject, -120, 130, 200, 62, t["home.newGame"], panel.RestartGame, key: Key.R).hint = "R";
        Ui.Button(app, "GameOver.Exit", p.gameObject, 120, 130, 200, 62, t["gameOver.leave"], panel.ExitPlay, Ui.ButtonAlt, key: Key.Escape).hint = "Esc";
        p.gameObject.SetActive(false);
        return (p.gameObject, text, confetti);
    }

    /// <summary>Closes the question panels and the overlay after the player answered.</summary>
    private static void Close(MessageOtherInfoPanelController panel)
    {
        panel.bidingPanel?.SetActive(false);
        panel.trumpPanel?.SetActive(false);
        panel.doublePanel?.SetActive(false);
        panel.marriageAndNoTrumpPanel?.SetActive(false);
        // The overlay stays up while the game-over panel is active, as hiding the parent would
        // hide that panel too. Dismissing a message that lies over the final result thus leaves
        // the result showing; with no game-over panel active, the shade goes away and the table
        // can be used again.
        if (panel.gameOverPanel == null || !panel.gameOverPanel.activeSelf) panel.messagingViewHolder?.SetActive(false);
    }
}

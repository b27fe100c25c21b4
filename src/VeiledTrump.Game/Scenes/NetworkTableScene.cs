using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Cards;
using VeiledTrump.Game.Network;
using VeiledTrump.Game.Screens;
using VeiledTrump.Game.Seats;
using VeiledTrump.Game.Single;
using VeiledTrump.Players.History;

namespace VeiledTrump.Game.Scenes;

/// <summary>
/// Builds the networked table: the same felt, deck, trick area, piles, pool and panels as the single-player table, with
/// four networked seat views around this machine's own seat at the bottom. The networked objects arrive from the host.
/// </summary>
public static class NetworkTableScene
{
    public const string Name = "NetworkTableScene";

    public static void Build(App app)
    {
        var options = app.Services.Get<TableOptions>() ?? new TableOptions();
        var sprites = SpriteBook.Of(app);
        // This machine's record of the hands, from what it is told, for the banners, the hand result and the reviews.
        // Back at a seat with its ticket: the same game, so the same record; otherwise a new one.
        var ticket = app.Services.Get<RejoinTicket>();
        var rejoining = ticket?.Told != null && Net.Objects.NetworkEndpoint.Of(app)?.Settings.RejoinToken == ticket.Token;
        var told = rejoining ? ticket!.Told! : new ToldHands(new HandHistoryRecorder(null));
        if (ticket != null) ticket.Told = null;
        if (!rejoining) told.Recorder.BeginGame();
        app.Services.Set(told.Recorder);
        app.Services.Set(told);

        var table = Ui.Rect(app, "Table", null, 640, 360, 1280, 720, Color32.White, sprite: sprites.Get("ui:felt", 16f / 9f)).gameObject;

        var deckOwner = app.CreateObject("CardCollection").AddComponent<CardCollection>();
        SinglePlayScene.FillPictures(deckOwner, sprites);

        var boardGo = Ui.Node(app, "GameBoard", table, 0, SeatLayout.Centre.Y - 360, 10, 10);
        boardGo.transform.localPixels = new System.Numerics.Vector2(0, SeatLayout.Centre.Y - 360);
        boardGo.AddComponent<GameBoard>();

        var deck = Ui.Rect(app, "Deck", null, SeatLayout.Centre.X, SeatLayout.Centre.Y, 100, 145, Color32.White,
            sprite: sprites.Get("ui:deck", SpriteBook.CardAspect)).gameObject;
        deck.GetComponent<Image>()!.preserveAspect = true;
        deck.SetActive(false);

        var human = app.CreateObject("PlayerController").AddComponent<PlayerController>();

        var seats = new MultiplayerPlayer[4];
        for (int place = 0; place < 4; place++) seats[place] = BuildSeat(app, sprites, place, place == 0 ? human : null);

        var layoutGo = app.CreateObject("NetworkTable");
        var layout = layoutGo.AddComponent<NetworkTableLayout>();
        layout.deck = deck;
        layout.seats = seats;
        layout.told = told;
        layoutGo.AddComponent<NetworkTableExit>();
        layoutGo.AddComponent<JoinedTableButtons>();

        var flow = app.CreateObject("MultiplayerGameController");
        // An online room's table is played by the room server; the window only shows it and answers for its seat.
        if (app.Services.Get<Online.OnlineRoom>() != null) flow.AddComponent<Online.OnlineTable>();
        else flow.AddComponent<MultiplayerGameController>();
        flow.AddComponent<NetworkTablePort>();

        SinglePlayScene.BuildPool(app, sprites);
        var panels = TablePanels.Build(app, sprites, human, options);
        TellAndReview(app, panels);
        // The knowledge tools read this machine's own observation: what it was told, never another seat's cards.
        KnowledgePanels.Build(app, () => MultiplayerInfoHolder._instance is { } h && h.projection.OwnSeat >= 0 ? h.projection.Seen() : null,
            asked: true, keepHands: false);
        BuildNotice(app);
    }

    /// <summary>The single table's banners, result and reviews, fed from what this machine was told.</summary>
    private static void TellAndReview(App app, MessageOtherInfoPanelController panels)
    {
        // The table's record names seats by their place here (0 at the bottom), as the seat views are named.
        if (app.Find("TableStory")?.GetComponent<TableStory>() is { } story)
            story.ownHiddenTrump = () =>
            {
                if (MultiplayerInfoHolder._instance is not { } h) return 0;
                var p = h.projection;
                ref readonly var s = ref p.State;
                return p.OwnSeat >= 0 && s.Phase == Rules.Phase.Playing && s.HighestBidder == p.OwnSeat && !s.TrumpShown ? s.Trump : 0;
            };
        if (app.FindObjectOfType<HandReview>() is { } review) review.untoldTrump = ToldHands.UntoldTrump;
        // The result's detail is made here from the record (it may hold no trump), not by the panel.
        panels.seatName = null;
    }

    private static void BuildNotice(App app)
    {
        // Between the contract box (top left) and the trump box (top right), covering neither.
        var box = Ui.Rect(app, "TableNotice", null, 641, 34, 600, 48, Color32.Hex(0x0E1A14, 225), 12);
        var line = Ui.Label(app, "TableNotice.Text", box.gameObject, 0, 0, 584, 48, "", 18, Color32.Hex(0xF5F1E6));
        line.wrap = true;
        var notice = box.gameObject.AddComponent<TableNotice>();
        notice.line = line;
        notice.box = box.gameObject;
        app.Instances.Set(notice);
        box.gameObject.SetActive(false);
        // Under this machine's own hand, on the felt: the key badges above the cards stay clear and the line readable.
        var waiting = Ui.Label(app, "TableWaitLine", null, 640, 707, 700, 24, "", 17, Color32.Hex(0xF5F1E6));
        waiting.shadow = Color32.Hex(0x000000, 140);
        waiting.gameObject.AddComponent<TableWaitLine>().line = waiting;
    }

    /// <summary>The own seat's plate counts its answer time down: a bar along its lower edge and the seconds beside it.</summary>
    private static void Countdown(App app, SeatBadge badge, GameObject plate)
    {
        const float width = 160;
        var box = Ui.Node(app, "OwnCountdown", plate, 0, 0);
        var track = Ui.Rect(app, "OwnCountdown.Track", box, 0, 17, width, 6, Color32.Hex(0x000000, 150), 3);
        badge.countdownBar = Ui.Rect(app, "OwnCountdown.Bar", track.gameObject, 0, 0, width, 6, Color32.Hex(0xE8C15A), 3);
        badge.countdownWidth = width;
        // Past the dealer chip, clear of the hand and of the Show trump button above the plate.
        var pill = Ui.Rect(app, "OwnCountdown.Pill", box, 174, 0, 64, 34, Color32.Hex(0x8E2430, 235), 17);
        pill.outlineColor = Color32.Hex(0xFFFFFF, 90);
        pill.outlineWidth = 1.5f;
        badge.countdownText = Ui.Label(app, "OwnCountdown.Text", pill.gameObject, 0, -1, 60, 32, "", 20, bold: true);
        badge.countdownBox = box;
        badge.countdownFrom = TableWaitLine.CountdownSeconds;
        TableWaitLine? line = null;
        badge.countdown = () => (line ??= app.FindObjectOfType<TableWaitLine>())?.CountdownLeft;
        box.SetActive(false);
    }

    private static MultiplayerPlayer BuildSeat(App app, SpriteBook sprites, int place, PlayerController? human)
    {
        var v = SeatViews.Build(app, sprites, place, human);
        var player = v.Root.AddComponent<MultiplayerPlayer>();
        player.Bind(v);
        player.SetName("");
        var badge = v.Plate.gameObject.AddComponent<SeatBadge>();
        badge.isOnTurn = () => player.IsOnTurn;
        badge.isDealer = () => MultiplayerInfoHolder._instance is { } h && player.Seat >= 0 && h.dealer == player.Seat;
        badge.plate = v.Plate;
        badge.dealerChip = v.DealerChip;
        if (place == 0) Countdown(app, badge, v.Plate.gameObject);
        player.computerIcon = ComputerIcon(app, v.Plate.gameObject, place);
        return player;
    }

    /// <summary>A small screen on its stand before the name: the seat is played by the host's computer.</summary>
    private static GameObject ComputerIcon(App app, GameObject plate, int place)
    {
        var icon = Ui.Node(app, "Seat" + place + ".Computer", plate, -44, -1, 22, 20);
        var screen = Ui.Rect(app, "Seat" + place + ".Computer.Screen", icon, 0, -3, 20, 13, Color32.Hex(0x9FC3E6), 2);
        screen.outlineColor = Color32.Hex(0xF5F1E6);
        screen.outlineWidth = 1.5f;
        Ui.Rect(app, "Seat" + place + ".Computer.Stand", icon, 0, 6, 4, 4, Color32.Hex(0xF5F1E6));
        Ui.Rect(app, "Seat" + place + ".Computer.Foot", icon, 0, 8.5f, 12, 2, Color32.Hex(0xF5F1E6), 1);
        icon.SetActive(false);
        return icon;
    }
}

using System.Numerics;
using VeiledTrump.Engine.Animation;
using VeiledTrump.Engine.Audio;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Cards;
using VeiledTrump.Game.Screens;
using VeiledTrump.Game.Seats;
using VeiledTrump.Game.Single;

namespace VeiledTrump.Game.Scenes;

/// <summary>Builds the single-player table: felt, deck, four seats, trick area, piles, the flying-card pool and the panels.</summary>
public static class SinglePlayScene
{
    public const string Name = "SinglePlayScene";
    public const int PoolSize = 24;

    public static void Build(App app)
    {
        var options = app.Services.Get<TableOptions>() ?? new TableOptions();
        var sprites = SpriteBook.Of(app);

        var table = Ui.Rect(app, "Table", null, 640, 360, 1280, 720, Color32.White, sprite: sprites.Get("ui:felt", 16f / 9f)).gameObject;

        var deckOwner = app.CreateObject("CardCollection").AddComponent<CardCollection>();
        FillPictures(deckOwner, sprites);

        var holder = app.CreateObject("GameInfoHolder").AddComponent<GameInfoHolder>();

        var boardGo = Ui.Node(app, "GameBoard", table, 0, SeatLayout.Centre.Y - 360, 10, 10);
        boardGo.transform.localPixels = new Vector2(0, SeatLayout.Centre.Y - 360);
        var board = boardGo.AddComponent<GameBoard>();

        var deck = Ui.Rect(app, "Deck", null, SeatLayout.Centre.X, SeatLayout.Centre.Y, 100, 145, Color32.White,
            sprite: sprites.Get("ui:deck", SpriteBook.CardAspect)).gameObject;
        deck.GetComponent<Image>()!.preserveAspect = true;

        PlayerController? human = null;
        if (!options.AllComputer)
            human = app.CreateObject("PlayerController").AddComponent<PlayerController>();

        var players = new List<Player>();
        for (int seat = 0; seat < 4; seat++) players.Add(BuildSeat(app, sprites, seat, seat == 0 ? human : null));

        var controllerGo = app.CreateObject("GameController");
        var controller = controllerGo.AddComponent<GameController>();
        controller.players = players;
        controller.shuffleStartPoint = deck;
        controller.infoHolder = holder;

        var panels = TablePanels.Build(app, sprites, human, options);
        holder.messageController = panels;

        var poolGo = app.CreateObject("FloatingCards");
        var pool = poolGo.AddComponent<FloaintCardManager>();
        for (int i = 0; i < PoolSize; i++)
        {
            var c = Ui.Node(app, "FloatingCard" + i, poolGo, 0, 0, SeatLayout.FlyCardW, SeatLayout.FlyCardH);
            var img = c.AddComponent<Image>();
            img.sprite = sprites.Card(0);
            var fc = c.AddComponent<FloatingCard>();
            fc.cardImage = img;
            var audio = c.AddComponent<AudioSource>();
            audio.clip = "flight";
            fc.source = audio;
            c.SetActive(false);
            pool.floatingcards.Add(c);
        }
        _ = board;
    }

    private static void FillPictures(CardCollection cc, SpriteBook sprites)
    {
        Sprite[] Suit(int s)
        {
            var list = new Sprite[9];
            list[0] = sprites.Get("card:" + (s * 100), SpriteBook.CardAspect);
            for (int k = 1; k <= 8; k++) list[k] = sprites.Card(s * 100 + (int)(cc.weights[k] * 10f));
            return list;
        }
        cc.hearts = Suit(1);
        cc.clubs = Suit(2);
        cc.diamonds = Suit(3);
        cc.spades = Suit(4);
        cc.backSprite = sprites.Card(0);
    }

    private static Player BuildSeat(App app, SpriteBook sprites, int seat, PlayerController? human)
    {
        bool isHuman = human != null;
        var anchor = SeatLayout.Anchor[seat];
        var seatGo = Ui.Node(app, "Seat" + seat, null, anchor.X, anchor.Y, 10, 10);
        seatGo.transform.angle = SeatLayout.Angle[seat];
        var player = seatGo.AddComponent<Player>();

        // The card views live under a holder that is not rotated, so a seat's rotation only steers arriving cards.
        var hand = Ui.Node(app, "Seat" + seat + ".Hand", null, anchor.X, anchor.Y);
        bool vertical = seat is 1 or 3;
        for (int i = 0; i < 8; i++)
        {
            GameObject v;
            if (isHuman)
            {
                float x = (i - 3.5f) * SeatLayout.HandSpacing;
                v = Ui.Node(app, "Seat0.Card" + i, hand, x, 28, SeatLayout.HandCardW, SeatLayout.HandCardH);
            }
            else
            {
                float off = (i - 3.5f) * SeatLayout.SmallSpacing;
                v = Ui.Node(app, "Seat" + seat + ".Card" + i, hand, vertical ? 0 : off, vertical ? off : 0,
                    SeatLayout.SmallCardW, SeatLayout.SmallCardH);
                v.transform.angle = vertical ? 90 : 0;
            }
            var img = v.AddComponent<Image>();
            img.sprite = sprites.Card(0);
            var card = v.AddComponent<Card>();
            card.cardImage = img;
            card.Value = 0;
            // A touch on one of the human's cards offers it to be played.
            if (human != null) v.AddComponent<Button>().AddListener(() => human.OnSelectCard(card));
            v.SetActive(false);
            player.cards.Add(card);
        }

        var plateAt = SeatLayout.NamePlate[seat];
        var plate = Ui.Rect(app, "Seat" + seat + ".Plate", null, plateAt.X, plateAt.Y, 190, 46, Color32.Hex(0x0E1A14, 210), 23);
        plate.outlineColor = Color32.Hex(0xC9A646, 160);
        plate.outlineWidth = 1.5f;
        var indicator = Ui.Rect(app, "Seat" + seat + ".Turn", plate.gameObject, -72, 0, 30, 30, Color32.White,
            sprite: sprites.Get("ui:indicator-off"));
        player.activeIndicator = indicator;
        player.activePlayerSprite = sprites.Get("ui:indicator-on");
        player.inactivePlayerSprite = sprites.Get("ui:indicator-off");
        player.nameText = Ui.Label(app, "Seat" + seat + ".Name", plate.gameObject, 6, -1, 120, 40, DefaultName(seat), 21, bold: true);
        var chip = Ui.Rect(app, "Seat" + seat + ".PointChip", plate.gameObject, 78, 0, 38, 30, Color32.Hex(0xE8C15A), 15);
        player.pointText = Ui.Label(app, "Seat" + seat + ".Points", chip.gameObject, 0, -1, 38, 30, "0", 19,
            Color32.Hex(0x1B1B1B), bold: true);
        player.pointText.shadow = Color32.Clear;
        player.SetName(DefaultName(seat));

        var markerAt = SeatLayout.BidMarker[seat];
        var marker = Ui.Rect(app, "Seat" + seat + ".Bid", null, markerAt.X, markerAt.Y, 150, 44, player.ActiveColor, 22);
        marker.outlineColor = Color32.Hex(0xFFFFFF, 90);
        marker.outlineWidth = 1.5f;
        player.bid = marker.gameObject;
        player.BidvalueText = Ui.Label(app, "Seat" + seat + ".BidText", marker.gameObject, 0, -1, 150, 44, "", 22, bold: true);
        marker.gameObject.SetActive(false);

        var pileAt = SeatLayout.Pile[seat];
        var pile = Ui.Node(app, "Seat" + seat + ".Pile", null, pileAt.X, pileAt.Y, 10, 10);
        pile.AddComponent<WinCardReceiver>();
        player.winPosition = pile;
        return player;
    }

    private static string DefaultName(int seat) => seat switch
    {
        0 => "South",
        1 => "East",
        2 => "Partner",
        _ => "West",
    };
}

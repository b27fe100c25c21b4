using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Cards;
using VeiledTrump.Game.Screens;
using VeiledTrump.Game.Seats;

namespace VeiledTrump.Game.Scenes;

/// <summary>The pictures of one seat at a screen place: card views, name plate, turn light, points, bid marker, pile. Shared by both tables.</summary>
public sealed class SeatViews
{
    /// <summary>
    /// Carries the place's rotation and no card views; it is the object the networked table adds
    /// its player component to.
    /// </summary>
    public required GameObject Root { get; init; }
    /// <summary>
    /// Eight views from left to right, or top to bottom at the sides, reused as cards come and go.
    /// </summary>
    public required List<Card> Cards { get; init; }
    public required Image ActiveIndicator { get; init; }
    public required Sprite ActiveSprite { get; init; }
    public required Sprite InactiveSprite { get; init; }
    public required Text NameText { get; init; }
    public required Text PointText { get; init; }
    public required GameObject Bid { get; init; }
    public required Text BidText { get; init; }
    public required GameObject Pile { get; init; }
    public required Image Plate { get; init; }
    public required GameObject DealerChip { get; init; }
    /// <summary>
    /// The default equals the colour Build sets, so a bundle made without it still matches the
    /// marker.
    /// </summary>
    public Color32 ActiveColor { get; init; } = Color32.Hex(0x2E7D32);

    /// <summary>Builds the seat shown at screen place <paramref name="seat"/> (0 = bottom); the bottom seat's cards take the human's touches.</summary>
    public static SeatViews Build(App app, SpriteBook sprites, int seat, PlayerController? human)
    {
        var anchor = SeatLayout.Anchor[seat];
        var seatGo = Ui.Node(app, "Seat" + seat, null, anchor.X, anchor.Y, 10, 10);
        seatGo.transform.angle = SeatLayout.Angle[seat];

        // The card views live under a holder that is not rotated, so a seat's rotation only steers arriving cards.
        var hand = Ui.Node(app, "Seat" + seat + ".Hand", null, anchor.X, anchor.Y);
        bool vertical = seat is 1 or 3;
        bool isHuman = human != null;
        HumanHand? humanHand = null;
        if (human != null)
        {
            humanHand = hand.AddComponent<HumanHand>();
            humanHand.controller = human;
            humanHand.spacing = SeatLayout.HandSpacing;
        }
        var cards = new List<Card>();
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
            if (human != null)
            {
                var touch = v.AddComponent<Button>();
                touch.AddListener(() => human.OnSelectCard(card));
                humanHand!.views.Add(card);
            }
            v.SetActive(false);
            cards.Add(card);
        }

        var plateAt = SeatLayout.NamePlate[seat];
        var plate = Ui.Rect(app, "Seat" + seat + ".Plate", null, plateAt.X, plateAt.Y, 190, 46, Color32.Hex(0x0E1A14, 210), 23);
        plate.outlineColor = Color32.Hex(0xC9A646, 160);
        plate.outlineWidth = 1.5f;
        var indicator = Ui.Rect(app, "Seat" + seat + ".Turn", plate.gameObject, -72, 0, 30, 30, Color32.White,
            sprite: sprites.Get("ui:indicator-off"));
        // The name has the room between the turn light and the points chip; a longer one is drawn smaller.
        // A gap and a thin rule keep the name's last character apart from the points ("Computer 0", then 0 points).
        var nameText = Ui.Label(app, "Seat" + seat + ".Name", plate.gameObject, -4, -1, 98, 40, SinglePlayScene.DefaultName(seat), 21, bold: true);
        nameText.shrinkToFit = true;
        Ui.Rect(app, "Seat" + seat + ".Rule", plate.gameObject, 51, 0, 1.5f, 26, Color32.Hex(0xC9A646, 120));
        var chip = Ui.Rect(app, "Seat" + seat + ".PointChip", plate.gameObject, 78, 0, 38, 30, Color32.Hex(0xE8C15A), 15);
        var pointText = Ui.Label(app, "Seat" + seat + ".Points", chip.gameObject, 0, -1, 38, 30, "0", 19,
            Color32.Hex(0x1B1B1B), bold: true);
        pointText.shadow = Color32.Clear;
        // The chip sits on the plate's side that faces the middle of the screen.
        var dealerChip = Ui.Rect(app, "Seat" + seat + ".Dealer", plate.gameObject, seat == 1 ? -118 : 118, 0, 34, 34, Color32.White,
            sprite: sprites.Get("ui:dealer")).gameObject;

        var activeColor = Color32.Hex(0x2E7D32);
        var markerAt = SeatLayout.BidMarker[seat];
        var marker = Ui.Rect(app, "Seat" + seat + ".Bid", null, markerAt.X, markerAt.Y, SeatLayout.BidMarkerW, 44, activeColor, 22);
        marker.outlineColor = Color32.Hex(0xFFFFFF, 90);
        marker.outlineWidth = 1.5f;
        var bidText = Ui.Label(app, "Seat" + seat + ".BidText", marker.gameObject, 0, -1, SeatLayout.BidMarkerW - 10, 44, "", 22, bold: true);
        bidText.shrinkToFit = true;
        marker.gameObject.SetActive(false);

        var pileAt = SeatLayout.Pile[seat];
        var pile = Ui.Node(app, "Seat" + seat + ".Pile", null, pileAt.X, pileAt.Y, 10, 10);
        pile.AddComponent<WinCardReceiver>();

        return new SeatViews
        {
            Root = seatGo,
            Cards = cards,
            ActiveIndicator = indicator,
            ActiveSprite = sprites.Get("ui:indicator-on"),
            InactiveSprite = sprites.Get("ui:indicator-off"),
            NameText = nameText,
            PointText = pointText,
            Bid = marker.gameObject,
            BidText = bidText,
            Pile = pile,
            Plate = plate,
            DealerChip = dealerChip,
            ActiveColor = activeColor,
        };
    }
}

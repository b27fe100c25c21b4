using System.Globalization;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Cards;
using VeiledTrump.Game.Scenes;

namespace VeiledTrump.Game.Seats;

/// <summary>
/// What a seat shows, the same on both tables: its card views, name, points, turn indicator and bid marker, and the
/// dealt cards landing on it. The single-player and networked seats add how they answer.
/// </summary>
public abstract class SeatView : Component, IFlloatingCardReceiver
{
    public int handPoint { get; protected set; }
    public List<Card> cards = new();
    public GameObject? winPosition;
    public int activeCrads;
    public Sprite? activePlayerSprite;
    public Sprite? inactivePlayerSprite;
    public Image? activeIndicator;
    public string Name = "";
    public Text? nameText;
    public Text? pointText;
    public GameObject? bid;
    public Text? BidvalueText;
    public Color32 ActiveColor = Color32.Hex(0x2E7D32);
    public Color32 InactiveColor = Color32.Hex(0x616161);
    public Color32 seventhCardColor = Color32.Hex(0xFFD54F);
    public Color32 regularColor = Color32.White;

    /// <summary>True while the seat is asked to play (its turn indicator is lit).</summary>
    public bool IsOnTurn { get; protected set; }

    /// <summary>Takes the pictures a table built for this seat.</summary>
    public void Bind(SeatViews v)
    {
        cards.AddRange(v.Cards);
        activeIndicator = v.ActiveIndicator;
        activePlayerSprite = v.ActiveSprite;
        inactivePlayerSprite = v.InactiveSprite;
        nameText = v.NameText;
        pointText = v.PointText;
        bid = v.Bid;
        BidvalueText = v.BidText;
        winPosition = v.Pile;
    }

    public void SetName(string name)
    {
        Name = name;
        if (nameText != null) nameText.text = name;
    }

    /// <summary>A dealt card has landed: it goes back to the pool and one more hand card becomes visible.</summary>
    public void OnCardReceive(FloatingCard card)
    {
        card.SetTarget(null);
        card.gameObject.SetActive(false);
        // A machine that fell behind can have its seat asked to play before the deal's last cards land: never index past the views.
        if (activeCrads >= 0 && activeCrads < cards.Count)
        {
            var view = cards[activeCrads];
            view.gameObject.SetActive(true);
            view.ColorMultiplier(regularColor);
        }
        activeCrads += 1;
    }

    public void InactiveThisPLayer()
    {
        IsOnTurn = false;
        if (activeIndicator != null) activeIndicator.sprite = inactivePlayerSprite;
    }

    public void AddPoint(int point)
    {
        handPoint += point;
        if (pointText != null) pointText.text = handPoint.ToString(CultureInfo.InvariantCulture);
    }
}

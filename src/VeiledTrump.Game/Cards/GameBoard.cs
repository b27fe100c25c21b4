using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Single;

namespace VeiledTrump.Game.Cards;

/// <summary>The trick area in the middle of the table: played cards land and lie here until the trick is won.</summary>
public sealed class GameBoard : Component, IFlloatingCardReceiver
{
    public static GameBoard? _instance
    {
        get => App.Current.Instances.Get<GameBoard>();
        set => App.Current.Instances.Set(value);
    }

    /// <summary>Codes of the cards lying here, in the order played.</summary>
    public List<int> cards = new();
    public List<FloatingCard> floatingCards = new();

    protected override void Awake() => _instance = this;

    public void OnCardReceive(FloatingCard card)
    {
        card.SetTarget(null);
        cards.Add(card.Value);
        floatingCards.Add(card);
        TablePort.Of(App)?.AskNextPlayerToPlay();
    }

    private static readonly Color32 WinnerRing = Color32.Hex(0xFFD54F);

    /// <summary>
    /// Rings the card that takes the trick (by its place in the order played) while the trick lies here: the winner is
    /// told by an outline, not by colour alone.
    /// </summary>
    public void MarkWinner(int index)
    {
        for (int i = 0; i < floatingCards.Count; i++) Ring(floatingCards[i], i == index);
    }

    private static void Ring(Card c, bool on)
    {
        var img = c.cardImage ?? c.GetComponent<Image>();
        if (img == null) return;
        img.outlineColor = on ? WinnerRing : Color32.Clear;
        img.outlineWidth = on ? 5f : 0f;
    }

    /// <summary>Sends every card lying here to a trick pile; they fly together.</summary>
    public void BoardWonBy(GameObject destination)
    {
        foreach (var c in floatingCards)
        {
            Ring(c, false);
            c.SetStartPoint(c.gameObject);
            c.SetTarget(destination);
        }
        cards.Clear();
        floatingCards.Clear();
    }

    /// <summary>Takes the unfinished trick off the table: the cards go face down back to the pool.</summary>
    public void RestartHand()
    {
        cards.Clear();
        foreach (var c in floatingCards)
        {
            Ring(c, false);
            c.SetTarget(null);
            c.SetValue(0);
            c.gameObject.SetActive(false);
        }
        floatingCards.Clear();
    }
}

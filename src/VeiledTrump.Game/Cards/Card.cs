using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;

namespace VeiledTrump.Game.Cards;

/// <summary>The view of one card: shows the picture of the code it holds (0 shows the back).</summary>
public class Card : Component
{
    public CardCollection? cardCollection;
    public Image? cardImage;

    /// <summary>The card code shown; 0 = face down.</summary>
    public int Value;

    public void SetValue(int value)
    {
        cardCollection ??= CardCollection._instance;
        cardImage ??= GetComponent<Image>();
        Value = value;
        if (cardImage != null && cardCollection != null) cardImage.sprite = cardCollection.GetCardSprite(value);
    }

    /// <summary>Tints the card's picture.</summary>
    public void ColorMultiplier(Color32 color)
    {
        cardImage ??= GetComponent<Image>();
        if (cardImage != null) cardImage.color = color;
    }
}

using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;

namespace VeiledTrump.Game.Cards;

/// <summary>Owns the deck of 32 card codes, the weights table and the card pictures of one table scene.</summary>
public sealed class CardCollection : Component
{
    public static CardCollection? _instance
    {
        get => App.Current.Instances.Get<CardCollection>();
        set => App.Current.Instances.Set(value);
    }

    /// <summary>Nine pictures per suit: 0 is the suit's score card, 1..8 the cards of weight index 1..8.</summary>
    public Sprite[] spades = Array.Empty<Sprite>();
    public Sprite[] clubs = Array.Empty<Sprite>();
    public Sprite[] hearts = Array.Empty<Sprite>();
    public Sprite[] diamonds = Array.Empty<Sprite>();
    public Sprite? backSprite;

    /// <summary>The deck; every shuffle permutes it in place.</summary>
    public readonly int[] cards = new int[32];

    public readonly float[] weights = { 0.0f, 0.1f, 0.2f, 2.0f, 1.1f, 1.2f, 3.0f, 0.4f, 0.3f };

    protected override void Awake()
    {
        _instance = this;
        SetInitial();
    }

    /// <summary>The deck in its initial order: 101, 102, 120, 111, 112, 130, 104, 103, then 2xx, 3xx, 4xx.</summary>
    public void SetInitial()
    {
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 8; j++)
                cards[8 * i + j] = 100 * (i + 1) + (int)(weights[j + 1] * 10f);
    }

    /// <summary>Shuffles the deck in place, starting from the order the last shuffle left, and returns it.</summary>
    public int[] GetShuffledCardSet()
    {
        var random = App.Random;
        for (int i = 0; i < 32; i++)
        {
            int r = random.Range(0, 9999);
            SwapCard(3 * r % 32, i);
        }
        return cards;
    }

    private void SwapCard(int v, int i) => (cards[i], cards[v]) = (cards[v], cards[i]);

    /// <summary>The picture for a card code: the back for 0, picture 0 of the suit for a code without a rank.</summary>
    public Sprite? GetCardSprite(int cardValue)
    {
        if (cardValue == 0) return backSprite;
        var list = cardValue >= 400 ? spades : cardValue >= 300 ? diamonds : cardValue >= 200 ? clubs : hearts;
        int k = WeightIndexOf(cardValue);
        return k < list.Length ? list[k] : null;
    }

    /// <summary>The weight index 1..8 of a code's rank, or 0 when its rank is not in the table.</summary>
    public int WeightIndexOf(int cardValue)
    {
        float w = (cardValue % 100) / 10f;
        for (int k = 1; k <= 8; k++)
            if (weights[k] == w) return k;
        return 0;
    }
}

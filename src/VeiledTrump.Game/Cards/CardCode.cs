namespace VeiledTrump.Game.Cards;

/// <summary>Arithmetic of card codes: 100 × suit number + rank value.</summary>
public static class CardCode
{
    public static int Suit(int code) => code / 100;
    public static int Rank(int code) => code % 100;

    /// <summary>Card points: the tens digit of the rank value (3, 2, 1 or 0).</summary>
    public static int Points(int code) => code % 100 / 10;

    /// <summary>The weight of a card: rank value / 10 in single precision.</summary>
    public static float Weight(int code) => (code % 100) / 10f;

    /// <summary>Rank values from the lowest card of a suit to the highest.</summary>
    public static readonly int[] RanksLowToHigh = { 1, 2, 3, 4, 11, 12, 20, 30 };

    public static bool IsValid(int code)
    {
        int s = Suit(code);
        return s is >= 1 and <= 4 && Array.IndexOf(RanksLowToHigh, Rank(code)) >= 0;
    }

    /// <summary>Short name such as "J♥" for logs and dumps.</summary>
    public static string Name(int code)
    {
        if (code == 0) return "--";
        string rank = Rank(code) switch
        {
            30 => "J", 20 => "9", 12 => "A", 11 => "10", 4 => "K", 3 => "Q", 2 => "8", 1 => "7", _ => "?",
        };
        string suit = Suit(code) switch { 1 => "♥", 2 => "♣", 3 => "♦", 4 => "♠", _ => "?" };
        return rank + suit;
    }
}

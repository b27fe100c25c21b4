namespace VeiledTrump.Rules;

/// <summary>The deck of 32 card codes: its initial order and its shuffle.</summary>
public static class Deck
{
    /// <summary>101, 102, 120, 111, 112, 130, 104, 103, then the same ranks for 2xx, 3xx, 4xx.</summary>
    public static void FillInitial(Span<int> deck)
    {
        ReadOnlySpan<int> ranks = [1, 2, 20, 11, 12, 30, 4, 3];
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 8; j++)
                deck[8 * i + j] = 100 * (i + 1) + ranks[j];
    }

    /// <summary>
    /// Shuffles in place, from whatever order the deck is in: for each position i in turn, swap it with position
    /// 3r mod 32 for r drawn uniformly from 0..9998. <paramref name="range"/> draws from [min, max).
    /// </summary>
    public static void Shuffle(Span<int> deck, Func<int, int, int> range)
    {
        for (int i = 0; i < CardBits.Count; i++)
        {
            int r = range(0, 9999);
            int v = 3 * r % 32;
            (deck[i], deck[v]) = (deck[v], deck[i]);
        }
    }
}

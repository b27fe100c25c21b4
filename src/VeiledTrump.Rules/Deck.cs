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
    /// Where a seat's card of dealing order <paramref name="k"/> (0..7) lies in a dealt deck: the first round gives
    /// seat 0 the first four cards, seat 1 the next four, ...; the second round the same from card 16.
    /// </summary>
    public static int Place(int seat, int k) => k < 4 ? 4 * seat + k : 16 + 4 * seat + (k - 4);

    /// <summary>Where a seat's seventh card lies, the card whose suit a seventh-card trump takes.</summary>
    public static int SeventhPlace(int seat) => Place(seat, 6);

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

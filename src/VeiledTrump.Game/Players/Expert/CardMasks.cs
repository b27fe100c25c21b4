using System.Numerics;

namespace VeiledTrump.Game.Players.Expert;

/// <summary>Card sets as 32-bit masks: bit = suit index * 8 + order, order 0..7 from the weakest card up.</summary>
public static class CardMasks
{
    /// <summary>Rank values by order, weakest first.</summary>
    public static ReadOnlySpan<byte> RankByOrder => [1, 2, 3, 4, 11, 12, 20, 30];

    /// <summary>Card points by order.</summary>
    public static ReadOnlySpan<byte> PointsByOrder => [0, 0, 0, 0, 1, 1, 2, 3];

    /// <summary>Every card of the deck.</summary>
    public const uint Deck = 0xFFFFFFFFu;

    private const uint OnePoint = 0x30303030u;
    private const uint TwoPoints = 0x40404040u;
    private const uint ThreePoints = 0x80808080u;

    /// <summary>The eight cards of a suit (index 0..3).</summary>
    public static uint Suit(int suitIndex) => 0xFFu << (suitIndex * 8);

    /// <summary>The card points in a set.</summary>
    public static int Points(uint set) =>
        BitOperations.PopCount(set & OnePoint) + 2 * BitOperations.PopCount(set & TwoPoints) + 3 * BitOperations.PopCount(set & ThreePoints);

    /// <summary>The points of one card (bit 0..31).</summary>
    public static int PointsOf(int bit) => PointsByOrder[bit & 7];

    /// <summary>The bit of a card code (100 * suit number + rank value); -1 for no card.</summary>
    public static int FromCode(int code)
    {
        int suit = code / 100, rank = code % 100;
        if (suit is < 1 or > 4) return -1;
        int order = RankByOrder.IndexOf((byte)rank);
        return order < 0 ? -1 : (suit - 1) * 8 + order;
    }

    /// <summary>The card code of a bit.</summary>
    public static int ToCode(int bit) => (bit / 8 + 1) * 100 + RankByOrder[bit & 7];

    /// <summary>The set of a list of card codes.</summary>
    public static uint FromCodes(IEnumerable<int> codes)
    {
        uint set = 0;
        foreach (var c in codes)
        {
            int b = FromCode(c);
            if (b >= 0) set |= 1u << b;
        }
        return set;
    }

    /// <summary>The trump cards of rank values 4 and 3 together, the marriage.</summary>
    public static uint Marriage(int trumpSuitIndex) => 0b1100u << (trumpSuitIndex * 8);

    /// <summary>The highest card of a non-empty set (bit index).</summary>
    public static int Highest(uint set) => 31 - BitOperations.LeadingZeroCount(set);
}

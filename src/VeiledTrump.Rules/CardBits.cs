using System.Numerics;

namespace VeiledTrump.Rules;

/// <summary>
/// Cards as bit indices (suit index × 8 + order, order 0..7 from the weakest card of a suit to the strongest) and as
/// the table's card codes (100 × suit number + rank value). A set of cards is a <see cref="uint"/> of those bits.
/// </summary>
public static class CardBits
{
    public const int Count = 32;

    /// <summary>Every card of the deck.</summary>
    public const uint All = 0xFFFF_FFFFu;

    /// <summary>Rank values by order, weakest first: 7 8 Q K 10 A 9 J.</summary>
    public static ReadOnlySpan<byte> RankValues => [1, 2, 3, 4, 11, 12, 20, 30];

    /// <summary>Card points by order: 7 in every suit, 28 in the deck.</summary>
    public static ReadOnlySpan<byte> PointsByOrder => [0, 0, 0, 0, 1, 1, 2, 3];

    /// <summary>The order of the Q (rank value 3) and the K (rank value 4): the marriage when both are trumps.</summary>
    public const int QueenOrder = 2, KingOrder = 3;

    /// <summary>The bit of a card code, or −1 when the code is no card.</summary>
    public static int Bit(int code)
    {
        uint suit = (uint)(code / 100) - 1;
        uint rank = (uint)(code % 100);
        if (suit > 3 || code < 0 || rank > 30) return -1;
        int order = OrderOfRank[(int)rank];
        return order < 0 ? -1 : (int)suit * 8 + order;
    }

    /// <summary>The order of each rank value 0..30, −1 for values that are no rank.</summary>
    private static ReadOnlySpan<sbyte> OrderOfRank =>
    [
        -1, 0, 1, 2, 3, -1, -1, -1, -1, -1, -1, 4, 5, -1, -1, -1, -1, -1, -1, -1, 6,
        -1, -1, -1, -1, -1, -1, -1, -1, -1, 7,
    ];

    /// <summary>The card code of a bit.</summary>
    public static int Code(int bit) => 100 * ((bit >> 3) + 1) + RankValues[bit & 7];

    /// <summary>The suit number 1..4 of a bit.</summary>
    public static int Suit(int bit) => (bit >> 3) + 1;

    public static int Points(int bit) => PointsByOrder[bit & 7];

    /// <summary>The cards of a suit number 1..4; 0 for anything else (no trump yet).</summary>
    public static uint SuitMask(int suit) => suit is >= 1 and <= 4 ? 0xFFu << ((suit - 1) * 8) : 0u;

    /// <summary>A set of card codes as bits.</summary>
    public static uint SetOf(ReadOnlySpan<int> codes)
    {
        uint set = 0;
        foreach (int c in codes)
        {
            int b = Bit(c);
            if (b >= 0) set |= 1u << b;
        }
        return set;
    }

    /// <summary>The points of a set of cards: the 10s and aces count 1, the 9s 2, the jacks 3.</summary>
    public static int PointsOf(uint set) =>
        BitOperations.PopCount(set & 0x3030_3030u) + 2 * BitOperations.PopCount(set & 0x4040_4040u)
        + 3 * BitOperations.PopCount(set & 0x8080_8080u);

    /// <summary>The lowest bit of a non-empty set.</summary>
    public static int Lowest(uint set) => BitOperations.TrailingZeroCount(set);

    /// <summary>The highest bit of a non-empty set.</summary>
    public static int Highest(uint set) => 31 - BitOperations.LeadingZeroCount(set);

    public static int CountOf(uint set) => BitOperations.PopCount(set);

    /// <summary>Short name such as "J♥" for logs, dumps and messages.</summary>
    public static string Name(int bit) => RankName(bit & 7) + SuitSymbol(Suit(bit));

    private static string RankName(int order) => order switch
    {
        0 => "7", 1 => "8", 2 => "Q", 3 => "K", 4 => "10", 5 => "A", 6 => "9", _ => "J",
    };

    /// <summary>The symbol of a suit number.</summary>
    public static string SuitSymbol(int suit) => suit switch { 1 => "♥", 2 => "♣", 3 => "♦", 4 => "♠", _ => "?" };

    /// <summary>The English name of a suit number, plural ("hearts").</summary>
    public static string SuitName(int suit) => suit switch
    {
        1 => "hearts", 2 => "clubs", 3 => "diamonds", 4 => "spades", _ => "the seventh card",
    };
}

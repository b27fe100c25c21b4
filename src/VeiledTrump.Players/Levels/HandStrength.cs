using VeiledTrump.Rules;

namespace VeiledTrump.Players.Levels;

/// <summary>A plain reading of the first four cards: the suit they favour as trump and how strong they are.</summary>
public readonly record struct HandStrength(int Suit, int Length, int Points, bool JackAndNine, bool Marriage, bool SuitJack)
{
    public static HandStrength Of(uint four)
    {
        int best = 0, bestKey = -1;
        bool marriage = false;
        for (int s = 1; s <= 4; s++)
        {
            uint m = four & CardBits.SuitMask(s);
            int count = CardBits.CountOf(m);
            if (count == 0) continue;
            bool pair = (m >> ((s - 1) * 8 + CardBits.QueenOrder) & 3) == 3;
            marriage |= pair;
            // Length first, then the points in the suit, then the jack.
            int key = count * 1000 + CardBits.PointsOf(m) * 10 + (pair ? 5 : 0) + ((m & 0x80u << ((s - 1) * 8)) != 0 ? 1 : 0);
            if (key > bestKey) (best, bestKey) = (s, key);
        }
        uint suit = four & CardBits.SuitMask(best);
        uint jn = 0xC0u << ((best - 1) * 8);
        return new HandStrength(best, CardBits.CountOf(suit), CardBits.PointsOf(four), (suit & jn) == jn, marriage,
            (suit & 0x80u << ((best - 1) * 8)) != 0);
    }
}

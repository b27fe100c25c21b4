using VeiledTrump.Rules;

namespace VeiledTrump.Players.Levels;

/// <summary>
/// Draws for players that choose by chance: a number that depends on the player's seed and on the seat's observation
/// only, so a seat that sees the same thing twice chooses the same way, and no draw depends on the cards it cannot see.
/// </summary>
public static class DecisionRandom
{
    /// <summary>A 64-bit hash of the seed, the observation's public position and the seat's own cards, and a salt.</summary>
    public static ulong Hash(ulong seed, in Observation o, ulong salt = 0)
    {
        ulong h = seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;
        Mix(ref h, (uint)o.Seat | (ulong)(uint)o.HandNumber << 8 | (ulong)(uint)o.Question << 40 | (ulong)(uint)o.Dealer << 48);
        Mix(ref h, (ulong)(uint)(o.Group1Score + 64) | (ulong)(uint)(o.Group2Score + 64) << 16 | (ulong)(uint)o.HighestBid << 32 | (ulong)(uint)o.HighestBidder << 48);
        Mix(ref h, o.Hand | (ulong)o.Dealt << 32);
        Mix(ref h, o.Trick | (ulong)(uint)o.TrickCount << 32 | (ulong)(uint)o.PlayCount << 40 | (ulong)(uint)o.BidCount << 48);
        Mix(ref h, o.Played | (ulong)(uint)(o.Trump + 1) << 32 | (o.TrumpShown ? 1UL << 40 : 0) | (ulong)(uint)o.DoubleYes << 48);
        Mix(ref h, salt);
        return h;
    }

    /// <summary>A whole number in [0, n) from <see cref="Hash"/>.</summary>
    public static int Below(ulong seed, in Observation o, int n, ulong salt = 0) => (int)((Hash(seed, o, salt) >> 11) % (ulong)n);

    /// <summary>A number in [0, 1) from <see cref="Hash"/>.</summary>
    public static double Unit(ulong seed, in Observation o, ulong salt = 0) => (Hash(seed, o, salt) >> 11) * (1.0 / (1UL << 53));

    private static void Mix(ref ulong h, ulong v)
    {
        h ^= v;
        h *= 0xBF58476D1CE4E5B9UL;
        h ^= h >> 31;
        h *= 0x94D049BB133111EBUL;
        h ^= h >> 29;
    }
}

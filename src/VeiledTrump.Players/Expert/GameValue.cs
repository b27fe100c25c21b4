namespace VeiledTrump.Players.Expert;

/// <summary>
/// The chance that a group wins the game from a score, under a plain model of the hands to come (either group bids
/// with equal chance and makes its contract 55% of the time). Used to value a hand's result at the current score:
/// a hand won at 5:0 is worth less than one won at 0:5.
/// </summary>
public static class GameValue
{
    private const int Low = -5, High = 5, Size = High - Low + 1;
    private static readonly double[] Table = Build();

    /// <summary>The chance that the group with score own wins against a group with score other.</summary>
    public static double WinChance(int own, int other)
    {
        if (own >= 6 || other <= -6) return 1;
        if (own <= -6 || other >= 6) return 0;
        return Table[(own - Low) * Size + other - Low];
    }

    /// <summary>The seat's chance to win after a hand: the bidder's group moves by change (±1, ±2, ±4, or 0).</summary>
    public static double After(int seat, int bidder, int group1, int group2, int change)
    {
        if ((bidder & 1) == 0) group1 += change;
        else group2 += change;
        return (seat & 1) == 0 ? WinChance(group1, group2) : WinChance(group2, group1);
    }

    private static double[] Build()
    {
        const double make = 0.55;
        var v = new double[Size * Size];
        Array.Fill(v, 0.5);
        double At(double[] t, int a, int b) =>
            a >= 6 || b <= -6 ? 1 : a <= -6 || b >= 6 ? 0 : t[(a - Low) * Size + b - Low];
        for (int round = 0; round < 400; round++)
        {
            var next = new double[v.Length];
            for (int a = Low; a <= High; a++)
                for (int b = Low; b <= High; b++)
                    next[(a - Low) * Size + b - Low] =
                        0.5 * (make * At(v, a + 1, b) + (1 - make) * At(v, a - 1, b)) +
                        0.5 * (make * At(v, a, b + 1) + (1 - make) * At(v, a, b - 1));
            v = next;
        }
        return v;
    }
}

using System.Globalization;

namespace VeiledTrump.Game.Single;

/// <summary>The words of the hand-result panel, seen from the player's team (group 1).</summary>
public static class HandResultText
{
    public static string Title(bool opponentsBid, bool made) => (opponentsBid, made) switch
    {
        (false, true) => "Your team made the contract",
        (false, false) => "Your team lost the contract",
        (true, true) => "The opponents made the contract",
        (true, false) => "The opponents lost the contract",
    };

    public static string Detail(int taken, int contract, int change) => string.Create(CultureInfo.InvariantCulture,
        $"{taken} points taken for a contract of {contract}  ·  score {(change > 0 ? "+" : "")}{change}");
}

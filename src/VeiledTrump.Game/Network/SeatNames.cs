namespace VeiledTrump.Game.Network;

/// <summary>The name a seat goes by once the computer plays it for its person, and that person's name back from it.</summary>
public static class SeatNames
{
    private const string Prefix = "Computer (";

    public static string TakenOver(string person) => Prefix + person + ")";

    /// <summary>The person's name inside a taken-over seat's name; any other name as it is.</summary>
    public static string PersonOf(string name) =>
        name.Length > Prefix.Length && name.StartsWith(Prefix, StringComparison.Ordinal) && name.EndsWith(')') ? name[Prefix.Length..^1] : name;
}

using System.Globalization;
using System.Text;

namespace VeiledTrump.Net.Online;

/// <summary>Player names as the server keeps them: no control or direction-changing characters, trimmed, at most 20 characters.</summary>
public static class PlayerName
{
    public const int MaxLength = 20;

    public static string Clean(string? name, string fallback = "Guest")
    {
        if (string.IsNullOrEmpty(name)) return fallback;
        var sb = new StringBuilder(Math.Min(name.Length, MaxLength));
        int taken = 0;
        foreach (var rune in name.EnumerateRunes())
        {
            var cat = Rune.GetUnicodeCategory(rune);
            // Format characters hold the bidirectional overrides and isolates (and zero-width joiners);
            // control and separator characters would break a name plate's line.
            if (cat is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse
                or UnicodeCategory.OtherNotAssigned) continue;
            sb.Append(rune.IsBmp ? ((char)rune.Value).ToString() : rune.ToString());
            if (++taken == MaxLength) break;
        }
        var clean = sb.ToString().Trim();
        return clean.Length == 0 ? fallback : clean;
    }
}

using System.Globalization;
using System.Text;

namespace VeiledTrump.Net.Lobby;

/// <summary>Player and room names come from other machines: they are cleaned before they are stored or shown.</summary>
public static class LobbyNames
{
    /// <summary>Longest name kept, in characters.</summary>
    public const int MaxLength = 24;

    /// <summary>Removes control and format characters (line breaks, direction overrides) and cuts to <paramref name="maxLength"/>
    /// without splitting a surrogate pair. Null and empty give the empty string.</summary>
    public static string Clean(string? name, int maxLength = MaxLength)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var sb = new StringBuilder(Math.Min(name.Length, maxLength));
        for (int i = 0; i < name.Length && sb.Length < maxLength; i++)
        {
            char ch = name[i];
            if (char.IsHighSurrogate(ch))
            {
                if (i + 1 >= name.Length || !char.IsLowSurrogate(name[i + 1])) continue;
                if (sb.Length + 2 > maxLength) break;
                var cat = CharUnicodeInfo.GetUnicodeCategory(name, i);
                if (cat is not (UnicodeCategory.Format or UnicodeCategory.PrivateUse)) sb.Append(ch).Append(name[i + 1]);
                i++;
                continue;
            }
            if (char.IsLowSurrogate(ch)) continue;
            var c = CharUnicodeInfo.GetUnicodeCategory(ch);
            if (c is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.PrivateUse) continue;
            sb.Append(ch);
        }
        return sb.ToString();
    }
}

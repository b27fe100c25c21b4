using System.Text.RegularExpressions;
using VeiledTrump.Game.Screens;
using VeiledTrump.Game.Localization;

namespace VeiledTrump.Game.Localization;

/// <summary>
/// The texts the player sees, one row a key with every language's text side by side, so a missing translation is seen
/// where the text is written. {0}, {1}... are filled in where the text is shown.
/// </summary>
public static class StringTable
{
    /// <summary>The languages offered, by code, in the order the language button steps through them.</summary>
    public static readonly string[] Languages = { "en", "es" };

    /// <summary>Each row: the key, then the text in each of <see cref="Languages"/>, in that order.</summary>
    public static readonly string[][] Rows =
        [.. TableTexts.Rows, .. LobbyAndReplayTexts.Rows];

    private static readonly Dictionary<string, string[]> ByKey = Rows.ToDictionary(r => r[0], r => r[1..], StringComparer.Ordinal);

    /// <summary>The text of a key in a language; null when the key is unknown or the language has no text for it.</summary>
    public static string? Find(string language, string key)
    {
        int i = Array.IndexOf(Languages, language);
        if (i < 0 || !ByKey.TryGetValue(key, out var texts) || i >= texts.Length) return null;
        return string.IsNullOrWhiteSpace(texts[i]) ? null : texts[i];
    }

    public static bool Has(string key) => ByKey.ContainsKey(key);

    /// <summary>The texts another part of the game makes in English and the table shows translated: "say." rows, and the suits' words.</summary>
    private static bool IsSaid(string key) => key.StartsWith("say.", StringComparison.Ordinal) || key.StartsWith("suitWord.", StringComparison.Ordinal);

    private static readonly Dictionary<string, string> SaidExact = Rows
        .Where(r => IsSaid(r[0]) && !r[1].Contains('{', StringComparison.Ordinal))
        .ToDictionary(r => r[1], r => r[0], StringComparer.Ordinal);

    /// <summary>The key of a "say." row whose English is exactly this text, or null.</summary>
    public static string? SaidKey(string english) => SaidExact.GetValueOrDefault(english);

    /// <summary>Each "say." row with holes as a pattern that matches its English with anything in the holes, longest English first.</summary>
    public static readonly (Regex Pattern, string Key)[] SaidPatterns = Rows
        .Where(r => IsSaid(r[0]) && r[1].Contains('{', StringComparison.Ordinal))
        .OrderByDescending(r => r[1].Length)
        .Select(r => (new Regex("^" + Pattern(r[1]) + "$", RegexOptions.CultureInvariant), r[0]))
        .ToArray();

    /// <summary>
    /// A row's English as a pattern: each hole matches anything, except that a hole right after another one holds the
    /// optional " · doubled"-like tags the texts append, so the two can be told apart.
    /// </summary>
    private static string Pattern(string english)
    {
        var escaped = Regex.Escape(english);
        return Regex.Replace(escaped, @"\\\{(\d+)}", m =>
        {
            bool afterHole = m.Index > 0 && escaped[m.Index - 1] == '}';
            return afterHole ? "(?<p" + m.Groups[1].Value + ">(?: · .*?)?)" : "(?<p" + m.Groups[1].Value + ">.*?)";
        });
    }
}

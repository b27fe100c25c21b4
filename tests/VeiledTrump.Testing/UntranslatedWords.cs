using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Localization;

namespace VeiledTrump.Testing;

/// <summary>
/// English words left in a text shown in another language: words of three letters or more that the strings table's
/// English uses and none of that language's texts does ("You", "East", "ready"). Names the table does not know pass.
/// </summary>
public static class UntranslatedWords
{
    private static readonly Dictionary<string, HashSet<string>> Vocabulary = new(StringComparer.Ordinal);

    public static IReadOnlyList<string> In(string text, string language)
    {
        var english = EnglishOnly(language);
        return Words(text).Where(english.Contains).Distinct(StringComparer.Ordinal).ToList();
    }

    /// <summary>"Object: text [words]" for every text, placeholder and key cap of the App's objects, shown or hidden, that holds such a word.</summary>
    public static IEnumerable<string> OnScreen(App app, string language)
    {
        var found = new List<string>();
        void Check(GameObject go, string text)
        {
            var words = In(text, language);
            if (words.Count > 0) found.Add($"{go.name}: \"{text}\" [{string.Join(", ", words)}]");
        }
        void Walk(GameObject go)
        {
            foreach (var c in go.components)
            {
                if (c is Text t) Check(go, t.text);
                else if (c is InputField f) Check(go, f.placeholder);
                else if (c is Button { hint: { } key }) Check(go, key);
            }
            foreach (var ch in go.children) Walk(ch);
        }
        foreach (var root in app.Roots) Walk(root);
        return found;
    }

    private static HashSet<string> EnglishOnly(string language)
    {
        lock (Vocabulary)
        {
            if (Vocabulary.TryGetValue(language, out var set)) return set;
            int column = Array.IndexOf(StringTable.Languages, language) + 1;
            set = StringTable.Rows.SelectMany(r => Words(r[1])).ToHashSet(StringComparer.Ordinal);
            set.ExceptWith(StringTable.Rows.SelectMany(r => Words(r[column])));
            Vocabulary[language] = set;
            return set;
        }
    }

    private static IEnumerable<string> Words(string text)
    {
        int start = -1;
        for (int i = 0; i <= text.Length; i++)
        {
            bool letter = i < text.Length && (char.IsLetter(text[i]) || text[i] == '\'');
            if (letter && start < 0) start = i;
            else if (!letter && start >= 0)
            {
                if (i - start >= 3) yield return text[start..i].ToLowerInvariant();
                start = -1;
            }
        }
    }
}

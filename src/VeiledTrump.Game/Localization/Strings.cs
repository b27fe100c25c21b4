using System.Globalization;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.Services;

namespace VeiledTrump.Game.Localization;

/// <summary>
/// The App's texts in the player's language: the "language" setting when it names one offered, else the system's
/// (LANGUAGE, LC_ALL, LC_MESSAGES, LANG), else English. A key without a text in the language falls back to English.
/// </summary>
public sealed class Strings
{
    public const string LanguageKey = "language";

    private Strings(string language) => Language = language;

    public string Language { get; }

    public string this[string key] => StringTable.Find(Language, key) ?? StringTable.Find("en", key) ?? key;

    /// <summary>A text with its {0}, {1}... filled in.</summary>
    public string Format(string key, params object[] args) => string.Format(CultureInfo.InvariantCulture, this[key], args);

    public string OnOff(bool on) => this[on ? "common.on" : "common.off"];

    /// <summary>
    /// An English text made elsewhere (by the table's rules, or received from a peer, whose words stay English on the
    /// wire) in this language: a "say." row whose English it is, its {0}, {1}... taken from the text and shown in
    /// this language too; a text of several lines is shown line by line; anything else (a player's name) as it is.
    /// </summary>
    public string Shown(string english)
    {
        if (Language == "en" || english.Length == 0) return english;
        if (StringTable.SaidKey(english) is { } key) return this[key];
        foreach (var (pattern, k) in StringTable.SaidPatterns)
        {
            var m = pattern.Match(english);
            if (!m.Success) continue;
            var args = new object[m.Groups.Count - 1];
            for (int i = 0; i < args.Length; i++) args[i] = Shown(m.Groups["p" + i.ToString(CultureInfo.InvariantCulture)].Value);
            return Format(k, args);
        }
        if (english.Contains('\n', StringComparison.Ordinal)) return string.Join('\n', english.Split('\n').Select(Shown));
        return english;
    }

    /// <summary>English, for texts made where no App is running (headless runs, logs).</summary>
    public static readonly Strings English = new("en");

    /// <summary>The strings of the App running on this thread, else English.</summary>
    public static Strings Current => App.HasCurrent ? Of(App.Current) : English;

    /// <summary>The strings of the App's language, made once per App and made again when the language is changed.</summary>
    public static Strings Of(App app)
    {
        var s = app.Services.Get<Strings>();
        if (s == null)
        {
            s = new Strings(Choose(app.Settings, Environment.GetEnvironmentVariable));
            app.Services.Set(s);
        }
        return s;
    }

    /// <summary>Stores the next language offered and gives it; screens are built again to show it.</summary>
    public static string CycleLanguage(App app)
    {
        var now = Of(app).Language;
        var next = StringTable.Languages[(Array.IndexOf(StringTable.Languages, now) + 1) % StringTable.Languages.Length];
        app.Settings.SetString(LanguageKey, next);
        app.Services.Set(new Strings(next));
        return next;
    }

    /// <summary>The language for these settings and this environment.</summary>
    public static string Choose(ISettingsStore settings, Func<string, string?> env)
    {
        var stored = settings.GetString(LanguageKey).Trim().ToLowerInvariant();
        if (StringTable.Languages.Contains(stored)) return stored;
        return FromLocale(env);
    }

    /// <summary>The first offered language the locale variables name (LANGUAGE may list several, "es:en"); else English.</summary>
    public static string FromLocale(Func<string, string?> env)
    {
        foreach (var name in new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = env(name);
            if (string.IsNullOrWhiteSpace(value)) continue;
            foreach (var part in value.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (part is "C" or "POSIX" || part.StartsWith("C.", StringComparison.Ordinal)) continue;
                var code = part.Length >= 2 ? part[..2].ToLowerInvariant() : "";
                if (StringTable.Languages.Contains(code)) return code;
            }
            // A variable that is set decides, as the C library has it: later ones are not asked.
            if (name != "LANGUAGE") break;
        }
        return "en";
    }
}

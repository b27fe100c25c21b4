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

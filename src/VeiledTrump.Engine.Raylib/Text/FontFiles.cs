namespace VeiledTrump.Engine.Raylib.Text;

/// <summary>
/// The font files the window uses, each looked up once through fontconfig: the sans faces for the screen's text,
/// the serif face for painted lettering, and a fallback face for scripts the sans faces lack (CJK), with the
/// characters each of them holds.
/// </summary>
internal sealed class FontFiles
{
    /// <summary>Families tried in order for characters the main face lacks.</summary>
    private static readonly string[] FallbackFamilies = { "Droid Sans Fallback", "Noto Sans CJK SC", "WenQuanYi Zen Hei" };

    public string? Regular { get; init; }
    public string? Bold { get; init; }
    public string? SerifBold { get; init; }
    public string? Fallback { get; init; }
    public Charset RegularChars { get; init; } = Charset.Empty;
    public Charset FallbackChars { get; init; } = Charset.Empty;

    public static FontFiles None { get; } = new();

    /// <summary>Starts every look-up at once, so their waits overlap each other and whatever the caller does meanwhile.</summary>
    public static Task<FontFiles> LookUpAsync() => Task.Run(() =>
    {
        var regular = Task.Run(() => SystemFonts.Query("DejaVu Sans", "%{file}\n%{charset}"));
        var bold = Task.Run(() => SystemFonts.Match("DejaVu Sans:bold"));
        var serif = Task.Run(() => SystemFonts.Match("DejaVu Serif:bold"));
        var fallback = Task.Run(FindFallback);
        var (regularFile, regularChars) = Split(regular.Result);
        var (fallbackFile, fallbackChars) = fallback.Result;
        return new FontFiles
        {
            Regular = regularFile,
            Bold = bold.Result ?? regularFile,
            SerifBold = serif.Result ?? bold.Result ?? regularFile,
            Fallback = fallbackFile,
            RegularChars = regularChars,
            FallbackChars = fallbackChars,
        };
    });

    private static (string? File, Charset Chars) FindFallback()
    {
        foreach (var family in FallbackFamilies)
        {
            // fontconfig always answers with some face; only the family asked for is a fallback.
            var raw = SystemFonts.Query(family, "%{family}\n%{file}\n%{charset}");
            if (raw == null) continue;
            var lines = raw.Split('\n');
            if (lines.Length < 3 || !lines[0].Contains(family, StringComparison.OrdinalIgnoreCase)) continue;
            if (!SystemFonts.IsUsable(lines[1])) continue;
            return (lines[1], Charset.Parse(lines[2]));
        }
        return (null, Charset.Empty);
    }

    private static (string? File, Charset Chars) Split(string? raw)
    {
        if (raw == null) return (null, Charset.Empty);
        int nl = raw.IndexOf('\n');
        var file = nl < 0 ? raw : raw[..nl];
        if (!SystemFonts.IsUsable(file)) return (null, Charset.Empty);
        return (file, nl < 0 ? Charset.Empty : Charset.Parse(raw[(nl + 1)..]));
    }
}

using Raylib_cs;
using RL = Raylib_cs.Raylib;
using VeiledTrump.Engine.Services;

namespace VeiledTrump.Engine.Raylib.Text;

/// <summary>
/// The system font rasterised at the pixel sizes the screen needs, so text is drawn one texel per pixel
/// and stays sharp at any window size. Falls back to raylib's built-in font.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private const int MaxSizesPerStyle = 48;

    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly string? _regularPath;
    private readonly string? _boldPath;
    private readonly Dictionary<int, FontFace> _regular = new();
    private readonly Dictionary<int, FontFace> _bold = new();
    private readonly IDebugLog? _log;

    public FontCache(string? regularPath, string? boldPath, IDebugLog? log)
    {
        _regularPath = regularPath;
        _boldPath = boldPath ?? regularPath;
        _log = log;
        if (regularPath == null) _log?.Log("font: no TrueType font found, using the built-in font");
    }

    public static FontCache FromSystem(IDebugLog? log) =>
        new(SystemFonts.Match("DejaVu Sans"), SystemFonts.Match("DejaVu Sans:bold"), log);

    public bool HasTrueType => _regularPath != null;

    public FontFace Get(bool bold, float pixels)
    {
        int px = FontSizes.Quantize(pixels);
        var map = bold ? _bold : _regular;
        if (map.TryGetValue(px, out var face)) return face;
        if (map.Count >= MaxSizesPerStyle) return Nearest(map, px);
        face = Load(bold ? _boldPath : _regularPath, px);
        map[px] = face;
        return face;
    }

    private static FontFace Nearest(Dictionary<int, FontFace> map, int px)
    {
        FontFace? best = null;
        foreach (var f in map.Values)
            if (best == null || Math.Abs(f.PixelSize - px) < Math.Abs(best.PixelSize - px)) best = f;
        return best!;
    }

    private FontFace Load(string? path, int px)
    {
        if (path != null)
        {
            var font = RL.LoadFontEx(path, px, Codepoints, Codepoints.Length);
            if (RL.IsFontValid(font) && font.GlyphCount > 0)
            {
                RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return new FontFace(font, px, owned: true);
            }
            _log?.Log("font: could not load " + path);
        }
        return new FontFace(RL.GetFontDefault(), px, owned: false);
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        int[] extra =
        {
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
            0x2605, 0x2660, 0x2663, 0x2665, 0x2666, 0x2713, 0x2715, 0x25B6, 0x25C0, 0x0152, 0x0153,
        };
        list.AddRange(extra);
        return list.ToArray();
    }

    public void Dispose()
    {
        foreach (var f in _regular.Values) if (f.Owned) RL.UnloadFont(f.Font);
        foreach (var f in _bold.Values) if (f.Owned) RL.UnloadFont(f.Font);
        _regular.Clear();
        _bold.Clear();
    }
}

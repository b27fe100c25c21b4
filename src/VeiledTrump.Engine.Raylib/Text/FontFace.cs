using Raylib_cs;

namespace VeiledTrump.Engine.Raylib.Text;

/// <summary>One font rasterised at one pixel size, with a quick glyph look-up; characters it lacks come from a fallback face.</summary>
internal sealed unsafe class FontFace : IGlyphMetrics
{
    private readonly int[] _latin = new int[256];
    private readonly Dictionary<char, int> _other = new();
    private readonly Dictionary<char, int> _fromFallback = new();
    private readonly int _fallback;

    public FontFace(Font font, int pixelSize, bool owned, Font? fallbackFont = null, int version = 0)
    {
        Font = font;
        PixelSize = pixelSize;
        Owned = owned;
        Version = version;
        // The built-in font is a small bitmap: it is drawn scaled to the size asked for.
        Scale = (float)pixelSize / Math.Max(1, font.BaseSize);
        for (int i = 0; i < _latin.Length; i++) _latin[i] = -1;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int cp = font.Glyphs[i].Value;
            if (cp is >= 0 and < 256) _latin[cp] = i;
            else if (cp is > 0 and < 0x10000) _other.TryAdd((char)cp, i);
        }
        _fallback = _latin['?'] >= 0 ? _latin['?'] : 0;
        if (fallbackFont is { } fb)
        {
            FallbackFont = fb;
            FallbackScale = (float)pixelSize / Math.Max(1, fb.BaseSize);
            for (int i = 0; i < fb.GlyphCount; i++)
            {
                int cp = fb.Glyphs[i].Value;
                if (cp is >= 256 and < 0x10000 && !_other.ContainsKey((char)cp)) _fromFallback.TryAdd((char)cp, i);
            }
        }
    }

    public Font Font { get; }
    public Font? FallbackFont { get; }
    public int PixelSize { get; }
    public bool Owned { get; }

    /// <summary>The set of extra characters this face was made with; an older face is made again.</summary>
    public int Version { get; }

    /// <summary>Screen pixels per rasterised pixel.</summary>
    public float Scale { get; }
    private float FallbackScale { get; }

    public int GlyphIndex(char c)
    {
        if (c < 256) { int i = _latin[c]; return i >= 0 ? i : _fallback; }
        return _other.TryGetValue(c, out int j) ? j : _fallback;
    }

    /// <summary>The font, glyph index and scale that draw a character.</summary>
    public (Font Font, int Index, float Scale) Glyph(char c)
    {
        if (c >= 256 && !_other.ContainsKey(c) && FallbackFont is { } fb && _fromFallback.TryGetValue(c, out int k))
            return (fb, k, FallbackScale);
        return (Font, GlyphIndex(c), Scale);
    }

    /// <summary>Advance in screen pixels.</summary>
    public float Advance(char c)
    {
        var (font, i, scale) = Glyph(c);
        var g = font.Glyphs[i];
        float adv = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
        return adv * scale + (Owned ? 0 : scale);
    }
}

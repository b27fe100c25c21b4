using Raylib_cs;

namespace VeiledTrump.Engine.Raylib.Text;

/// <summary>One font rasterised at one pixel size, with a quick glyph look-up.</summary>
internal sealed unsafe class FontFace : IGlyphMetrics
{
    private readonly int[] _latin = new int[256];
    private readonly Dictionary<char, int> _other = new();
    private readonly int _fallback;

    public FontFace(Font font, int pixelSize, bool owned)
    {
        Font = font;
        PixelSize = pixelSize;
        Owned = owned;
        // The built-in font is a small bitmap: it is drawn scaled to the size asked for.
        Scale = (float)pixelSize / Math.Max(1, font.BaseSize);
        _fallback = -1;
        for (int i = 0; i < _latin.Length; i++) _latin[i] = -1;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int cp = font.Glyphs[i].Value;
            if (cp is >= 0 and < 256) _latin[cp] = i;
            else if (cp is > 0 and < 0x10000) _other.TryAdd((char)cp, i);
        }
        _fallback = _latin['?'] >= 0 ? _latin['?'] : 0;
    }

    public Font Font { get; }
    public int PixelSize { get; }
    public bool Owned { get; }

    /// <summary>Screen pixels per rasterised pixel.</summary>
    public float Scale { get; }

    public int GlyphIndex(char c)
    {
        if (c < 256) { int i = _latin[c]; return i >= 0 ? i : _fallback; }
        return _other.TryGetValue(c, out int j) ? j : _fallback;
    }

    /// <summary>Advance in screen pixels.</summary>
    public float Advance(char c)
    {
        int i = GlyphIndex(c);
        var g = Font.Glyphs[i];
        float adv = g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[i].Width;
        return adv * Scale + (Owned ? 0 : Scale);
    }
}

using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace VeiledTrump.Engine.Raylib.Text;

/// <summary>
/// A face's glyphs rasterised and packed into an atlas image, without its texture yet: the part of making a face that
/// needs no window, so it can run on a worker. Made the way the window library's loader makes a face from a font file
/// (the same rasteriser, padding and packing), so a face made in two steps looks the same as one loaded at once.
/// </summary>
internal sealed unsafe class FaceRaster : IDisposable
{
    /// <summary>The padding the window library's loader leaves around each glyph of a TrueType face.</summary>
    private const int Padding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;

    private FaceRaster(GlyphInfo* glyphs, Rectangle* recs, Image atlas, int pixels, int count)
    {
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
        Pixels = pixels;
        Count = count;
    }

    public int Pixels { get; }
    public int Count { get; }

    /// <summary>Rasterises the characters of a font file at a pixel size; null when the file holds no usable face.</summary>
    public static FaceRaster? Make(byte[] file, int pixels, int[] codepoints)
    {
        if (file.Length == 0 || codepoints.Length == 0) return null;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
        {
            var glyphs = RL.LoadFontData(data, file.Length, pixels, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, pixels, Padding, 0);
            // Each glyph keeps its own image cut from the atlas, as the loader leaves them.
            for (int i = 0; i < codepoints.Length; i++)
            {
                RL.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = RL.ImageFromImage(atlas, recs[i]);
            }
            return new FaceRaster(glyphs, recs, atlas, pixels, codepoints.Length);
        }
    }

    /// <summary>The face with its atlas made a texture (needs the window: call on its thread). The font owns what this held.</summary>
    public Font ToFont()
    {
        if (_glyphs == null) throw new InvalidOperationException("This face was already made a font or freed.");
        var font = new Font
        {
            BaseSize = Pixels,
            GlyphCount = Count,
            GlyphPadding = Padding,
            Glyphs = _glyphs,
            Recs = _recs,
            Texture = RL.LoadTextureFromImage(_atlas),
        };
        RL.UnloadImage(_atlas);
        _glyphs = null;
        _recs = null;
        _atlas = default;
        return font;
    }

    /// <summary>Frees a face never made a font.</summary>
    public void Dispose()
    {
        if (_glyphs == null) return;
        RL.UnloadFontData(_glyphs, Count);
        RL.MemFree(_recs);
        RL.UnloadImage(_atlas);
        _glyphs = null;
        _recs = null;
        _atlas = default;
    }
}

using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using VeiledTrump.Engine.UI;
using RL = Raylib_cs.Raylib;

namespace VeiledTrump.Engine.Raylib.Text;

/// <summary>Lays out and draws texts, keeping each layout until its string or size changes.</summary>
internal sealed unsafe class TextRenderer : IDisposable
{
    private const int MaxCachedLayouts = 2048;

    private readonly FontCache _fonts;
    private readonly Dictionary<LayoutKey, TextLayout> _layouts = new(new LayoutKeyComparer());

    public TextRenderer(FontCache fonts) => _fonts = fonts;

    public FontCache Fonts => _fonts;

    private readonly record struct LayoutKey(string Text, int Pixels, bool Bold, int WrapWidth);

    private sealed class LayoutKeyComparer : IEqualityComparer<LayoutKey>
    {
        // Strings are compared by reference: an unchanged Text keeps its string object, and hashing
        // a long text every frame would cost more than the drawing.
        public bool Equals(LayoutKey a, LayoutKey b) =>
            ReferenceEquals(a.Text, b.Text) && a.Pixels == b.Pixels && a.Bold == b.Bold && a.WrapWidth == b.WrapWidth;

        public int GetHashCode(LayoutKey k) =>
            HashCode.Combine(RuntimeHelpers.GetHashCode(k.Text), k.Pixels, k.Bold, k.WrapWidth);
    }

    public TextLayout Layout(string text, FontFace face, bool bold, float wrapWidth)
    {
        var key = new LayoutKey(text, face.PixelSize, bold, wrapWidth > 0 ? (int)wrapWidth : 0);
        if (_layouts.TryGetValue(key, out var layout)) return layout;
        if (_layouts.Count >= MaxCachedLayouts) _layouts.Clear();
        layout = TextLayout.Build(text, key.WrapWidth, face);
        _layouts[key] = layout;
        return layout;
    }

    /// <summary>Line advance for a face, in screen pixels.</summary>
    public static float LineHeight(FontFace face) => face.PixelSize * 1.18f;

    /// <summary>
    /// Draws a text centred vertically on <paramref name="center"/> in a box <paramref name="boxWidth"/> wide,
    /// in the current drawing space where one unit is <paramref name="unit"/> framebuffer pixels.
    /// </summary>
    public void Draw(string text, float pixelSize, bool bold, TextAlign align, bool wrap, Vector2 center, float boxWidth,
        float unit, Color color, Color shadow, bool snap)
    {
        if (text.Length == 0 || pixelSize < 1f) return;
        // Rasterise at the framebuffer size, then draw in logical units.
        var face = _fonts.Get(bold, pixelSize * unit);
        float toUnits = 1f / unit * (pixelSize * unit / face.PixelSize);
        float wrapPx = wrap && boxWidth > 0 ? boxWidth / toUnits : 0;
        var layout = Layout(text, face, bold, wrapPx);
        float lineH = LineHeight(face) * toUnits;
        float y = center.Y - lineH * layout.LineCount / 2f + (lineH - face.PixelSize * toUnits) / 2f;
        for (int i = 0; i < layout.LineCount; i++)
        {
            float w = layout.Widths[i] * toUnits;
            float x = align switch
            {
                TextAlign.Left => center.X - boxWidth / 2f,
                TextAlign.Right => center.X + boxWidth / 2f - w,
                _ => center.X - w / 2f,
            };
            var origin = new Vector2(x, y);
            if (snap) origin = new Vector2(MathF.Round(x * unit) / unit, MathF.Round(y * unit) / unit);
            if (shadow.A > 0)
            {
                float off = MathF.Max(1f / unit, pixelSize * 0.06f);
                DrawLine(face, layout.Line(i), origin + new Vector2(off, off), toUnits, shadow);
            }
            DrawLine(face, layout.Line(i), origin, toUnits, color);
            y += lineH;
        }
    }

    private static void DrawLine(FontFace face, ReadOnlySpan<char> line, Vector2 pos, float toUnits, Color color)
    {
        float x = pos.X;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            var (font, gi, scale) = face.Glyph(c);
            float pad = font.GlyphPadding;
            float k = scale * toUnits;
            var g = font.Glyphs[gi];
            var r = font.Recs[gi];
            if (c != ' ' && c != '\t')
            {
                var src = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
                var dst = new Rectangle(x + (g.OffsetX - pad) * k, pos.Y + (g.OffsetY - pad) * k, src.Width * k, src.Height * k);
                RL.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0f, color);
            }
            x += face.Advance(c) * toUnits;
        }
    }

    /// <summary>Width of one line of text at a size, in logical units.</summary>
    public float MeasureWidth(string text, float pixelSize, bool bold, float unit)
    {
        var face = _fonts.Get(bold, pixelSize * unit);
        float toUnits = 1f / unit * (pixelSize * unit / face.PixelSize);
        return Layout(text, face, bold, 0).MaxWidth * toUnits;
    }

    public void Dispose() => _fonts.Dispose();
}

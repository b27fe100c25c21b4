using System.Numerics;
using Raylib_cs;
using VeiledTrump.Engine.Raylib.Text;
using RL = Raylib_cs.Raylib;

namespace VeiledTrump.Engine.Raylib.Painting;

/// <summary>Large fonts for lettering painted into pictures (card indices, chip letters).</summary>
internal sealed class PaintFonts : IDisposable
{
    private const int Size = 192;
    private readonly bool _ownSerif;
    private readonly bool _ownSans;

    public PaintFonts(FontFiles files)
    {
        (Serif, _ownSerif) = Load(files.SerifBold ?? files.Bold);
        (Sans, _ownSans) = Load(files.Bold);
    }

    public Font Serif { get; }
    public Font Sans { get; }

    private static (Font, bool) Load(string? path)
    {
        if (path != null)
        {
            int[] cps = new int[95];
            for (int i = 0; i < cps.Length; i++) cps[i] = 32 + i;
            var f = RL.LoadFontEx(path, Size, cps, cps.Length);
            if (RL.IsFontValid(f) && f.GlyphCount > 0)
            {
                RL.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                return (f, true);
            }
        }
        return (RL.GetFontDefault(), false);
    }

    /// <summary>Draws a text with the middle of its cap height on <paramref name="center"/>.</summary>
    public static void DrawCentered(Font font, string text, Vector2 center, float capHeight, float spacing, Color color, float xScale = 1f)
    {
        if (xScale != 1f)
        {
            // Narrowed lettering (a two-digit index in a one-letter corner).
            Rlgl.PushMatrix();
            Rlgl.Translatef(center.X, center.Y, 0);
            Rlgl.Scalef(xScale, 1f, 1f);
            DrawCentered(font, text, Vector2.Zero, capHeight, spacing, color);
            Rlgl.PopMatrix();
            return;
        }
        // Raylib sizes a face by ascent + descent; for these faces caps are 0.626 of that and
        // start 0.171 below the top of the line box.
        float size = capHeight / 0.626f;
        var m = RL.MeasureTextEx(font, text, size, spacing);
        var pos = new Vector2(center.X - m.X / 2f, center.Y - size * 0.171f - capHeight / 2f);
        RL.DrawTextEx(font, text, pos, size, spacing, color);
    }

    public void Dispose()
    {
        if (_ownSerif) RL.UnloadFont(Serif);
        if (_ownSans) RL.UnloadFont(Sans);
    }
}

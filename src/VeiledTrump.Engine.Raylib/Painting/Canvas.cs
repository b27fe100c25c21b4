using System.Numerics;
using Raylib_cs;
using VeiledTrump.Engine.UI;
using RL = Raylib_cs.Raylib;

namespace VeiledTrump.Engine.Raylib.Painting;

/// <summary>
/// Paints a picture once into a texture: drawn at twice the final size into an off-screen target,
/// then filtered down and mip-mapped, so edges come out smooth without multisampling.
/// </summary>
internal static class Canvas
{
    private const int Supersample = 2;

    // GL blend constants: colour blends as usual, alpha accumulates, so the painted texture's
    // coverage is right where shapes overlap transparent areas.
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    public static unsafe Texture2D Paint(int width, int height, Color32 clear, Action draw)
    {
        var rt = RL.LoadRenderTexture(width * Supersample, height * Supersample);
        RL.BeginTextureMode(rt);
        RL.ClearBackground(new Color(clear.r, clear.g, clear.b, clear.a));
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RL.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.DisableBackfaceCulling();
        Rlgl.PushMatrix();
        Rlgl.Scalef(Supersample, Supersample, 1f);
        draw();
        Rlgl.PopMatrix();
        // Culling applies when the batch is drawn, so flush it before turning culling back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        RL.EndBlendMode();
        RL.EndTextureMode();

        var img = RL.LoadImageFromTexture(rt.Texture);
        RL.UnloadRenderTexture(rt);
        RL.ImageFlipVertical(&img);
        RL.ImageResize(&img, width, height);
        var tex = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        RL.GenTextureMipmaps(&tex);
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    public static Color C(Color32 c) => new(c.r, c.g, c.b, c.a);

    public static Color C(Color32 c, byte alpha) => new(c.r, c.g, c.b, alpha);

    /// <summary>Rounded rectangle with the corner radius in pixels (raylib takes a fraction of the short side).</summary>
    public static void RoundRect(float x, float y, float w, float h, float radius, Color color)
    {
        float roundness = Math.Clamp(2f * radius / MathF.Min(w, h), 0f, 1f);
        RL.DrawRectangleRounded(new Rectangle(x, y, w, h), roundness, 16, color);
    }

    public static void RoundRectLine(float x, float y, float w, float h, float radius, float thick, Color color)
    {
        // Raylib strokes outside the rectangle; move it in so the line sits on the shape.
        float roundness = Math.Clamp(2f * radius / MathF.Min(w, h), 0f, 1f);
        RL.DrawRectangleRoundedLinesEx(new Rectangle(x + thick, y + thick, w - 2 * thick, h - 2 * thick), roundness, 16, thick, color);
    }

    /// <summary>Runs <paramref name="draw"/> rotated by <paramref name="degrees"/> about a point.</summary>
    public static void Rotated(Vector2 about, float degrees, Action draw)
    {
        Rlgl.PushMatrix();
        Rlgl.Translatef(about.X, about.Y, 0);
        Rlgl.Rotatef(degrees, 0, 0, 1);
        Rlgl.Translatef(-about.X, -about.Y, 0);
        draw();
        Rlgl.PopMatrix();
    }

    /// <summary>A line segment clipped to a rectangle (Liang-Barsky); false when nothing is left.</summary>
    public static bool Clip(ref Vector2 a, ref Vector2 b, float minX, float minY, float maxX, float maxY)
    {
        float t0 = 0, t1 = 1;
        var d = b - a;
        if (!ClipEdge(-d.X, a.X - minX, ref t0, ref t1) || !ClipEdge(d.X, maxX - a.X, ref t0, ref t1)
            || !ClipEdge(-d.Y, a.Y - minY, ref t0, ref t1) || !ClipEdge(d.Y, maxY - a.Y, ref t0, ref t1))
            return false;
        var a0 = a;
        a = a0 + d * t0;
        b = a0 + d * t1;
        return true;
    }

    private static bool ClipEdge(float p, float q, ref float t0, ref float t1)
    {
        if (p == 0) return q >= 0;
        float r = q / p;
        if (p < 0) { if (r > t1) return false; if (r > t0) t0 = r; }
        else { if (r < t0) return false; if (r < t1) t1 = r; }
        return true;
    }
}

using System.Numerics;
using Raylib_cs;
using Image = VeiledTrump.Engine.UI.Image;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.Raylib.Painting;
using VeiledTrump.Engine.Raylib.Text;
using VeiledTrump.Engine.UI;
using RL = Raylib_cs.Raylib;

namespace VeiledTrump.Engine.Raylib.Drawing;

/// <summary>
/// Draws an App's object tree: depth first in root order, children over parents, inactive branches skipped,
/// each object's opacity multiplied down the tree.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly SpriteAtlas _atlas;
    private readonly TextRenderer _text;
    private readonly FeltSurface _felt = new();
    private readonly FrameFingerprint _frame;
    private readonly UiElementPainter _paint;
    private Letterbox _box;

    // Drawing only what changed: when the whole frame was drawn last, the areas changed since, the frame kept.
    private const long WholeFrameEveryMs = 2000;
    private long _wholeDrawnAt;
    private readonly DirtyRegions _dirty = new();
    private bool _wholeFrameKept;
    private Letterbox _keptBox;
    private RectangleF? _clip;

    public UiRenderer(SpriteAtlas atlas, TextRenderer text)
    {
        _atlas = atlas;
        _text = text;
        _frame = new FrameFingerprint(atlas, text, _felt, _dirty);
        _paint = new UiElementPainter(atlas, text, _felt);
    }

    public SpriteAtlas Atlas => _atlas;

    /// <inheritdoc cref="FrameFingerprint.Prepare"/>
    public int Prepare(App app, bool paint = true, double aheadBudgetMs = 0) => _frame.Prepare(app, paint, aheadBudgetMs);

    /// <summary>Whether the frames are drawn in high contrast, and the UI scale (1 = 100 %).</summary>
    public bool HighContrast => _frame.HighContrast;
    public float UiScale => _frame.UiScale;

    /// <summary>Pictures shown this frame that have no texture yet (after <see cref="Prepare"/> without painting).</summary>
    public int MissingCount => _frame.MissingCount;

    /// <summary>Draws the tree into the window; <paramref name="unit"/> is framebuffer pixels per logical unit.</summary>
    public void Draw(App app, Letterbox box, float unit)
    {
        _box = box;
        _paint.Begin(box, unit, app.Time.time, _frame.HighContrast, _frame.UiScale);
        var roots = app.Roots;
        for (int i = 0; i < roots.Count; i++) DrawTree(roots[i], 1f);
        _dirty.Clear();
        _wholeFrameKept = Partial && unit == 1f;
        _keptBox = box;
        _wholeDrawnAt = Environment.TickCount64;
    }

    /// <summary>
    /// Where the window keeps its last frame (software GL, which copies its back buffer to the window), draws only
    /// what changed since the frame drawn last: the changed areas are cleared and drawn again, clipped, from the
    /// objects that reach into them. False when the whole frame must be drawn (<see cref="Draw"/>): the first frame,
    /// a resize, or most of the screen changed.
    /// </summary>
    public bool DrawChanged(App app, Letterbox box, float unit, Color bars)
    {
        // Now and then the whole frame anyway, so that a change no fingerprint holds does not stay off the screen.
        if (!_wholeFrameKept || box != _keptBox || unit != 1f || _dirty.Coverage > 0.6f
            || Environment.TickCount64 - _wholeDrawnAt >= WholeFrameEveryMs) return false;
        _box = box;
        _paint.Begin(box, unit, app.Time.time, _frame.HighContrast, _frame.UiScale);
        var roots = app.Roots;
        int ww = RL.GetRenderWidth(), wh = RL.GetRenderHeight();
        foreach (var r in _dirty.Regions)
        {
            // Whole window pixels around the area, a pixel more on each side for edges drawn smooth.
            var p0 = box.ToWindow(new Vector2(r.X, r.Y));
            var p1 = box.ToWindow(new Vector2(r.Right, r.Bottom));
            int x0 = Math.Max(0, (int)MathF.Floor(p0.X) - 1), y0 = Math.Max(0, (int)MathF.Floor(p0.Y) - 1);
            int x1 = Math.Min(ww, (int)MathF.Ceiling(p1.X) + 1), y1 = Math.Min(wh, (int)MathF.Ceiling(p1.Y) + 1);
            if (x1 <= x0 || y1 <= y0) continue;
            float pad = 2f / MathF.Max(0.01f, box.Scale);
            _clip = new RectangleF(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
            RL.BeginScissorMode(x0, y0, x1 - x0, y1 - y0);
            RL.ClearBackground(bars);
            for (int i = 0; i < roots.Count; i++) DrawTree(roots[i], 1f);
            DrawBars(box, bars);
            RL.EndScissorMode();
        }
        _clip = null;
        _dirty.Clear();
        return true;
    }

    /// <summary>Draw only what changed where the window keeps its frame (set for software GL without multisampling).</summary>
    public bool Partial { get; set; }

    private void DrawTree(GameObject go, float parentAlpha)
    {
        if (!go.activeSelf || go.IsDestroyed) return;
        float alpha = parentAlpha * go.alpha;
        if (alpha <= 0.002f) return;
        var comps = go.components;
        // Drawing a changed area only: objects that do not reach into it are left as they are.
        bool outside = _clip is { } clip && _dirty.TryBounds(go, out var bounds) && !DirtyRegions.Intersects(bounds, clip);
        if (comps.Count > 0 && !outside)
        {
            var r = UiEventSystem.RectOf(go);
            var center = _box.ToWindow(r.Center);
            var size = new Vector2(r.Width * _box.Scale, r.Height * _box.Scale);
            float angle = go.transform.angle;
            float scale = go.transform.lossyScale;
            for (int i = 0; i < comps.Count; i++)
            {
                switch (comps[i])
                {
                    case Image img when img.enabled:
                        _paint.DrawImage(go, img, center, size, angle, alpha);
                        break;
                    case UI.Text t when t.enabled:
                        _paint.DrawText(t, center, size, angle, scale, alpha);
                        break;
                    case InputField f when f.enabled:
                        _paint.DrawField(go, f, center, size, scale, alpha);
                        break;
                    case Button b when b.enabled && b.hint is { Length: > 0 }:
                        _paint.DrawHint(b.hint, b.hintPlace, center, size, alpha);
                        break;
                }
            }
        }
        var ch = go.children;
        for (int i = 0; i < ch.Count; i++) DrawTree(ch[i], alpha);
    }

    /// <summary>
    /// Copy the felt in as a block rather than draw it. Only for a window without multisampling: a blit into a
    /// multisampled window is refused, and on a GPU the quad costs nothing anyway.
    /// </summary>
    public bool FeltByBlit
    {
        get => _paint.FeltByBlit;
        set => _paint.FeltByBlit = value;
    }

    /// <summary>Scales red, green and blue (a dimmed card, a glowing plate); alpha stays.</summary>
    internal static Color32 Brighten(Color32 c, float k) => UiElementPainter.Brighten(c, k);

    /// <inheritdoc cref="UiElementPainter.HintCenter"/>
    internal static Vector2 HintCenter(HintPlace place, Vector2 center, Vector2 size, float w, float h, float scale) =>
        UiElementPainter.HintCenter(place, center, size, w, h, scale);

    /// <summary>Covers whatever lies outside the canvas with the bar colour.</summary>
    public static void DrawBars(Letterbox box, Color color)
    {
        float x0 = box.OffsetX, y0 = box.OffsetY;
        float x1 = box.OffsetX + box.CanvasWidth, y1 = box.OffsetY + box.CanvasHeight;
        if (x0 > 0) RL.DrawRectangleRec(new Rectangle(-1, -1, x0 + 1, box.WindowHeight + 2), color);
        if (x1 < box.WindowWidth) RL.DrawRectangleRec(new Rectangle(x1, -1, box.WindowWidth - x1 + 1, box.WindowHeight + 2), color);
        if (y0 > 0) RL.DrawRectangleRec(new Rectangle(-1, -1, box.WindowWidth + 2, y0 + 1), color);
        if (y1 < box.WindowHeight) RL.DrawRectangleRec(new Rectangle(-1, y1, box.WindowWidth + 2, box.WindowHeight - y1 + 1), color);
    }

    public void Dispose()
    {
        _felt.Dispose();
        _atlas.Dispose();
        _text.Dispose();
    }
}

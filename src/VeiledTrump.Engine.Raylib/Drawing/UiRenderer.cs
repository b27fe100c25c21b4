using System.Numerics;
using System.Runtime.CompilerServices;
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
    private static readonly Color32 FieldFill = new(250, 250, 247);
    private static readonly Color32 FieldEdge = new(150, 150, 150);
    private static readonly Color32 FieldFocus = new(70, 140, 230);
    private static readonly Color32 Placeholder = new(150, 150, 150);
    private static readonly Color32 FieldInk = new(30, 30, 34);

    private readonly SpriteAtlas _atlas;
    private readonly TextRenderer _text;
    private readonly FeltSurface _felt = new();
    private Letterbox _box;
    private float _unit = 1f;
    private double _time;

    // Preparing frames: pictures shown with no texture yet, whether the common extra characters were asked for, whether
    // any picture has been shown yet (painting ahead waits for it), and the fingerprint of the frame.
    private readonly List<Sprite> _missing = new();
    private bool _glyphsAhead;
    private bool _shownPicture;
    private HashCode _hash;

    // Drawing only what changed: when the whole frame was drawn last, the areas changed since, the frame kept.
    private const long WholeFrameEveryMs = 2000;
    private long _wholeDrawnAt;
    private readonly DirtyRegions _dirty = new();
    private bool _wholeFrameKept;
    private Letterbox _keptBox;
    private RectangleF? _clip;

    private const string FeltKey = "ui:felt";

    // The player's display settings, read at the start of each frame.
    private bool _highContrast;
    private float _uiScale = 1f;

    public UiRenderer(SpriteAtlas atlas, TextRenderer text)
    {
        _atlas = atlas;
        _text = text;
    }

    public SpriteAtlas Atlas => _atlas;

    /// <summary>
    /// Runs before the frame's drawing starts: frees text faces replaced last frame, takes in the characters the
    /// texts use, and (when <paramref name="paint"/>) paints the pictures shown that have none yet, then, within
    /// <paramref name="aheadBudgetMs"/>, pictures not yet shown. Returns a fingerprint of what the frame would show:
    /// equal fingerprints mean an equal picture, so the frame need not be drawn again.
    /// </summary>
    public int Prepare(App app, bool paint = true, double aheadBudgetMs = 0)
    {
        _text.Fonts.ReleaseRetired();
        _missing.Clear();
        _hash = new HashCode();
        _time = app.Time.time;
        ReadDisplaySettings(app);
        var roots = app.Roots;
        _dirty.Begin();
        for (int i = 0; i < roots.Count; i++) PrepareTree(roots[i], 1f);
        _dirty.End();
        if (paint && aheadBudgetMs > 0 && !_glyphsAhead)
        {
            _glyphsAhead = true;
            _text.Fonts.Require(FontCache.CommonExtras);
        }
        _text.Fonts.Refresh();
        if (paint)
        {
            // What was painted just now shows where the last frame showed nothing: the whole frame is drawn.
            if (_felt.Prepare())
            {
                _dirty.Invalidate();
                return 0;
            }
            foreach (var s in _missing) _atlas.Get(s);
            if (_missing.Count > 0)
            {
                _dirty.Invalidate();
                return 0;
            }
            // Pictures painted ahead are not on screen: the frame's fingerprint stays as it is.
            // A window that has shown no picture (an empty one) paints none ahead either.
            if (aheadBudgetMs > 0 && _shownPicture && !_atlas.AllPainted) _atlas.PaintAhead(aheadBudgetMs);
        }
        else if (_missing.Count > 0) _hash.Add(_missing.Count);
        return _hash.ToHashCode();
    }

    /// <summary>
    /// Takes in the player's display settings: a change of the deck's colours has every picture painted again; contrast and
    /// scale change how the next frames are drawn.
    /// </summary>
    private void ReadDisplaySettings(App app)
    {
        bool four = DisplaySettings.FourColour(app.Settings);
        if (four != CardLook.FourColour)
        {
            CardLook.FourColour = four;
            _atlas.Repaint();
            _dirty.Invalidate();
        }
        bool contrast = DisplaySettings.HighContrast(app.Settings);
        float scale = DisplaySettings.UiScale(app.Settings) / 100f;
        if (contrast != _highContrast || scale != _uiScale) _dirty.Invalidate();
        _highContrast = contrast;
        _uiScale = scale;
        _hash.Add(four);
        _hash.Add(contrast);
        _hash.Add(scale);
    }

    /// <summary>Whether the frames are drawn in high contrast, and the UI scale (1 = 100 %).</summary>
    public bool HighContrast => _highContrast;
    public float UiScale => _uiScale;

    /// <summary>Pictures shown this frame that have no texture yet (after <see cref="Prepare"/> without painting).</summary>
    public int MissingCount => _missing.Count;

    private void PrepareTree(GameObject go, float parentAlpha)
    {
        if (!go.activeSelf || go.IsDestroyed) return;
        float alpha = parentAlpha * go.alpha;
        if (alpha <= 0.002f) return;
        var comps = go.components;
        if (comps.Count > 0)
        {
            var h = new HashCode();
            h.Add(go.transform.pixels);
            h.Add(go.size);
            h.Add(go.transform.angle);
            h.Add(go.transform.lossyScale);
            h.Add(alpha);
            for (int i = 0; i < comps.Count; i++)
            {
                switch (comps[i])
                {
                    case Image img:
                        h.Add(img.enabled);
                        h.Add(img.color);
                        h.Add(img.brightness);
                        if (img.sprite is { } s)
                        {
                            _shownPicture = true;
                            h.Add(RuntimeHelpers.GetHashCode(s));
                            bool painted = _atlas.TryGet(s, out _);
                            // A picture painted since the last frame shows where nothing did.
                            h.Add(painted);
                            if (!painted) _missing.Add(s);
                        }
                        break;
                    case UI.Text t:
                        h.Add(t.enabled);
                        h.Add(RuntimeHelpers.GetHashCode(t.text));
                        h.Add(t.color);
                        h.Add(t.fontSize);
                        h.Add(t.brightness);
                        _text.Fonts.Require(t.text);
                        break;
                    case InputField f:
                        h.Add(RuntimeHelpers.GetHashCode(f.text));
                        h.Add(f.isFocused && (_time % 1.0) < 0.55);
                        _text.Fonts.Require(f.text);
                        _text.Fonts.Require(f.placeholder);
                        break;
                    case Button b:
                        h.Add(b.enabled);
                        h.Add(b.interactable);
                        h.Add(b.isHovered);
                        h.Add(b.isPressed);
                        h.Add(b.hotkey);
                        if (b.hint != null) h.Add(RuntimeHelpers.GetHashCode(b.hint));
                        break;
                }
            }
            int objectHash = h.ToHashCode();
            _hash.Add(objectHash);
            _dirty.Add(go, BoundsOf(go, comps, _uiScale), objectHash);
        }
        var ch = go.children;
        for (int i = 0; i < ch.Count; i++) PrepareTree(ch[i], alpha);
    }

    /// <summary>Draws the tree into the window; <paramref name="unit"/> is framebuffer pixels per logical unit.</summary>
    public void Draw(App app, Letterbox box, float unit)
    {
        _box = box;
        _unit = unit;
        _time = app.Time.time;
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
        _unit = unit;
        _time = app.Time.time;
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

    /// <summary>
    /// Where an object can draw, in design pixels: its rectangle, widened for text that runs past it and for key caps
    /// over its top edge, turned with it.
    /// </summary>
    private static RectangleF BoundsOf(GameObject go, IReadOnlyList<Component> comps, float uiScale)
    {
        var r = UiEventSystem.RectOf(go);
        var c = r.Center;
        float scale = go.transform.lossyScale;
        float x0 = r.X, y0 = r.Y, x1 = r.Right, y1 = r.Bottom;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case UI.Text t when t.text.Length > 0:
                {
                    float fs = t.fontSize * scale * uiScale;
                    int lines = 1, longest = 0, run = 0;
                    foreach (char ch in t.text)
                    {
                        if (ch == '\n') { lines++; run = 0; }
                        else if (++run > longest) longest = run;
                    }
                    // No glyph is wider than its size; a wrapped text has at most a line more per box width of text.
                    float w = t.wrap ? r.Width : MathF.Max(r.Width, longest * fs);
                    if (t.wrap) lines += (int)MathF.Ceiling(t.text.Length * fs / MathF.Max(1f, r.Width));
                    float h = MathF.Max(r.Height, lines * fs * 1.3f);
                    float left = t.alignment switch { TextAlign.Left => r.X, TextAlign.Right => r.Right - w, _ => c.X - w / 2f };
                    float m = fs * 0.3f + 2f;
                    x0 = MathF.Min(x0, left - m); x1 = MathF.Max(x1, left + w + m);
                    y0 = MathF.Min(y0, c.Y - h / 2f - m); y1 = MathF.Max(y1, c.Y + h / 2f + m);
                    break;
                }
                case Button b when b.hint is { Length: > 0 }:
                    y0 = MathF.Min(y0, r.Y - (b.hintPlace == HintPlace.AboveLeft ? 24f : 16f) * MathF.Max(1f, uiScale));
                    x1 = MathF.Max(x1, r.Right + 8f * uiScale);
                    break;
            }
        }
        float angle = go.transform.angle;
        if (MathF.Abs(angle) > 0.01f)
        {
            float rad = angle * MathF.PI / 180f, cos = MathF.Abs(MathF.Cos(rad)), sin = MathF.Abs(MathF.Sin(rad));
            float hw = MathF.Max(c.X - x0, x1 - c.X), hh = MathF.Max(c.Y - y0, y1 - c.Y);
            float ew = hw * cos + hh * sin, eh = hw * sin + hh * cos;
            x0 = c.X - ew; x1 = c.X + ew; y0 = c.Y - eh; y1 = c.Y + eh;
        }
        const float Edge = 3f;
        return new RectangleF(x0 - Edge, y0 - Edge, x1 - x0 + 2 * Edge, y1 - y0 + 2 * Edge);
    }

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
                        DrawImage(go, img, center, size, angle, alpha);
                        break;
                    case UI.Text t when t.enabled:
                        DrawText(t, center, size, angle, scale, alpha);
                        break;
                    case InputField f when f.enabled:
                        DrawField(go, f, center, size, scale, alpha);
                        break;
                    case Button b when b.enabled && b.hint is { Length: > 0 }:
                        DrawHint(b.hint, b.hintPlace, center, size, alpha);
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
    public bool FeltByBlit { get; set; }

    /// <summary>The felt over the whole canvas, untinted and unturned, is copied in at 1:1 rather than drawn.</summary>
    private bool BlitFelt(Vector2 center, Vector2 size, float angle, Color color)
    {
        if (MathF.Abs(angle) > 0.01f || color.R != 255 || color.G != 255 || color.B != 255 || color.A != 255) return false;
        if (MathF.Abs(size.X - _box.CanvasWidth) > 0.5f || MathF.Abs(size.Y - _box.CanvasHeight) > 0.5f) return false;
        int x = (int)MathF.Round((center.X - size.X / 2f) * _unit), y = (int)MathF.Round((center.Y - size.Y / 2f) * _unit);
        int w = (int)MathF.Round(size.X * _unit), h = (int)MathF.Round(size.Y * _unit);
        return _felt.Blit(x, y, w, h);
    }

    /// <summary>Scales red, green and blue (a dimmed card, a glowing plate); alpha stays.</summary>
    internal static Color32 Brighten(Color32 c, float k)
    {
        if (k == 1f) return c;
        static byte Scale(byte v, float k) => (byte)Math.Clamp(v * k + 0.5f, 0f, 255f);
        return new Color32(Scale(c.r, k), Scale(c.g, k), Scale(c.b, k), c.a);
    }

    private static Color ToColor(Color32 c, float alpha) => new(c.r, c.g, c.b, (byte)Math.Clamp(c.a * alpha + 0.5f, 0f, 255f));

    private void DrawImage(GameObject go, Image img, Vector2 center, Vector2 size, float angle, float alpha)
    {
        if (size.X <= 0 || size.Y <= 0) return;
        var c32 = Brighten(img.color, img.brightness);
        var button = go.GetComponent<Button>();
        if (button != null) c32 = ButtonTint.Apply(c32, button.interactable, button.isHovered, button.isPressed);
        if (_highContrast && img.sprite == null) c32 = Contrast.Push(c32);
        var color = ToColor(c32, alpha);
        if (color.A == 0) return;

        if (img.sprite != null)
        {
            if (_highContrast && img.sprite.Key == FeltKey)
            {
                // High contrast: the table is plain black, so cards and text stand out from it.
                RL.DrawRectangleRec(new Rectangle(center.X - size.X / 2f, center.Y - size.Y / 2f, size.X, size.Y), ToColor(Contrast.Table, alpha));
                return;
            }
            if (FeltByBlit && img.sprite.Key == FeltKey && BlitFelt(center, size, angle, color)) return;
            // Not painted yet (the first frame shows before any picture is painted): nothing rather than a stand-in.
            if (!_atlas.TryGet(img.sprite, out var tex)) return;
            var dst = size;
            if (img.preserveAspect && tex.Height > 0)
            {
                float aspect = (float)tex.Width / tex.Height;
                if (dst.X / dst.Y > aspect) dst.X = dst.Y * aspect;
                else dst.Y = dst.X / aspect;
            }
            RL.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height),
                new Rectangle(center.X, center.Y, dst.X, dst.Y), dst / 2f, angle, color);
            // A picture's outline (a card that may be played, the card that took the trick) is a ring around it.
            if (img.outlineWidth > 0 && img.outlineColor.a > 0)
                Ring(center, dst, angle, img.cornerRadius > 0 ? img.cornerRadius * _box.Scale * go.transform.lossyScale : dst.X * 0.07f,
                    img.outlineWidth * _box.Scale * (_highContrast ? 1.5f : 1f), ToColor(_highContrast ? Contrast.Push(img.outlineColor) : img.outlineColor, alpha));
            return;
        }

        bool rotated = MathF.Abs(angle) > 0.01f;
        if (rotated)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(center.X, center.Y, 0);
            Rlgl.Rotatef(angle, 0, 0, 1);
        }
        var origin = rotated ? Vector2.Zero : center;
        var rect = new Rectangle(origin.X - size.X / 2f, origin.Y - size.Y / 2f, size.X, size.Y);
        float radius = img.cornerRadius * _box.Scale * go.transform.lossyScale;
        float roundness = radius <= 0 ? 0 : Math.Clamp(2f * radius / MathF.Min(size.X, size.Y), 0f, 1f);
        int segments = Math.Clamp((int)(radius * _unit / 2f), 4, 24);
        if (roundness > 0) RL.DrawRectangleRounded(rect, roundness, segments, color);
        else RL.DrawRectangleRec(rect, color);
        var outline = img.outlineColor;
        float outlineWidth = img.outlineWidth;
        if (_highContrast && (button != null || outlineWidth > 0))
        {
            // Every control and panel gets a clear white edge.
            outline = outlineWidth > 0 && outline.a > 0 ? Contrast.Push(outline) with { a = 255 } : Contrast.Edge;
            outlineWidth = MathF.Max(outlineWidth, 2.5f);
        }
        if (outlineWidth > 0 && outline.a > 0)
        {
            float w = MathF.Max(1f / _unit, outlineWidth * _box.Scale);
            var oc = ToColor(outline, alpha);
            var inner = new Rectangle(rect.X + w, rect.Y + w, rect.Width - 2 * w, rect.Height - 2 * w);
            if (roundness > 0)
            {
                float r2 = MathF.Max(0, radius - w);
                float rn = Math.Clamp(2f * r2 / MathF.Max(1e-3f, MathF.Min(inner.Width, inner.Height)), 0f, 1f);
                RL.DrawRectangleRoundedLinesEx(inner, rn, segments, w, oc);
            }
            else RL.DrawRectangleLinesEx(rect, w, oc);
        }
        if (rotated) Rlgl.PopMatrix();
    }

    private void DrawText(UI.Text t, Vector2 center, Vector2 size, float angle, float scale, float alpha)
    {
        var s = t.text;
        if (string.IsNullOrEmpty(s)) return;
        var ink = Brighten(t.color, t.brightness);
        var color = ToColor(_highContrast ? Contrast.Push(ink) : ink, alpha);
        if (color.A == 0) return;
        var shadow = _highContrast ? default : ToColor(t.shadow, alpha);
        float px = ScaledPixels(s, t.fontSize * scale * _box.Scale, t.bold, t.wrap, size);
        if (t.shrinkToFit && !t.wrap)
        {
            float w = _text.MeasureWidth(s, px, t.bold, _unit);
            if (w > size.X && w > 0)
            {
                px = MathF.Floor(px * MathF.Max(0.6f, size.X / w));
                // Too long even at its smallest size: cut with an ellipsis rather than run past the box.
                if (_text.MeasureWidth(s, px, t.bold, _unit) > size.X)
                    s = TextCut.Fit(s, size.X, cut => _text.MeasureWidth(cut, px, t.bold, _unit));
            }
        }
        bool rotated = MathF.Abs(angle) > 0.01f;
        if (rotated)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(center.X, center.Y, 0);
            Rlgl.Rotatef(angle, 0, 0, 1);
            _text.Draw(s, px, t.bold, t.alignment, t.wrap, Vector2.Zero, size.X, _unit, color, shadow, snap: false);
            Rlgl.PopMatrix();
        }
        else _text.Draw(s, px, t.bold, t.alignment, t.wrap, center, size.X, _unit, color, shadow, snap: true);
    }

    /// <summary>
    /// A text's size at the UI scale: larger as far as its box has room for it on one line (never past the box's height),
    /// and never smaller than at 100 %; smaller below 100 %. The boxes themselves stay where they are.
    /// </summary>
    private float ScaledPixels(string s, float basePx, bool bold, bool wrap, Vector2 box)
    {
        if (_uiScale == 1f) return basePx;
        float px = basePx * _uiScale;
        if (_uiScale < 1f) return px;
        if (!wrap && box.X > 0)
        {
            float w = _text.MeasureWidth(s, px, bold, _unit);
            if (w > box.X * 0.92f) px = MathF.Max(basePx, px * box.X * 0.92f / w);
        }
        if (box.Y > 0 && !s.Contains('\n')) px = MathF.Max(basePx, MathF.Min(px, box.Y));
        return MathF.Floor(px);
    }

    /// <summary>A rounded ring of width <paramref name="width"/> just outside a turned rectangle.</summary>
    private static void Ring(Vector2 center, Vector2 size, float angle, float radius, float width, Color color)
    {
        Rlgl.PushMatrix();
        Rlgl.Translatef(center.X, center.Y, 0);
        Rlgl.Rotatef(angle, 0, 0, 1);
        var rect = new Rectangle(-size.X / 2f - width, -size.Y / 2f - width, size.X + 2 * width, size.Y + 2 * width);
        float r = radius + width;
        float roundness = Math.Clamp(2f * r / MathF.Min(rect.Width, rect.Height), 0f, 1f);
        RL.DrawRectangleRoundedLinesEx(rect, roundness, 12, width, color);
        Rlgl.PopMatrix();
    }

    private void DrawField(GameObject go, InputField f, Vector2 center, Vector2 size, float scale, float alpha)
    {
        if (go.GetComponent<Image>() == null && size.X > 0 && size.Y > 0)
        {
            var rect = new Rectangle(center.X - size.X / 2f, center.Y - size.Y / 2f, size.X, size.Y);
            float roundness = Math.Clamp(16f * _box.Scale / MathF.Min(size.X, size.Y), 0f, 1f);
            RL.DrawRectangleRounded(rect, roundness, 8, ToColor(FieldFill, alpha));
            float w = MathF.Max(1f / _unit, (f.isFocused ? 2.5f : 1.5f) * _box.Scale);
            var inner = new Rectangle(rect.X + w, rect.Y + w, rect.Width - 2 * w, rect.Height - 2 * w);
            RL.DrawRectangleRoundedLinesEx(inner, roundness, 8, w, ToColor(f.isFocused ? FieldFocus : FieldEdge, alpha));
        }
        float pad = 12f * _box.Scale * scale;
        float px = ScaledPixels(f.text.Length > 0 ? f.text : f.placeholder, f.fontSize * scale * _box.Scale, false, false, size - new Vector2(2 * pad, 0));
        var textBoxCenter = center;
        float boxW = MathF.Max(0, size.X - 2 * pad);
        bool empty = f.text.Length == 0;
        var shown = empty ? f.placeholder : f.text;
        var ink = ToColor(empty ? Placeholder : FieldInk, alpha);
        if (shown.Length > 0)
            _text.Draw(shown, px, false, TextAlign.Left, false, textBoxCenter, boxW, _unit, ink, default, snap: true);
        if (f.isFocused && (_time % 1.0) < 0.55)
        {
            float x = center.X - boxW / 2f + (empty ? 0 : _text.MeasureWidth(f.text, px, false, _unit)) + 2f * _box.Scale;
            float h = px * 0.9f;
            RL.DrawRectangleRec(new Rectangle(MathF.Round(x * _unit) / _unit, center.Y - h / 2f, MathF.Max(1f / _unit, 2f * _box.Scale), h),
                ToColor(FieldInk, alpha));
        }
    }

    private void DrawHint(string hint, HintPlace place, Vector2 center, Vector2 size, float alpha)
    {
        // A small key cap in the control's top-right corner.
        float px = MathF.Max(10f, 13f * _box.Scale * _uiScale);
        float w = _text.MeasureWidth(hint, px, true, _unit) + 10f * _box.Scale;
        float h = px * 1.35f;
        var c = HintCenter(place, center, size, w, h, _box.Scale);
        var cap = new Rectangle(c.X - w / 2f, c.Y - h / 2f, w, h);
        RL.DrawRectangleRounded(cap, 0.4f, 6, ToColor(new Color32(0, 0, 0, (byte)(_highContrast ? 235 : 110)), alpha));
        if (_highContrast) RL.DrawRectangleRoundedLinesEx(cap, 0.4f, 6, MathF.Max(1f, 1.5f * _box.Scale), ToColor(Contrast.Edge, alpha));
        _text.Draw(hint, px, true, TextAlign.Center, false, c, w, _unit, ToColor(new Color32(255, 255, 255, (byte)(_highContrast ? 255 : 220)), alpha), default, snap: true);
    }

    /// <summary>
    /// The centre of a w x h key badge on a control: straddling the top edge at the right, so it never covers the
    /// caption; or just above the top edge at the left.
    /// </summary>
    internal static Vector2 HintCenter(HintPlace place, Vector2 center, Vector2 size, float w, float h, float scale) =>
        place == HintPlace.AboveLeft
            ? new Vector2(center.X - size.X / 2f + w / 2f + 4f * scale, center.Y - size.Y / 2f - h / 2f - 2f * scale)
            : new Vector2(center.X + size.X / 2f - w / 2f - 4f * scale, center.Y - size.Y / 2f);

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

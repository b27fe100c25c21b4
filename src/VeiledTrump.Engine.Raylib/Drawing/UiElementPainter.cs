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
/// Draws one object's parts in window units: its picture or plate, its text, an input field, a key cap. Set up for
/// the frame by <see cref="Begin"/>.
/// </summary>
internal sealed class UiElementPainter
{
    private static readonly Color32 FieldFill = new(250, 250, 247);
    private static readonly Color32 FieldEdge = new(150, 150, 150);
    private static readonly Color32 FieldFocus = new(70, 140, 230);
    private static readonly Color32 Placeholder = new(150, 150, 150);
    private static readonly Color32 FieldInk = new(30, 30, 34);

    private const string FeltKey = "ui:felt";

    private readonly SpriteAtlas _atlas;
    private readonly TextRenderer _text;
    private readonly FeltSurface _felt;
    private Letterbox _box;
    private float _unit = 1f;
    private double _time;
    private bool _highContrast;
    private float _uiScale = 1f;

    public UiElementPainter(SpriteAtlas atlas, TextRenderer text, FeltSurface felt)
    {
        _atlas = atlas;
        _text = text;
        _felt = felt;
    }

    /// <summary>Copy the felt in as a block rather than draw it (see <see cref="UiRenderer.FeltByBlit"/>).</summary>
    public bool FeltByBlit { get; set; }

    /// <summary>The frame's letterbox, framebuffer pixels per logical unit, clock and display settings.</summary>
    public void Begin(Letterbox box, float unit, double time, bool highContrast, float uiScale)
    {
        _box = box;
        _unit = unit;
        _time = time;
        _highContrast = highContrast;
        _uiScale = uiScale;
    }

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

    public void DrawImage(GameObject go, Image img, Vector2 center, Vector2 size, float angle, float alpha)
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

    public void DrawText(UI.Text t, Vector2 center, Vector2 size, float angle, float scale, float alpha)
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

    public void DrawField(GameObject go, InputField f, Vector2 center, Vector2 size, float scale, float alpha)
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

    public void DrawHint(string hint, HintPlace place, Vector2 center, Vector2 size, float alpha)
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
}

using System.Numerics;
using System.Runtime.CompilerServices;
using Image = VeiledTrump.Engine.UI.Image;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.Raylib.Painting;
using VeiledTrump.Engine.Raylib.Text;
using VeiledTrump.Engine.UI;

namespace VeiledTrump.Engine.Raylib.Drawing;

/// <summary>
/// Looks over the object tree before a frame is drawn: takes in the display settings, asks for the characters and
/// pictures the frame shows, notes where each object draws (for drawing only what changed), and fingerprints the frame.
/// </summary>
internal sealed class FrameFingerprint
{
    private readonly SpriteAtlas _atlas;
    private readonly TextRenderer _text;
    private readonly FeltSurface _felt;
    private readonly DirtyRegions _dirty;
    private double _time;

    // Pictures shown with no texture yet, whether the common extra characters were asked for, whether any picture
    // has been shown yet (painting ahead waits for it), and the fingerprint of the frame.
    private readonly List<Sprite> _missing = new();
    private bool _glyphsAhead;
    private bool _shownPicture;
    private HashCode _hash;

    // The player's display settings, read at the start of each frame.
    private bool _highContrast;
    private float _uiScale = 1f;

    public FrameFingerprint(SpriteAtlas atlas, TextRenderer text, FeltSurface felt, DirtyRegions dirty)
    {
        _atlas = atlas;
        _text = text;
        _felt = felt;
        _dirty = dirty;
    }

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
}

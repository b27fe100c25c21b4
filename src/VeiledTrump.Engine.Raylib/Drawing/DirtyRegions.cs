using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;

namespace VeiledTrump.Engine.Raylib.Drawing;

/// <summary>
/// What changed on screen since the last frame, in design pixels: each drawn object's bounds and a hash of how it is
/// drawn, compared with the last frame's. An object that moved, changed, appeared, went, or changed its place in the
/// drawing order marks its old and new bounds.
/// </summary>
internal sealed class DirtyRegions
{
    private const int MaxRegions = 6;

    private Dictionary<GameObject, Entry> _last = new(ReferenceEqualityComparer.Instance);
    private Dictionary<GameObject, Entry> _now = new(ReferenceEqualityComparer.Instance);
    private readonly List<RectangleF> _regions = new();
    private GameObject? _previous;

    private readonly record struct Entry(RectangleF Bounds, int Hash, GameObject? Previous);

    /// <summary>The areas changed since the last <see cref="Clear"/> (a frame drawn), merged into a few rectangles.</summary>
    public IReadOnlyList<RectangleF> Regions => _regions;

    /// <summary>Share of the canvas the regions cover (overlaps counted twice).</summary>
    public float Coverage { get; private set; }

    public void Begin()
    {
        _now.Clear();
        _previous = null;
    }

    /// <summary>One drawn object, in drawing order.</summary>
    public void Add(GameObject go, RectangleF bounds, int hash)
    {
        _now[go] = new Entry(bounds, hash, _previous);
        _previous = go;
    }

    /// <summary>The bounds an object was given in the frame last ended.</summary>
    public bool TryBounds(GameObject go, out RectangleF bounds)
    {
        bool found = _last.TryGetValue(go, out var e);
        bounds = e.Bounds;
        return found;
    }

    /// <summary>Every pixel may have changed (a picture was painted): the next frame is drawn whole.</summary>
    public void Invalidate() => Coverage = float.PositiveInfinity;

    /// <summary>The frame was drawn: what changed before it is on screen.</summary>
    public void Clear()
    {
        _regions.Clear();
        Coverage = 0;
    }

    /// <summary>Compares this frame's objects with the last frame's; the changes add to <see cref="Regions"/>.</summary>
    public void End()
    {
        foreach (var (go, e) in _now)
        {
            if (_last.TryGetValue(go, out var old))
            {
                if (old.Hash == e.Hash && old.Bounds == e.Bounds && ReferenceEquals(old.Previous, e.Previous)) continue;
                Mark(old.Bounds);
            }
            Mark(e.Bounds);
        }
        foreach (var (go, old) in _last)
            if (!_now.ContainsKey(go)) Mark(old.Bounds);
        Merge();
        (_last, _now) = (_now, _last);
    }

    private void Mark(RectangleF r)
    {
        float x0 = MathF.Max(0, r.X), y0 = MathF.Max(0, r.Y);
        float x1 = MathF.Min(Letterbox.DesignWidth, r.Right), y1 = MathF.Min(Letterbox.DesignHeight, r.Bottom);
        if (x1 > x0 && y1 > y0) _regions.Add(new RectangleF(x0, y0, x1 - x0, y1 - y0));
    }

    public static bool Intersects(RectangleF a, RectangleF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    public static RectangleF Union(RectangleF a, RectangleF b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        return new RectangleF(x0, y0, MathF.Max(a.Right, b.Right) - x0, MathF.Max(a.Bottom, b.Bottom) - y0);
    }

    private void Merge()
    {
        // Rectangles that overlap, or whose union wastes little, become one; past a handful, the nearest join.
        bool merged = true;
        while (merged && _regions.Count > 1)
        {
            merged = false;
            for (int i = 0; i < _regions.Count && !merged; i++)
            {
                for (int j = i + 1; j < _regions.Count; j++)
                {
                    var a = _regions[i];
                    var b = _regions[j];
                    var u = Union(a, b);
                    if (Intersects(a, b) || Area(u) <= 1.3f * (Area(a) + Area(b)) || _regions.Count > MaxRegions)
                    {
                        _regions[i] = u;
                        _regions.RemoveAt(j);
                        merged = true;
                        break;
                    }
                }
            }
        }
        float total = 0;
        foreach (var r in _regions) total += Area(r);
        if (!float.IsPositiveInfinity(Coverage)) Coverage = total / (Letterbox.DesignWidth * Letterbox.DesignHeight);
    }

    private static float Area(RectangleF r) => r.Width * r.Height;
}

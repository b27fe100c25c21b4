/*
 * Draws the four suit symbols as filled shapes at a requested centre and height. Heart and diamond
 * are outlines of height 1, built once when the class is first used and then scaled by Fan. The
 * spade is the heart flipped over plus a stem, and the club is a group of discs plus the same
 * stem. Draw picks the shape, and an upside-down pip is the upright one under a half turn.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace VeiledTrump.Engine.Raylib.Painting;

/// <summary>The four suit symbols as filled vector shapes, each fitted to a given height.</summary>
internal static class Pips
{
    /// <summary>
    /// Both outlines follow the layout Fan expects: the fan's centre at index 0, and the first
    /// outline point repeated at the end. They are shared by all calls, so they must not be
    /// changed.
    /// </summary>
    private static readonly Vector2[] HeartOutline = BuildHeart();
    private static readonly Vector2[] DiamondOutline = BuildDiamond();

    /// <summary>Width over height of each suit's symbol.</summary>
    public static float AspectOf(int suit) => suit switch
    {
        1 => 1.04f,
        2 => 1.0f,
        3 => 0.78f,
        _ => 0.92f,
    };

    /// <summary>
    /// Suits are 1 heart, 2 club, 3 diamond; 4 and unknown numbers give a spade.
    /// </summary>
    public static void Draw(int suit, Vector2 center, float height, bool upsideDown, Color color)
    {
        if (upsideDown)
        {
            // Passes false for upsideDown, so the call goes just one level deep.
            Canvas.Rotated(center, 180f, () => Draw(suit, center, height, false, color));
            return;
        }
        switch (suit)
        {
            case 1: Fan(HeartOutline, center, height, color); break;
            case 2: Club(center, height, color); break;
            case 3: Fan(DiamondOutline, center, height, color); break;
            default: Spade(center, height, color); break;
        }
    }

    private static void Fan(Vector2[] unit, Vector2 center, float height, Color color, float yFlip = 1f, Vector2 offset = default)
    {
        // The first point is the fan's centre; every outline is star-shaped about it.
        var pts = new Vector2[unit.Length];
        // The offset is in units of height and is not affected by yFlip.
        for (int i = 0; i < unit.Length; i++)
            pts[i] = center + new Vector2(unit[i].X, unit[i].Y * yFlip) * height + offset * height;
        RL.DrawTriangleFan(pts, pts.Length, color);
    }

    /// <summary>
    /// The heart is 0.8 h high and moved up by 0.125 * 0.8 h = 0.1 h, so it spans -0.5 h to 0.3 h.
    /// The stem goes on to 0.49 h.
    /// </summary>
    private static void Spade(Vector2 c, float h, Color color)
    {
        // An upturned heart on a flared stem.
        Fan(HeartOutline, c, h * 0.8f, color, -1f, new Vector2(0, -0.1f / 0.8f));
        Stem(c, h, color);
    }

    private static void Club(Vector2 c, float h, Color color)
    {
        float r = h * 0.225f;
        RL.DrawCircleV(c + new Vector2(0, -0.265f) * h, r, color);
        RL.DrawCircleV(c + new Vector2(-0.25f, 0.06f) * h, r, color);
        RL.DrawCircleV(c + new Vector2(0.25f, 0.06f) * h, r, color);
        // Fills the gap in the middle that the three lobes leave open.
        RL.DrawCircleV(c + new Vector2(0, -0.02f) * h, r * 0.62f, color);
        Stem(c, h, color);
    }

    private static void Stem(Vector2 c, float h, Color color)
    {
        // A stem that widens towards its foot along curved sides; fanned from a point low inside it.
        const int side = 6;
        // One centre, six points for each side and one closing point: 15 in all.
        var pts = new Vector2[2 * side + 3];
        int n = 0;
        pts[n++] = c + new Vector2(0, 0.36f) * h;
        for (int i = 0; i < side; i++) pts[n++] = c + StemEdge(i / (side - 1f), -1) * h;
        for (int i = side - 1; i >= 0; i--) pts[n++] = c + StemEdge(i / (side - 1f), 1) * h;
        pts[n++] = pts[1];
        RL.DrawTriangleFan(pts, n, color);
    }

    /// <summary>
    /// The half width grows with the square of t, from 0.035 at the top to 0.2 at the foot, so the
    /// stem stays slim and then flares. The height runs evenly from 0.04 to 0.49.
    /// </summary>
    private static Vector2 StemEdge(float t, int sideSign) =>
        new(sideSign * (0.035f + 0.165f * t * t), 0.04f + 0.45f * t);

    private static Vector2[] BuildHeart()
    {
        const int n = 96;
        var raw = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float t = i * MathF.Tau / n;
            float x = 16f * MathF.Pow(MathF.Sin(t), 3);
            // Negated because y runs down on screen. The curve starts in the notch at y = -5 and
            // reaches the lower tip, y = 17, halfway round.
            float y = -(13f * MathF.Cos(t) - 5f * MathF.Cos(2 * t) - 2f * MathF.Cos(3 * t) - MathF.Cos(4 * t));
            raw[i] = new Vector2(x, y);
        }
        // The ratio repeats the heart's value in AspectOf, and the two must agree. The fan's
        // centre at 0.05 lies below the notch, which ends up near -0.26.
        return Normalize(raw, widthOverHeight: 1.04f, fanCenterY: 0.05f);
    }

    private static Vector2[] BuildDiamond()
    {
        // Four corners joined by slightly inward-curving sides.
        var corners = new[] { new Vector2(0, -0.5f), new Vector2(0.39f, 0), new Vector2(0, 0.5f), new Vector2(-0.39f, 0) };
        var list = new List<Vector2> { Vector2.Zero };
        for (int s = 0; s < 4; s++)
        {
            var a = corners[s];
            var b = corners[(s + 1) % 4];
            // Stops short of t = 1, since that corner is the first point of the next side.
            for (int i = 0; i < 12; i++)
            {
                float t = i / 12f;
                var p = Vector2.Lerp(a, b, t);
                // Zero at the corners and 0.055 halfway along, so the sides curve inwards while
                // the size stays 0.78 by 1.
                float bend = 0.055f * MathF.Sin(t * MathF.PI);
                list.Add(p - Vector2.Normalize(p) * bend);
            }
        }
        list.Add(corners[0]);
        return list.ToArray();
    }

    /// <summary>Scales an outline to height 1 centred on its box, and puts the fan centre first.</summary>
    private static Vector2[] Normalize(Vector2[] raw, float widthOverHeight, float fanCenterY)
    {
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in raw)
        {
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        float h = maxY - minY, w = maxX - minX;
        var mid = new Vector2((minX + maxX) / 2, (minY + maxY) / 2);
        // Two more than the input: the fan's centre in front and the closing point at the end.
        var pts = new Vector2[raw.Length + 2];
        pts[0] = new Vector2(0, fanCenterY);
        for (int i = 0; i < raw.Length; i++)
        {
            var q = raw[i] - mid;
            // Width and height are scaled separately, so the outline gets the requested ratio
            // whatever its own was. Neither extent of the input may be 0.
            pts[i + 1] = new Vector2(q.X / w * widthOverHeight, q.Y / h);
        }
        pts[^1] = pts[1];
        return pts;
    }
}

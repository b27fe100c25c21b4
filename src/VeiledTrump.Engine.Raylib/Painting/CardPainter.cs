/*
 * Builds card pictures as textures: a face for a suit and rank, a back, and a score card for a
 * suit. Each public method hands Paint the picture size, a colour with alpha 0 and a callback that
 * draws in card pixels, with y running down. Later shapes cover earlier ones, so each callback
 * works from the paper up to the ink, and reordering its steps would hide detail. CardLook decides
 * colours, labels and pip positions, while Pips draws the suit symbols. Nearly all positions are
 * fractions of Width and Height, but line widths and small insets are plain pixels.
 */
using System.Numerics;
using Raylib_cs;
using VeiledTrump.Engine.UI;
using RL = Raylib_cs.Raylib;
using static VeiledTrump.Engine.Raylib.Painting.Canvas;

namespace VeiledTrump.Engine.Raylib.Painting;

/// <summary>Paints card faces, backs and score cards.</summary>
internal sealed class CardPainter
{
    /// <summary>Texture size: about twice the largest card the table shows on a 1080p screen.</summary>
    public const int Width = 360;
    /// <summary>
    /// 360 / 522 is about 0.69, the same ratio as CardLook.Aspect; change the three together or the
    /// pictures get stretched. IconPainter.PaintDeck also builds its canvas from these two sizes.
    /// </summary>
    public const int Height = 522;

    /// <summary>
    /// Comes to 23.4 pixels. PaintDeck repeats the 0.065 factor for its card shadows, so a new
    /// value belongs there too.
    /// </summary>
    private const float Radius = Width * 0.065f;

    private static readonly Color Paper = new(252, 250, 244, 255);
    private static readonly Color Edge = new(176, 170, 160, 255);
    private static readonly Color Gold = new(212, 170, 72, 255);
    private static readonly Color GoldDark = new(150, 110, 36, 255);

    /// <summary>
    /// Used each time a face is painted, not just at construction, so the fonts must stay loaded
    /// until the last PaintFace call is done.
    /// </summary>
    private readonly PaintFonts _fonts;

    public CardPainter(PaintFonts fonts) => _fonts = fonts;

    /// <summary>
    /// The colour passed is the RGB of Paper with alpha 0. A rank unknown to CardLook still gives a
    /// card: "?" in the corners and no pips.
    /// </summary>
    public Texture2D PaintFace(int suit, int rank) =>
        Paint(Width, Height, new Color32(252, 250, 244, 0), () => DrawFace(suit, rank));

    public Texture2D PaintBack() => Paint(Width, Height, new Color32(250, 248, 242, 0), DrawBack);

    public Texture2D PaintScoreCard(int suit) => Paint(Width, Height, new Color32(252, 250, 244, 0), () => DrawScoreCard(suit));

    /// <summary>
    /// The full-size Edge shape shows only as a 2.5 pixel rim around the Paper shape. The inner
    /// radius shrinks by the same 2.5, from 23.4 to 20.9, which keeps the rim equally wide round
    /// the corners.
    /// </summary>
    private static void Body()
    {
        RoundRect(0, 0, Width, Height, Radius, Edge);
        RoundRect(2.5f, 2.5f, Width - 5, Height - 5, Radius - 2.5f, Paper);
    }

    /// <summary>
    /// Lays down the body, then both corner indices, then the middle chosen by rank: 12 is the ace,
    /// 30, 4 and 3 are courts, and the rest go to NumberPips.
    /// </summary>
    private void DrawFace(int suit, int rank)
    {
        Body();
        var ink = C(CardLook.SuitColor(suit));
        Index(suit, rank, ink);
        var center = new Vector2(Width / 2f, Height / 2f);
        // The bottom-right index is the top-left one turned half round the card's centre, so any
        // change to Index shows in both corners.
        Canvas.Rotated(center, 180f, () => Index(suit, rank, ink));

        if (rank == 12) Ace(suit, ink);
        else if (CardLook.IsCourt(rank)) Court(suit, rank, ink);
        else NumberPips(suit, rank, ink);
    }

    /// <summary>Rank letter and a small pip in the top-left corner.</summary>
    private void Index(int suit, int rank, Color ink)
    {
        // Only "10" is longer than one character. It is tightened by 4 pixels of spacing and
        // narrowed to 72 percent, so that it fits a corner laid out for one letter.
        string label = CardLook.RankLabel(rank);
        float cx = Width * 0.12f;
        float cap = Height * 0.122f;
        PaintFonts.DrawCentered(_fonts.Serif, label, new Vector2(cx, Height * 0.098f), cap, label.Length > 1 ? -4f : 0f, ink,
            label.Length > 1 ? 0.72f : 1f);
        Pips.Draw(suit, new Vector2(cx, Height * 0.232f), Height * 0.072f, false, ink);
    }

    /// <summary>
    /// Maps the 0..1 coordinates of PipLayout onto an area from about (119, 99) to (241, 423). The
    /// margins are equal on opposite sides, so the middle pip of a nine, at (0.5, 0.5), lands on
    /// the card's centre (180, 261). Pips exactly on the middle row stay upright, because
    /// PipUpsideDown asks for more than 0.5.
    /// </summary>
    private static void NumberPips(int suit, int rank, Color ink)
    {
        // Pip area between the corner indices, as on a printed card.
        float left = Width * 0.33f, right = Width * 0.67f;
        float top = Height * 0.19f, bottom = Height * 0.81f;
        float pipH = Height * 0.125f;
        foreach (var p in CardLook.PipLayout(rank))
        {
            var c = new Vector2(left + (right - left) * p.X, top + (bottom - top) * p.Y);
            Pips.Draw(suit, c, pipH, CardLook.PipUpsideDown(p), ink);
        }
    }

    /// <summary>
    /// The inner ring starts 122 pixels from the centre and the pip reaches 94 pixels above and
    /// below it, so the symbol stays clear of both rings.
    /// </summary>
    private static void Ace(int suit, Color ink)
    {
        var c = new Vector2(Width / 2f, Height / 2f);
        RL.DrawRing(c, Width * 0.36f, Width * 0.372f, 0, 360, 96, new Color(ink.R, ink.G, ink.B, (byte)60));
        RL.DrawRing(c, Width * 0.34f, Width * 0.345f, 0, 360, 96, new Color(GoldDark.R, GoldDark.G, GoldDark.B, (byte)120));
        Pips.Draw(suit, c, Height * 0.36f, false, ink);
    }

    private void Court(int suit, int rank, Color ink)
    {
        // The fractions centre the panel on the card: 2 * 0.24 + 0.52 = 1 and 2 * 0.085 + 0.83 =
        // 1. The half turn below depends on this, since it must map the panel onto itself.
        float fx = Width * 0.24f, fy = Height * 0.085f, fw = Width * 0.52f, fh = Height * 0.83f;
        bool red = CardLook.IsRed(suit);
        var tintTop = red ? new Color(253, 236, 232, 255) : new Color(234, 238, 248, 255);
        var tintMid = red ? new Color(246, 214, 206, 255) : new Color(214, 222, 240, 255);

        RoundRect(fx, fy, fw, fh, 10, Gold);
        var inner = new Rectangle(fx + 6, fy + 6, fw - 12, fh - 12);
        RL.DrawRectangleGradientEx(inner, tintTop, tintMid, tintMid, tintTop);
        // Fine diagonal hatching gives the panel a printed look.
        var hatch = new Color(ink.R, ink.G, ink.B, (byte)22);
        // Each line runs down and to the right at 45 degrees, as it moves inner.Height both ways.
        // Starting at -inner.Height brings in the lines that enter through the left side; starting
        // at 0 would leave the lower left bare.
        for (float d = -inner.Height; d < inner.Width; d += 14f)
        {
            var a = new Vector2(inner.X + d, inner.Y);
            var b = new Vector2(inner.X + d + inner.Height, inner.Y + inner.Height);
            if (Canvas.Clip(ref a, ref b, inner.X, inner.Y, inner.X + inner.Width, inner.Y + inner.Height))
                RL.DrawLineEx(a, b, 2f, hatch);
        }
        // Drawn after the hatching so that the frame covers the ends of the hatch lines.
        RL.DrawRectangleLinesEx(inner, 3f, ink);
        RL.DrawRectangleLinesEx(new Rectangle(inner.X + 7, inner.Y + 7, inner.Width - 14, inner.Height - 14), 1.5f, GoldDark);

        // The two halves mirror each other, split by a thin diagonal rule.
        var mid = new Vector2(Width / 2f, Height / 2f);
        // Passes through the card's centre, 18 pixels low on the left and 18 high on the right, so
        // it looks the same from either end of the card.
        RL.DrawLineEx(new Vector2(inner.X + 10, mid.Y + 18), new Vector2(inner.X + inner.Width - 10, mid.Y - 18), 2f, GoldDark);
        CourtHalf(suit, rank, ink, inner);
        Canvas.Rotated(mid, 180f, () => CourtHalf(suit, rank, ink, inner));
    }

    /// <summary>
    /// Draws the upper half only; Court calls it a second time under a half turn. Everything must
    /// stay above half the panel's height or the two halves collide: the letter's capitals end at
    /// 0.3 + 0.08 = 0.38 and the pip at about 0.37.
    /// </summary>
    private void CourtHalf(int suit, int rank, Color ink, Rectangle inner)
    {
        float cx = inner.X + inner.Width / 2f;
        float top = inner.Y;
        var emblemCenter = new Vector2(cx, top + inner.Height * 0.115f);
        float emblemW = inner.Width * 0.5f;
        switch (rank)
        {
            case 4: Crown(emblemCenter, emblemW, ink); break;
            case 3: Tiara(emblemCenter, emblemW, ink); break;
            // Reached by rank 30, as DrawFace sends only 30, 4 and 3 here.
            default: Plume(emblemCenter, emblemW, ink); break;
        }
        string letter = CardLook.RankLabel(rank);
        var letterCenter = new Vector2(cx - inner.Width * 0.09f, top + inner.Height * 0.3f);
        // A faint copy 3 pixels right and down acts as the letter's shadow, so it has to come
        // before the letter itself.
        PaintFonts.DrawCentered(_fonts.Serif, letter, letterCenter + new Vector2(3, 3), inner.Height * 0.16f, 0, new Color(0, 0, 0, 40));
        PaintFonts.DrawCentered(_fonts.Serif, letter, letterCenter, inner.Height * 0.16f, 0, ink);
        Pips.Draw(suit, new Vector2(cx + inner.Width * 0.24f, top + inner.Height * 0.33f), inner.Height * 0.085f, false, ink);
    }

    /// <summary>
    /// The box is w wide and 0.62 w high, centred on c; the discs on the tips stick out of it by
    /// 0.07 w.
    /// </summary>
    private static void Crown(Vector2 c, float w, Color ink)
    {
        float h = w * 0.62f;
        float x0 = c.X - w / 2, y0 = c.Y - h / 2;
        // The first point is the centre of the fan. The outline then runs from the bottom left
        // over the three tips to the bottom right, and the repeated bottom-left point closes it.
        var pts = new[]
        {
            new Vector2(c.X, y0 + h * 0.7f),
            new Vector2(x0, y0 + h),
            new Vector2(x0, y0 + h * 0.15f),
            new Vector2(x0 + w * 0.25f, y0 + h * 0.55f),
            new Vector2(c.X, y0),
            new Vector2(x0 + w * 0.75f, y0 + h * 0.55f),
            new Vector2(x0 + w, y0 + h * 0.15f),
            new Vector2(x0 + w, y0 + h),
            new Vector2(x0, y0 + h),
        };
        RL.DrawTriangleFan(pts, pts.Length, Gold);
        RL.DrawRectangleRec(new Rectangle(x0, y0 + h * 0.82f, w, h * 0.18f), GoldDark);
        // These are the three tips of the outline above; move them together or the discs come
        // loose from the points.
        foreach (var tip in new[] { new Vector2(x0, y0 + h * 0.15f), new Vector2(c.X, y0), new Vector2(x0 + w, y0 + h * 0.15f) })
        {
            RL.DrawCircleV(tip, w * 0.07f, GoldDark);
            RL.DrawCircleV(tip, w * 0.045f, Gold);
        }
        RL.DrawCircleV(new Vector2(c.X, y0 + h * 0.9f), w * 0.06f, ink);
    }

    private static void Tiara(Vector2 c, float w, Color ink)
    {
        float h = w * 0.5f;
        var band = new Rectangle(c.X - w * 0.45f, c.Y + h * 0.2f, w * 0.9f, h * 0.22f);
        RoundRect(band.X, band.Y, band.Width, band.Height, band.Height / 2, GoldDark);
        // Three arches rising from the band, the middle one tallest.
        for (int i = -1; i <= 1; i++)
        {
            float r = i == 0 ? h * 0.55f : h * 0.36f;
            var ac = new Vector2(c.X + i * w * 0.3f, band.Y + 2);
            // Angles grow clockwise on screen because y runs down, so 180 to 360 is the upper half
            // of the disc. The paler sector on top leaves a gold arch.
            RL.DrawCircleSector(ac, r, 180, 360, 32, Gold);
            RL.DrawCircleSector(ac, r * 0.55f, 180, 360, 32, new Color(255, 255, 255, 120));
            RL.DrawCircleV(new Vector2(ac.X, ac.Y - r), w * 0.05f, ink);
        }
    }

    private static void Plume(Vector2 c, float w, Color ink)
    {
        // A feather laid on a cap: a leaf shape over a gold band.
        float h = w * 0.5f;
        var band = new Rectangle(c.X - w * 0.4f, c.Y + h * 0.18f, w * 0.8f, h * 0.26f);
        RoundRect(band.X, band.Y, band.Width, band.Height, 6, GoldDark);
        // The first entry only holds the place of the fan's centre, and is replaced once the
        // outline is complete.
        var leaf = new List<Vector2> { new(c.X, c.Y) };
        const int n = 24;
        var a = new Vector2(c.X - w * 0.35f, c.Y + h * 0.25f);
        var b = new Vector2(c.X + w * 0.38f, c.Y - h * 0.55f);
        var axis = b - a;
        // At right angles to the axis, pointing to the lower side of the feather. The two loops go
        // out along that side and back along the other, bulging by up to 0.16 w and 0.1 w, so the
        // feather is fuller below.
        var normal = Vector2.Normalize(new Vector2(-axis.Y, axis.X));
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)n;
            leaf.Add(a + axis * t + normal * (MathF.Sin(t * MathF.PI) * w * 0.16f));
        }
        for (int i = n; i >= 0; i--)
        {
            float t = i / (float)n;
            leaf.Add(a + axis * t - normal * (MathF.Sin(t * MathF.PI) * w * 0.1f));
        }
        // The middle of the axis lies inside the leaf. No closing point is needed: the sine is 0
        // at t = 0, so the outline both starts and ends at a.
        leaf[0] = a + axis * 0.5f;
        RL.DrawTriangleFan(leaf.ToArray(), leaf.Count, ink);
        RL.DrawLineEx(a, b, 3f, Gold);
        RL.DrawCircleV(band.Position + new Vector2(band.Width / 2, band.Height / 2), h * 0.12f, Gold);
    }

    private static void DrawBack()
    {
        RoundRect(0, 0, Width, Height, Radius, Edge);
        RoundRect(2.5f, 2.5f, Width - 5, Height - 5, Radius - 2.5f, Paper);
        var deep = new Color(122, 18, 34, 255);
        var light = new Color(168, 42, 56, 255);
        float m = Width * 0.06f;
        var field = new Rectangle(m, m, Width - 2 * m, Height - 2 * m);
        RoundRect(field.X, field.Y, field.Width, field.Height, 12, deep);
        // Lattice of two diagonal families with small diamonds where they cross.
        const float step = 30f;
        float x0 = field.X + 4, y0 = field.Y + 4, x1 = field.X + field.Width - 4, y1 = field.Y + field.Height - 4;
        // One range serves both line families. Those leaning left need starts up to Width + Height
        // of the field, those leaning right need starts from -Height, and lines that miss the
        // field are dropped by Clip.
        for (float d = -field.Height; d < field.Width + field.Height; d += step)
        {
            var a = new Vector2(field.X + d, field.Y);
            var b = new Vector2(field.X + d - field.Height, field.Y + field.Height);
            if (Canvas.Clip(ref a, ref b, x0, y0, x1, y1)) RL.DrawLineEx(a, b, 3f, light);
            // Clip takes both ends by reference and may have moved them, so the second line is set
            // up afresh.
            a = new Vector2(field.X + d, field.Y);
            b = new Vector2(field.X + d + field.Height, field.Y + field.Height);
            if (Canvas.Clip(ref a, ref b, x0, y0, x1, y1)) RL.DrawLineEx(a, b, 3f, light);
        }
        var dot = new Color(232, 196, 120, 255);
        for (float y = field.Y + step / 2; y < y1; y += step / 2)
        {
            bool odd = ((int)((y - field.Y) / (step / 2)) & 1) == 1;
            for (float x = field.X + (odd ? step / 2 : 0); x < x1; x += step)
            {
                // A row that begins at field.X has its first point skipped, since x0 lies 4 pixels
                // further in. The loop limits take care of the right and bottom sides.
                if (x < x0 || y < y0) continue;
                RL.DrawPoly(new Vector2(x, y), 4, 3.2f, 0, dot);
            }
        }
        RoundRectLine(field.X, field.Y, field.Width, field.Height, 12, 4f, Gold);
        RoundRectLine(field.X + 10, field.Y + 10, field.Width - 20, field.Height - 20, 8, 2f, dot);

        // Centre medallion: a gold ring around the four suits.
        var c = new Vector2(Width / 2f, Height / 2f);
        // Hides the lattice behind the medallion. The pips reach 37.8 + 16.2 = 54 pixels from the
        // centre, well inside the inner ring at 70.
        RL.DrawCircleV(c, Width * 0.25f, deep);
        RL.DrawRing(c, Width * 0.22f, Width * 0.25f, 0, 360, 96, Gold);
        RL.DrawRing(c, Width * 0.195f, Width * 0.205f, 0, 360, 96, dot);
        var cream = new Color(250, 236, 210, 255);
        float r = Width * 0.105f, ph = Width * 0.09f;
        Pips.Draw(1, c + new Vector2(0, -r), ph, false, cream);
        Pips.Draw(2, c + new Vector2(r, 0), ph, false, cream);
        Pips.Draw(3, c + new Vector2(0, r), ph, false, cream);
        Pips.Draw(4, c + new Vector2(-r, 0), ph, false, cream);
    }

    /// <summary>
    /// Shares the body and ink with the faces but has no corner indices, so it needs no font and
    /// can be static.
    /// </summary>
    private static void DrawScoreCard(int suit)
    {
        Body();
        var ink = C(CardLook.SuitColor(suit));
        var wash = new Color(ink.R, ink.G, ink.B, (byte)28);
        var head = new Rectangle(Width * 0.08f, Height * 0.06f, Width * 0.84f, Height * 0.42f);
        RoundRect(head.X, head.Y, head.Width, head.Height, 18, wash);
        RoundRectLine(head.X, head.Y, head.Width, head.Height, 18, 3f, ink);
        Pips.Draw(suit, new Vector2(Width / 2f, head.Y + head.Height / 2f), head.Height * 0.72f, false, ink);

        // The empty field where the score is shown, ruled like a tally box.
        var field = new Rectangle(Width * 0.12f, Height * 0.54f, Width * 0.76f, Height * 0.38f);
        RoundRect(field.X, field.Y, field.Width, field.Height, 14, new Color(255, 255, 255, 255));
        RoundRectLine(field.X, field.Y, field.Width, field.Height, 14, 2.5f, new Color(ink.R, ink.G, ink.B, (byte)150));
        var tick = new Color(ink.R, ink.G, ink.B, (byte)60);
        // Five ticks cut the field into six equal parts; 0 and 6 are left out because the frame
        // already stands there.
        for (int i = 1; i < 6; i++)
        {
            float x = field.X + field.Width * i / 6f;
            RL.DrawLineEx(new Vector2(x, field.Y + field.Height - 16), new Vector2(x, field.Y + field.Height - 4), 2f, tick);
        }
        // Fits the strip between head and field, which runs from 0.48 to 0.54 of the height:
        // centred on 0.51, the pips span 0.485 to 0.535.
        float small = Height * 0.05f;
        Pips.Draw(suit, new Vector2(Width * 0.12f, Height * 0.51f), small, false, ink);
        Pips.Draw(suit, new Vector2(Width * 0.88f, Height * 0.51f), small, false, ink);
    }
}

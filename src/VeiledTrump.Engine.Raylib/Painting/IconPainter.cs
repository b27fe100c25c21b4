/*
 * Draws the round emblems, suit pips and table pictures as textures, from shapes and lettering
 * rather than image files. Most methods hand Paint a size, a fully transparent colour and a
 * callback that draws the shapes; later shapes cover earlier ones, so the order inside a callback
 * matters. The felt goes another way: its pixels are computed on the CPU and then uploaded.
 * Nothing painted is kept here: SpriteAtlas calls these methods by sprite key, caches the textures
 * and unloads them.
 */
using System.Numerics;
using Raylib_cs;
using VeiledTrump.Engine.UI;
using RL = Raylib_cs.Raylib;
using static VeiledTrump.Engine.Raylib.Painting.Canvas;

namespace VeiledTrump.Engine.Raylib.Painting;

/// <summary>Paints the emblems, pips and small table pictures.</summary>
internal sealed class IconPainter
{
    /// <summary>
    /// Side of the square emblems in pixels. Radii and strokes are fractions of it, but the shadow
    /// offsets are plain pixels and do not scale with it.
    /// </summary>
    private const int Icon = 256;
    private static readonly Color Gold = new(214, 174, 80, 255);
    private static readonly Color GoldDark = new(140, 100, 34, 255);

    /// <summary>
    /// Borrowed: SpriteAtlas creates the fonts, shares them with the card painter and disposes
    /// them.
    /// </summary>
    private readonly PaintFonts _fonts;

    public IconPainter(PaintFonts fonts) => _fonts = fonts;

    public Texture2D PaintSuit(int suit)
    {
        // The colour is baked into the texture, so a changed palette shows only after the picture
        // is painted again.
        var ink = CardLook.SuitColor(suit);
        return Paint(Icon, Icon, ink with { a = 0 },
            () => Pips.Draw(suit, new Vector2(Icon / 2f, Icon / 2f), Icon * 0.86f, false, C(ink)));
    }

    public Texture2D PaintTrump(int suit) => Paint(Icon, Icon, new Color32(214, 174, 80, 0), () =>
    {
        var c = new Vector2(Icon / 2f, Icon / 2f);
        // The shadow sits 4 pixels low and still fits: 128 + 4 + 0.48 * 256 is about 255 of 256.
        RL.DrawCircleV(c + new Vector2(0, 4), Icon * 0.48f, new Color(0, 0, 0, 70));
        RL.DrawCircleV(c, Icon * 0.47f, GoldDark);
        RL.DrawCircleV(c, Icon * 0.44f, Gold);
        // Suit 0 has no pip to show, so a question mark on a dark face takes its place.
        if (suit == 0)
        {
            RL.DrawCircleV(c, Icon * 0.38f, new Color(28, 38, 70, 255));
            RL.DrawRing(c, Icon * 0.34f, Icon * 0.35f, 0, 360, 96, new Color(214, 174, 80, 160));
            // A cap height of 0.36 * 256 = 92 asks for a font size of about 147, under the 192 the
            // faces are loaded at, so the glyph is shrunk and not blown up.
            PaintFonts.DrawCentered(_fonts.Serif, "?", c, Icon * 0.36f, 0, Gold);
        }
        else
        {
            RL.DrawCircleV(c, Icon * 0.38f, new Color(252, 248, 238, 255));
            RL.DrawRing(c, Icon * 0.34f, Icon * 0.35f, 0, 360, 96, new Color(140, 100, 34, 120));
            Pips.Draw(suit, c, Icon * 0.42f, false, C(CardLook.SuitColor(suit)));
        }
    });

    public Texture2D PaintIndicator(bool on)
    {
        var glow = new Color32(255, 206, 84, 0);
        return Paint(Icon, Icon, on ? glow : new Color32(90, 90, 96, 0), () =>
        {
            var c = new Vector2(Icon / 2f, Icon / 2f);
            if (on)
            {
                // Halo fading outwards, then a bright core with a highlight.
                for (int i = 12; i >= 1; i--)
                {
                    float t = i / 12f;
                    // The discs overlap, so their faint alphas add up towards the middle. The
                    // widest (i = 12) has radius 0.49 and alpha 4, the smallest (i = 1) radius
                    // 0.2425 and alpha 27, just outside the core drawn next.
                    RL.DrawCircleV(c, Icon * (0.22f + 0.27f * t), new Color((byte)255, (byte)206, (byte)84, (byte)(26 * (1 - t) + 4)));
                }
                RL.DrawCircleV(c, Icon * 0.24f, new Color(255, 190, 40, 255));
                RL.DrawCircleV(c, Icon * 0.2f, new Color(255, 224, 120, 255));
                // A pointer towards the name, so the seat on turn is told by shape and not by light alone.
                RL.DrawTriangle(c + new Vector2(-Icon * 0.07f, -Icon * 0.11f), c + new Vector2(-Icon * 0.07f, Icon * 0.11f),
                    c + new Vector2(Icon * 0.12f, 0), new Color(60, 36, 8, 255));
            }
            else
            {
                // Same radius as the lit core, so the lamp keeps its size when it goes out.
                RL.DrawCircleV(c, Icon * 0.24f, new Color(40, 42, 46, 150));
                RL.DrawRing(c, Icon * 0.2f, Icon * 0.245f, 0, 360, 64, new Color(120, 122, 128, 255));
            }
        });
    }

    public Texture2D PaintSound(bool on) => Paint(Icon, Icon, new Color32(255, 255, 255, 0), () =>
    {
        var white = new Color(245, 245, 240, 255);
        float cy = Icon / 2f;
        RL.DrawRectangleRec(new Rectangle(Icon * 0.16f, cy - Icon * 0.11f, Icon * 0.14f, Icon * 0.22f), white);
        var cone = new[]
        {
            new Vector2(Icon * 0.3f, cy), new Vector2(Icon * 0.29f, cy - Icon * 0.11f), new Vector2(Icon * 0.5f, cy - Icon * 0.28f),
            new Vector2(Icon * 0.5f, cy + Icon * 0.28f), new Vector2(Icon * 0.29f, cy + Icon * 0.11f), new Vector2(Icon * 0.29f, cy - Icon * 0.11f),
        };
        RL.DrawTriangleFan(cone, cone.Length, white);
        var mouth = new Vector2(Icon * 0.5f, cy);
        if (on)
        {
            // Angles are in degrees with 0 pointing right, so a range such as -50 to 50 opens each
            // wave evenly away from the speaker.
            RL.DrawRing(mouth, Icon * 0.1f, Icon * 0.14f, -50, 50, 32, white);
            RL.DrawRing(mouth, Icon * 0.2f, Icon * 0.24f, -55, 55, 32, white);
            RL.DrawRing(mouth, Icon * 0.3f, Icon * 0.34f, -58, 58, 32, white);
        }
        else
        {
            var red = new Color(232, 80, 70, 255);
            var a = new Vector2(Icon * 0.6f, cy - Icon * 0.12f);
            var b = new Vector2(Icon * 0.84f, cy + Icon * 0.12f);
            RL.DrawLineEx(a, b, Icon * 0.05f, red);
            // Swapping the two Y values gives the other diagonal of the same box, which completes
            // the cross.
            RL.DrawLineEx(new Vector2(a.X, b.Y), new Vector2(b.X, a.Y), Icon * 0.05f, red);
        }
    });

    /// <summary>A squared-up stack of card backs, drawn from the painted back.</summary>
    public Texture2D PaintDeck(Texture2D back)
    {
        // The extra 40 pixels make room for the stack's spread: the lowest card is shifted by 4 *
        // 8 = 32.
        const int w = CardPainter.Width + 40, h = CardPainter.Height + 40;
        return Paint(w, h, new Color32(250, 248, 242, 0), () =>
        {
            var src = new Rectangle(0, 0, back.Width, back.Height);
            // Deepest card first, so that the top one, unshifted and untinted, lands over the
            // rest.
            for (int i = 4; i >= 0; i--)
            {
                float o = i * 8f;
                RoundRect(o + 4, o + 10, CardPainter.Width, CardPainter.Height, CardPainter.Width * 0.065f, new Color(0, 0, 0, 40));
                RL.DrawTexturePro(back, src, new Rectangle(o, o, CardPainter.Width, CardPainter.Height), Vector2.Zero, 0, White(i));
            }
        });
    }

    /// <summary>
    /// Tint that darkens a card by 14 per step down: depth 4 gives 199. Past depth 18 the value
    /// would go below zero and wrap in the byte cast.
    /// </summary>
    private static Color White(int depth) => new((byte)(255 - depth * 14), (byte)(255 - depth * 14), (byte)(255 - depth * 14), (byte)255);

    /// <summary>
    /// The eight edge spots start every 45 degrees and span 22 each, from 8 to 30 and so on up to
    /// 345.
    /// </summary>
    public Texture2D PaintDealer() => Paint(Icon, Icon, new Color32(250, 250, 250, 0), () =>
    {
        var c = new Vector2(Icon / 2f, Icon / 2f);
        RL.DrawCircleV(c + new Vector2(0, 5), Icon * 0.46f, new Color(0, 0, 0, 80));
        RL.DrawCircleV(c, Icon * 0.46f, new Color(250, 250, 246, 255));
        // Edge spots of a casino chip.
        for (int i = 0; i < 8; i++)
            RL.DrawRing(c, Icon * 0.38f, Icon * 0.46f, i * 45f + 8f, i * 45f + 30f, 12, new Color(178, 28, 42, 255));
        RL.DrawRing(c, Icon * 0.3f, Icon * 0.315f, 0, 360, 64, new Color(178, 28, 42, 255));
        PaintFonts.DrawCentered(_fonts.Sans, "D", c, Icon * 0.3f, 0, new Color(30, 30, 36, 255));
    });

    /// <summary>
    /// Static and without lettering, so it can be painted before any font is loaded.
    /// </summary>
    public static Texture2D PaintPlaceholder() => Paint(64, 64, new Color32(255, 0, 255, 0), () =>
    {
        RL.DrawRectangleRec(new Rectangle(0, 0, 64, 64), new Color(255, 0, 255, 255));
        // Two dark quarters on a diagonal leave the magenta showing in the other two, a
        // checkerboard.
        RL.DrawRectangleRec(new Rectangle(0, 0, 32, 32), new Color(40, 0, 40, 255));
        RL.DrawRectangleRec(new Rectangle(32, 32, 32, 32), new Color(40, 0, 40, 255));
    });

    /// <summary>Green baize: a little fibre noise, light in the middle, darker towards the edges.</summary>
    public static unsafe Texture2D PaintFelt(int width = 1280, int height = 720)
    {
        var pixels = FeltPixels(width, height, bottomUp: false);
        var img = RL.GenImageColor(width, height, new Color(0, 0, 0, 255));
        // GenImageColor makes four-byte RGBA pixels, the layout of Color, so the buffer can be
        // written directly. The image must have the same width and height as the array, or the
        // loop would run past its end.
        var px = (Color*)img.Data;
        for (int i = 0; i < pixels.Length; i++) px[i] = pixels[i];
        var tex = RL.LoadTextureFromImage(img);
        // The upload has copied the pixels to the GPU, so the CPU image can go; the caller owns
        // the texture.
        RL.UnloadImage(img);
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    /// <summary>The felt's pixels, row by row from the top (or from the bottom, for a framebuffer).</summary>
    public static Color[] FeltPixels(int width, int height, bool bottomUp)
    {
        var px = new Color[width * height];
        // A fixed seed makes the same size give the same felt each time. It must not be zero,
        // since the xorshift below would then stay at zero.
        uint seed = 0x2545F491;
        for (int y = 0; y < height; y++)
        {
            // Only the target row is flipped; noise and shading still follow y, so both orders
            // hold the same picture.
            int row = bottomUp ? height - 1 - y : y;
            for (int x = 0; x < width; x++)
            {
                seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5;
                // Low byte of the seed mapped to between -0.035 and 0.035, a brightness change of
                // at most 3.5 percent.
                float noise = ((seed & 0xFF) / 255f - 0.5f) * 0.07f;
                float dx = (x - width / 2f) / (width / 2f), dy = (y - height / 2f) / (height / 2f);
                // Brightness is 1 in the middle and 0.58 in the top left corner, where dx and dy
                // are both -1 and the sum 1.8 / 1.8 is 1. The 0.8 weight makes the sides fade less
                // than the top: about 0.80 against 0.75.
                float v = 1f - 0.42f * MathF.Pow(Math.Clamp((dx * dx * 0.8f + dy * dy) / 1.8f, 0, 1), 0.9f);
                float k = v * (1f + noise);
                px[row * width + x] = new Color(
                    (byte)Math.Clamp(24 * k, 0, 255), (byte)Math.Clamp(112 * k, 0, 255), (byte)Math.Clamp(64 * k, 0, 255), (byte)255);
            }
        }
        return px;
    }
}

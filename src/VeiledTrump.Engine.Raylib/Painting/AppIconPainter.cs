using System.Numerics;
using Raylib_cs;
using VeiledTrump.Engine.UI;
using RL = Raylib_cs.Raylib;
using static VeiledTrump.Engine.Raylib.Painting.Canvas;

namespace VeiledTrump.Engine.Raylib.Painting;

/// <summary>
/// The program's icon: a felt tile with two of the game's own cards fanned on it (a back and the jack of hearts). Below
/// 48 px a card face is mush, so the small sizes show one plain card with a large heart instead.
/// </summary>
internal sealed class AppIconPainter
{
    private static readonly Color FeltDark = new(12, 58, 38, 255);
    private static readonly Color Felt = new(26, 96, 62, 255);
    private static readonly Color Gold = new(214, 174, 80, 255);

    private readonly CardPainter _cards;

    public AppIconPainter(PaintFonts fonts) => _cards = new CardPainter(fonts);

    public Texture2D Paint(int size)
    {
        var back = size >= 48 ? _cards.PaintBack() : default;
        var face = size >= 48 ? _cards.PaintFace(1, 30) : default;
        try
        {
            return Canvas.Paint(size, size, new Color32(12, 58, 38, 0), () =>
            {
                float s = size;
                Tile(s);
                if (size >= 48)
                {
                    float h = s * 0.70f, w = h * CardLook.Aspect;
                    Card(back, new Vector2(s * 0.40f, s * 0.53f), w, h, -14f);
                    Card(face, new Vector2(s * 0.60f, s * 0.50f), w, h, 10f);
                }
                else
                {
                    PlainCard(s);
                }
            });
        }
        finally
        {
            if (back.Id != 0) RL.UnloadTexture(back);
            if (face.Id != 0) RL.UnloadTexture(face);
        }
    }

    private static void Tile(float s)
    {
        float r = s * 0.18f;
        RoundRect(0, 0, s, s, r, Gold);
        RoundRect(s * 0.03f, s * 0.03f, s * 0.94f, s * 0.94f, r * 0.85f, FeltDark);
        RoundRect(s * 0.06f, s * 0.06f, s * 0.88f, s * 0.88f, r * 0.7f, Felt);
    }

    private static void Card(Texture2D tex, Vector2 centre, float w, float h, float angle)
    {
        // A soft shadow first, so the two cards read apart on the felt.
        Rotated(centre + new Vector2(w * 0.04f, h * 0.03f), angle,
            () => RoundRect(centre.X - w / 2f + w * 0.04f, centre.Y - h / 2f + h * 0.03f, w, h, w * 0.07f, new Color(0, 0, 0, 90)));
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        RL.DrawTexturePro(tex, src, new Rectangle(centre.X, centre.Y, w, h), new Vector2(w / 2f, h / 2f), angle, Color.White);
    }

    private static void PlainCard(float s)
    {
        float h = s * 0.74f, w = h * 0.74f;
        float x = (s - w) / 2f, y = (s - h) / 2f;
        RoundRect(x, y, w, h, w * 0.12f, new Color(176, 170, 160, 255));
        RoundRect(x + s * 0.03f, y + s * 0.03f, w - s * 0.06f, h - s * 0.06f, w * 0.1f, new Color(252, 250, 244, 255));
        Pips.Draw(1, new Vector2(s / 2f, s / 2f), h * 0.55f, false, C(CardLook.SuitColor(1)));
    }
}

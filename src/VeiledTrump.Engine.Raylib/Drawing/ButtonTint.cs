/*
 * Derives a button's shown colour from its base colour and state, without keeping anything.
 * Disabled wins over pressed, and pressed over hovered, so exactly one look applies.
 */
using VeiledTrump.Engine.UI;

namespace VeiledTrump.Engine.Raylib.Drawing;

/// <summary>How a button's state changes its picture's colour.</summary>
internal static class ButtonTint
{
    public static Color32 Apply(Color32 c, bool interactable, bool hovered, bool pressed)
    {
        if (!interactable)
        {
            // Greyed and half-transparent: visibly off, still legible.
            int grey = (c.r * 30 + c.g * 59 + c.b * 11) / 100;
            // Moves each channel 60% towards the grey: (46, 110, 190) has grey 99 and becomes (78,
            // 103, 135), with alpha halved.
            return new Color32(Mix(c.r, grey, 0.6f), Mix(c.g, grey, 0.6f), Mix(c.b, grey, 0.6f), (byte)(c.a / 2));
        }
        if (pressed) return new Color32((byte)(c.r * 0.78f), (byte)(c.g * 0.78f), (byte)(c.b * 0.78f), c.a);
        if (hovered) return new Color32(Mix(c.r, 255, 0.18f), Mix(c.g, 255, 0.18f), Mix(c.b, 255, 0.18f), c.a);
        return c;
    }

    /// <summary>
    /// Rounds and clamps before the cast, so the result cannot wrap round a byte.
    /// </summary>
    private static byte Mix(int a, int b, float t) => (byte)Math.Clamp(MathF.Round(a + (b - a) * t), 0, 255);
}

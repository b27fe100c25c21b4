using VeiledTrump.Engine.UI;

namespace VeiledTrump.Engine.Raylib.Drawing;

/// <summary>
/// The high-contrast look: every colour is pushed away from the middle grey, light ones towards white and dark ones
/// towards black, so light text on a dark plate and dark text on a light chip both gain contrast and keep their hue.
/// </summary>
internal static class Contrast
{
    public static readonly Color32 Table = new(0, 0, 0);
    public static readonly Color32 Edge = new(255, 255, 255);

    /// <summary>How far a colour keeps its distance from the end it is pushed to.</summary>
    private const float Keep = 0.35f;

    public static Color32 Push(Color32 c)
    {
        float lum = (0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b) / 255f;
        if (lum >= 0.5f)
            return new Color32(Up(c.r), Up(c.g), Up(c.b), c.a);
        return new Color32(Down(c.r), Down(c.g), Down(c.b), c.a);
    }

    private static byte Up(byte v) => (byte)(255 - (255 - v) * Keep);

    private static byte Down(byte v) => (byte)(v * Keep);
}

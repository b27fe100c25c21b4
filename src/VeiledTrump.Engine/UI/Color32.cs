namespace VeiledTrump.Engine.UI;

/// <summary>An RGBA colour, 8 bits a channel.</summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a = 255)
{
    public static readonly Color32 White = new(255, 255, 255);
    public static readonly Color32 Black = new(0, 0, 0);
    public static readonly Color32 Clear = new(0, 0, 0, 0);

    /// <summary>This colour with its alpha scaled by <paramref name="factor"/>.</summary>
    public Color32 WithAlpha(float factor) => this with { a = (byte)Math.Clamp(a * factor, 0, 255) };

    /// <summary>Channel-wise product, as a tint applies to a picture.</summary>
    public Color32 Multiply(Color32 o) =>
        new((byte)(r * o.r / 255), (byte)(g * o.g / 255), (byte)(b * o.b / 255), (byte)(a * o.a / 255));

    public static Color32 Hex(uint rgb, byte alpha = 255) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);
}

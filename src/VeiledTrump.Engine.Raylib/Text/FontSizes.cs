namespace VeiledTrump.Engine.Raylib.Text;

/// <summary>Which pixel size to rasterise a font at for a size needed on screen.</summary>
internal static class FontSizes
{
    public const int Min = 6;
    public const int Max = 256;

    /// <summary>
    /// Exact pixels for small sizes (where a pixel shows), coarser steps above so that a text
    /// swelling in an animation does not rasterise a new font every frame.
    /// </summary>
    public static int Quantize(float pixels)
    {
        if (float.IsNaN(pixels) || pixels <= Min) return Min;
        int p = (int)MathF.Round(pixels);
        if (p <= 40) return p;
        if (p <= 96) return (p + 1) / 2 * 2;
        if (p < Max) return Math.Min(Max, (p + 3) / 4 * 4);
        return Max;
    }
}

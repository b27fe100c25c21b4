using System.Numerics;

namespace VeiledTrump.Engine.Raylib.Drawing;

/// <summary>
/// Where the design canvas sits in a window: one uniform scale, centred, with bars on the two sides
/// that do not fit. All window figures are in the window's logical units.
/// </summary>
internal readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, float WindowWidth, float WindowHeight)
{
    public const float DesignWidth = 1280f;
    public const float DesignHeight = 720f;

    public static Letterbox Fit(float windowWidth, float windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Letterbox(0, 0, 0, windowWidth, windowHeight);
        float s = MathF.Min(windowWidth / DesignWidth, windowHeight / DesignHeight);
        return new Letterbox(s, (windowWidth - DesignWidth * s) / 2f, (windowHeight - DesignHeight * s) / 2f, windowWidth, windowHeight);
    }

    public float CanvasWidth => DesignWidth * Scale;
    public float CanvasHeight => DesignHeight * Scale;

    public Vector2 ToWindow(Vector2 design) => new(OffsetX + design.X * Scale, OffsetY + design.Y * Scale);

    /// <summary>Window point to design pixels; points on the bars map outside 0..1280 x 0..720.</summary>
    public Vector2 ToDesign(Vector2 window) =>
        Scale <= 0 ? new Vector2(-1, -1) : new Vector2((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);
}

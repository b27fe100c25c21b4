/*
 * Clamps progress to 0..1 and maps it to an eased fraction that starts at 0 and ends at 1.
 */
namespace VeiledTrump.Engine.Animation;

/// <summary>Easing curves over t in [0, 1].</summary>
public static class Easing
{
    public static float OutCubic(float t) { t = Math.Clamp(t, 0, 1); float u = 1 - t; return 1 - u * u * u; }
    public static float InOutCubic(float t)
    {
        t = Math.Clamp(t, 0, 1);
        return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
    }
    public static float OutBack(float t)
    {
        t = Math.Clamp(t, 0, 1);
        const float c1 = 1.70158f, c3 = c1 + 1;
        // Climbs past 1, peaking near 1.1 around t = 0.58, then settles back.
        return 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2);
    }
}

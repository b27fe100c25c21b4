using VeiledTrump.Engine.Services;

namespace VeiledTrump.Engine.UI;

/// <summary>
/// How the player wants the screen drawn, kept in the settings: a four-colour deck (each suit its own colour), high
/// contrast, and a UI scale for text and key caps (the layout stays as it is).
/// </summary>
public static class DisplaySettings
{
    public const string FourColourKey = "display.fourColourDeck";
    public const string HighContrastKey = "display.highContrast";
    public const string UiScaleKey = "display.uiScale";

    /// <summary>The UI scales offered, in percent; the setting is held within the first and the last.</summary>
    public static readonly int[] Scales = { 75, 100, 125, 150, 175, 200 };

    public static bool FourColour(ISettingsStore s) => s.GetInt(FourColourKey, 0) == 1;

    public static bool HighContrast(ISettingsStore s) => s.GetInt(HighContrastKey, 0) == 1;

    /// <summary>The UI scale in percent, 75..200 (a hand-edited value out of range is held to it).</summary>
    public static int UiScale(ISettingsStore s) => Math.Clamp(s.GetInt(UiScaleKey, 100), Scales[0], Scales[^1]);

    public static void SetFourColour(ISettingsStore s, bool on) => s.SetInt(FourColourKey, on ? 1 : 0);

    public static void SetHighContrast(ISettingsStore s, bool on) => s.SetInt(HighContrastKey, on ? 1 : 0);

    /// <summary>Steps to the next scale offered, from the largest back to the smallest; gives the new scale.</summary>
    public static int CycleUiScale(ISettingsStore s)
    {
        int now = UiScale(s);
        int next = Scales.FirstOrDefault(v => v > now, Scales[0]);
        s.SetInt(UiScaleKey, next);
        return next;
    }
}

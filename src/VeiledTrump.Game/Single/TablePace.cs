using VeiledTrump.Engine.Scheduling;
using VeiledTrump.Engine.Services;

namespace VeiledTrump.Game.Single;

/// <summary>
/// How fast the single-player table's hand flow runs, stored in the settings: every wait of the hand (deal gaps,
/// the full trick's pause, the gap between hands, the computer seats' answer delays) is scaled here, in one place.
/// Normal keeps every wait as it is, so recorded histories and tests stay the same.
/// </summary>
public static class TablePace
{
    public const string Key = "pace";
    public const string AutoPlayKey = "autoPlay";

    public const int Normal = 0, Fast = 1, VeryFast = 2;

    private static readonly string[] Names = { "Normal", "Fast", "Very fast" };
    private static readonly float[] Factors = { 1f, 0.5f, 0.25f };

    /// <summary>The stored pace (Normal when unset or out of range).</summary>
    public static int Read(ISettingsStore settings)
    {
        int v = settings.GetInt(Key, Normal);
        return v is >= Normal and <= VeryFast ? v : Normal;
    }

    /// <summary>Stores the next pace after the stored one (Normal, Fast, Very fast, Normal, ...) and returns it.</summary>
    public static int Cycle(ISettingsStore settings)
    {
        int next = (Read(settings) + 1) % Names.Length;
        settings.SetInt(Key, next);
        return next;
    }

    public static string Name(int pace) => Names[pace is >= Normal and <= VeryFast ? pace : Normal];

    /// <summary>The factor the waits are multiplied by.</summary>
    public static float Factor(ISettingsStore settings) => Factors[Read(settings)];

    /// <summary>A wait of the hand flow at the stored pace.</summary>
    public static float Seconds(ISettingsStore settings, float normalSeconds) => normalSeconds * Factor(settings);

    /// <summary>A routine's wait at the stored pace; the given one itself at Normal, so Normal allocates nothing.</summary>
    public static WaitForSeconds Wait(ISettingsStore settings, WaitForSeconds normal)
    {
        float f = Factor(settings);
        return f == 1f ? normal : new WaitForSeconds(normal.Seconds * f);
    }

    /// <summary>Whether the human's only legal card is played by itself.</summary>
    public static bool AutoPlay(ISettingsStore settings) => settings.GetInt(AutoPlayKey, 0) == 1;

    public static void SetAutoPlay(ISettingsStore settings, bool on) => settings.SetInt(AutoPlayKey, on ? 1 : 0);
}

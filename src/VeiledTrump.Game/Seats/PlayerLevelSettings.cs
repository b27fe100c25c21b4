using VeiledTrump.Engine.Services;
using VeiledTrump.Players;

namespace VeiledTrump.Game.Seats;

/// <summary>The computer levels as the settings store keeps them (the players themselves know nothing of settings).</summary>
public static class PlayerLevelSettings
{
    public static PlayerLevel Read(ISettingsStore settings, string key) => PlayerLevels.Parse(settings.GetString(key, nameof(PlayerLevel.Classic)));

    public static void Write(ISettingsStore settings, string key, PlayerLevel level) => settings.SetString(key, PlayerLevels.Text(level));

    /// <summary>The level of a computer seat of the single-player table.</summary>
    public static PlayerLevel ForSeat(ISettingsStore settings, int seat) =>
        PlayerLevels.KeyForSeat(seat) is { } key ? Read(settings, key) : PlayerLevel.Classic;
}

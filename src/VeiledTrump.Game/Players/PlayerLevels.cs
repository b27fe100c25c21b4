using VeiledTrump.Engine.Services;
using VeiledTrump.Game.Players.Expert;

namespace VeiledTrump.Game.Players;

/// <summary>
/// The stored choice of computer players for the single-player table: one level for the partner, one for the two
/// opponents. "Classic" is the default, so a table nobody configured plays (and records) exactly as before.
/// </summary>
public static class PlayerLevels
{
    public const string PartnerKey = "partnerLevel";
    public const string OpponentsKey = "opponentLevel";

    public static PlayerLevel Read(ISettingsStore settings, string key) =>
        Enum.TryParse<PlayerLevel>(settings.GetString(key, nameof(PlayerLevel.Classic)), ignoreCase: true, out var level) && Enum.IsDefined(level)
            ? level
            : PlayerLevel.Classic;

    public static void Write(ISettingsStore settings, string key, PlayerLevel level) => settings.SetString(key, level.ToString().ToLowerInvariant());

    /// <summary>The level of a computer seat of the single-player table: seat 2 is the human's partner, 1 and 3 the opponents.</summary>
    public static PlayerLevel ForSeat(ISettingsStore settings, int seat) =>
        seat == 2 ? Read(settings, PartnerKey) : seat is 1 or 3 ? Read(settings, OpponentsKey) : PlayerLevel.Classic;

    /// <summary>
    /// The player for a seat, or null for the classic one (which the seat builds itself, on the App's random source,
    /// so classic tables draw exactly what they drew before). The expert's seed is fixed per seat: it never draws
    /// from the App.
    /// </summary>
    public static IComputerPlayer? Create(PlayerLevel level, int seat, TimeSpan budget = default) => level switch
    {
        PlayerLevel.Expert => new ExpertPlayer(new ExpertOptions { Seed = 0x5EED_0000UL + (ulong)seat, Budget = budget }),
        _ => null,
    };
}

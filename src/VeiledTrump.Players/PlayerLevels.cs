using VeiledTrump.Players.Levels;

namespace VeiledTrump.Players;

/// <summary>
/// The stored choice of computer players for the single-player table: one level for the partner, one for the two
/// opponents. "Classic" is the default, so a table nobody configured plays (and records) exactly as before.
/// </summary>
public static class PlayerLevels
{
    /// <summary>Where the partner's level is stored.</summary>
    public const string PartnerKey = "partnerLevel";
    /// <summary>Where the opponents' level is stored.</summary>
    public const string OpponentsKey = "opponentLevel";

    /// <summary>A stored level's text (any case); anything unknown is the classic level.</summary>
    public static PlayerLevel Parse(string? text) =>
        Enum.TryParse<PlayerLevel>(text ?? nameof(PlayerLevel.Classic), ignoreCase: true, out var level) && Enum.IsDefined(level)
            ? level
            : PlayerLevel.Classic;

    /// <summary>The text a level is stored as.</summary>
    public static string Text(PlayerLevel level) => level.ToString().ToLowerInvariant();

    /// <summary>The key of a single-player seat's level: seat 2 is the human's partner, 1 and 3 the opponents; null for seat 0.</summary>
    public static string? KeyForSeat(int seat) => seat == 2 ? PartnerKey : seat is 1 or 3 ? OpponentsKey : null;

    /// <summary>
    /// The player for a seat, or null for the classic one (which the seat builds itself, on the App's random source,
    /// so classic tables draw exactly what they drew before). The other levels' seeds are fixed per seat: they never
    /// draw from the App.
    /// </summary>
    public static IComputerPlayer? Create(PlayerLevel level, int seat, TimeSpan budget = default) => level switch
    {
        PlayerLevel.Classic => null,
        _ => LevelCatalog.Create(level, 0x5EED_0000UL + (ulong)seat, budget: budget),
    };
}

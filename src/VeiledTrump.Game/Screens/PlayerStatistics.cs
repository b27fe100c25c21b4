using System.Globalization;
using VeiledTrump.Engine.Services;
using VeiledTrump.Game.Single;
using VeiledTrump.Players.History;

namespace VeiledTrump.Game.Screens;

/// <summary>
/// The player's record, kept in its own store beside the settings (written whole and atomically by the store, and read
/// back as zeros when missing or corrupt): games and hands played and won, contracts made and failed as bidder, doubles.
/// </summary>
public sealed class PlayerStatistics
{
    public const string GamesPlayed = "games.played", GamesWon = "games.won", HandsPlayed = "hands.played", HandsWon = "hands.won",
        ContractsMade = "contracts.made", ContractsFailed = "contracts.failed", Doubles = "doubles";

    private readonly ISettingsStore _store;

    public PlayerStatistics(ISettingsStore store) => _store = store;

    public int this[string key] => Math.Max(0, _store.GetInt(key, 0));

    /// <summary>Counts a scored hand as the player at seat 0 saw it; abandoned hands do not count.</summary>
    public void Record(HandHistoryRecorder.Hand hand)
    {
        if (hand.Abandoned) return;
        Add(HandsPlayed);
        if (hand.Result[0] > 0 || hand.Result[1] < 0) Add(HandsWon);
        if (hand.Bidder == 0)
        {
            bool made = hand.Result[0] > 0;
            Add(made ? ContractsMade : ContractsFailed);
        }
        foreach (var (seat, yes) in hand.Doubles) if (seat == 0 && yes) Add(Doubles);
        foreach (var (seat, yes) in hand.Redoubles) if (seat == 0 && yes) Add(Doubles);
        if (hand.GameOver != null)
        {
            Add(GamesPlayed);
            if (hand.GameOver == GameInfoHolder.YouWon) Add(GamesWon);
        }
    }

    private void Add(string key) => _store.SetInt(key, this[key] + 1);

    /// <summary>One line for the home screen, or empty before the first hand.</summary>
    public string Summary() =>
        Summary("Games {0}, won {1}  ·  hands {2}, won {3}  ·  contracts made {4}, failed {5}  ·  doubles {6}");

    /// <summary>The line in a language's words: {0}..{6} are games, won, hands, won, contracts made, failed, doubles.</summary>
    public string Summary(string format)
    {
        if (this[HandsPlayed] == 0) return "";
        return string.Format(CultureInfo.InvariantCulture, format, this[GamesPlayed], this[GamesWon], this[HandsPlayed], this[HandsWon],
            this[ContractsMade], this[ContractsFailed], this[Doubles]);
    }

    /// <summary>Where the record lives: beside a settings file.</summary>
    public static string PathBeside(string settingsPath) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(settingsPath)) ?? ".", "statistics.json");
}

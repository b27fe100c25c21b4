using System.Globalization;
using VeiledTrump.Engine.Services;
using VeiledTrump.Game.Single;
using VeiledTrump.Players.History;

namespace VeiledTrump.Game.Screens;

/// <summary>
/// The player's record, kept in its own store beside the settings (written whole and atomically by the store, and read
/// back as zeros when missing or corrupt): games and hands played and won, the team's contracts made and failed and the
/// player's own among them, the player's doubles.
/// </summary>
public sealed class PlayerStatistics
{
    public const string GamesPlayed = "games.played", GamesWon = "games.won", HandsPlayed = "hands.played", HandsWon = "hands.won",
        ContractsMade = "contracts.made", ContractsFailed = "contracts.failed", Doubles = "doubles",
        TeamContractsMade = "team.contracts.made", TeamContractsFailed = "team.contracts.failed";

    private readonly ISettingsStore _store;

    public PlayerStatistics(ISettingsStore store) => _store = store;

    public int this[string key] => Math.Max(0, _store.GetInt(key, 0));

    /// <summary>Counts a scored hand as the player at seat 0 saw it; abandoned hands do not count.</summary>
    public void Record(HandHistoryRecorder.Hand hand)
    {
        if (hand.Abandoned) return;
        Add(HandsPlayed);
        if (hand.Result[0] > 0 || hand.Result[1] < 0) Add(HandsWon);
        if (hand.Bidder is 0 or 2)
        {
            bool made = hand.Result[0] > 0;
            Add(made ? TeamContractsMade : TeamContractsFailed);
            if (hand.Bidder == 0) Add(made ? ContractsMade : ContractsFailed);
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
        Summary(English);

    /// <summary>The line in English: the team's contracts with the player's own among them, and the player's doubles.</summary>
    public const string English = "Games {0}, won {1}  ·  hands {2}, won {3}  ·  your team's contracts made {7}, failed {8} (your own bids {4} and {5})  ·  your doubles {6}";

    /// <summary>
    /// The line in a language's words: {0}..{6} are games, won, hands, won, the player's own contracts made and failed, the
    /// player's doubles; {7} and {8} the team's contracts made and failed.
    /// </summary>
    public string Summary(string format)
    {
        if (this[HandsPlayed] == 0) return "";
        return string.Format(CultureInfo.InvariantCulture, format, this[GamesPlayed], this[GamesWon], this[HandsPlayed], this[HandsWon],
            this[ContractsMade], this[ContractsFailed], this[Doubles], this[TeamContractsMade], this[TeamContractsFailed]);
    }

    /// <summary>Where the record lives: beside a settings file.</summary>
    public static string PathBeside(string settingsPath) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(settingsPath)) ?? ".", "statistics.json");
}

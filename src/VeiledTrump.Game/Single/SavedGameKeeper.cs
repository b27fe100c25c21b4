using System.Globalization;
using VeiledTrump.Players.History;
using VeiledTrump.Rules;

namespace VeiledTrump.Game.Single;

/// <summary>
/// Keeps the single-player game in the table's <see cref="SavedGame"/> as it stands before each hand is shuffled, and
/// puts a table back there when the player resumes it.
/// </summary>
internal static class SavedGameKeeper
{
    /// <summary>Carries on the saved game when the player asked to; otherwise a new game takes its place.</summary>
    public static void ResumeIfAsked(GameController table)
    {
        var saved = table.App.Services.Get<SavedGame>();
        if (saved is { ResumeNext: true } && saved.TryLoad(out var snapshot)) Resume(table, snapshot);
        else saved?.Clear();
        if (saved != null) saved.ResumeNext = false;
    }

    /// <summary>Puts the table where a saved game's interrupted hand began; its next deal gives the same cards.</summary>
    public static void Resume(GameController table, SavedGame.Snapshot s)
    {
        var app = table.App;
        var state = GameState.NewGame();
        state.Dealer = s.Dealer;
        state.HandNumber = s.HandNumber;
        state.Group1Score = s.Group1Score;
        state.Group2Score = s.Group2Score;
        table.LoadState(state);
        table.cardCollection ??= Cards.CardCollection._instance;
        s.Deck.CopyTo(table.cardCollection!.cards, 0);
        if (app.Random is SeededRandom random) random.Restore(s.Random);
        else app.Log.Log("The random source cannot be restored; the resumed hand is dealt afresh.");
        for (int i = 0; i < table.players.Count && i < 4; i++) table.players[i].RestoreRememberedTrump(s.RememberedTrumps[i]);
        // The hands before it come back to the score sheet and the replay.
        app.Services.Get<SavedGame>()!.Resumed = s;
        Replay.CurrentGameHands.Restore(app, s.Hands);
        app.Log.Log(string.Create(CultureInfo.InvariantCulture, $"Resumed the saved game at {s.Group1Score}:{s.Group2Score}, hand {s.HandNumber + 1}."));
    }

    /// <summary>Keeps the game as it stands before this hand's shuffle, when the table keeps one.</summary>
    public static void Save(GameController table)
    {
        var app = table.App;
        var saved = app.Services.Get<SavedGame>();
        if (saved == null || app.Random is not SeededRandom random) return;
        var trumps = new int[4];
        for (int i = 0; i < table.players.Count && i < 4; i++) trumps[i] = table.players[i].RememberedTrump;
        ref readonly var core = ref table.Core;
        saved.Save(new SavedGame.Snapshot(core.Dealer, core.HandNumber, core.Group1Score, core.Group2Score,
            table.Table.DeckOrder.ToArray(), random.State, trumps) { Hands = Replay.CurrentGameHands.Lines(app) });
    }
}

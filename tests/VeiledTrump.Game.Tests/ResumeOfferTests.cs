/*
 * Checks how the home and mode screens treat a saved game: whether it is offered, what each answer
 * does and whether the save survives. HomeWithSavedGame opens the home screen with or without a
 * save and hands back the store beneath it. The tests press keys, step frames so that the scene
 * can change, then read the table's core or look into the store through a new SavedGame.
 */
using VeiledTrump.Engine.Services;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Scenes;
using VeiledTrump.Game.Screens;
using VeiledTrump.Game.Single;
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests;

/// <summary>The home screen offers the saved game: resume it, start a new one, or go back.</summary>
public sealed class ResumeOfferTests
{
    /// <summary>
    /// The caller owns the app and must dispose it. The store comes back too, so that a test can
    /// look at the save itself.
    /// </summary>
    private static (HeadlessApp App, MemorySettingsStore Store) HomeWithSavedGame(bool saved)
    {
        var t = new HeadlessApp(4);
        // A stored name keeps the name panel from coming up before the table.
        t.Settings.SetString("name", "Ada");
        var store = new MemorySettingsStore();
        var game = new SavedGame(store, t.Log);
        // In order: dealer 1, hand number 6, scores 2 and -1, the deck, the random state and the
        // trump each seat remembers, which is 3 for seat 3.
        if (saved) game.Save(new SavedGame.Snapshot(1, 6, 2, -1, TableSetup.InitialDeck(), (5u, 6u, 7u, 8u), new[] { 0, 2, 0, 3 }));
        // The service is set before the home screen loads, so that the screen finds this save when
        // it starts.
        t.App.Services.Set(game);
        t.Load(HomeScreen.Name);
        t.Step();
        return (t, store);
    }

    [Fact]
    public void Without_a_saved_game_play_goes_straight_to_a_new_table()
    {
        var (t, _) = HomeWithSavedGame(saved: false);
        using (t)
        {
            t.Press(Key.Enter);
            t.Step();
            Assert.Equal(SinglePlayScene.Name, t.App.Scenes.activeSceneName);
        }
    }

    [Theory]
    [InlineData(Key.Enter, true)]
    [InlineData(Key.N, false)]
    public void The_home_screen_shows_the_saved_game_and_resume_carries_on_its_scores_and_dealer(Key answer, bool resumed)
    {
        var (t, store) = HomeWithSavedGame(saved: true);
        using (t)
        {
            // Resume and New game stand on the home screen itself, with the saved score; there is no Play to look behind.
            Assert.True(t.Find("ResumeButton").activeInHierarchy);
            Assert.True(t.Find("NewGameButton").activeInHierarchy);
            Assert.Null(t.App.Find("PlayButton"));
            // The save holds hand number 6 and the button names the hand to come, 7.
            Assert.Equal("Us 2 : Them -1 · hand 7", t.Find("ResumeButton.Score").GetComponent<Text>()!.text);

            t.Press(answer);
            t.Step();
            Assert.Equal(SinglePlayScene.Name, t.App.Scenes.activeSceneName);
            t.Step();
            var core = t.Controller.Core;
            // A new game has not dealt yet at this frame, so its dealer is -1 and its hand number
            // 0.
            Assert.Equal(resumed ? (2, -1, 1, 6) : (0, 0, -1, 0), (core.Group1Score, core.Group2Score, core.Dealer, core.HandNumber));
            Assert.Equal(resumed ? 2 : 0, t.Holder.group1Score);
            // Resuming leaves the save in place, while a new game removes it.
            Assert.Equal(resumed, new SavedGame(store).Exists);
            if (resumed) Assert.Equal(3, t.Seat(3).RememberedTrump);
        }
    }

    [Fact]
    public void Without_a_name_resume_asks_for_it_first_and_then_resumes_with_no_second_dialog()
    {
        var (t, _) = HomeWithSavedGame(saved: true);
        using (t)
        {
            t.Settings.DeleteKey("name");
            t.Press(Key.Enter);
            Assert.True(t.Find("NamePanel").activeSelf);
            foreach (char c in "Sam") t.App.Input.TypeChar(c);
            t.Step();
            t.Press(Key.Enter);
            t.Step();
            Assert.Equal(SinglePlayScene.Name, t.App.Scenes.activeSceneName);
            t.Step();
            // The one Enter after the name was enough to bring the saved scores back, so no second
            // question stood in between.
            Assert.Equal((2, -1), (t.Controller.Core.Group1Score, t.Controller.Core.Group2Score));
        }
    }

    [Fact]
    public void Escape_closes_the_offer_and_keeps_the_saved_game()
    {
        var (t, store) = HomeWithSavedGame(saved: true);
        using (t)
        {
            // StartPlay is called directly, because the home screen has no PlayButton while a game
            // is saved.
            t.App.FindObjectOfType<HomeScene>()!.StartPlay();
            Assert.True(t.Find("ResumePanel").activeSelf);
            t.Press(Key.Escape);
            Assert.False(t.Find("ResumePanel").activeSelf);
            // One Escape must close only the panel, and not raise the exit question with the same
            // key press.
            Assert.False(t.Find("ExitPanel").activeSelf);
            Assert.Equal(HomeScreen.Name, t.App.Scenes.activeSceneName);
            Assert.True(new SavedGame(store).Exists);
        }
    }

    [Fact]
    public void Single_player_on_the_mode_screen_asks_about_the_saved_game_first()
    {
        var (t, store) = HomeWithSavedGame(saved: true);
        using (t)
        {
            t.Load(PlayModeScreen.Name);
            t.Step();
            t.Press(Key.S);
            t.Step();
            t.Step();
            Assert.Equal(HomeScreen.Name, t.App.Scenes.activeSceneName);
            Assert.True(t.Find("ResumePanel").activeSelf);
            Assert.True(new SavedGame(store).Exists);
        }
    }
}

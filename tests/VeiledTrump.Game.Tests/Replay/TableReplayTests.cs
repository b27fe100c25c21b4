/*
 * Drives a headless table of computer seats and checks what can be looked up over it: the replay
 * of the current game's hands and the ledger. The tests step frames until CurrentGameHands holds
 * enough hands or the core reaches the wanted state, then compare the screen with the records or
 * the felt. The table plays on while a screen is open, so values to be compared are taken in the
 * same frame. Time is simulated by the frame length given to RunUntil, and real time matters only
 * where a worker thread has to finish.
 */
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Replay;
using VeiledTrump.Game.Screens;
using VeiledTrump.Players.Replay;
using VeiledTrump.Rules;
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests.Replay;

/// <summary>The table keeps its game's hands for the replay, and the replay opens over the table without stopping it.</summary>
public sealed class TableReplayTests
{
    [Fact]
    public void A_finished_hand_of_the_game_on_the_table_opens_in_the_replay_from_the_bottom_seat()
    {
        using var t = HeadlessApp.Table(seed: 4, human: false);
        var hands = t.App.Services.Get<CurrentGameHands>()!;
        t.RunUntil(() => hands.Hands.Count(h => !h.Abandoned) >= 2, 600, 0.25f, "two hands finished");
        var screen = ReplayScreen.ShowCurrentGame(t.App, hands.Hands[0].Number)!;
        Assert.NotNull(screen.Hand);
        Assert.Equal(0, screen.Seat);
        // Forwards to the end and back: the last position scores the hand as the table did.
        screen.Last();
        var end = screen.Hand!.Steps[^1].State;
        Assert.Equal(hands.Hands[0].Scores[0], end.Group1Score);
        Assert.Equal(hands.Hands[0].Scores[1], end.Group2Score);
        screen.First();
        Assert.Equal(0, screen.Step);
        // The bottom seat's view shows its own cards face up and the others' backs.
        var bottom = screen.hands[0].Where(i => i.gameObject.activeSelf).ToList();
        Assert.All(bottom, i => Assert.NotEqual("card:back", i.sprite!.Key));
        Assert.All(screen.hands[1].Where(i => i.gameObject.activeSelf), i => Assert.Equal("card:back", i.sprite!.Key));
        // Escape closes the replay; the game goes on underneath.
        int played = t.Controller.Core.PlayCount + 100 * t.Controller.Core.HandNumber;
        t.Press(Key.Escape);
        t.RunFor(15, 0.25f);
        Assert.True(screen.IsDestroyed || !screen.gameObject.activeInHierarchy);
        // Hand number and cards played are folded into one value, so a new deal cannot look like
        // no progress: hand 2 with 5 cards is 205, and a hand has at most 32 cards.
        Assert.NotEqual(played, t.Controller.Core.PlayCount + 100 * t.Controller.Core.HandNumber);
    }

    [Fact]
    public void In_Spanish_every_step_of_a_replayed_hand_is_told_in_Spanish()
    {
        var settings = new VeiledTrump.Engine.Services.MemorySettingsStore();
        // The language is stored before the table is built, so its texts are made in Spanish from
        // the start.
        settings.SetString(VeiledTrump.Game.Localization.Strings.LanguageKey, "es");
        using var t = HeadlessApp.Table(seed: 4, human: false, settings: settings);
        var hands = t.App.Services.Get<CurrentGameHands>()!;
        t.RunUntil(() => hands.Hands.Count(h => !h.Abandoned) >= 2, 600, 0.25f, "two hands finished");
        var screen = ReplayScreen.ShowCurrentGame(t.App, hands.Hands[0].Number)!;
        var found = new SortedSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < screen.Hand!.Steps.Count; i++)
        {
            // A frame runs before the words are read, so that they belong to the step being
            // checked. Forward comes last, so that step 0 is read too.
            t.Step();
            // Words are gathered over all the steps, so one failure lists each of them once.
            found.UnionWith(UntranslatedWords.OnScreen(t.App, "es"));
            screen.Forward();
        }
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    [Fact]
    public void A_new_table_on_the_same_record_keeps_its_own_game_from_hand_1()
    {
        using var t = HeadlessApp.Table(seed: 6, human: false);
        t.RunUntil(() => t.App.Services.Get<CurrentGameHands>()!.Hands.Count >= 2, 600, 0.25f, "two hands finished");
        t.Load(VeiledTrump.Game.Scenes.SinglePlayScene.Name);
        // The service is asked for again after the load, so that the list checked is the one the
        // new table uses.
        var hands = t.App.Services.Get<CurrentGameHands>()!;
        Assert.Empty(hands.Hands);
        t.RunUntil(() => hands.Hands.Count >= 1, 600, 0.25f, "a hand of the new game");
        Assert.Equal(1, hands.Hands[0].Number);
        // A hand numbered on from the earlier game would be refused here as out of order.
        var replay = HistoryReplay.Of(hands.Hands);
        Assert.Empty(replay.Refusals);
        Assert.NotNull(ReplayScreen.ShowCurrentGame(t.App, 1));
    }

    [Fact]
    public void The_ledger_opens_on_K_and_shows_what_the_bottom_seat_knows()
    {
        using var t = HeadlessApp.Table(seed: 2, human: false);
        var ledger = t.Get<LedgerPanel>();
        t.Press(Key.K);
        Assert.True(ledger.IsOpen);
        // The ledger fills off the game thread: during play, real time passes for the worker between frames.
        t.RunUntil(() =>
        {
            // Frames outside play return before the sleep, so only the frames in which the ledger
            // can fill cost real time.
            if (t.Controller.Core.Phase != Phase.Playing) return false;
            Thread.Sleep(20);
            return ledger.Shown.Any(l => l.StartsWith("Voids", StringComparison.Ordinal));
        }, 900, 0.25f, "the ledger filled during play");
        Assert.Contains(ledger.Shown, l => l.StartsWith("Trump", StringComparison.Ordinal));
        t.Press(Key.K);
        Assert.False(ledger.IsOpen);
    }
    [Fact]
    public void What_the_ledger_reads_never_runs_ahead_of_the_cards_on_the_felt()
    {
        using var t = HeadlessApp.Table(seed: 3, human: false);
        var board = t.Get<VeiledTrump.Game.Cards.GameBoard>();
        int ahead = 0, checkedFrames = 0;
        // Frames of 1/30 s catch cards in flight, which the quarter-second frames of the other
        // tests could step over.
        t.RunUntil(() =>
        {
            ref readonly var shown = ref t.Controller.Shown;
            // While the shown hand is not yet the core's hand, the two counts belong to different
            // hands and cannot be compared.
            if (shown.Phase == Phase.Playing && shown.HandNumber == t.Controller.Core.HandNumber)
            {
                // Completed tricks count four cards each and the board adds those of the current
                // one: 3 tricks and 2 cards make 14.
                int landed = 4 * t.Controller.roundPlayed + board.cards.Count;
                Assert.True(shown.PlayCount <= landed, $"the ledger saw {shown.PlayCount} cards, the felt shows {landed}");
                checkedFrames++;
                if (t.Controller.Core.PlayCount > landed) ahead++;
            }
            return t.Controller.Core.HandNumber >= 3;
        }, 900, 1 / 30f, "three hands");
        // The core itself runs ahead while cards fly: the check above had something to catch.
        Assert.True(ahead > 0 && checkedFrames > ahead);
    }
}

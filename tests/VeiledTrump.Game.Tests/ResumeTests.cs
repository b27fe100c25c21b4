/*
 * Checks that a game left in the middle is stored and taken up again so that it plays out as if
 * never interrupted. Table seats four computer players around a given store and recorder;
 * disposing it is how a test leaves the game, and a second Table on the same store with resume set
 * is how it returns. Recorders keep the hands in memory, and Describe turns each into text so that
 * two runs can be compared. Other tests give SavedGame damaged, older or freshly written contents
 * and check what comes back.
 */
using VeiledTrump.Engine.Services;
using VeiledTrump.Game.Scenes;
using VeiledTrump.Game.Single;
using VeiledTrump.Players.History;
using VeiledTrump.Rules;
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests;

/// <summary>A game left mid-hand carries on, from the start of that hand, with the same cards and the same play.</summary>
public sealed class ResumeTests
{
    /// <summary>
    /// Simulated seconds per frame, so whole games run without waiting for real time.
    /// </summary>
    private const float Dt = 0.25f;

    /// <summary>A four-computer table that keeps its game in <paramref name="store"/>.</summary>
    private static HeadlessApp Table(ulong seed, ISettingsStore store, HandHistoryRecorder rec, bool resume, string? partner = null)
    {
        // The partner's level goes into the app's settings, apart from the store that holds the
        // game.
        var settings = new MemorySettingsStore();
        if (partner != null) settings.SetString(VeiledTrump.Players.PlayerLevels.PartnerKey, partner);
        var t = new HeadlessApp(seed, human: false, settings: settings, history: rec);
        // The service must be in place before the load below, because the table looks for a game
        // to resume as it starts.
        t.App.Services.Set(new SavedGame(store, t.Log) { ResumeNext = resume });
        // The recorder starts its game before the table can deal, so that the first hand already
        // belongs to it.
        rec.BeginGame();
        t.Load(SinglePlayScene.Name);
        return t;
    }

    /// <summary>
    /// Game and Number are not part of the text, so hands are compared by what happened in them and
    /// not by their place in the record.
    /// </summary>
    private static string Describe(HandHistoryRecorder.Hand h) =>
        $"dealer {h.Dealer} deck {string.Join(",", h.Deck)} bids {string.Join(",", h.Bids)} bidder {h.Bidder} trump {h.Trump} " +
        $"doubles {string.Join(",", h.Doubles)}/{string.Join(",", h.Redoubles)} plays {string.Join(",", h.Tricks.SelectMany(k => k.Cards))} " +
        $"abandoned {h.Abandoned} result {string.Join(",", h.Result)} scores {string.Join(",", h.Scores)} over {h.GameOver}";

    /// <summary>
    /// Needs a recorder made with a Kept list; without one there would be no hands to describe.
    /// </summary>
    private static List<string> PlayToTheEnd(HeadlessApp t, HandHistoryRecorder rec)
    {
        t.RunUntil(() => t.Holder.IsGameOver, 40000, Dt, "the game ends");
        return rec.Kept!.Select(Describe).ToList();
    }

    [Theory]
    [InlineData(21UL, 2, 3, null)]
    [InlineData(34UL, 5, 0, null)]
    [InlineData(55UL, 0, 6, null)]
    // A partner of another level draws nothing from the table's source; the classic seats go on drawing from where they were.
    [InlineData(21UL, 3, 1, "beginner")]
    [InlineData(34UL, 1, 5, "beginner")]
    public void A_game_left_mid_hand_deals_that_hand_again_and_plays_on_as_the_game_never_left(ulong seed, int handsBefore, int tricksIn, string? partner)
    {
        // The uninterrupted run is the yardstick. It has a store of its own, so it leaves nothing
        // for the other runs to resume.
        var once = new HandHistoryRecorder(null) { Kept = new() };
        List<string> whole;
        using (var t = Table(seed, new MemorySettingsStore(), once, resume: false, partner)) whole = PlayToTheEnd(t, once);

        var store = new MemorySettingsStore();
        var before = new HandHistoryRecorder(null) { Kept = new() };
        using (var t = Table(seed, store, before, resume: false, partner))
        {
            // With 2 hands before and 3 tricks in, this stops in the third hand after its third
            // trick; the end of the using block then drops the table mid-hand.
            t.RunUntil(() => before.Kept!.Count == handsBefore && t.Controller.Core.Phase == Phase.Playing && t.Controller.Core.TricksDone == tricksIn,
                40000, Dt, "the hand to leave is under way");
        }
        // The test never asks for a save, so the table must have made it while playing.
        Assert.True(new SavedGame(store).Exists);

        // Another seed: everything the resumed game draws comes from the saved state.
        var after = new HandHistoryRecorder(null) { Kept = new() };
        List<string> resumed;
        using (var t = Table(seed + 1000, store, after, resume: true, partner))
        {
            resumed = PlayToTheEnd(t, after);
            Assert.Contains(t.Log.Lines, l => l.StartsWith("Resumed the saved game", StringComparison.Ordinal));
        }
        // The hand that was left starts again from its deal, so the resumed record begins with it:
        // with 2 hands before, it must match the whole game from index 2 on.
        Assert.Equal(whole.Skip(handsBefore).ToList(), resumed);
        Assert.False(new SavedGame(store).Exists, "a finished game is not kept");
    }

    [Fact]
    public void A_table_started_without_resume_starts_a_new_game_in_place_of_the_saved_one()
    {
        var store = new MemorySettingsStore();
        var rec = new HandHistoryRecorder(null) { Kept = new() };
        // Two finished hands make sure that there is a save for the next table to replace.
        using (var t = Table(8, store, rec, resume: false)) t.RunUntil(() => rec.Kept!.Count == 2, 4000, Dt);
        using var fresh = Table(9, store, new HandHistoryRecorder(null) { Kept = new() }, resume: false);
        fresh.Step();
        Assert.False(new SavedGame(store).Exists);
        // A dealer of -1 means that no hand has been dealt, so nothing of the saved game was taken
        // over.
        Assert.Equal(-1, fresh.Controller.Core.Dealer);
    }

    /// <summary>
    /// The first two contents are no settings object. The others are, but their game text starts
    /// with 2 instead of 1, has a deck of two cards, a first score of 9, a random state of zeros or
    /// a remembered trump of 7. DECK is replaced by a whole deck below, so that those rows are
    /// refused for their one odd field and not for the cards.
    /// </summary>
    [Theory]
    [InlineData("not json at all {")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"game\": \"2;0,3,1,1;;;\"}")]
    [InlineData("{\"game\": \"1;0,3,1,1;101,102;0000000100000000000000000000000f;0,0,0,0\"}")]
    [InlineData("{\"game\": \"1;0,3,9,1;DECK;0000000100000000000000000000000f;0,0,0,0\"}")]
    [InlineData("{\"game\": \"1;0,3,1,1;DECK;00000000000000000000000000000000;0,0,0,0\"}")]
    [InlineData("{\"game\": \"1;0,3,1,1;DECK;0000000100000000000000000000000f;0,7,0,0\"}")]
    public void A_corrupt_or_unsound_file_gives_a_new_game_and_a_log_line(string content)
    {
        var dir = Directory.CreateTempSubdirectory("veiledtrump-resume-");
        try
        {
            var deck = string.Join(",", TableSetup.InitialDeck());
            var path = Path.Combine(dir.FullName, "saved-game.json");
            File.WriteAllText(path, content.Replace("DECK", deck, StringComparison.Ordinal));
            var rec = new HandHistoryRecorder(null) { Kept = new() };
            // The store and SavedGame share this log, because a bad file may be reported by the
            // one or by the other.
            var log = new DebugLog();
            using var t = new HeadlessApp(3, human: false, history: rec);
            t.App.Services.Set(new SavedGame(new JsonFileSettingsStore(path, log), log) { ResumeNext = true });
            rec.BeginGame();
            t.Load(SinglePlayScene.Name);
            t.Step();
            Assert.Equal(-1, t.Controller.Core.Dealer);
            Assert.Equal(0, t.Controller.Core.Group1Score);
            // Exactly one line is wanted, whichever of the two reports the file; a report from
            // both would fail here.
            Assert.Single(log.Lines, l => l.Contains("could not be read", StringComparison.Ordinal) || l.Contains("saved game is ignored", StringComparison.Ordinal));
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void The_same_file_written_by_one_store_resumes_in_another()
    {
        var dir = Directory.CreateTempSubdirectory("veiledtrump-resume-");
        try
        {
            var path = Path.Combine(dir.FullName, "saved-game.json");
            // The values include a negative score and the largest 32-bit number, which would show
            // a lost sign or an overflow in the text form.
            var snap = new SavedGame.Snapshot(2, 7, -3, 4, TableSetup.InitialDeck(), (1u, 2u, 3u, 0xFFFF_FFFFu), new[] { 0, 4, 1, 0 });
            new SavedGame(new JsonFileSettingsStore(path)).Save(snap);
            // A second store on the same path has nothing in memory from the first, so the values
            // must come from the file.
            Assert.True(new SavedGame(new JsonFileSettingsStore(path)).TryLoad(out var back));
            Assert.Equal((snap.Dealer, snap.HandNumber, snap.Group1Score, snap.Group2Score, snap.Random), (back.Dealer, back.HandNumber, back.Group1Score, back.Group2Score, back.Random));
            // Lists are checked outside the tuple, where an array would be compared by reference
            // and not by its elements.
            Assert.Equal(snap.Deck, back.Deck);
            Assert.Equal(snap.RememberedTrumps, back.RememberedTrumps);
            // A finished save must leave no temporary file beside the real one.
            Assert.False(File.Exists(path + ".tmp"));
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void The_score_sheet_and_the_replay_keep_the_hands_before_a_resume_and_go_on_counting()
    {
        var store = new MemorySettingsStore();
        var before = new HandHistoryRecorder(null) { Kept = new() };
        List<string[]> rowsBefore;
        using (var t = Table(21, store, before, resume: false))
        {
            // Waiting for the next bidding means that the third hand is scored and the following
            // one has begun, so the save already holds all three.
            t.RunUntil(() => before.Kept!.Count(h => !h.Abandoned) == 3 && t.Controller.Core.Phase == Phase.Bidding, 40000, Dt, "three hands scored");
            rowsBefore = t.Get<Screens.HandReview>().Rows();
        }
        Assert.Equal(3, rowsBefore.Count);

        var after = new HandHistoryRecorder(null) { Kept = new() };
        using var r = Table(1021, store, after, resume: true);
        r.Step();
        var review = r.Get<Screens.HandReview>();
        review.ShowSheet();
        Assert.Equal(rowsBefore.Select(x => string.Join("|", x)), review.Rows().Select(x => string.Join("|", x)));
        // The sheet has rows, so the message that stands in for an empty one must be blank.
        Assert.Equal("", r.Find("ScoreSheet.Text").GetComponent<Engine.UI.Text>()!.text);
        r.RunUntil(() => after.Kept!.Any(h => !h.Abandoned), 4000, Dt, "a hand scored after the resume");
        var rows = review.Rows();
        Assert.Equal(4, rows.Count);
        // The first column carries on from the three earlier rows and does not start again at 1.
        Assert.Equal("4", rows[^1][0]);
        // The replay of the game has them too, numbered on from them.
        var kept = r.App.Services.Get<Game.Replay.CurrentGameHands>()!.Hands;
        // Abandoned hands are numbered too, so there may be more than the four scored ones, but no
        // number may be missing or repeated.
        Assert.Equal(Enumerable.Range(1, kept.Count), kept.Select(h => h.Number));
        Assert.True(kept.Count >= 4);
    }

    [Fact]
    public void A_game_saved_before_the_hands_were_kept_still_resumes()
    {
        var store = new MemorySettingsStore();
        var deck = string.Join(",", TableSetup.InitialDeck());
        // The parts between semicolons are a leading 1, then dealer, hand number and both scores,
        // the deck, the random state and the remembered trumps, with nothing after them for the
        // hands played.
        store.SetString("game", "1;2,7,-3,4;" + deck + ";0000000100000002000000030000000f;0,4,1,0");
        var game = new SavedGame(store);
        Assert.True(game.TryLoad(out var old));
        Assert.Empty(old.Hands);
        using var t = Table(5, store, new HandHistoryRecorder(null) { Kept = new() }, resume: true);
        t.Step();
        Assert.Equal((-3, 4, 2, 7), (t.Controller.Core.Group1Score, t.Controller.Core.Group2Score, t.Controller.Core.Dealer, t.Controller.Core.HandNumber));
        t.Get<Screens.HandReview>().ShowSheet();
        // The scores -3 and 4 came back, but with no hands in the save the sheet has nothing to
        // list and says so.
        Assert.Equal("No hand has been scored yet in this game.", t.Find("ScoreSheet.Text").GetComponent<Engine.UI.Text>()!.text);
    }
}

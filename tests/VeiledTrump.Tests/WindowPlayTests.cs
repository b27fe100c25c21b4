/*
 * Runs the single-player scene in a real window host, lets a click robot play until a hand has
 * been recorded, then steps through the review views by key presses. The work happens in the
 * host's BeforeTick callback, which shares flags, a step counter and the time of the first
 * recorded hand with the test body. Assertions run only after the host's Run returns, on the
 * recorder's kept hand, the robot's click count and the five screenshot files.
 */
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.Raylib;
using VeiledTrump.Engine.Services;
using VeiledTrump.Game.Scenes;
using VeiledTrump.Game.Single;

using VeiledTrump.Testing;
using VeiledTrump.Players.History;
using VeiledTrump.Rules;

namespace VeiledTrump.Tests;

[Collection(WindowCollection.Name)]
public sealed class WindowPlayTests
{
    [WindowFact]
    public void A_whole_hand_is_played_by_clicks_in_the_window()
    {
        // A non-empty variable names a folder that outlives the run for viewing the pictures;
        // unset or empty falls back to a fresh temporary folder.
        var dir = Environment.GetEnvironmentVariable("VEILEDTRUMP_GALLERY") is { Length: > 0 } g
            ? Directory.CreateDirectory(g) : Directory.CreateTempSubdirectory("veiledtrump-window-");
        var settings = new MemorySettingsStore();
        settings.SetString("name", "Ada");
        settings.SetInt("sound", 0);
        var log = new DebugLog();
        var app = GameApp.Create(new AppServices
        {
            Settings = settings,
            Random = new SeededRandom(11),
            Log = log,
            Platform = new RaylibPlatform(log),
        });
        // Kept needs a list here because the assertions read the first hand from it after the run.
        var recorder = new HandHistoryRecorder(null) { Kept = new() };
        app.Services.Set(recorder);
        recorder.BeginGame();
        using (app.Enter()) app.Scenes.LoadSceneNow(SinglePlayScene.Name);

        var robot = new ClickRobot();
        string bidding = Path.Combine(dir.FullName, "bidding.png");
        string trick = Path.Combine(dir.FullName, "trick.png");
        string score = Path.Combine(dir.FullName, "score.png");
        string lastTrick = Path.Combine(dir.FullName, "last-trick.png");
        string sheet = Path.Combine(dir.FullName, "score-sheet.png");
        bool sawBidding = false, sawTrick = false, sawScore = false;
        int review = 0;
        // Negative means no hand has been recorded yet; afterwards it holds the game time at which
        // the first one was noticed.
        double scoredAt = -1;
        // Declared before the assignment because the callback captures the variable, which is set
        // by the time ticks run.
        RaylibHost? host = null;
        host = new RaylibHost(new RaylibHostOptions
        {
            FixedDeltaTime = 1f / 30f,
            VSync = false,
            MaxWallSeconds = 150,
            BeforeTick = a =>
            {
                var panels = Game.Screens.MessageOtherInfoPanelController._instance;
                if (!sawBidding && panels?.bidingPanel is { activeInHierarchy: true })
                {
                    sawBidding = true;
                    host!.RequestScreenshot(bidding);
                }
                if (!sawTrick && ClickRobot.TrickOnTable())
                {
                    sawTrick = true;
                    host!.RequestScreenshot(trick);
                }
                if (scoredAt < 0 && recorder.HandsRecorded > 0) scoredAt = a.Time.time;
                if (!sawScore && scoredAt >= 0 && a.Time.time > scoredAt + 0.8)
                {
                    sawScore = true;
                    host!.RequestScreenshot(score);
                }
                // After the result: the last trick (L), then the score sheet (S), each looked at through its key.
                double since = scoredAt < 0 ? -1 : a.Time.time - scoredAt;
                // The else-if chain takes at most one step per tick, so a key goes down in one
                // tick and up in the next. With scoredAt at 10.0, L goes down after 11.0, its
                // picture is requested after 11.4, Escape follows after 11.6, the sheet picture
                // after 12.0 and the stop after 12.2.
                if (sawScore && review == 0 && since > 1.0) { a.Input.KeyDown(Engine.UI.Key.L); review++; }
                else if (review == 1) { a.Input.KeyUp(Engine.UI.Key.L); review++; }
                else if (review == 2 && since > 1.4) { host!.RequestScreenshot(lastTrick); review++; }
                else if (review == 3 && since > 1.6) { a.Input.KeyDown(Engine.UI.Key.Escape); review++; }
                else if (review == 4) { a.Input.KeyUp(Engine.UI.Key.Escape); a.Input.KeyDown(Engine.UI.Key.S); review++; }
                else if (review == 5) { a.Input.KeyUp(Engine.UI.Key.S); review++; }
                else if (review == 6 && since > 2.0) { host!.RequestScreenshot(sheet); review++; }
                else if (review == 7 && since > 2.2) host!.RequestStop();
                // The robot stops clicking once the review starts, so its clicks cannot disturb
                // the views being captured.
                if (review == 0) robot.Act(a);
            },
        });
        host.Run(app);

        Assert.True(recorder.HandsRecorded >= 1, "No hand was finished.\n" + string.Join("\n", robot.Log));
        var hand = recorder.Kept![0];
        Assert.True(hand.Abandoned || hand.Tricks.Count == 8, "The hand ended early without being abandoned.");
        Assert.Contains(hand.Tricks.SelectMany(t => t.Cards), c => c.Seat == 0);
        Assert.True(robot.Clicks >= 3, "The robot should have answered by clicks.");
        // Length throws for a file that does not exist, so the message appears only for one that
        // is too small.
        foreach (var f in new[] { bidding, trick, score, lastTrick, sheet })
            Assert.True(new FileInfo(f).Length > 10_000, "Missing screenshot " + f);
    }
}

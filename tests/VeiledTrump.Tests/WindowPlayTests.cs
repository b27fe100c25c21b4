using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.Raylib;
using VeiledTrump.Engine.Services;
using VeiledTrump.Game.Scenes;
using VeiledTrump.Game.Single;

using VeiledTrump.Testing;

namespace VeiledTrump.Tests;

[Collection(WindowCollection.Name)]
public sealed class WindowPlayTests
{
    [WindowFact]
    public void A_whole_hand_is_played_by_clicks_in_the_window()
    {
        var dir = Directory.CreateTempSubdirectory("veiledtrump-window-");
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
        var recorder = new HandHistoryRecorder(null) { Kept = new() };
        app.Services.Set(recorder);
        recorder.BeginGame();
        using (app.Enter()) app.Scenes.LoadSceneNow(SinglePlayScene.Name);

        var robot = new ClickRobot();
        string bidding = Path.Combine(dir.FullName, "bidding.png");
        string trick = Path.Combine(dir.FullName, "trick.png");
        string score = Path.Combine(dir.FullName, "score.png");
        bool sawBidding = false, sawTrick = false, sawScore = false;
        double scoredAt = -1;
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
                if (sawScore && a.Time.time > scoredAt + 1.2) host!.RequestStop();
                robot.Act(a);
            },
        });
        host.Run(app);

        Assert.True(recorder.HandsRecorded >= 1, "No hand was finished.\n" + string.Join("\n", robot.Log));
        var hand = recorder.Kept![0];
        Assert.True(hand.Abandoned || hand.Tricks.Count == 8, "The hand ended early without being abandoned.");
        Assert.Contains(hand.Tricks.SelectMany(t => t.Cards), c => c.Seat == 0);
        Assert.True(robot.Clicks >= 3, "The robot should have answered by clicks.");
        foreach (var f in new[] { bidding, trick, score })
            Assert.True(new FileInfo(f).Length > 10_000, "Missing screenshot " + f);
    }
}

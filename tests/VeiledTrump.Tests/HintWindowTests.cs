/*
 * Drives the real window from a BeforeTick callback that clicks buttons as a player would, then
 * checks text, settings and screenshots once the host's Run has returned. Both tests build an App
 * over in-memory settings and a RaylibPlatform, load a scene inside Enter and run it at a fixed
 * step of 1/30 s. What must be remembered between frames lives in local variables captured by the
 * callback, which also ends the run through RequestStop.
 */
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.Raylib;
using VeiledTrump.Engine.Services;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Scenes;
using VeiledTrump.Game.Screens;
using VeiledTrump.Game.Seats;
using VeiledTrump.Players;
using VeiledTrump.Rules;
using VeiledTrump.Testing;

namespace VeiledTrump.Tests;

[Collection(WindowCollection.Name)]
public sealed class HintWindowTests
{
    [WindowFact]
    public void The_hint_panel_shows_the_experts_view_of_the_humans_bid_and_card_against_expert_seats()
    {
        var dir = Directory.CreateTempSubdirectory("veiledtrump-hint-");
        var settings = new MemorySettingsStore();
        settings.SetString("name", "Ada");
        settings.SetInt("sound", 0);
        // Both levels are written before the App is created and the table loads, so the seats
        // around the human are expert from the first hand.
        PlayerLevelSettings.Write(settings, PlayerLevels.PartnerKey, PlayerLevel.Expert);
        PlayerLevelSettings.Write(settings, PlayerLevels.OpponentsKey, PlayerLevel.Expert);
        var log = new DebugLog();
        var app = GameApp.Create(new AppServices { Settings = settings, Random = new SeededRandom(5), Log = log, Platform = new RaylibPlatform(log) });
        app.Services.Set(new BackgroundThinking());
        using (app.Enter()) app.Scenes.LoadSceneNow(SinglePlayScene.Name);
        var hint = app.Find("Hint")!.GetComponent<HintPanel>()!;
        var robot = new ClickRobot { Patience = 1.0 };
        var shots = new List<(string Path, string Text)>();
        bool asked = false;
        RaylibHost? host = null;
        host = new RaylibHost(new RaylibHostOptions
        {
            FixedDeltaTime = 1f / 30f,
            VSync = false,
            MaxWallSeconds = 240,
            BeforeTick = a =>
            {
                // A closed panel counts as no text, whatever its text object still holds.
                string shown = hint.panel!.activeSelf ? hint.text!.text : "";
                // A text counts as the answer when a hint was asked for, the panel is open and the
                // waiting text has gone.
                if (asked && shown.Length > 0 && shown != "Thinking...")
                {
                    // The count is read before the shot is added, so the files are hint0.png and
                    // hint1.png.
                    string path = Path.Combine(dir.FullName, $"hint{shots.Count}.png");
                    host!.RequestScreenshot(path);
                    shots.Add((path, shown));
                    asked = false;
                    if (shots.Count == 2) host.RequestStop();
                    return;
                }
                // While an answer is pending the robot stays idle. If it acted, it would answer
                // the very question the hint is about.
                if (asked) return;
                // Ask for a hint at the first question (a bid) and at the first card the human plays.
                if (hint.button!.activeSelf && (shots.Count == 0 || hint.controller!.Core.Phase == VeiledTrump.Rules.Phase.Playing))
                {
                    // The return after this click leaves the question open. After the first shot
                    // the outer condition also needs the Playing phase, so the robot handles the
                    // rest of the auction before the second hint is requested.
                    hint.button.GetComponent<Button>()!.Click();
                    asked = true;
                    return;
                }
                robot.Act(a);
            },
        });
        host.Run(app);
        var core = hint.controller!.Core;
        // On failure the message gives the phase, the seat to act and the robot's last 12 log
        // lines, which show where play stopped.
        Assert.True(shots.Count == 2, $"phase {core.Phase} to act {VeiledTrump.Rules.GameRules.ToAct(core)} plays {core.PlayCount}; hints shown: " + string.Join(" | ", shots.Select(s => s.Text)) + "\n" + string.Join("\n", robot.Log.TakeLast(12)));
        Assert.Contains(shots, s => s.Text.Contains("made", StringComparison.Ordinal) || s.Text.Contains("pass", StringComparison.Ordinal));
        Assert.Contains(shots, s => s.Text.Contains("points", StringComparison.Ordinal));
        foreach (var (path, _) in shots) Assert.True(new FileInfo(path).Length > 10_000, "Missing screenshot " + path);
        Console.WriteLine("hint screenshots: " + string.Join(", ", shots.Select(s => s.Path)));
    }

    [WindowFact]
    public void The_mode_screen_switches_the_partners_and_the_opponents_level_in_the_settings()
    {
        var dir = Directory.CreateTempSubdirectory("veiledtrump-levels-");
        var settings = new MemorySettingsStore();
        var log = new DebugLog();
        var app = GameApp.Create(new AppServices { Settings = settings, Random = new SeededRandom(5), Log = log, Platform = new RaylibPlatform(log) });
        using (app.Enter()) app.Scenes.LoadSceneNow(PlayModeScreen.Name);
        string shot = Path.Combine(dir.FullName, "levels.png");
        // Frames count from 1: the click falls on 5, the picture on 10 and the stop on 14, leaving
        // frames between for the label to change and the file to be written.
        int frame = 0;
        RaylibHost? host = null;
        host = new RaylibHost(new RaylibHostOptions
        {
            FixedDeltaTime = 1f / 30f,
            VSync = false,
            MaxWallSeconds = 30,
            BeforeTick = a =>
            {
                frame++;
                if (frame == 5) a.Find("OpponentLevelButton")!.GetComponent<Button>()!.Click();
                if (frame == 10) host!.RequestScreenshot(shot);
                if (frame == 14) host!.RequestStop();
            },
        });
        host.Run(app);
        // Nothing clicks the partner's button, so that level must still read Classic, while one
        // click takes the opponents to Expert. The label is compared as well, so screen and
        // settings must agree.
        Assert.Equal(PlayerLevel.Classic, PlayerLevelSettings.Read(settings, PlayerLevels.PartnerKey));
        Assert.Equal(PlayerLevel.Expert, PlayerLevelSettings.Read(settings, PlayerLevels.OpponentsKey));
        Assert.Equal("Opponents: Expert", app.Find("OpponentLevelButton.label")!.GetComponent<Text>()!.text);
        Assert.True(new FileInfo(shot).Length > 10_000, "Missing screenshot " + shot);
        Console.WriteLine("levels screenshot: " + shot);
    }
}

/*
 * Draws each named view in a window of its own and saves it as gallery-<view>.png. For every name
 * a new App is created and given its services, then one switch picks the scene, a zero-time tick
 * runs, a second switch opens the panel, and the host draws and takes the picture. Services are
 * set before the scene loads so that its objects can find them. Environment variables can choose
 * the folder and a subset of views.
 */
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.Raylib;
using VeiledTrump.Engine.Services;
using VeiledTrump.Game.Lobby;
using VeiledTrump.Game.Scenes;
using VeiledTrump.Game.Screens;
using VeiledTrump.Net.Discovery;
using VeiledTrump.Rules;

namespace VeiledTrump.Tests;

/// <summary>Opens each table panel and each screen in the window and saves a picture of it, for a person to look at.</summary>
[Collection(WindowCollection.Name)]
public sealed class PanelGalleryTests
{
    /// <summary>
    /// A name is matched in both switches below. One missing from the scene switch loads the table,
    /// and one missing from the panel switch, such as "home", "modes" or "lobby", shows its scene
    /// with nothing opened.
    /// </summary>
    private static readonly string[] Views = { "bidding", "trump", "double", "message", "gameover", "confirm", "rules", "refusal", "home", "home-name", "home-rules", "home-resume", "modes", "lobby" };

    // The typed name takes characters beyond Latin-1 into the fonts, and a window follows it: faces made again
    // between frames must leave the next window sound.

    /// <summary>Every seat's marker as it stands late in an auction, so a picture shows whether a panel covers one.</summary>
    private static void ShowBidMarkers(App app)
    {
        // The index is the seat number in the object names, so Seat2 holds the bid of 20 and the
        // other three have passed.
        string[] texts = { "Passed...", "Passed...", "20", "Passed..." };
        for (int i = 0; i < 4; i++)
        {
            var marker = app.Find("Seat" + i + ".Bid");
            // A seat without a marker is skipped instead of failing the picture.
            if (marker == null) continue;
            marker.SetActive(true);
            app.Find("Seat" + i + ".BidText")!.GetComponent<Engine.UI.Text>()!.text = texts[i];
        }
    }

    [WindowFact]
    public void Every_panel_and_screen_draws()
    {
        var dir = Environment.GetEnvironmentVariable("VEILEDTRUMP_GALLERY") ?? Directory.CreateTempSubdirectory("veiledtrump-gallery-").FullName;
        Directory.CreateDirectory(dir);
        // Names are separated by commas and empty entries dropped: "rules,,modes" draws two views.
        // When the variable is not set the result is null and the whole list is drawn.
        var only = Environment.GetEnvironmentVariable("VEILEDTRUMP_GALLERY_VIEWS")?.Split(',', StringSplitOptions.RemoveEmptyEntries);
        foreach (var view in only ?? Views)
        {
            var path = Path.Combine(dir, "gallery-" + view + ".png");
            // A new App for each view keeps a panel opened for one picture out of the next.
            var app = GameApp.Create(new AppServices { Random = new SeededRandom(3), Platform = new RaylibPlatform() });
            var stats = new MemorySettingsStore();
            stats.SetInt(PlayerStatistics.HandsPlayed, 40);
            stats.SetInt(PlayerStatistics.GamesPlayed, 2);
            app.Services.Set(new PlayerStatistics(stats));
            // The lobby picture needs no network: nothing listens, and a room would be announced on loopback only.
            app.Services.Set(new LobbyOptions { Listen = false, Discovery = new DiscoverySettings { TargetAddress = "127.0.0.1", ListenAddress = "127.0.0.1", Port = 0 } });
            // A saved game is registered for this view alone. The later StartPlay call then meets
            // it on the home screen, with the player's name already set.
            if (view == "home-resume")
            {
                var saved = new Game.Single.SavedGame(new MemorySettingsStore());
                var deck = new int[32];
                Rules.Deck.FillInitial(deck);
                saved.Save(new Game.Single.SavedGame.Snapshot(1, 6, 2, -1, deck, (5u, 6u, 7u, 8u), new[] { 0, 2, 0, 3 }));
                app.Services.Set(saved);
                app.Settings.SetString("name", "Ada");
            }
            using (app.Enter())
            {
                app.Scenes.LoadSceneNow(view switch
                {
                    "home-name" or "home" or "home-rules" or "home-resume" => HomeScreen.Name,
                    "modes" => PlayModeScreen.Name,
                    "lobby" => HomeMainMenu.LobbySceneName,
                    _ => SinglePlayScene.Name,
                });
                app.Tick(0);
                // The views that use this controller without a null check all load the table
                // scene. On a screen where it is null, the bid markers are skipped too.
                var panel = MessageOtherInfoPanelController._instance;
                if (panel != null) ShowBidMarkers(app);
                switch (view)
                {
                    case "bidding": panel!.ActiveBiddingPanel(); break;
                    // The search includes inactive objects because a closed book may be hidden.
                    // The same case serves the table and the home screen.
                    case "rules" or "home-rules": app.FindObjectOfType<RulesBook>(includeInactive: true)!.Open(); break;
                    case "refusal": app.FindObjectOfType<RefusalNote>()!.Show("Follow hearts"); break;
                    case "trump": panel!.SelectTrumpSuite(); break;
                    case "double": panel!.ActiveDoubleAndRedoublePanel("Do u want to double?\nHighest bid is 21"); break;
                    case "message": panel!.SetMerriageAvailable("East"); break;
                    case "gameover": panel!.GameOver("You won the game", true); break;
                    // The confirm action is empty, since the picture needs the question and nobody
                    // answers it.
                    case "confirm": app.Find("ConfirmPanel")!.GetComponent<ConfirmDialog>()!.Ask("Leave the table?\nThe game in progress ends.", () => { }); break;
                    case "home-resume": app.FindObjectOfType<HomeScene>()!.StartPlay(); break;
                    case "home-name":
                        // The panel opens first, so its name field is there when the characters
                        // are typed one by one.
                        app.FindObjectOfType<HomeScene>()!.ActiveInfoSetUpPanel();
                        foreach (var c in "Zoë Ñ 李 ł ő Ж") app.Input.TypeChar(c);
                        break;
                }
            }
            var host = new RaylibHost(new RaylibHostOptions
            {
                FixedDeltaTime = 1f / 30f,
                VSync = false,
                ScreenshotPath = path,
                ScreenshotAtSeconds = view == "modes" ? 6 : 1.5,
                MaxWallSeconds = 30,
            });
            host.Run(app);
            // A failed check ends the loop, so the views after the one named in the message are
            // not drawn.
            Assert.True(new FileInfo(path).Length > 10_000, "No picture of " + view);
        }
    }
}

/*
 * Prepares a table or replay scene, runs it in the real window and saves pictures whose file size
 * is then checked. Each test loads its scene inside Enter and ticks once with zero time before
 * looking up components. The ledger and replay tests take several pictures in one run: their
 * OnFrame callback moves through captured flags or a counter, and stops when the host reports the
 * last file as saved. The stakes test instead prepares a finished auction through the rules and
 * lets the host options time its one picture.
 */
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.Raylib;
using VeiledTrump.Engine.Services;
using VeiledTrump.Game.Replay;
using VeiledTrump.Game.Scenes;
using VeiledTrump.Game.Screens;
using VeiledTrump.Game.Single;
using VeiledTrump.Players.History;
using VeiledTrump.Players.Replay;
using VeiledTrump.Rules;

namespace VeiledTrump.Tests;

/// <summary>The knowledge tools in the window, saved as pictures for a person to look at: the ledger during a hand, the
/// post-mortem after it, the stakes at a double question and a replay seen from two seats.</summary>
[Collection(WindowCollection.Name)]
public sealed class KnowledgeGalleryTests
{
    private static string Dir()
    {
        // Without the variable each call makes a new temporary folder. With it the tests share one
        // folder, which works because their file names differ.
        var dir = Environment.GetEnvironmentVariable("VEILEDTRUMP_GALLERY") ?? Directory.CreateTempSubdirectory("veiledtrump-knowledge-").FullName;
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// With allComputer true the hand plays on without clicks, as the ledger test needs. The seed
    /// fixes the random source, so a run can be repeated.
    /// </summary>
    private static App Table(bool allComputer, ulong seed) =>
        GameApp.Create(new AppServices { Random = new SeededRandom(seed), Platform = new RaylibPlatform() }, new TableOptions { AllComputer = allComputer });

    [WindowFact]
    public void The_ledger_is_open_during_a_hand_and_shows_the_post_mortem_after_it()
    {
        var dir = Dir();
        var app = Table(true, 7);
        LedgerPanel? ledger = null;
        GameController? controller = null;
        using (app.Enter())
        {
            app.Scenes.LoadSceneNow(SinglePlayScene.Name);
            app.Tick(0);
            ledger = app.FindObjectOfType<LedgerPanel>()!;
            controller = app.FindObjectOfType<GameController>()!;
            ledger.SetOpen(true);
        }
        // The two flags make each picture a single request and force their order: the post-mortem
        // is not looked for until the hand picture has been requested.
        bool during = false, after = false;
        var host = new RaylibHost(new RaylibHostOptions
        {
            FixedDeltaTime = 1f / 30f,
            VSync = false,
            MaxWallSeconds = 300,
            OnFrame = h =>
            {
                var s = controller!.Core;
                // Five cards played means one full trick of four and the first card of the next.
                // The trump must still be hidden, and the frame test looks every 15 frames, half a
                // second of table time at 1/30 s.
                if (!during && s.Phase == Phase.Playing && s.HighestBidder != 0 && !s.TrumpShown && s.PlayCount >= 5 && h.FrameIndex % 15 == 0)
                {
                    h.RequestScreenshot(Path.Combine(dir, "ledger-hand.png"));
                    during = true;
                }
                // The hand may reveal its trump before five cards: then the first trick of a later hand is taken.
                if (during && !after && ledger!.Shown.Any(l => l.Contains("would have taken")))
                {
                    // The words "would have taken" in the ledger's lines mark the post-mortem. The
                    // stop waits for a later frame, when the saved file's name ends in
                    // postmortem.png, because a request alone does not mean the file exists.
                    h.RequestScreenshot(Path.Combine(dir, "ledger-postmortem.png"));
                    after = true;
                }
                else if (after && h.ScreenshotSaved != null && h.ScreenshotSaved.EndsWith("postmortem.png", StringComparison.Ordinal)) h.RequestStop();
            },
        });
        host.Run(app);
        Assert.True(during && after, "the hand or its post-mortem was not reached");
        Assert.True(new FileInfo(Path.Combine(dir, "ledger-postmortem.png")).Length > 10_000);
    }

    [WindowFact]
    public void The_stakes_show_at_the_double_question()
    {
        var dir = Dir();
        var app = Table(false, 3);
        using (app.Enter())
        {
            app.Scenes.LoadSceneNow(SinglePlayScene.Name);
            app.Tick(0);
            var s = GameState.NewGame();
            // The scores are set before the hand starts, so the stakes are worked out from a game
            // already under way at 3 to 4.
            s.Group1Score = 3;
            s.Group2Score = 4;
            var deck = new int[32];
            Deck.FillInitial(deck);
            Deck.Shuffle(deck, new Random(5).Next);
            GameRules.StartHand(ref s, deck);
            // Seat 1 raises by 2 whenever it is asked and the others pass, so seat 1 wins the
            // auction and the loop ends when the phase leaves Bidding.
            while (s.Phase == Phase.Bidding)
            {
                int seat = GameRules.ToAct(s);
                GameRules.Apply(ref s, seat, seat == 1 ? Move.Bid(s.HighestBid + 2) : Move.Pass);
            }
            GameRules.Apply(ref s, s.HighestBidder, Move.NameTrump(4));
            // The state is loaded before the question opens, so the table behind the panel matches
            // the bid quoted in it.
            app.FindObjectOfType<GameController>()!.LoadState(s);
            MessageOtherInfoPanelController._instance!.ActiveDoubleAndRedoublePanel($"Do u want to double?\nHighest bid is {s.HighestBid}");
        }
        var path = Path.Combine(dir, "stakes-double.png");
        new RaylibHost(new RaylibHostOptions { FixedDeltaTime = 1f / 30f, VSync = false, ScreenshotPath = path, ScreenshotAtSeconds = 1.2, MaxWallSeconds = 30 }).Run(app);
        // The test opens the double question but not the stakes panel, so this checks that the
        // panel opened by itself.
        using (app.Enter()) Assert.True(app.FindObjectOfType<StakesPanel>()!.IsOpen);
        Assert.True(new FileInfo(path).Length > 10_000);
    }

    [WindowFact]
    public void A_replay_is_stepped_and_seen_from_two_seats()
    {
        var dir = Dir();
        using var stream = new MemoryStream();
        var recorder = new HandHistoryRecorder(stream);
        new CoreSimulation(5, recorder).Run(1);
        // Flushing comes before ToArray, so records still held by the recorder reach the stream.
        // The copy is read from its start.
        recorder.Flush();
        var replay = HistoryReplay.Of(HistoryReader.Read(new MemoryStream(stream.ToArray())));
        var app = GameApp.Create(new AppServices { Random = new SeededRandom(1), Platform = new RaylibPlatform() });
        app.Scenes.Add(ReplayScreen.SceneName, a => ReplayScreen.BuildScene(a, replay, 1, 0));
        ReplayScreen? screen = null;
        using (app.Enter())
        {
            app.Scenes.LoadSceneNow(ReplayScreen.SceneName);
            app.Tick(0);
            screen = app.FindObjectOfType<ReplayScreen>()!;
        }
        // Into the third trick, then the same step from the partner's seat, then the end of the hand with every hand open.
        int shots = 0;
        // The shots counter is both the number of pictures requested and the index into this
        // array, so the order here must match the order of the steps below.
        string[] names = ["replay-south.png", "replay-north.png", "replay-open-end.png"];
        var host = new RaylibHost(new RaylibHostOptions
        {
            FixedDeltaTime = 1f / 30f,
            VSync = false,
            MaxWallSeconds = 60,
            OnFrame = h =>
            {
                if (h.FrameIndex == 5)
                {
                    // Two finished tricks and three cards on the table make 2 x 4 + 3 = 11 cards
                    // played. The loop then steps forward until the screen reaches that index.
                    int target = screen!.Hand!.Steps.ToList().FindIndex(st => st.State.TricksDone == 2 && st.State.TrickCount == 3);
                    while (screen.Step < target) screen.Forward();
                    h.RequestScreenshot(Path.Combine(dir, names[shots++]));
                }
                if (h.FrameIndex == 10)
                {
                    // The step is left alone and the view alone changes, so the two pictures can
                    // be compared card by card.
                    screen!.View(2);
                    h.RequestScreenshot(Path.Combine(dir, names[shots++]));
                }
                if (h.FrameIndex == 15)
                {
                    screen!.View(ReplayScreen.AllSeats);
                    screen.Last();
                }
                // The last picture waits until the side text holds the post-mortem. Raising shots
                // to 3 closes this condition, so it is requested once.
                if (h.FrameIndex > 15 && shots == 2 && screen!.side.Any(t => t.text.Contains("would have taken")))
                    h.RequestScreenshot(Path.Combine(dir, names[shots++]));
                if (shots == 3 && h.ScreenshotSaved?.EndsWith(names[2], StringComparison.Ordinal) == true) h.RequestStop();
            },
        });
        host.Run(app);
        Assert.Equal(3, shots);
        foreach (var n in names) Assert.True(new FileInfo(Path.Combine(dir, n)).Length > 10_000, n);
    }
}

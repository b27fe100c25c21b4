using VeiledTrump.Engine.Services;
using VeiledTrump.Game.Network;
using VeiledTrump.Game.Online;
using VeiledTrump.Game.Screens;
using VeiledTrump.Game.Tests.Network;
using VeiledTrump.Net.Online;
using VeiledTrump.Players.History;
using VeiledTrump.Players.Replay;
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests.Online;

/// <summary>
/// The window's online table against a real `serve` process on loopback: a room made on the Online tab, played with
/// the mouse through the table's own panels and cards, the computer on the other seats.
/// </summary>
public sealed class OnlineTableTests
{
    private const float Dt = 0.1f;

    /// <summary>Steps the windows (the first one's robot clicking) in real time too, since the room's clock is real.</summary>
    private static void Play(HeadlessApp m, NetworkClickRobot? robot, Func<bool> done, double seconds, string what, ServeFixture serve,
        HeadlessApp? other = null, Action? eachStep = null)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            m.Step(Dt);
            if (robot != null)
                using (m.App.Enter()) robot.Act(m.App);
            other?.Step(Dt);
            eachStep?.Invoke();
            if (DateTime.UtcNow > end)
                Assert.Fail($"Waited {seconds} s for {what}.\n{Where(m)}\n{m.Dump()}\n{serve.Process.Dump()}");
            Thread.Sleep(1);
        }
    }

    /// <summary>Where the window's table and its link stand, for a failure's message.</summary>
    private static string Where(HeadlessApp m)
    {
        if (OnlineWindow.Table(m) is not { Client: { } c } t) return "no table";
        var last = c.Last;
        return $"link {c.Status} ({c.Problem}), last news step {last?.Step} serial {last?.Serial} {last?.View.Phase} {last?.View.Question}, " +
            $"asked {t.AskedSerial}, answers {t.Answers}, refused {t.Refusals}, drawn afresh {t.Resumes}";
    }

    /// <summary>Reads the window's table with the window's App current (several windows run in one test).</summary>
    private static T In<T>(HeadlessApp m, Func<T> read)
    {
        using (m.App.Enter()) return read();
    }

    private static bool GameOverShown(HeadlessApp m) => In(m, () => MessageOtherInfoPanelController._instance?.gameOverPanel is { activeInHierarchy: true });

    /// <summary>The window's score sheet: the hands of the game as it was told them.</summary>
    private static List<HandHistoryRecorder.Hand> Sheet(HeadlessApp m) => In(m, () => m.App.Services.Get<ToldHands>()!.Finished.ToList());

    private static TableProjection Told(HeadlessApp m) => In(m, () => MultiplayerInfoHolder._instance?.projection ?? new TableProjection());

    private static (HeadlessApp Window, string Code) Create(ServeFixture serve, ISettingsStore settings)
    {
        var m = OnlineWindow.Lobby(settings);
        m.Click("OnlineTab");
        var tab = OnlineWindow.Tab(m);
        tab.serverField!.text = serve.Address;
        m.Click("OnlineCreateButton");
        Play(m, null, () => tab.Client?.Welcome != null, 20, "the room", serve);
        return (m, tab.Client!.Welcome!.Code);
    }

    private static void Start(HeadlessApp m, ServeFixture serve, HeadlessApp? other = null)
    {
        m.Click("OnlineStartButton");
        Play(m, null, () => OnlineWindow.Table(m) != null && (other == null || OnlineWindow.Table(other) != null), 20, "the table", serve, other);
    }

    private static (HeadlessApp Window, NetworkClickRobot Robot) CreateAndStart(ServeFixture serve, ISettingsStore settings)
    {
        var (m, _) = Create(serve, settings);
        Start(m, serve);
        return (m, new NetworkClickRobot { Patience = 0.3 });
    }

    private static void AssertLegalWholeGame(ServeFixture serve)
    {
        var history = HistoryReplay.Open(Assert.Single(serve.HistoryFiles()));
        Assert.Empty(history.Refusals);
        Assert.NotNull(history.Record(history.Count - 1).GameOver);
    }

    [ProgramFact]
    public void TheWindowPlaysAWholeGameAtTheOnlineTableWithTheMouseWhileASpectatorSeesNoHand()
    {
        using var serve = new ServeFixture("--computer-pace 0.02");
        var settings = new MemorySettingsStore();
        settings.SetString("name", "Hana");
        var (m, code) = Create(serve, settings);
        var robot = new NetworkClickRobot { Patience = 0.3 };
        using var cy = OnlineWindow.Lobby(new MemorySettingsStore());
        using (m)
        {
            cy.Click("OnlineTab");
            var watch = OnlineWindow.Tab(cy);
            watch.serverField!.text = serve.Address;
            watch.codeField!.text = RoomCode.Show(code);
            cy.Click("OnlineWatchButton");
            Play(cy, null, () => watch.Client?.Welcome != null, 20, "the spectator in", serve, m);
            Start(m, serve, cy);
            var table = OnlineWindow.Table(m)!;
            Assert.Equal(0, table.OwnSeat);
            Assert.True(OnlineWindow.Table(cy)!.Watching);
            // The spectator is told no card at any moment, and is never asked anything.
            void NoHand()
            {
                var s = Told(cy).State;
                Assert.Equal((0u, 0u, Rules.Question.None), (s.Hands[0], s.Dealt[0], Told(cy).Asked));
            }
            Play(m, robot, () => GameOverShown(m) && GameOverShown(cy), 240, "the game over", serve, cy, NoHand);

            AssertLegalWholeGame(serve);
            var history = HistoryReplay.Open(serve.HistoryFiles()[0]);
            var last = history.Record(history.Count - 1);
            // The window drew every hand from the room's events, and its sums are the room's.
            Assert.Equal(0, table.Resumes);
            Assert.Equal(0, table.Refusals);
            Assert.True(robot.Clicks > 10 && table.Answers >= robot.Clicks / 2, $"{robot.Clicks} clicks, {table.Answers} answers");
            var told = Told(m).State;
            Assert.Equal((last.Scores[0], last.Scores[1]), (told.Group1Score, told.Group2Score));
            string expected = last.Scores[0] > last.Scores[1] ? "You won the game" : "You lost the game";
            Assert.Equal(expected, In(m, () => ClientServerConnector._instance!.GameOverText));
            // The room closes after its game: the seat's ticket opens nothing any more.
            Play(m, null, () => table.Client!.Status == OnlineStatus.Ended, 30, "the room's end", serve, cy);
            Assert.Equal(Refusal.GameOver, table.Client!.EndReason);
            Assert.Null(OnlineTicket.Load(settings));
            // The public table was the same at every trick on both windows.
            Assert.NotEmpty(Told(m).TrickHashes);
            Assert.Equal(Told(m).TrickHashes, Told(cy).TrickHashes);
            Assert.Equal(0, OnlineWindow.Table(cy)!.Resumes);

            // Leave goes back to the lobby's Online tab.
            using (m.App.Enter()) MessageOtherInfoPanelController._instance!.ExitPlay();
            m.Step();
            m.Step();
            Assert.True(m.Find("OnlinePanel").activeInHierarchy);
        }
    }

    /// <summary>The room's record of its game's hands as seat 0 was told them, as the window's sheet writes them.</summary>
    private static IEnumerable<string> AsSeatZeroWasTold(ServeFixture serve) =>
        HistoryReader.ReadFile(Assert.Single(serve.HistoryFiles())).Select(h =>
        {
            var told = ScoredHands.AsToldTo(h, 0);
            (told.Game, told.Number) = (h.Game, h.Number);
            return HandHistoryRecorder.Line(told);
        });

    [ProgramFact]
    public void ALostLinkShowsOnTheTableAndAWindowOpenedAgainRejoinsItsSeatAndItsWholeScoreSheetWithTheKeptTicket()
    {
        using var serve = new ServeFixture("--computer-pace 0.05");
        var settings = new MemorySettingsStore();
        settings.SetString("name", "Hana");
        var (m, robot) = CreateAndStart(serve, settings);
        var kept = OnlineTicket.Load(settings);
        int table0Refusals;
        List<string> toldBefore;
        int cut;
        Assert.NotNull(kept);
        Assert.Equal(0, kept.Seat);
        using (m)
        {
            var table = OnlineWindow.Table(m)!;
            // An answer the room refuses is said on the table, and the question is put again.
            Play(m, null, () => table.AskedSerial != 0, 60, "a question to this seat", serve);
            int asked = table.AskedSerial;
            In(m, () =>
            {
                table.Answer(ClientServerConnector._instance!.localPlayer!, new Rules.Move(Rules.MoveKind.Bid, 99), "a bid no table takes");
                return 0;
            });
            Assert.Equal(1, table.Answers);
            Play(m, null, () => table.Refusals == 1, 20, "the refusal", serve);
            Assert.StartsWith("The room refused the answer: ", In(m, () => TableNotice._instance!.Shown), StringComparison.Ordinal);
            Assert.Equal(asked, table.AskedSerial);
            Play(m, robot, () => Told(m).State.TricksDone >= 2, 60, "two tricks", serve);

            // The server dies mid-hand: the table says so, and takes the seat back when it returns.
            cut = Told(m).State.HandNumber;
            serve.Process.KillHard();
            Play(m, robot, () => table.Client!.Status == OnlineStatus.Reconnecting, 30, "the lost link", serve);
            m.Step(Dt);
            Assert.Equal("Connection lost, reconnecting…", In(m, () => TableNotice._instance!.Shown));
            serve.Start();
            Play(m, robot, () => table.Client!.Status == OnlineStatus.InRoom, 60, "the seat again", serve);
            Play(m, robot, () => Sheet(m).Count(h => !h.Abandoned) >= 2, 240, "two hands scored", serve);

            // The window goes without leaving (closed, or killed): the room plays its seat meanwhile.
            table0Refusals = table.Refusals;
            toldBefore = Sheet(m).Select(HandHistoryRecorder.Line).ToList();
            table.Client!.Dispose();
        }

        using var again = OnlineWindow.Lobby(settings);
        again.Click("OnlineTab");
        Assert.True(again.Find("OnlineRejoinButton").activeInHierarchy);
        again.Click("OnlineRejoinButton");
        Play(again, null, () => OnlineWindow.Table(again) != null, 30, "the table again", serve);
        var back = OnlineWindow.Table(again)!;
        Assert.Equal(0, back.OwnSeat);
        // The window opened again shows the hands scored before it died, word for word as it was told them, on its
        // score sheet.
        Play(again, null, () => back.Resumes >= 1, 30, "the table drawn again", serve);
        var shown = Sheet(again).Select(HandHistoryRecorder.Line).ToList();
        Assert.True(shown.Count >= toldBefore.Count, $"{shown.Count} hands on the sheet, {toldBefore.Count} before");
        Assert.Equal(AsSeatZeroWasTold(serve).Take(toldBefore.Count), shown.Take(toldBefore.Count));
        for (int i = 0; i < toldBefore.Count; i++)
        {
            // The hand the server's kill cut was drawn afresh from where it stood (its first tricks untold): the room's
            // record holds it whole.
            if (i + 1 != cut) Assert.Equal(toldBefore[i], shown[i]);
        }
        Assert.Equal(Sheet(again).Count(h => !h.Abandoned), In(again, () => again.App.FindObjectOfType<HandReview>()!.Hands.Count));

        // A record it cannot take (a dealer at a seat no table has; more ints than any record holds) is refused whole:
        // the sheet stays as it is, and so does the link.
        var room = again.App.Services.Get<OnlineRoom>()!;
        var good = ScoredHands.Write(1, Sheet(again).Select(h => ScoredHands.AsToldTo(h, 0)).ToList());
        var damaged = (int[])good.Clone();
        damaged[3] = 9;
        var sheet = Sheet(again).Select(HandHistoryRecorder.Line).ToList();
        foreach (var record in new[] { damaged, new int[ScoredHands.MaxInts + 1] })
        {
            room.ScoredHands(record);
            Play(again, null, () => room.Waiting == 0, 10, "the record read", serve);
            again.Step(Dt);
            Assert.Equal(sheet, Sheet(again).Take(sheet.Count).Select(HandHistoryRecorder.Line));
            Assert.Equal(OnlineStatus.InRoom, back.Client!.Status);
        }
        Assert.Contains(again.Log.Lines, l => l.Contains("over the limit", StringComparison.Ordinal));
        Assert.Contains(again.Log.Lines, l => l.Contains("record of the hands before now could not be read", StringComparison.Ordinal));

        // A new window, a new player at it: the robot's clock is the window's own.
        Play(again, new NetworkClickRobot { Patience = 0.3 }, () => GameOverShown(again), 240, "the game over", serve);
        Assert.Equal(0, back.Refusals);
        Assert.Equal(1, table0Refusals);
        AssertLegalWholeGame(serve);
        // At the end the sheet holds the room's whole game, numbered as the room numbers it, with the room's scores.
        var history = HistoryReader.ReadFile(Assert.Single(serve.HistoryFiles()));
        var told = Sheet(again);
        Assert.Equal(history.Select(h => (h.Number, h.Scores[0], h.Scores[1], h.Abandoned)), told.Select(h => (h.Number, h.Scores[0], h.Scores[1], h.Abandoned)));
    }
}

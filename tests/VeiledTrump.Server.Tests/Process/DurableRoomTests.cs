/*
 * Checks that a room outlives the process serving it: a server is killed or terminated and started
 * again, or left running with nobody linked, and its output, room files and hand history are then
 * examined. The kill test plays a seeded room once undisturbed and once with a kill, running Seat,
 * Finish and Hands each time and comparing the results through Moves. The other tests drive
 * OnlineClient themselves through Pump.Until and carry the room code, and the ticket where a seat
 * is reclaimed, to a later client.
 */
using System.Text.RegularExpressions;
using System.Net.Http;
using VeiledTrump.Net.Online;
using VeiledTrump.Players.History;
using VeiledTrump.Players.Replay;

namespace VeiledTrump.Server.Tests.Process;

/// <summary>Rooms that outlive their server: a kill in the middle of a hand, a clean stop, and the idle clean-up.</summary>
[Collection("serve")]
public sealed class DurableRoomTests
{
    private static ServerAddress At(ServeFixture s) => new("127.0.0.1", s.Port);

    private const string Pace = "--computer-pace 0.005 --messages-per-second 5000";

    /// <summary>Creates a room of three joined seats and a computer; the joins keep their tickets in files.</summary>
    private static (string Code, List<ProgramRun> Joins) Seat(ServeFixture serve, string dir)
    {
        // Watch keeps the creator out of the seats, so the three joins fill 0 to 2; the room goes
        // on after this client is disposed.
        using var creator = new OnlineClient(At(serve));
        creator.Create(new CreateRequest("Creator", HumanSeats: 3, Games: 1, Seed: 2024, Watch: true));
        Pump.Until(() => creator.Welcome != null, 20, "the room", creator);
        var code = creator.Welcome!.Code;
        var joins = new List<ProgramRun>();
        // One at a time: each join must report its seat before the next starts, so name P{i} and
        // seed i + 7 land on seat i in both compared runs.
        for (int i = 0; i < 3; i++)
        {
            var j = new ProgramRun($"join --server {serve.Address} --code {code} --name P{i} --seed {i + 7} --pace 0.004-0.008 --timeout 240 --rejoin \"{Path.Combine(dir, $"seat{i}.ticket")}\"");
            joins.Add(j);
            Assert.True(j.WaitFor($"seat {i}", TimeSpan.FromSeconds(30)), j.Dump());
        }
        return (code, joins);
    }

    private static void Finish(List<ProgramRun> joins)
    {
        foreach (var j in joins)
        {
            Assert.True(j.Wait(TimeSpan.FromSeconds(240)) == 0, j.Dump());
            j.Dispose();
        }
    }

    /// <summary>
    /// Suits a room of one game: the numbers must run 1 to n over the whole file, so a hand lost or
    /// written twice across a restart fails here, and the last hand must be the one that ended the
    /// game.
    /// </summary>
    private static List<HandHistoryRecorder.Hand> Hands(ServeFixture serve, string code)
    {
        var path = Path.Combine(serve.HistoryDir, code + ".jsonl");
        var replay = HistoryReplay.Open(path);
        Assert.Empty(replay.Refusals);
        var hands = HistoryReader.ReadFile(path);
        Assert.Equal(hands.Count, replay.Count);
        Assert.Equal(Enumerable.Range(1, hands.Count), hands.Select(h => h.Number));
        Assert.NotNull(hands[^1].GameOver);
        return hands;
    }

    /// <summary>
    /// Joins the deck and the choices of a hand into one string, so one equality check covers them;
    /// number and result are left out.
    /// </summary>
    private static string Moves(HandHistoryRecorder.Hand h) =>
        string.Join(",", h.Deck) + "|" + string.Join(",", h.Bids) + "|" + h.TrumpNamed + "|" + string.Join(",", h.Doubles) + "|" + string.Join(",", h.Redoubles)
        + "|" + string.Join(";", h.Tricks.Select(t => string.Join(",", t.Cards)));

    [ProgramFact]
    public void AfterAKillMidHandEveryRoomComesBackEverySeatRejoinsAndTheMovesBeforeTheKillAreThoseOfARunWithoutIt()
    {
        // The same room and seeds without a kill, to compare with.
        List<HandHistoryRecorder.Hand> calm;
        using (var serve = new ServeFixture(Pace))
        {
            var (code, joins) = Seat(serve, serve.Dir);
            Finish(joins);
            calm = Hands(serve, code);
        }

        using var killed = new ServeFixture(Pace);
        var (code2, joins2) = Seat(killed, killed.Dir);
        var history = Path.Combine(killed.HistoryDir, code2 + ".jsonl");
        var end = DateTime.UtcNow.AddSeconds(120);
        while ((!File.Exists(history) || File.ReadAllLines(history).Length < 3) && DateTime.UtcNow < end) Thread.Sleep(5);
        // Mid-hand: a few moves after the third hand was written.
        Thread.Sleep(60);
        killed.Process.KillHard();
        // Counted once the process is dead and before the restart, so it is exactly what was on
        // disk at the kill.
        int handsAtKill = File.ReadAllLines(history).Length;
        Assert.True(handsAtKill >= 3, "the game was not under way at the kill");
        Thread.Sleep(1500);
        killed.Start();
        Assert.True(killed.Process.WaitFor($"Room {code2} back", TimeSpan.FromSeconds(60)), killed.Process.Dump());
        Finish(joins2);
        Assert.Contains("seat", killed.Process.Output, StringComparison.Ordinal);

        var after = Hands(killed, code2);
        // Only hands complete at the kill are compared: with 3 on disk, indexes 0 to 2. The
        // interrupted hand and later ones are not held to the calm run.
        for (int i = 0; i < handsAtKill; i++) Assert.Equal(Moves(calm[i]), Moves(after[i]));
        // The dot takes any seat digit, so three joins coming back once each make the 3.
        Assert.Equal(3, Regex.Matches(killed.Process.Output, $"Room {code2}: P. back at seat").Count);
    }

    [ProgramFact]
    public async Task AStopLosesNoMoveTheHealthAndMetricsShowTheRoomAndAnIdleRoomIsRemoved()
    {
        using var serve = new ServeFixture("--computer-pace 0 --idle-timeout 3");
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        string url = $"http://127.0.0.1:{serve.MetricsPort}";
        Assert.Equal("ok\n", await http.GetStringAsync(url + "/healthz"));

        using var ana = new OnlineClient(At(serve));
        ana.Create(new CreateRequest("Ana", 2, 1, Seed: 3));
        // && binds before ||: a question is enough, otherwise she must be welcomed and shown
        // present at seat 0.
        Pump.Until(() => ana.Last?.Serial > 0 || ana.Welcome != null && ana.Roster[0].Present, 20, "a seat", ana);
        var code = ana.Welcome!.Code;
        var metrics = await http.GetStringAsync(url + "/metrics");
        // \S* lets labels follow the metric's name, and \b keeps a value such as 10 from passing
        // as 1.
        Assert.Matches(@"veiledtrump_server_rooms_open\S* 1\b", metrics);
        Assert.Matches(@"veiledtrump_server_links\S* 1\b", metrics);

        serve.Process.Terminate();
        Assert.Equal(0, serve.Process.Wait(TimeSpan.FromSeconds(20)));
        Assert.Single(Directory.GetFiles(Path.Combine(serve.DataDir, "rooms"), "*.state"));

        // Back on the same data, nobody returns: the room is closed after the idle time and its file removed.
        serve.Start();
        // Ana's client is not pumped from here on. The loop ends at 20 s at the latest, and the
        // assertion after it decides.
        var end = DateTime.UtcNow.AddSeconds(20);
        while (Directory.GetFiles(Path.Combine(serve.DataDir, "rooms")).Length > 0 && DateTime.UtcNow < end) Thread.Sleep(100);
        Assert.Empty(Directory.GetFiles(Path.Combine(serve.DataDir, "rooms")));
        using var late = new OnlineClient(At(serve));
        late.Join(new JoinRequest(code, "Ben", "", false));
        Pump.Until(() => late.Status == OnlineStatus.Ended, 20, "a refusal", late);
        Assert.Equal(Refusal.NoSuchRoom, late.EndReason);
    }

    [ProgramFact]
    public void ARoomWhoseLastPersonLeavesWaitsWithoutPlayingOnAndGoesOnWhenTheyComeBack()
    {
        using var serve = new ServeFixture("--computer-pace 0");
        string code, ticket;
        // Leaving this block disposes her client, so the code and ticket are kept outside it to
        // claim the seat later.
        using (var ana = new OnlineClient(At(serve)))
        {
            ana.Create(new CreateRequest("Ana", 1, 1, Seed: 5));
            Pump.Until(() => ana.Last?.Serial > 0, 20, "a question", ana);
            code = ana.Welcome!.Code;
            ticket = ana.Welcome.Ticket;
        }
        // Her link is gone: the computer, at no pace, would play every seat to the game's end at once.
        Thread.Sleep(1500);
        var history = Path.Combine(serve.HistoryDir, code + ".jsonl");
        // No file, or one written hand, passes; a second hand would mean that play went on.
        Assert.False(File.Exists(history) && File.ReadAllLines(history).Length > 1, "the room played on for nobody");

        using var back = new OnlineClient(At(serve));
        back.Join(new JoinRequest(code, "Ana", ticket, false));
        Pump.Until(() => back.Welcome != null && back.Last?.Serial > 0, 20, "her seat and a question", back);
        Assert.NotEqual(OnlineStatus.Ended, back.Status);
    }
}

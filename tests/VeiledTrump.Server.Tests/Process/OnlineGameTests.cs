using VeiledTrump.Players.History;
using VeiledTrump.Players.Replay;
using VeiledTrump.Net.Online;
using VeiledTrump.Rules;

namespace VeiledTrump.Server.Tests.Process;

/// <summary>Whole games against a real `serve` process on loopback, played by `join --server --code` processes.</summary>
[Collection("serve")]
public sealed class OnlineGameTests
{
    private static ServerAddress At(ServeFixture s) => new("127.0.0.1", s.Port);

    [ProgramFact]
    public void ThreeJoinsAndAComputerPlayWholeGamesToTheEndWhileASpectatorSeesNoHand()
    {
        using var serve = new ServeFixture("--computer-pace 0 --messages-per-second 5000");
        using var watcher = new OnlineClient(At(serve));
        var views = new List<Observation>();
        watcher.Told += n => views.Add(n.View);
        watcher.Create(new CreateRequest("Watcher", HumanSeats: 3, Games: 2, Seed: 11, Watch: true));
        Pump.Until(() => watcher.Welcome != null, 20, "the room", watcher);
        Assert.Equal(-1, watcher.Welcome!.Seat);
        var code = watcher.Welcome.Code;

        var joins = new List<ProgramRun>();
        try
        {
            for (int i = 0; i < 3; i++)
            {
                var j = new ProgramRun($"join --server {serve.Address} --code {RoomCode.Show(code).ToLowerInvariant()} --name P{i} --seed {i + 1} --timeout 150");
                joins.Add(j);
                Assert.True(j.WaitFor($"seat {i}", TimeSpan.FromSeconds(30)), j.Dump());
            }
            Pump.Until(() => joins.All(j => j.HasExited), 150, "the games", watcher);
            foreach (var j in joins)
            {
                Assert.True(j.Wait(TimeSpan.FromSeconds(5)) == 0, j.Dump());
                Assert.Contains("game over", j.Output, StringComparison.Ordinal);
            }
        }
        finally
        {
            foreach (var j in joins) j.Dispose();
        }

        var file = Assert.Single(serve.HistoryFiles());
        var history = HistoryReplay.Open(file);
        Assert.Empty(history.Refusals);
        Assert.Equal(File.ReadAllLines(file).Length, history.Count);
        Assert.Equal(2, history.Record(history.Count - 1).Game);
        Assert.NotNull(history.Record(history.Count - 1).GameOver);
        Assert.Equal(Path.GetFileNameWithoutExtension(file), code);

        Assert.NotEmpty(views);
        Assert.All(views, v =>
        {
            Assert.Equal(0u, v.Hand);
            Assert.Equal(0u, v.Dealt);
            Assert.Equal(Question.None, v.Question);
            if (!v.TrumpShown) Assert.Equal(0, v.Trump);
        });
    }

    [ProgramFact]
    public void WrongCodesAreRefusedWithAClearMessageAndGuessingIsCutOff()
    {
        using var serve = new ServeFixture("--computer-pace 0");
        using (var malformed = new ProgramRun($"join --server {serve.Address} --code ABC --timeout 20"))
        {
            Assert.Equal(2, malformed.Wait(TimeSpan.FromSeconds(30)));
            Assert.Contains("8 letters and digits", malformed.Errors, StringComparison.Ordinal);
        }
        using (var unknown = new ProgramRun($"join --server {serve.Address} --code ZZZZ-ZZZZ --timeout 20"))
        {
            Assert.Equal(1, unknown.Wait(TimeSpan.FromSeconds(30)));
            Assert.Contains("No room has this code", unknown.Errors, StringComparison.Ordinal);
        }

        using var host = new OnlineClient(At(serve));
        host.Create(new CreateRequest("Ana", 2, 1, Seed: 1));
        Pump.Until(() => host.Welcome != null, 20, "the room", host);

        // One wrong code is spent above; four more, and then even the right code is refused from this address.
        var seen = new List<Refusal>();
        for (int i = 0; i < 5; i++)
        {
            using var guess = new OnlineClient(At(serve));
            guess.Join(new JoinRequest(i < 4 ? RoomCode.New() : host.Welcome!.Code, "Eve", "", false));
            Pump.Until(() => guess.Status == OnlineStatus.Ended, 20, "a refusal", guess);
            seen.Add(guess.EndReason);
            if (i == 4) Assert.Contains("Too many wrong room codes", guess.Problem, StringComparison.Ordinal);
        }
        Assert.Equal([Refusal.NoSuchRoom, Refusal.NoSuchRoom, Refusal.NoSuchRoom, Refusal.NoSuchRoom, Refusal.TooManyWrongCodes], seen);
    }

    [ProgramFact]
    public void ASeatWhoseLinkIsGoneIsPlayedByTheComputerAndTheGameGoesOn()
    {
        // The answer time is long: without the computer taking the seat the game would wait a minute a question.
        using var serve = new ServeFixture("--computer-pace 0 --answer-timeout 60 --messages-per-second 5000");
        using var ana = new OnlineClient(At(serve));
        ana.Create(new CreateRequest("Ana", HumanSeats: 2, Games: 1, Seed: 21));
        Pump.Until(() => ana.Welcome != null, 20, "the room", ana);
        var ben = new OnlineClient(At(serve));
        ben.Join(new JoinRequest(ana.Welcome!.Code, "Ben", "", false));
        Pump.Until(() => ana.Started && ben.Welcome != null, 20, "the start", ana, ben);
        ben.Leave();
        ben.Dispose();
        Pump.Until(() => !ana.Roster[1].Present, 20, "Ben gone", ana);

        var player = new VeiledTrump.Players.ClassicPlayer(new VeiledTrump.Rules.SeededRandom(3), VeiledTrump.Players.ClassicStyle.Networked);
        Pump.Until(() =>
        {
            AnswerWith(ana, player);
            return ana.Status == OnlineStatus.Ended;
        }, 90, "the game's end", ana);
        Assert.Equal(Refusal.GameOver, ana.EndReason);
        Assert.Contains("the computer plays it until Ben comes back", serve.Process.Output, StringComparison.Ordinal);
    }

    /// <summary>Answers the question the client's seat is asked now, if any.</summary>
    private static void AnswerWith(OnlineClient c, VeiledTrump.Players.ClassicPlayer player)
    {
        if (c.Last is { Serial: > 0 } n && n.Serial != c.AnsweredSerial) c.Answer(player.Decide(n.View));
    }

    /// <summary>A record's hands as lines, numbered from its first.</summary>
    private static List<string> Lines(int first, IEnumerable<HandHistoryRecorder.Hand> hands) => hands.Select((h, i) =>
    {
        h.Game = 1;
        h.Number = first + i;
        return HandHistoryRecorder.Line(h);
    }).ToList();

    [ProgramFact]
    public void ASeatTakingItsPlaceAgainAndASpectatorComingAreToldTheHandsScoredSoFarAsTheirSeatWasToldThem()
    {
        using var serve = new ServeFixture("--computer-pace 0 --messages-per-second 5000");
        using var ana = new OnlineClient(At(serve));
        ana.Create(new CreateRequest("Ana", HumanSeats: 2, Games: 1, Seed: 31));
        Pump.Until(() => ana.Welcome != null, 20, "the room", ana);
        var code = ana.Welcome!.Code;
        var ben = new OnlineClient(At(serve));
        int scored = 0, toAna = 0;
        ben.Told += n => scored += n.Events.Count(e => e.Kind == EventKind.HandScored);
        ana.ScoredHandsTold += _ => toAna++;
        ben.Join(new JoinRequest(code, "Ben", "", false));
        var (anaPlays, benPlays) = (new VeiledTrump.Players.ClassicPlayer(new SeededRandom(5), VeiledTrump.Players.ClassicStyle.Networked),
            new VeiledTrump.Players.ClassicPlayer(new SeededRandom(6), VeiledTrump.Players.ClassicStyle.Networked));
        Pump.Until(() =>
        {
            AnswerWith(ana, anaPlays);
            AnswerWith(ben, benPlays);
            return scored >= 2;
        }, 120, "two hands scored", ana, ben);

        // What one comes for: a spectator, then Ben after his window died (no word to the room), with his ticket.
        int[]? Told(OnlineClient c, JoinRequest join)
        {
            int[]? record = null;
            c.ScoredHandsTold += r => record = r;
            c.Join(join);
            Pump.Until(() =>
            {
                AnswerWith(ana, anaPlays);
                return record != null && c.Last != null;
            }, 30, "the hands so far", ana, c);
            return record;
        }
        using var cy = new OnlineClient(At(serve));
        var watched = Told(cy, new JoinRequest(code, "", "", true));
        string ticket = ben.Welcome!.Ticket;
        ben.Dispose();
        using var back = new OnlineClient(At(serve));
        var rejoined = Told(back, new JoinRequest(code, "Ben", ticket, false));
        Assert.Equal(1, back.Welcome!.Seat);

        var history = HistoryReader.ReadFile(Path.Combine(serve.HistoryDir, code + ".jsonl"));
        foreach (var (record, seat, atLeast) in new[] { (watched!, -1, 2), (rejoined!, 1, scored) })
        {
            Assert.True(ScoredHands.TryRead(record, out int first, out var hands));
            Assert.Equal(1, first);
            Assert.InRange(hands.Count, atLeast, history.Count);
            // The room's own record of those hands, as the seat (or every seat, for a spectator) was told them.
            Assert.Equal(Lines(1, history.Take(hands.Count).Select(h => ScoredHands.AsToldTo(h, seat))), Lines(1, hands));
            Assert.All(hands, h => Assert.Empty(h.Deck));
        }
        // The seat that never went is told nothing of the kind.
        Assert.Equal(0, toAna);
    }
}

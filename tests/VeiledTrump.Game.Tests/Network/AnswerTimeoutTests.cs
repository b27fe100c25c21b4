/*
 * Runs a two-machine table with a short answer timeout set on the host and makes machine 1
 * withhold answers through its NetworkAutoAnswer. Kinds added to Hold are kept back, Holding names
 * the question being held, and Release lets the held answer go. The tests step the cluster until
 * the host's timeout count for that seat reaches a wanted value, then compare what the host, the
 * connectors and the table texts say. One test follows the count up to the computer's takeover,
 * the other follows it back to zero.
 */
using VeiledTrump.Game.Network;
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests.Network;

/// <summary>A connected machine that stops answering no longer holds the table: the computer answers for it, and takes the seat after three timeouts in a row.</summary>
public sealed class AnswerTimeoutTests
{
    /// <summary>
    /// Serves both as an index into the cluster's machines and as a seat number, so it relies on
    /// machine 1 being given seat 1.
    /// </summary>
    private const int Silent = 1;

    /// <summary>
    /// The timeout, in seconds, is written to the host's settings before the caller runs
    /// StartAndSeat, so it is in place when the first question is asked.
    /// </summary>
    private static TestCluster Cluster(int timeout)
    {
        var c = new TestCluster(2, seed: 61, games: 1);
        c.Host.Settings.SetInt(MultiplayerGameController.AnswerTimeoutSetting, timeout);
        return c;
    }

    [Fact]
    public void A_machine_that_answers_nothing_is_answered_for_and_after_three_timeouts_in_a_row_the_computer_takes_its_seat()
    {
        using var c = Cluster(5);
        var auto = c.Apps[Silent].Services.Get<NetworkAutoAnswer>()!;
        // Holds back the six kinds of question listed here, so that no answer in between breaks
        // the row of timeouts.
        foreach (var kind in new[] { "bid", "trump", "double", "redouble", "play", "shown" }) auto.Hold.Add(kind);
        c.StartAndSeat();
        var seat = TestCluster.Controllers(c.Host).Single(x => x.Seat == Silent);
        var waitLine = c.Host.FindObjectOfType<TableWaitLine>()!;
        var seen = new HashSet<string>();
        var silentLine = c.Apps[Silent].FindObjectOfType<TableWaitLine>()!;
        var silentSeen = new HashSet<string>();
        // The own seat's name plate, at the bottom of each machine's table.
        var silentPlate = c.Apps[Silent].Find("Seat0.Plate")!.GetComponent<Game.Screens.SeatBadge>()!;
        var hostPlate = c.Host.Find("Seat0.Plate")!.GetComponent<Game.Screens.SeatBadge>()!;
        var plateSeen = new List<(string Line, string Plate)>();
        var hostPlateSeen = new HashSet<string>();
        // Collects texts after each machine's step, since a countdown lasts only a few seconds and
        // would be missed by looking once at the end. The line and the plate are stored as a pair
        // from the same step, which lets them be compared second for second later.
        c.AfterStep = app =>
        {
            if (app == c.Host)
            {
                seen.Add(waitLine.Shown);
                if (hostPlate.CountdownShown is { } h) hostPlateSeen.Add(h);
            }
            else
            {
                silentSeen.Add(silentLine.Shown);
                if (silentPlate.CountdownShown is { } p) plateSeen.Add((silentLine.Shown, p));
            }
        };
        // Stops at exactly one timeout: the computer has answered once, but the seat must still
        // belong to its player.
        c.RunUntil(() => c.HostFlow.TimeoutsOf(Silent) == 1, 60, "the first timeout");
        Assert.False(seat.isAi);
        // One more step lets the notice reach the other machine before both are checked.
        c.Step();
        foreach (var app in c.Apps) Assert.Equal("Ben did not answer in time; the computer answered", app.Instances.Get<TableNotice>()!.Shown);
        Assert.Equal("timed out", TestCluster.Connector(c.Host)!.ViewOf(Silent)!.Presence);
        c.RunUntil(() => seat.isAi, 120, "the computer takes the seat");
        Assert.Equal("Computer (Ben)", seat.playerName);
        c.Step(2);
        foreach (var app in c.Apps)
        {
            Assert.Equal("Ben stopped answering; the computer plays for Ben", app.Instances.Get<TableNotice>()!.Shown);
            // The name says it: the plate does not say it again (it may say the computer is thinking).
            Assert.DoesNotContain("computer", TestCluster.Connector(app)!.ViewOf(Silent)!.Presence, StringComparison.Ordinal);
            Assert.Equal("Computer (Ben)", TestCluster.Connector(app)!.ViewOf(Silent)!.Name);
        }
        Assert.Contains(seen, l => l is "Ben is bidding" or "Ben is playing");
        // The asked machine counts the answer time down.
        Assert.Contains(silentSeen, l => l.StartsWith("You are bidding (", StringComparison.Ordinal) && l.EndsWith(" s left)", StringComparison.Ordinal));
        // Its own name plate counts with the line, second for second; the host, which answers at once, shows none.
        Assert.NotEmpty(plateSeen);
        // With plate "5 s" the line must end in "(5 s left)", as in "You are bidding (5 s left)".
        // A plate one second behind the line would fail.
        foreach (var (line, plate) in plateSeen) Assert.EndsWith("(" + plate + " left)", line, StringComparison.Ordinal);
        Assert.Contains(plateSeen, x => x.Plate == "5 s");
        Assert.Empty(hostPlateSeen);
        Assert.Contains(c.Host.Log.Lines, l => l.Contains("seat 1 did not answer in 5 s (3 in a row;", StringComparison.Ordinal));
        c.RunUntil(() => c.Drivers[c.Host].GamesFinished >= 1, 8000, "the game ends");
        // On failure, prints up to 20 of the host's own log lines, which carry the refusals,
        // instead of a bare count.
        Assert.True(c.HostFlow.Refused == 0, string.Join("\n", c.Host.Log.Lines.Where(l => l.StartsWith("Host:", StringComparison.Ordinal)).Take(20)));
        // The silent machine must have followed the same tricks as the host even though the
        // computer played its seat.
        Assert.Equal(c.HostFlow.TrickHashes, TestCluster.Connector(c.Apps[Silent])!.trickDigests);
    }

    [Fact]
    public void A_late_answer_after_a_timeout_is_dropped_and_the_next_answer_in_time_clears_the_count()
    {
        using var c = Cluster(5);
        var machine = c.Apps[Silent];
        var auto = machine.Services.Get<NetworkAutoAnswer>()!;
        // Only bids are withheld, so the seat can answer other questions in time once the bidding
        // is over.
        auto.Hold.Add("bid");
        c.StartAndSeat();
        c.RunUntil(() => auto.Holding == "bid", 60, "the machine is asked to bid");
        c.RunUntil(() => c.HostFlow.TimeoutsOf(Silent) == 1, 30, "the timeout");
        var onHost = TestCluster.Controllers(c.Host).Single(x => x.Seat == Silent);
        // Taken after the timeout and before the release, so the one late bid accounts for the
        // whole difference.
        int stale = onHost.staleAnswers;
        // Hold is cleared before the release; otherwise the next bid question would be held as
        // well and the count could not return to zero.
        auto.Hold.Clear();
        auto.Release();
        // Gives the released bid a few steps to travel to the host, which must count it as stale
        // and not apply it.
        c.Step(4);
        Assert.Equal(stale + 1, onHost.staleAnswers);
        // An answer in time resets the count, so the seat stays with its player: three timeouts
        // lead to a takeover only when they follow one another.
        c.RunUntil(() => c.HostFlow.TimeoutsOf(Silent) == 0, 120, "an answer in time");
        Assert.False(onHost.isAi);
        Assert.Equal(0, c.HostFlow.Refused);
    }
}

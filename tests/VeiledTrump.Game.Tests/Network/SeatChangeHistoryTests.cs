using VeiledTrump.Game.Network;
using VeiledTrump.Players.History;
using VeiledTrump.Players.Replay;
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests.Network;

/// <summary>A seat that changes hands while no hand is open is in the history too: with the next hand dealt, marked as before its deal.</summary>
public sealed class SeatChangeHistoryTests
{
    [Fact]
    public void A_machine_that_leaves_between_hands_is_recorded_with_the_next_hand_and_reads_back()
    {
        using var stream = new MemoryStream();
        var history = new HandHistoryRecorder(stream) { Kept = new List<HandHistoryRecorder.Hand>() };
        using var c = new TestCluster(3, seed: 41, history: history);
        var leaving = c.Apps[2];
        c.StartAndSeat();
        c.RunUntil(() => history.HandsRecorded >= 2 && history.Current == null, 6000, "the moment between two hands");
        int seat = TestCluster.Own(leaving)!.Seat;
        int before = history.HandsRecorded;
        using (leaving.Enter()) NetworkTableExit.Leave(leaving);
        var onHost = TestCluster.Controllers(c.Host).Single(x => x.Seat == seat);
        c.RunUntil(() => onHost.isAi, 30, "the seat taken over");
        Assert.Null(history.Current);
        c.RunUntil(() => history.HandsRecorded > before, 600, "the next hand");
        history.Flush();
        var next = history.Kept![before];
        Assert.Equal(new[] { ("takeover", seat, HandHistoryRecorder.BeforeDeal) }, next.SeatChanges);
        Assert.All(history.Kept.Take(before), h => Assert.Empty(h.SeatChanges));

        // Written with the trick a reader that knows nothing more expects, and the mark of a change before the deal.
        var line = System.Text.Encoding.UTF8.GetString(stream.ToArray()).Split('\n')[before];
        Assert.Contains($"\"seats\":[{{\"change\":\"takeover\",\"seat\":{seat},\"hand\":{next.Number},\"trick\":0,\"beforeDeal\":true}}]", line);
        var read = HistoryReader.Read(new MemoryStream(stream.ToArray()));
        Assert.Equal(next.SeatChanges, read[before].SeatChanges);
        Assert.Empty(HistoryReplay.Of(read).Refusals);
    }
}

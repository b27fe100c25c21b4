using System.Reflection;
using VeiledTrump.Game.Network;
using VeiledTrump.Game.Screens;
using VeiledTrump.Players;
using VeiledTrump.Players.Expert;
using VeiledTrump.Rules;
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests.Network;

/// <summary>The knowledge ledger and the computer players' levels on the networked table.</summary>
public sealed class NetworkedKnowledgeTests
{
    [Fact]
    public void Each_machines_ledger_reads_its_own_observation_and_holds_no_other_seats_cards()
    {
        using var c = new TestCluster(2, seed: 11);
        c.StartAndSeat();
        var joined = c.Apps[1];
        // A moment when every machine has been told every card played so far.
        c.RunUntil(() => c.HostFlow.Core.Phase == Phase.Playing && c.HostFlow.Core.PlayCount >= 6
            && c.Apps.All(a => TestCluster.Holder(a)!.projection.State.PlayCount == c.HostFlow.Core.PlayCount), 600, "a few cards played and told");
        foreach (var app in c.Apps)
        {
            var holder = TestCluster.Holder(app)!;
            var seen = holder.projection.Seen();
            int own = holder.projection.OwnSeat;
            ref readonly var core = ref c.HostFlow.Core;
            Assert.Equal(core.Hands[own], seen.Hand);
            Assert.Equal(core.PlayCount, seen.PlayCount);
            if (!core.TrumpShown && own != core.HighestBidder) Assert.Equal(0, seen.Trump);
            using (app.Enter())
            {
                var ledger = app.FindObjectOfType<LedgerPanel>()!;
                ledger.Toggle();
                Assert.True(ledger.IsOpen);
            }
        }
        // The ledger fills off the game thread: give the worker real time between frames.
        var shown = new List<string>();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Only the joined machine runs meanwhile: nothing new reaches it, so the lines are those of the moment above.
        while (shown.Count == 0 && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            using (joined.Enter()) joined.Tick(c.Dt);
            Thread.Sleep(10);
            using (joined.Enter()) shown = joined.FindObjectOfType<LedgerPanel>()!.Shown.ToList();
        }
        Assert.NotEmpty(shown);
        // Seats are named from the joined machine's own side: "You" at the bottom, "Partner" opposite.
        int bidder = c.HostFlow.Core.HighestBidder, seat = TestCluster.Holder(joined)!.projection.OwnSeat;
        Assert.NotEqual(0, seat);
        string expected = VeiledTrump.Players.Knowledge.LedgerText.SeatNames[(bidder - seat + 4) & 3];
        Assert.Contains(shown, l => l.Contains($" by {expected} (", StringComparison.Ordinal));
    }

    [Fact]
    public void The_hosts_computer_seats_play_at_the_levels_its_settings_choose()
    {
        using var c = new TestCluster(2, seed: 12);
        c.Host.Settings.SetString(PlayerLevels.OpponentsKey, "expert");
        c.StartAndSeat();
        c.RunUntil(() => c.HostFlow.Core.Phase == Phase.Playing && c.HostFlow.Core.TricksDone >= 2, 900, "two tricks");
        int own = TestCluster.Holder(c.Host)!.projection.OwnSeat;
        var brains = Enumerable.Range(0, 4).Select(c.HostFlow.ComputerOf).ToArray();
        for (int seat = 0; seat < 4; seat++)
        {
            if (brains[seat] == null) continue;
            bool partner = (seat & 1) == (own & 1);
            Assert.IsType(partner ? typeof(ClassicPlayer) : typeof(ExpertPlayer), brains[seat]);
        }
        Assert.Contains(brains, b => b is ExpertPlayer);
        Assert.Equal(0, c.HostFlow.Refused);
    }
}

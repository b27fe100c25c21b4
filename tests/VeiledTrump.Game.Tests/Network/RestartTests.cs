using VeiledTrump.Game.Network;
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests.Network;

/// <summary>A hand abandoned for want of trump is dealt again exactly once, by the same dealer; a restarted game deals once and asks for no answers.</summary>
public sealed class RestartTests
{
    [Theory]
    [InlineData(1, 3UL)]
    [InlineData(2, 4UL)]
    [InlineData(3, 5UL)]
    [InlineData(4, 6UL)]
    public void An_abandoned_hand_is_dealt_again_once_by_the_same_dealer(int machines, ulong seed)
    {
        using var c = new TestCluster(machines, seed, games: 100);
        c.StartAndSeat();
        var hands = c.History.Kept!;
        int Abandoned() => hands.FindIndex(h => h.Abandoned);
        c.RunUntil(() => Abandoned() >= 0 && hands.Count > Abandoned() + 1, 40000, "a hand abandoned and the next one played");
        int i = Abandoned();
        Assert.Equal(hands[i].Dealer, hands[i + 1].Dealer);
        Assert.Equal(8, hands[i + 1].Tricks.Count);
        Assert.True(hands[i].Reveal is { Reset: true });
        // One deal per hand begun: a second deal would have replaced a hand before it was recorded.
        Assert.Equal(c.HostFlow.Deals, hands.Count + (c.History.Current != null ? 1 : 0));
        Assert.True(c.HostFlow.Refused == 0, string.Join("\n", c.Host.Log.Lines.Where(l => l.StartsWith("Host:", StringComparison.Ordinal))));
        var digests = TestCluster.Connector(c.Host)!.trickDigests;
        foreach (var app in c.Apps.Skip(1)) Assert.Equal(digests, TestCluster.Connector(app)!.trickDigests);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_hosts_restart_after_game_over_restarts_the_game_everywhere_and_deals_once(int machines)
    {
        using var c = new TestCluster(machines, seed: 21, games: 2);
        c.StartAndSeat();
        c.RunUntil(() => c.Drivers.Values.All(d => d.GamesFinished >= 2), 20000, "two games");
        var hands = c.History.Kept!;
        var first = hands.First(h => h.Game == 2);
        Assert.Equal(1, first.Number);
        Assert.Equal(0, first.Dealer);
        Assert.Equal(c.HostFlow.Deals, hands.Count);
        Assert.True(c.HostFlow.Refused == 0, string.Join("\n", c.Host.Log.Lines.Where(l => l.StartsWith("Host:", StringComparison.Ordinal))));
        Assert.All(c.Drivers.Values, d => Assert.Equal(2, d.Results.Count));
    }
}

using VeiledTrump.Game.Network;
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests.Network;

/// <summary>A person at the window plays the networked table with the same panels and card touches as the single-player table.</summary>
public sealed class WindowTableTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_machine_played_by_clicks_finishes_a_game_with_the_others(int clickedMachine)
    {
        using var c = new TestCluster(2, seed: 8, clicked: new[] { clickedMachine });
        var clicked = c.Apps[clickedMachine];
        // A clicked host has no driver: the cluster starts the table once both machines are in.
        c.Start();
        c.RunUntil(() => TestCluster.Connector(clicked)?.GameOverText != null, 8000, "the game ends for the clicked machine");
        var robot = c.Robots[clicked];
        Assert.Contains(robot.Log, l => l.Contains("click Bid", StringComparison.Ordinal));
        Assert.Contains(robot.Log, l => l.Contains("click Seat0.Card", StringComparison.Ordinal));
        Assert.Equal(0, c.HostFlow.Refused);
        var panel = clicked.FindObjectOfType<Screens.MessageOtherInfoPanelController>(includeInactive: true)!;
        Assert.True(panel.gameOverPanel!.activeInHierarchy);
        Assert.Equal(TestCluster.Connector(c.Host)!.trickDigests, TestCluster.Connector(c.Apps[1])!.trickDigests);
    }
}

/*
 * Plays a host and one joined machine, and works the joined machine's table through the same
 * objects its screen uses. One test lets the game finish and starts a new one from the joined
 * side, watching the host's deal counter; the other compares buttons and leave questions on both
 * machines during bidding.
 */
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Network;
using VeiledTrump.Game.Screens;
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests.Network;

/// <summary>A joined machine's ways to restart and leave: New game at game over works as on the host; mid-game it has no Restart; its Leave question is true.</summary>
public sealed class JoinedMachineRestartTests
{
    [Fact]
    public void A_joined_machines_new_game_at_game_over_restarts_the_table()
    {
        using var c = new TestCluster(2, seed: 21, games: 1);
        c.StartAndSeat();
        // The host's phase can reach game over before the joined machine has finished showing it,
        // so both are awaited.
        c.RunUntil(() => c.HostFlow.Phase == Rules.Phase.GameOver && c.Drivers.Values.All(d => d.GamesFinished >= 1), 20000, "the game ends");
        int deals = c.HostFlow.Deals;
        var joined = c.Apps[1];
        using (joined.Enter()) joined.Instances.Get<NetworkTableExit>()!.RestartGame();
        // One deal more than at game over shows that the request dealt once.
        c.RunUntil(() => c.HostFlow.Deals == deals + 1 && c.HostFlow.Phase != Rules.Phase.GameOver, 600, "the table deals a new game");
        Assert.Equal(0, c.HostFlow.Refused);
    }

    [Fact]
    public void A_joined_machine_has_no_restart_button_and_its_leave_question_says_the_others_play_on()
    {
        using var c = new TestCluster(2, seed: 22, games: 1);
        c.StartAndSeat();
        c.RunUntil(() => c.HostFlow.Phase == Rules.Phase.Bidding, 600, "bidding");
        var joined = c.Apps[1];
        Assert.False(joined.Find("RestartButton")!.activeInHierarchy);
        Assert.True(c.Host.Find("RestartButton")!.activeInHierarchy);
        // The click only opens the question and nothing confirms it, so the table is still there
        // for the host's turn below.
        using (joined.Enter()) joined.Find("ExitButton")!.GetComponent<Button>()!.Click();
        var dialog = joined.FindObjectOfType<ConfirmDialog>(includeInactive: true)!;
        Assert.Equal(JoinedTableButtons.LeaveQuestion, dialog.question!.text);
        using (c.Host.Enter()) c.Host.Find("ExitButton")!.GetComponent<Button>()!.Click();
        Assert.Equal("Leave the table?\nThe game in progress ends.", c.Host.FindObjectOfType<ConfirmDialog>(includeInactive: true)!.question!.text);
    }
}

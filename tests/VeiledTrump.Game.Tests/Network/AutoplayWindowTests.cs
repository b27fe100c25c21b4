using VeiledTrump.Game.Network;
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests.Network;

/// <summary>A window whose seat the computer plays (--autoplay) is still a window somebody looks at.</summary>
public sealed class AutoplayWindowTests
{
    [Fact]
    public void An_autoplayed_machine_shows_the_game_over_panel_and_plays_on_after_a_reveal()
    {
        using var c = new TestCluster(2, seed: 81, games: 1);
        var window = c.Apps[1];
        // As an autoplayed window: the computer answers for its seat, but nothing drives the machine itself.
        c.Drivers[window].gameObject.Destroy();
        c.Drivers.Remove(window);
        c.StartAndSeat();
        c.RunUntil(() => c.Drivers[c.Host].GamesFinished >= 1, 8000, "the game ends");
        c.Step(4);
        var panel = window.FindObjectOfType<Screens.MessageOtherInfoPanelController>()!;
        Assert.True(panel.gameOverPanel!.activeInHierarchy);
        Assert.False(c.Host.FindObjectOfType<Screens.MessageOtherInfoPanelController>()!.gameOverPanel!.activeInHierarchy);
        Assert.Equal(0, c.HostFlow.Refused);
    }
}

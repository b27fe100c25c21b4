using VeiledTrump.Engine.Core;
using VeiledTrump.Game.Network;
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests.Network;

/// <summary>A machine that loses its link mid-game: its seat goes on as a computer seat, and it returns to the lobby screen.</summary>
public sealed class DroppedMachineTests
{
    /// <summary>Notes when the manager of the lobby screen, once that screen is built, is told to show its error panel.</summary>
    private static void LobbyShown(App app, List<string> seen)
    {
        // The lobby screen may bring a manager of its own: listen to whichever one is there when it has loaded.
        app.Scenes.SceneLoaded += scene =>
        {
            if (scene.Name != "LobbyScene") return;
            var m = app.Instances.Get<Net.Lobby.RoomLobbyManager>();
            if (m != null) m.LobbyShownAgain += () => seen.Add(app.Name);
        };
    }

    [Theory]
    [InlineData(Rules.Phase.Bidding, "", true)]
    [InlineData(Rules.Phase.Bidding, "")]
    [InlineData(Rules.Phase.Playing, "")]
    [InlineData(Rules.Phase.Playing, "play")]
    [InlineData(Rules.Phase.Bidding, "bid")]
    public void The_seat_of_a_lost_machine_is_played_by_the_computer_and_the_game_ends_normally(Rules.Phase phase, string held, bool dealing = false)
    {
        using var c = new TestCluster(3, seed: 31);
        var lost = c.Apps[2];
        var seen = new List<string>();
        LobbyShown(lost, seen);
        var auto = lost.Services.Get<NetworkAutoAnswer>()!;
        c.StartAndSeat();
        c.RunUntil(() => c.HostFlow.HandSerial >= 2, 6000, "the second hand");
        if (held != "") auto.Hold.Add(held);
        c.RunUntil(() => c.HostFlow.Phase == phase && c.HostFlow.Dealing == dealing && (held == "" || auto.Holding == held), 6000, "the moment to cut");
        int seat = TestCluster.Own(lost)!.Seat;
        c.Cut(lost);
        c.RunUntil(() => TestCluster.Controllers(c.Host).Single(x => x.Seat == seat).isAi, 30, "the host takes the seat over");
        var rest = c.Apps.Take(2).ToList();
        c.RunUntil(() => rest.All(a => c.Drivers[a].GamesFinished >= 1), 8000, "the game ends on the machines left");
        foreach (var app in rest)
        {
            var taken = TestCluster.Controllers(app).Single(x => x.Seat == seat);
            Assert.True(taken.isAi);
            Assert.Equal("Computer (Cy)", taken.playerName);
            var view = TestCluster.Connector(app)!.ViewOf(seat)!;
            Assert.Equal("Computer (Cy)", view.Name);
            // The plate keeps the person's name beside the computer's icon.
            Assert.True(view.computerIcon!.activeSelf);
            Assert.Equal("Cy", view.nameText!.text);
        }
        Assert.Equal(TestCluster.Connector(c.Host)!.trickDigests, TestCluster.Connector(c.Apps[1])!.trickDigests);
        Assert.Equal(0, c.HostFlow.Refused);
        Assert.Equal("LobbyScene", lost.Scenes.activeSceneName);
        Assert.Contains(lost.Name, seen);
    }

    [Fact]
    public void When_the_host_is_lost_every_other_machine_returns_to_the_lobby_screen()
    {
        using var c = new TestCluster(3, seed: 32);
        var seen = new List<string>();
        foreach (var app in c.Apps.Skip(1)) LobbyShown(app, seen);
        c.StartAndSeat();
        c.RunUntil(() => c.HostFlow.Phase == Rules.Phase.Playing, 600, "play");
        c.Cut(c.Host);
        c.RunUntil(() => c.Apps.Skip(1).All(a => a.Scenes.activeSceneName == "LobbyScene"), 30, "every machine back in the lobby");
        Assert.Equal(new[] { "machine1", "machine2" }, seen.Order());
        Assert.All(c.Apps.Skip(1), a => Assert.NotEqual(Net.Objects.NetworkMode.Client, TestCluster.Endpoint(a)?.Mode ?? Net.Objects.NetworkMode.Offline));
    }
}

/*
 * Covers the table's life around the play itself: who gets which seat, what happens when a machine
 * or the host leaves, and whether a seed repeats a game. Each test builds its own `TestCluster`.
 * `StartAndSeat` brings it to the point where seats are placed, while `Start` alone leaves room to
 * act before that.
 */
using VeiledTrump.Engine.Core;
using VeiledTrump.Game.Network;
using VeiledTrump.Game.Scenes;
using VeiledTrump.Game.Single;
using VeiledTrump.Players.History;
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests.Network;

/// <summary>Seat filling, seat placement around each machine's own seat, leaving, and reproducibility.</summary>
public sealed class TableSetupTests
{
    [Theory]
    [InlineData(1, new[] { "Ada", "Computer 0", "Computer 1", "Computer 2" })]
    [InlineData(2, new[] { "Ada", "Ben", "Computer 0", "Computer 1" })]
    [InlineData(4, new[] { "Ada", "Ben", "Cy", "Dee" })]
    public void Free_positions_get_computer_seats_in_order_and_every_machine_shows_its_own_seat_at_the_bottom(int machines, string[] names)
    {
        using var c = new TestCluster(machines, seed: 2);
        c.StartAndSeat();
        foreach (var app in c.Apps)
        {
            var connector = TestCluster.Connector(app)!;
            var own = TestCluster.Own(app)!;
            Assert.Equal(TestCluster.Names[c.Apps.IndexOf(app)], own.playerName);
            Assert.Same(own.player, connector.players[0]);
            for (int place = 0; place < 4; place++)
            {
                // Places count round from the machine's own seat: for own seat 2, place 3 shows
                // seat (2 + 3) % 4 = 1.
                int seat = (own.Seat + place) % 4;
                Assert.Equal(names[seat], connector.players[place].Name);
            }
            Assert.Equal(machines, TestCluster.Controllers(app).Count(x => !x.isAi));
        }
    }

    [Fact]
    public void Seats_are_filled_only_once_every_machine_has_its_player_object_even_on_a_slow_network()
    {
        using var c = new TestCluster(3, seed: 3, latency: 1.5);
        // The higher limit leaves room for the slow network.
        c.StartAndSeat(120);
        // Three machines leave one of the four seats free; filling before every player object had
        // arrived would have given more computer seats.
        Assert.Equal(1, c.HostFlow.AiInGame);
        Assert.All(c.Apps, app => Assert.Equal(3, TestCluster.Controllers(app).Count(x => !x.isAi)));
    }

    [Fact]
    public void A_machine_that_leaves_before_the_seats_are_placed_goes_home_and_its_position_is_filled_by_the_computer()
    {
        using var c = new TestCluster(3, seed: 4);
        var leaver = c.Apps[2];
        // `StartAndSeat` would go too far here, because the machine has to leave before the seats
        // are placed.
        c.Start();
        c.RunUntil(() => leaver.Scenes.activeSceneName == NetworkTableScene.Name, 60, "the table loads");
        // Confirms that the test is still in time; a connector that does not exist yet counts as
        // seats not placed.
        Assert.False(TestCluster.Connector(leaver)?.SeatsPlaced ?? false);
        using (leaver.Enter()) leaver.FindObjectOfType<Screens.MessageOtherInfoPanelController>()!.ExitPlay();
        c.Step(2);
        Assert.Equal(HomeScreen.Name, leaver.Scenes.activeSceneName);
        Assert.Null(leaver.Instances.Get<Net.Lobby.RoomLobbyManager>());
        // Without this, the wait below would also ask for placed seats on the machine that has
        // gone home, and could not succeed.
        c.Apps.Remove(leaver);
        c.RunUntil(() => c.Apps.All(a => TestCluster.Connector(a) is { SeatsPlaced: true }), 60, "seats placed on the machines left");
        Assert.Equal(2, c.HostFlow.AiInGame);
        c.RunUntil(() => c.Drivers[c.Host].GamesFinished >= 1, 8000, "the game ends");
    }

    [Fact]
    public void When_the_host_leaves_the_table_every_machine_returns_to_the_lobby_screen()
    {
        using var c = new TestCluster(2, seed: 5);
        c.StartAndSeat();
        using (c.Host.Enter()) c.Host.FindObjectOfType<Screens.MessageOtherInfoPanelController>()!.ExitPlay();
        // The joined machine goes back to the lobby, whereas the host, who chose to leave, ends on
        // the home screen.
        c.RunUntil(() => c.Apps[1].Scenes.activeSceneName == "LobbyScene", 30, "the machine returns to the lobby");
        Assert.Equal(HomeScreen.Name, c.Host.Scenes.activeSceneName);
    }

    /// <summary>
    /// Plays one game with three machines and returns the written history with the digests of a
    /// joined machine, so that both the host's record and what travelled over the network can be
    /// compared between runs.
    /// </summary>
    private static (string History, List<ulong> Digests) PlayOnce(ulong seed)
    {
        using var stream = new MemoryStream();
        var history = new HandHistoryRecorder(stream);
        using var c = new TestCluster(3, seed, history: history);
        c.StartAndSeat();
        c.RunUntil(() => c.Drivers.Values.All(d => d.GamesFinished >= 1), 8000, "the game ends");
        // Flushed before the stream is read, so that no hand still held by the recorder is missing
        // from the text.
        history.Flush();
        return (System.Text.Encoding.UTF8.GetString(stream.ToArray()), TestCluster.Connector(c.Apps[2])!.trickDigests.ToList());
    }

    [Fact]
    public void The_same_seed_gives_the_same_game()
    {
        var a = PlayOnce(77);
        var b = PlayOnce(77);
        // Two empty histories would also be equal, so this keeps the comparison from passing for
        // nothing.
        Assert.NotEmpty(a.History);
        Assert.Equal(a.History, b.History);
        Assert.Equal(a.Digests, b.Digests);
        // A different seed must change the history, which shows that the equality above comes from
        // the seed and not from a game that is always the same.
        Assert.NotEqual(a.History, PlayOnce(78).History);
    }
}

/*
 * Lets LobbyAutopilot act in place of a player: one machine creates a room and clicks by the
 * clock, another joins the first room it hears. Attaching happens inside App.Enter, so the pilot
 * belongs to that machine's app.
 */
using VeiledTrump.Game.Lobby;
using static VeiledTrump.Game.Tests.Lobby.LobbyCluster;

namespace VeiledTrump.Game.Tests.Lobby;

/// <summary>What a window started with --room, --join and --click does by itself.</summary>
public sealed class LobbyAutopilotTests : IDisposable
{
    private readonly LobbyCluster _c = new();

    public void Dispose() => _c.Dispose();

    [Fact]
    public void A_window_creates_its_room_another_joins_the_first_room_heard_and_clicks_come_at_their_time()
    {
        var host = _c.Machine("Hana");
        LobbyAutopilot hostPilot;
        using (host.App.Enter())
        {
            hostPilot = LobbyAutopilot.Attach(host.App);
            hostPilot.createRoom = "Friday";
            // The time is absolute on the host's clock, hence now plus 8, and the later wait needs
            // 12 seconds instead of the default five.
            hostPilot.clicks.Add(("StartButton", host.App.Time.time + 8));
        }
        _c.RunUntil(() => Manager(host).Seats is [{ playerPos: 1 }], "the room is created");
        Assert.Equal("Friday", Menu(host).networkDiscovery!.broadcastData);

        var ana = _c.Machine("Ana");
        using (ana.App.Enter()) LobbyAutopilot.Attach(ana.App).joinFirstRoom = true;
        _c.Step(5);
        // With no room heard yet, the pilot must wait without starting a connection.
        Assert.Null(Manager(ana).Endpoint);
        Hear(ana, "Friday", "127.0.0.1", Manager(host).Endpoint!.Port);
        _c.RunUntil(() => PlayerList(ana) == "Hana@1 Ana@2", "Ana joins the room she heard");

        Assert.False(Shown(host, Menu(host).groupingPanel));
        _c.RunUntil(() => Shown(host, Menu(host).groupingPanel), "the start button is clicked at its time", maxSeconds: 12);
        // A click is removed once done, so it cannot fire again.
        Assert.Empty(hostPilot.clicks);
    }
}

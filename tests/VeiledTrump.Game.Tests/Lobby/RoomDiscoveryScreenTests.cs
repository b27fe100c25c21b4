using VeiledTrump.Testing;
using static VeiledTrump.Game.Tests.Lobby.LobbyCluster;

namespace VeiledTrump.Game.Tests.Lobby;

/// <summary>The room broadcast between two lobby screens over real UDP, on 127.0.0.1 and free ports only.</summary>
public sealed class RoomDiscoveryScreenTests : IDisposable
{
    private readonly LobbyCluster _c = new();

    public void Dispose() => _c.Dispose();

    [Fact]
    public void A_created_room_is_heard_by_a_listening_screen_and_a_click_on_it_joins()
    {
        var ana = _c.Machine("Ana", listen: true, discovery: _c.Loopback(0));
        var listener = Menu(ana).networkDiscovery!;
        Assert.True(listener.isClient);
        Assert.True(listener.ListenPort > 0);

        int heard = 0;
        listener.BroadcastReceived += (_, _, _) => heard++;

        var host = _c.Machine("Hana", discovery: _c.Loopback(listener.ListenPort));
        CreateRoom(host, "Friday");
        // Heard many times, listed once.
        _c.RunUntil(() => heard >= 3, "the room is heard three times", maxSeconds: 20, maxWallSeconds: 5, pauseMs: 2);
        var entry = Assert.Single(Rooms(ana).roomList);
        Assert.Equal("Friday", entry.roomName!.text);
        Assert.Equal("127.0.0.1", entry.hostIp);
        Assert.Equal(Manager(host).Endpoint!.Port, entry.hostPort);

        Press(ana, entry.gameObject);
        Assert.False(listener.isRunning, "Joining stops listening.");
        _c.RunUntil(() => PlayerList(host) == "Hana@1 Ana@2" && PlayerList(ana) == "Hana@1 Ana@2", "Ana joins");
    }
}

/*
 * Drives lobby screens on simulated machines that share one LobbyCluster, which each test creates
 * and disposes. One machine, Ana, listens for room broadcasts. Another creates a room and sends
 * its broadcasts to the port Ana's listener got, so the listener has to exist before the host
 * does. The tests then poll with RunUntil, because real sockets need wall-clock time as well as
 * simulated time, and read the room list, the player lists and the listener's state.
 */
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
        // Loopback(0) asks for a free port. The port really bound is known only from ListenPort,
        // which the host below needs as its target.
        var ana = _c.Machine("Ana", listen: true, discovery: _c.Loopback(0));
        var listener = Menu(ana).networkDiscovery!;
        Assert.True(listener.isClient);
        Assert.True(listener.ListenPort > 0);

        // Counts broadcasts as they arrive, apart from the list, so the test can tell three
        // receptions from three entries.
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

        // The press must both stop the listener, checked at once, and start the join, which takes
        // further steps to show in both player lists.
        Press(ana, entry.gameObject);
        Assert.False(listener.isRunning, "Joining stops listening.");
        _c.RunUntil(() => PlayerList(host) == "Hana@1 Ana@2" && PlayerList(ana) == "Hana@1 Ana@2", "Ana joins");
    }

    [Fact]
    public void An_entry_names_the_host_and_the_machines_in_the_room_and_goes_when_the_host_stops_announcing()
    {
        var ana = _c.Machine("Ana", listen: true, discovery: _c.Loopback(0));
        var listener = Menu(ana).networkDiscovery!;
        var host = _c.Machine("Hana", discovery: _c.Loopback(listener.ListenPort));
        CreateRoom(host, "Friday");
        _c.RunUntil(() => Rooms(ana).roomList.Count == 1, "the room is heard", maxSeconds: 20, maxWallSeconds: 5, pauseMs: 2);
        // Kept before the host falls silent: once the list is empty, only this reference can show
        // that the entry's object was destroyed too.
        var entry = Rooms(ana).roomList[0];
        Assert.Equal("Hana's room · 1 of 4 players", entry.details!.text);
        Menu(host).networkDiscovery!.StopBroadcast();
        _c.RunUntil(() => Rooms(ana).roomList.Count == 0, "the silent room leaves the list", maxSeconds: 20, maxWallSeconds: 8, pauseMs: 2);
        Assert.True(entry.IsDestroyed);
    }

    [Fact]
    public void After_a_lost_link_the_room_list_listens_again_and_fills_by_itself()
    {
        var ana = _c.Machine("Ana", listen: true, discovery: _c.Loopback(0));
        var listener = Menu(ana).networkDiscovery!;
        var host = _c.Machine("Hana", discovery: _c.Loopback(listener.ListenPort));
        CreateRoom(host, "Friday");
        _c.RunUntil(() => Rooms(ana).roomList.Count == 1, "the room is heard", maxSeconds: 20, maxWallSeconds: 5, pauseMs: 2);
        Press(ana, Rooms(ana).roomList[0].gameObject);
        _c.RunUntil(() => PlayerList(ana) == "Hana@1 Ana@2", "Ana joins");
        Assert.False(listener.isRunning);
        using (host.App.Enter()) Manager(host).Shutdown();
        // Reads the discovery object from the menu on each poll instead of reusing the earlier
        // variable, so the check also holds if the lobby screen has been built anew. The next host
        // takes its target port from there for the same reason.
        _c.RunUntil(() => Menu(ana).networkDiscovery!.isRunning, "Ana listens again", maxSeconds: 20);
        var again = _c.Machine("Cleo", discovery: _c.Loopback(Menu(ana).networkDiscovery!.ListenPort));
        CreateRoom(again, "Saturday");
        // Looks for the name, not for a count of one, so it doesn't matter whether the first
        // room's entry is still listed.
        _c.RunUntil(() => Rooms(ana).roomList.Any(r => r.roomName!.text == "Saturday"), "the new room is listed", maxSeconds: 20, maxWallSeconds: 8, pauseMs: 2);
    }
}

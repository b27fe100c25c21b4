/*
 * Drives a join by address or from the room list and reads the lobby screen before and after the
 * host's answer. The host advances only when the cluster is stepped, so checks made straight after
 * the click see a join still pending, and RunUntil then lets the answer through. The second test
 * swaps the in-memory network for real UDP and cancels a join that gets no reply. xUnit builds the
 * class anew for each case, so no cluster is shared.
 */
using VeiledTrump.Testing;
using VeiledTrump.Net.Objects;
using static VeiledTrump.Game.Tests.Lobby.LobbyCluster;

namespace VeiledTrump.Game.Tests.Lobby;

/// <summary>Until the host answers a join, the player list says where it is connecting and shows no seats; then the room's name.</summary>
public sealed class ConnectingTests : IDisposable
{
    private readonly LobbyCluster _c = new();

    public void Dispose() => _c.Dispose();

    /// <summary>
    /// Either sign of a seated room counts, so a false result proves that both the first open seat
    /// and the waiting note are hidden.
    /// </summary>
    private static bool SeatsShown(HeadlessApp m) => Shown(m, m.Find("OpenSeat0")) || Shown(m, Menu(m).waitingNote);

    [Theory]
    [InlineData("address", "Connecting to 127.0.0.1:{port}…")]
    [InlineData("list", "Connecting to “Friday”…")]
    public void A_join_says_where_it_connects_until_the_host_answers_then_names_the_room(string how, string connecting)
    {
        var host = _c.Host(room: "Friday");
        int port = Manager(host).Endpoint!.Port;
        var ana = _c.Machine("Ana");
        if (how == "address") TypeAddress(ana, "127.0.0.1:" + port);
        else
        {
            Hear(ana, "Friday", "127.0.0.1", port);
            Press(ana, Rooms(ana).roomList.Single().gameObject);
        }
        var menu = Menu(ana);
        Assert.Equal(connecting.Replace("{port}", port.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal), menu.roomTitle!.text);
        Assert.False(SeatsShown(ana), "No seats before the host answers.");
        Assert.True(Shown(ana, menu.connectingNote));
        Assert.True(Shown(ana, menu.cancelButton));
        Assert.False(Shown(ana, menu.leaveButton));

        _c.RunUntil(() => PlayerList(ana) == "Hana@1 Ana@2", "Ana is in");
        Assert.Equal("Room “Friday”", menu.roomTitle.text);
        Assert.True(SeatsShown(ana));
        Assert.False(Shown(ana, menu.connectingNote));
        Assert.True(Shown(ana, menu.leaveButton));
    }

    [Fact]
    public void Cancel_while_nobody_answers_goes_back_to_the_room_list_with_no_error()
    {
        // Port 0 lets the system pick a free port, and the socket stays bound until the test ends,
        // so no other program can take that port and answer.
        using var free = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Dgram, System.Net.Sockets.ProtocolType.Udp);
        free.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        int port = ((System.Net.IPEndPoint)free.LocalEndPoint!).Port;
        var ana = _c.Machine("Ana", transport: Udp);
        // Something holds the port but nothing answers: the connect attempts go unanswered.
        TypeAddress(ana, "127.0.0.1:" + port);
        // Five frames without a pause pass far quicker than the five attempts, 100 ms apart, that
        // Udp allows, so the join is still pending when Cancel is clicked.
        _c.Step(5);
        var menu = Menu(ana);
        Assert.StartsWith("Connecting to 127.0.0.1:", menu.roomTitle!.text);
        Assert.False(SeatsShown(ana));
        Press(ana, "CancelJoinButton");
        Assert.True(Shown(ana, menu.RoomCreateAndJoin));
        Assert.Null(NetworkEndpoint.Of(ana.App));
        // LiteNetLib retries on real time, not game time, so each frame sleeps: 60 times 5 ms
        // gives a late failure at least 300 ms to show itself.
        for (int i = 0; i < 60; i++)
        {
            _c.Step();
            Thread.Sleep(5);
        }
        Assert.False(Shown(ana, menu.errorMessagingPanel));
    }
}

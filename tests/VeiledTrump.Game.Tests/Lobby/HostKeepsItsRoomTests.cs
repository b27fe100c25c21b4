/*
 * Ends or refuses other machines' connections in several ways and checks after each that the host
 * still runs as host on the right screen. The tests seat players through the cluster's Host and
 * Join, break a link through the in-memory transport or press a button, then step until the effect
 * shows on a screen or in the seat list. AssertHostUndisturbed holds the checks common to lobby
 * and table, while each test compares the exact notice or error text itself.
 */
using VeiledTrump.Game.Lobby;
using VeiledTrump.Game.Network;
using VeiledTrump.Game.Scenes;
using VeiledTrump.Net.Objects;
using VeiledTrump.Testing;
using static VeiledTrump.Game.Tests.Lobby.LobbyCluster;

namespace VeiledTrump.Game.Tests.Lobby;

/// <summary>However another machine's connection ends, the host keeps its lobby or table and its room, with a short notice; the other machine is told exactly why.</summary>
public sealed class HostKeepsItsRoomTests : IDisposable
{
    private readonly LobbyCluster _c = new();

    public void Dispose() => _c.Dispose();

    /// <summary>
    /// The caller says where the host should be, because the lobby screen must be hidden at the
    /// table but show its player list in the lobby. Call it a few frames after the event, so that a
    /// wrong reaction has had time to appear.
    /// </summary>
    private static void AssertHostUndisturbed(HeadlessApp host, bool atTable)
    {
        var menu = Menu(host);
        Assert.False(Shown(host, menu.errorMessagingPanel), "No error panel on the host.");
        if (atTable)
        {
            Assert.False(Shown(host, menu.gameObject), "The lobby screen stays hidden under the table.");
            Assert.Equal(NetworkTableScene.Name, host.App.Scenes.activeSceneName);
        }
        else
        {
            Assert.True(Shown(host, menu.RoomPlayers));
            Assert.False(Shown(host, menu.RoomCreateAndJoin));
        }
        Assert.Equal(NetworkMode.Host, NetworkEndpoint.Of(host.App)!.Mode);
    }

    [Theory]
    [InlineData("leave")]
    [InlineData("killed")]
    [InlineData("frozen")]
    public void A_machine_that_goes_from_the_lobby_leaves_the_host_in_its_room_with_a_notice(string how)
    {
        var host = _c.Host();
        var ana = _c.Join(host, "Ana");
        // Transports is filled by the cluster's default factory, so this lookup works only for
        // machines on the in-memory network. A joined machine has one connection, which Single
        // relies on below.
        var t = _c.Transports[ana.App];
        switch (how)
        {
            case "leave": Press(ana, "LeaveButton"); break;
            case "killed": t.ForceDisconnect(t.ConnectionIds.Single()); break;
            case "frozen": t.CutLink(t.ConnectionIds.Single()); break;
        }
        // The cluster's network has a DisconnectTimeout of 1 second, well inside the 5 seconds of
        // game time RunUntil allows, so a link that merely goes silent can also run out here.
        _c.RunUntil(() => Manager(host).Seats.Count == 1, "Ana's seat goes");
        _c.Step(3);
        AssertHostUndisturbed(host, atTable: false);
        Assert.Equal("Ana left the room.", Menu(host).notice!.text);
        Assert.True(Menu(host).networkDiscovery!.isServer, "The room is still announced.");
        // The notice is short-lived.
        _c.Step((int)(LobbyMainMenu.NoticeSeconds / Dt) + 2);
        // At 0.02 seconds a frame, NoticeSeconds comes to fifty frames a second; the two extra
        // frames make up for the fraction the cast drops and for the frame that clears the text.
        Assert.Equal("", Menu(host).notice!.text);
    }

    [Fact]
    public void A_fifth_machine_is_turned_away_with_the_reason_and_the_host_stays_in_its_room()
    {
        var host = _c.Host();
        // Three joins and the host fill the four seats. Join waits until each player has a
        // position before the next begins, which fixes the order checked at the end.
        foreach (var name in new[] { "Ana", "Ben", "Cy" }) _c.Join(host, name);
        var fifth = _c.Machine("Dee");
        // Join cannot be used for Dee: it waits for the seat count to grow by one, which a refused
        // machine never brings about.
        Hear(fifth, "Friday", "127.0.0.1", Manager(host).Endpoint!.Port);
        Press(fifth, Rooms(fifth).roomList.Single().gameObject);
        _c.RunUntil(() => Shown(fifth, Menu(fifth).errorMessagingPanel), "Dee is turned away");
        _c.Step(3);
        Assert.Equal("Could not join", Menu(fifth).errorTitle!.text);
        Assert.Equal("The room is full: all four seats are taken.", Menu(fifth).errorText!.text);
        AssertHostUndisturbed(host, atTable: false);
        Assert.Equal("A machine was turned away: the room is full.", Menu(host).notice!.text);
        Assert.Equal("Hana@1 Ana@2 Ben@3 Cy@4", PlayerList(host));
    }

    [Fact]
    public void A_late_join_is_turned_away_and_a_machine_that_leaves_the_table_is_played_by_the_computer()
    {
        var host = _c.Host();
        var ana = _c.Join(host, "Ana");
        var ben = _c.Join(host, "Ben");
        Press(host, "StartButton");
        Press(host, "PartnerButton0");
        _c.RunUntil(() => new[] { host, ana, ben }.All(m => m.App.Scenes.activeSceneName == NetworkTableScene.Name), "everybody at the table");
        // The table scene can be active before its players are seated, so the test also waits for
        // Seated before it sends the late join and breaks Ben's link.
        _c.RunUntil(() => host.App.Instances.Get<MultiplayerGameController>()!.Seated, "the seats are filled");

        var late = _c.Machine("Cy");
        Hear(late, "Friday", "127.0.0.1", Manager(host).Endpoint!.Port);
        Press(late, Rooms(late).roomList.Single().gameObject);
        _c.RunUntil(() => Shown(late, Menu(late).errorMessagingPanel), "Cy is turned away");
        Assert.Equal("The game in this room has already started.", Menu(late).errorText!.text);
        Assert.NotEqual(NetworkTableScene.Name, late.App.Scenes.activeSceneName);
        _c.Step(3);
        AssertHostUndisturbed(host, atTable: true);

        var t = _c.Transports[ben.App];
        t.ForceDisconnect(t.ConnectionIds.Single());
        // Shown is empty while there is no notice, so its length tells when the host has reacted
        // to the lost player.
        _c.RunUntil(() => host.App.Instances.Get<TableNotice>()!.Shown.Length > 0, "the host's notice");
        Assert.Equal("Ben left; the computer plays for Ben", host.App.Instances.Get<TableNotice>()!.Shown);
        _c.Step(3);
        AssertHostUndisturbed(host, atTable: true);
        Assert.Equal(NetworkTableScene.Name, ana.App.Scenes.activeSceneName);
    }
}

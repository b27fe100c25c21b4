/*
 * Walks the lobby through creating a room, joining, choosing a partner, losing a connection and
 * leaving, mostly by clicking controls. A typical test builds machines with the cluster's Host,
 * Join or Machine, acts on one of them, steps all until a condition holds, then compares screens,
 * seats and network state on each side. Most run on the in-memory network, where a link can be cut
 * on purpose; the test of a port in use needs real UDP. Clicks go through Press, which also fails
 * when something is drawn over the control.
 */
using VeiledTrump.Game.Lobby;
using VeiledTrump.Game.Network;
using VeiledTrump.Game.Scenes;
using VeiledTrump.Game.Screens;
using VeiledTrump.Net.Lobby;
using VeiledTrump.Net.Objects;
using VeiledTrump.Testing;
using static VeiledTrump.Game.Tests.Lobby.LobbyCluster;

namespace VeiledTrump.Game.Tests.Lobby;

/// <summary>The lobby screen as players use it: clicks on its controls, a host and machines on the in-memory network.</summary>
public sealed class LobbyScreenTests : IDisposable
{
    private readonly LobbyCluster _c = new();

    public void Dispose() => _c.Dispose();

    /// <summary>
    /// The three names are blank in different ways: no characters, only spaces, and only a control
    /// character with a zero-width space. All must be refused before any network endpoint exists.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("\u0007\u200B")]
    public void A_room_without_a_name_is_refused_and_the_field_keeps_the_focus(string typed)
    {
        var m = _c.Machine("Hana");
        CreateRoom(m, typed);
        var menu = Menu(m);
        Assert.Equal(LobbyMainMenu.EmptyNameMessage, menu.createMessage!.text);
        Assert.True(menu.roomName!.isFocused);
        Assert.True(Shown(m, menu.RoomCreateAndJoin));
        Assert.False(Shown(m, menu.RoomPlayers));
        Assert.Null(NetworkEndpoint.Of(m.App));
        Assert.False(menu.networkDiscovery!.isServer);

        // The letter is typed without another click, so the message clears only if the field
        // really kept the focus.
        m.App.Input.TypeChar('F');
        m.Step();
        Assert.Equal("", menu.createMessage.text);
    }

    [Fact]
    public void A_port_in_use_is_said_until_the_player_changes_the_name_and_a_second_click_says_it_again()
    {
        // Holding a port chosen by the system makes the clash certain without relying on a fixed
        // number being free or taken.
        using var taken = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Dgram, System.Net.Sockets.ProtocolType.Udp);
        taken.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        int port = ((System.Net.IPEndPoint)taken.LocalEndPoint!).Port;
        var m = _c.Machine("Hana", transport: Udp);
        // The port must be set before the create button is clicked, because that click starts the
        // host.
        Manager(m).networkPort = port;
        CreateRoom(m, "Friday");
        var menu = Menu(m);
        // Thirty frames pass so that the message is shown to stay, and not to vanish on the next
        // update.
        _c.Step(30);
        Assert.Equal(LobbyMainMenu.PortInUse(port), menu.createMessage!.text);
        Assert.True(Shown(m, menu.RoomCreateAndJoin));
        Assert.Null(NetworkEndpoint.Of(m.App));

        // The message is wiped by hand, so the text found after the second click must be new and
        // not left over from the first.
        menu.createMessage.text = "";
        Press(m, "CreateButton");
        _c.Step(5);
        Assert.Equal(LobbyMainMenu.PortInUse(port), menu.createMessage.text);

        m.App.Input.TypeChar('s');
        m.Step();
        Assert.Equal("", menu.createMessage.text);
    }

    [Fact]
    public void Machines_join_in_order_and_every_player_list_shows_each_name_at_its_position()
    {
        var host = _c.Host();
        Assert.True(Shown(host, Menu(host).startButton), "With two seats needed, the host's start button shows as soon as its own seat is in.");
        Assert.True(Menu(host).networkDiscovery!.isServer);
        var ana = _c.Join(host, "Ana");
        var ben = _c.Join(host, "Ben");
        var cy = _c.Join(host, "Cy");
        // Every machine, the host included, must show the same rows in the same order. Positions
        // follow the order of the joins because each Join finishes before the next starts.
        foreach (var m in new[] { host, ana, ben, cy })
        {
            Assert.Equal("Hana@1 Ana@2 Ben@3 Cy@4", PlayerList(m));
            Assert.True(Shown(m, Menu(m).RoomPlayers));
            Assert.False(Shown(m, Menu(m).RoomCreateAndJoin));
        }
        foreach (var m in new[] { ana, ben, cy })
        {
            Assert.False(Shown(m, Menu(m).startButton));
            Assert.True(Shown(m, Menu(m).waitingNote));
            Assert.Equal("Room “Friday”", Menu(m).roomTitle!.text);
            Assert.False(Menu(m).networkDiscovery!.isRunning, "Joining stops listening.");
        }
        Assert.False(Shown(host, Menu(host).waitingNote));
    }

    /// <summary>
    /// Each row holds the names joined, the partner button pressed, the three button labels and the
    /// final seating. The host stays at 1 and the chosen partner goes to 3; the others fill 2 and 4
    /// in order. With Ana, Ben and Cy and button 0, Ana moves from 2 to 3, Ben takes 2 and Cy gets
    /// 4.
    /// </summary>
    public static TheoryData<string[], int, string[], string> PartnerChoices => new()
    {
        // The partner at position 3 keeps it; the computer sits at 4.
        { new[] { "Ana", "Ben" }, 1, new[] { "Ana", "Ben", "Computer" }, "Hana@1 Ana@2 Ben@3 Computer@4" },
        // The computer as partner: the players take 2 and 4.
        { new[] { "Ana", "Ben" }, 2, new[] { "Ana", "Ben", "Computer" }, "Hana@1 Ana@2 Computer@3 Ben@4" },
        { new[] { "Ana", "Ben", "Cy" }, 0, new[] { "Ana", "Ben", "Cy" }, "Hana@1 Ben@2 Ana@3 Cy@4" },
        { new[] { "Ana" }, 0, new[] { "Ana", "Computer", "Computer" }, "Hana@1 Computer@2 Ana@3 Computer@4" },
    };

    [Theory]
    [MemberData(nameof(PartnerChoices))]
    public void The_hosts_partner_choice_moves_every_machine_to_the_table_with_its_seat(string[] joined, int button, string[] entries, string table)
    {
        var host = _c.Host();
        var machines = new List<HeadlessApp> { host };
        foreach (var name in joined) machines.Add(_c.Join(host, name));
        Press(host, "StartButton");
        // There are always three choices here: the joined players in order, then Computer for each
        // empty seat.
        Assert.Equal(entries, Enumerable.Range(0, 3).Select(k => host.Find($"PartnerButton{k}.Name").GetComponent<VeiledTrump.Engine.UI.Text>()!.text));
        Press(host, $"PartnerButton{button}");
        // Arriving in the scene is not enough: each machine must also hold all four player
        // objects, computer seats included, each with a position. Zero means that the position has
        // not arrived yet.
        _c.RunUntil(() => machines.All(m => m.App.Scenes.activeSceneName == NetworkTableScene.Name
            && NetworkEndpoint.Of(m.App)!.FindBehaviours<MultiplayerPlayerController>().Count == 4
            && NetworkEndpoint.Of(m.App)!.FindBehaviours<MultiplayerPlayerController>().All(p => p.playerPos != 0)), "everybody at the table");
        _c.Step(3);
        for (int i = 0; i < machines.Count; i++)
        {
            var m = machines[i];
            // ToDictionary throws when two players have the same position, so this also proves
            // that the four seats differ.
            var seats = NetworkEndpoint.Of(m.App)!.FindBehaviours<MultiplayerPlayerController>().ToDictionary(p => p.playerPos, p => p.playerName);
            foreach (var entry in table.Split(' '))
            {
                // An entry such as Ana@3 splits at the @ into the name Ana and the position 3.
                var (name, pos) = (entry[..entry.IndexOf('@')], int.Parse(entry[(entry.IndexOf('@') + 1)..], System.Globalization.CultureInfo.InvariantCulture));
                // Free positions are played by the host's computer seats, each named as such.
                if (name == "Computer") Assert.StartsWith("Computer", seats[pos]);
                else Assert.Equal(name, seats[pos]);
            }
            var own = NetworkEndpoint.Of(m.App)!.FindBehaviours<MultiplayerPlayerController>().Single(p => p.isLocalPlayer);
            // The host was added to the list first, so machine i belongs to joined[i - 1]; with
            // Ana and Ben, machine 2 is Ben's.
            Assert.Equal(i == 0 ? "Hana" : joined[i - 1], own.playerName);
            Assert.Contains($"{own.playerName}@{own.playerPos}", table);
            // The lobby screen stays, hidden, for when a connection drops.
            Assert.False(Shown(m, Menu(m).gameObject));
            Assert.False(Menu(m).gameObject.IsDestroyed);
        }
        Assert.False(Menu(host).networkDiscovery!.isRunning, "Starting the game stops the room broadcast.");
    }

    [Fact]
    public void With_nobody_joined_the_partner_choice_shows_the_computer_three_times_and_waits_for_a_player()
    {
        var host = _c.Host();
        Press(host, "StartButton");
        foreach (var k in new[] { 0, 1, 2 })
            Assert.Equal("Computer", host.Find($"PartnerButton{k}.Name").GetComponent<VeiledTrump.Engine.UI.Text>()!.text);
        // The host is alone, so each button means the computer and any of them would do.
        Press(host, "PartnerButton1");
        _c.Step(10);
        // The choice is kept as the host seat's ready state, yet the scene stays the lobby because
        // computer seats do not count towards the two players needed.
        Assert.True(Manager(host).Seats.Single().readyToBegin);
        Assert.Equal(HomeMainMenu.LobbySceneName, host.App.Scenes.activeSceneName);
        Assert.False(Shown(host, Menu(host).groupingPanel));
        // The room does not just go back to waiting: it says what it waits for.
        Assert.Equal("The game starts once 2 players are in the room.", Menu(host).notice!.text);
    }

    [Fact]
    public void A_machine_that_loses_its_connection_in_the_lobby_gets_create_and_join_back_with_the_error_panel()
    {
        var host = _c.Host();
        var ana = _c.Join(host, "Ana");
        var ben = _c.Join(host, "Ben");
        var t = _c.Transports[ana.App];
        t.CutLink(t.ConnectionIds.Single());
        // Both ends are awaited because each finds out about the cut link for itself: Ana's
        // machine raises the panel and the host drops her seat.
        _c.RunUntil(() => Shown(ana, Menu(ana).errorMessagingPanel) && Manager(host).Seats.Count == 2, "Ana's link drops");
        var menu = Menu(ana);
        Assert.True(Shown(ana, menu.RoomCreateAndJoin));
        Assert.False(Shown(ana, menu.RoomPlayers));
        // The room list starts empty when its panel comes back, so Ana has to hear the room again
        // before she can click it.
        Assert.Empty(Rooms(ana).roomList);
        // The host keeps its room on screen with a short notice, and keeps hosting.
        Assert.False(Shown(host, Menu(host).errorMessagingPanel));
        Assert.True(Shown(host, Menu(host).RoomPlayers));
        Assert.Equal("Ana left the room.", Menu(host).notice!.text);
        Assert.Equal(NetworkMode.Host, NetworkEndpoint.Of(host.App)!.Mode);
        Assert.Equal("Connection lost", Menu(ana).errorTitle!.text);
        Assert.Equal("The host stopped answering: it may have crashed or lost its network.", Menu(ana).errorText!.text);
        // Ben keeps position 3 and is not moved up, which leaves 2 open.
        _c.RunUntil(() => PlayerList(ben) == "Hana@1 Ben@3", "Ana's row goes");
        Press(ana, "ErrorPanel.Ok");
        Assert.False(Shown(ana, menu.errorMessagingPanel));

        // Back in the room, the list shows the room as it is now, not the rows of the dropped link.
        Hear(ana, "Friday", "127.0.0.1", Manager(host).Endpoint!.Port);
        Press(ana, Rooms(ana).roomList.Single().gameObject);
        // Ana gets the free position 2 again and so is listed before Ben, although she came back
        // after him.
        _c.RunUntil(() => PlayerList(ana) == "Hana@1 Ana@2 Ben@3" && PlayerList(ben) == "Hana@1 Ana@2 Ben@3", "Ana joins again");
    }

    [Fact]
    public void Enter_on_the_error_panel_closes_it_and_does_not_create_a_room_from_a_name_typed_before_joining()
    {
        var host = _c.Host();
        var ana = _c.Machine("Ana");
        Press(ana, "RoomNameField");
        // The name is typed but not submitted, so it is still waiting in the field when the error
        // panel appears later.
        foreach (var ch in "Mine") ana.App.Input.TypeChar(ch);
        Hear(ana, "Friday", "127.0.0.1", Manager(host).Endpoint!.Port);
        Press(ana, Rooms(ana).roomList.Single().gameObject);
        _c.RunUntil(() => PlayerList(ana) == "Hana@1 Ana@2", "Ana joins");
        var t = _c.Transports[ana.App];
        t.CutLink(t.ConnectionIds.Single());
        _c.RunUntil(() => Shown(ana, Menu(ana).errorMessagingPanel), "Ana's link drops");
        // Enter could close the panel or submit the room name; only the panel may react, or Ana
        // would become a host by accident.
        ana.Press(VeiledTrump.Engine.UI.Key.Enter);
        _c.Step(3);
        Assert.False(Shown(ana, Menu(ana).errorMessagingPanel));
        // A missing endpoint gives null, which also passes; the check fails only if a room was
        // created.
        Assert.NotEqual(NetworkMode.Host, NetworkEndpoint.Of(ana.App)?.Mode);
        Assert.True(Shown(ana, Menu(ana).RoomCreateAndJoin));
    }

    [Theory]
    [InlineData("cut", "The host stopped answering: it may have crashed or lost its network.")]
    [InlineData("host leaves", "The host closed the room.")]
    public void A_machine_that_loses_the_host_at_the_table_sees_the_lobby_screen_again_and_why(string how, string why)
    {
        var host = _c.Host();
        var ana = _c.Join(host, "Ana");
        Press(host, "StartButton");
        Press(host, "PartnerButton0");
        _c.RunUntil(() => ana.App.Scenes.activeSceneName == NetworkTableScene.Name && !Shown(ana, Menu(ana).gameObject), "Ana at the table");
        // A hundred frames are two seconds of game time, so the connection ends during play and
        // not while the table is still being set up.
        _c.Step(100);
        if (how == "cut")
        {
            var t = _c.Transports[ana.App];
            t.CutLink(t.ConnectionIds.Single());
        }
        else
        {
            // Leave is called from the test and not from within a frame, so the host's App is
            // entered first.
            using (host.App.Enter()) NetworkTableExit.Leave(host.App);
        }
        _c.RunUntil(() => Shown(ana, Menu(ana).gameObject), "the lobby comes back");
        // The lobby screen was hidden and not destroyed when the game began, which is why it can
        // return here with its panel and reason.
        Assert.True(Shown(ana, Menu(ana).errorMessagingPanel));
        Assert.True(Shown(ana, Menu(ana).RoomCreateAndJoin));
        Assert.Equal("Connection lost", Menu(ana).errorTitle!.text);
        Assert.Equal(why, Menu(ana).errorText!.text);
        // Drawn over the table, and the click reaches its button.
        Press(ana, "ErrorPanel.Ok");
    }

    [Theory]
    [InlineData(false, "BackButton")]
    [InlineData(true, "LeaveButton")]
    public void Both_back_buttons_leave_the_lobby_for_the_mode_menu_and_end_the_network(bool inRoom, string button)
    {
        var m = inRoom ? _c.Host() : _c.Machine("Hana");
        // The discovery object is fetched before the click because the menu that holds it is gone
        // afterwards; the kept reference lets the test see that it was destroyed and stopped.
        var discovery = Menu(m).networkDiscovery!;
        Press(m, button);
        _c.Step(10);
        Assert.Equal(PlayModeScreen.Name, m.App.Scenes.activeSceneName);
        Assert.Null(NetworkEndpoint.Of(m.App));
        Assert.Null(m.App.Instances.Get<RoomLobbyManager>());
        Assert.True(discovery.IsDestroyed);
        Assert.False(discovery.isRunning);
        // Inactive objects are searched too, so a lobby screen that was only hidden would fail the
        // check.
        Assert.Null(m.App.FindObjectOfType<LobbyMainMenu>(includeInactive: true));

        // The mode menu leads back to a fresh lobby that hosts again.
        _c.RunUntil(() => !Shown(m, m.Find("LoadingPanel")), "the mode menu's loading panel closes", maxSeconds: 8);
        // The loading panel has to be closed first, since it would take the click and Press would
        // fail.
        Press(m, "MultiButton");
        m.Step();
        CreateRoom(m, "Again");
        _c.RunUntil(() => PlayerList(m) == "Hana@1", "a new room");
    }

    [Fact]
    public void A_joined_machine_that_leaves_frees_its_seat_for_the_others()
    {
        var host = _c.Host();
        var ana = _c.Join(host, "Ana");
        var ben = _c.Join(host, "Ben");
        Press(ana, "LeaveButton");
        // Ben stays at 3 when Ana leaves 2, so a departure does not renumber the players who
        // remain.
        _c.RunUntil(() => PlayerList(host) == "Hana@1 Ben@3", "Ana's seat goes");
        Assert.Equal(PlayModeScreen.Name, ana.App.Scenes.activeSceneName);
        Assert.Equal("Hana@1 Ben@3", PlayerList(ben));
    }

    [Fact]
    public void Rooms_are_listed_once_per_host_and_the_list_starts_empty_each_time_it_is_shown()
    {
        var m = _c.Machine("Ana");
        var rooms = Rooms(m);
        Hear(m, "Friday", "127.0.0.7", 7001);
        // A host is known by address and port together. The same pair under a new name adds no
        // entry and leaves the first name standing, whereas another address or another port makes
        // a new entry.
        Hear(m, "Renamed", "127.0.0.7", 7001);
        Hear(m, "Friday", "127.0.0.8", 7001);
        Hear(m, "Friday", "127.0.0.7", 7002);
        Assert.Equal(new[] { "Friday", "Friday", "Friday" }, rooms.roomList.Select(r => r.roomName!.text));
        Assert.Equal(new[] { "127.0.0.7", "127.0.0.8", "127.0.0.7" }, rooms.roomList.Select(r => r.hostIp));
        Assert.False(Shown(m, m.Find("RoomListEmpty")));
        // Entries stack without overlapping.
        var tops = rooms.roomList.Select(r => VeiledTrump.Engine.UI.UiEventSystem.RectOf(r.gameObject)).ToList();
        // Y grows downwards, so each entry must begin at or below the bottom of the one before;
        // touching edges are allowed.
        for (int i = 1; i < tops.Count; i++) Assert.True(tops[i].Y >= tops[i - 1].Bottom);
        var panel = Menu(m).RoomCreateAndJoin!;
        // Switching the panel off and on stands for showing it again, which is what empties the
        // list.
        panel.SetActive(false);
        panel.SetActive(true);
        m.Step();
        Assert.Empty(rooms.roomList);
        Assert.Empty(rooms.rooms);
        Assert.True(Shown(m, m.Find("RoomListEmpty")));
        // The same address and port now appear under the new name, which shows that the earlier
        // entry was truly forgotten and not just hidden.
        Hear(m, "Renamed", "127.0.0.7", 7001);
        Assert.Equal("Renamed", rooms.roomList.Single().roomName!.text);
    }

    [Fact]
    public void A_room_name_from_the_network_is_cleaned_before_it_is_shown()
    {
        var m = _c.Machine("Ana");
        // The direction mark, the line break and the bell character disappear without leaving a
        // space, so the name begins with Friday and a single blank.
        Hear(m, "Fri\u202Eday\n\u0007 and a name far longer than any room name should be", "127.0.0.7", 7001);
        var shown = Rooms(m).roomList.Single().roomName!.text;
        Assert.StartsWith("Friday and a name", shown, StringComparison.Ordinal);
        Assert.True(shown.Length <= VeiledTrump.Net.Discovery.RoomDiscovery.MaxRoomName);
    }

    [Fact]
    public void Joining_a_room_whose_host_has_gone_brings_back_the_error_panel()
    {
        var m = _c.Machine("Ana");
        // No machine on this cluster's network hosts a room, so nothing can answer at the port;
        // the entry alone is enough to start the join.
        Hear(m, "Gone", "127.0.0.1", 65000);
        Press(m, Rooms(m).roomList.Single().gameObject);
        _c.RunUntil(() => Shown(m, Menu(m).errorMessagingPanel), "the failed join is reported");
        Assert.True(Shown(m, Menu(m).RoomCreateAndJoin));
    }
}

/*
 * Plays the lobby through from joining to the table, with a RoomLobbyManager in each App. Machine
 * builds an app without starting it, Host starts the first one, and Join connects another and
 * waits until both sides agree on the seats. Host must come before Join, which reads the port from
 * the host's endpoint. Messages move only while _c steps the cluster, so tests step or wait before
 * they assert. Calls that act on an app are made inside its Enter scope.
 */
using VeiledTrump.Engine.Core;
using VeiledTrump.Net.Lobby;
using VeiledTrump.Net.Objects;
using VeiledTrump.Net.Tests.Support;
using VeiledTrump.Net.Transport;

namespace VeiledTrump.Net.Tests.Lobby;

/// <summary>A host and three machines in one process, each its own App on the in-memory network, stepped in turn.</summary>
public sealed class LobbyTests : IDisposable
{
    private readonly NetCluster _c = new();
    /// <summary>
    /// Filled when a manager calls its transportFactory, so a test can look up a machine's
    /// transport only after that machine was started.
    /// </summary>
    private readonly Dictionary<App, InMemoryTransport> _transports = new();
    /// <summary>
    /// One list per app, in the order the events were raised. Tests compare the exact strings, so
    /// changing a text in Machine means changing the assertions too.
    /// </summary>
    private readonly Dictionary<App, List<string>> _events = new();

    public void Dispose()
    {
        foreach (var app in _c.Apps) Manager(app).Shutdown();
    }

    /// <summary>
    /// The player name goes into the app's settings before the manager exists, and the event
    /// handlers are attached before anything starts, so early events are recorded as well.
    /// </summary>
    private App Machine(string name, string playerName, int minPlayers = 4)
    {
        var app = _c.NewApp(name, "Lobby", "Table");
        app.Settings.SetString("name", playerName);
        var log = _events[app] = new List<string>();
        using (app.Enter())
        {
            var m = app.CreateObject("LobbyManager").AddComponent<RoomLobbyManager>();
            m.playScene = "Table";
            m.minPlayers = minPlayers;
            m.gamePlayerPrefab = TestPlayer.Prefab;
            m.networkPort = 0;
            m.registerGameClasses = TestPlayer.Register;
            // The transport takes its time from the app and not from the wall clock, so timeouts
            // follow the steps and a run can be repeated exactly.
            m.transportFactory = a => _transports[a] = new InMemoryTransport(_c.Network, () => a.Time.time);
            m.StartButtonShown += s => log.Add("start button " + s.slot);
            m.LobbyShownAgain += () => log.Add("lobby again");
            m.ClientSceneChanged += s => log.Add("scene " + s);
            m.ClientDisconnected += r => log.Add("disconnected " + r);
            m.ServerDisconnected += c => log.Add("lost " + c.Id);
            m.SeatEntered += s => log.Add("seat entered");
            m.ServerSceneLoadedForPlayer += (seat, game) => log.Add($"table player for slot {seat.slot}");
        }
        return app;
    }

    private static RoomLobbyManager Manager(App app) => app.Instances.Get<RoomLobbyManager>()!;

    private App Host(int minPlayers = 4, string name = "Hana")
    {
        var host = Machine("host", name, minPlayers);
        using (host.Enter()) Manager(host).StartHost();
        // After these steps the host's own seat has entered, so machines that join later find slot
        // 0 taken.
        _c.Step(2);
        return host;
    }

    private App Join(App host, string machine, string name)
    {
        var app = Machine(machine, name);
        var m = Manager(app);
        m.networkPort = Manager(host).Endpoint!.Port;
        using (app.Enter()) m.StartClient();
        // Read before the next step, while the new machine has no seat yet, hence the + 1.
        int seats = Manager(host).Seats.Count + 1;
        // A playerPos of 0 means that the position has not arrived. Both sides are checked because
        // a seat can exist before its values do.
        _c.RunUntil(() => Manager(app).Seats.Count == seats && Manager(app).Seats.All(s => s.playerPos != 0) && Manager(host).Seats.All(s => s.playerPos != 0),
            what: machine + " joins");
        _c.Step(5);
        return app;
    }

    /// <summary>
    /// Writes each seat as slot:name@position, with an r if it is ready. "2:Ben@3r" is Ben in slot
    /// 2 at position 3, ready. Seats are not sorted here, so comparisons also check their order.
    /// </summary>
    private static string Table(App app) => string.Join(" ", Manager(app).Seats.Select(s => $"{s.slot}:{s.playerName}@{s.playerPos}{(s.readyToBegin ? "r" : "")}"));

    [Fact]
    public void Machines_take_the_lowest_free_slots_in_joining_order_and_every_machine_shows_every_name_and_position()
    {
        var host = Host();
        var a = Join(host, "a", "Ana");
        var b = Join(host, "b", "Ben");
        var c = Join(host, "c", "Cy");
        // The host's seat has no r: joining machines become ready by themselves, the host only
        // through StartGame.
        foreach (var app in new[] { host, a, b, c })
            Assert.Equal("0:Hana@1 1:Ana@2r 2:Ben@3r 3:Cy@4r", Table(app));
        // Shown from the third seat on, again for each seat after it; always the host's own seat.
        Assert.Equal(new[] { "start button 0", "start button 0" }, _events[host].Where(e => e.StartsWith("start", StringComparison.Ordinal)));
        Assert.DoesNotContain(_events[a], e => e.StartsWith("start", StringComparison.Ordinal));
        Assert.Equal(4, Manager(c).playerCount);
        Assert.Equal(4, Manager(host).playerCount);
        Assert.Same(Manager(host).Seats[0], Manager(host).localPlayer);
    }

    [Fact]
    public void A_seat_sends_its_name_and_position_twice_and_the_second_pair_changes_and_sends_nothing()
    {
        var host = Host();
        var a = Join(host, "a", "Ana");
        // Listens on a, which joined earlier, so the states counted are those the host sends out
        // about b's new seat.
        var watcher = _transports[a];
        var states = new List<uint>();
        watcher.Received += (_, data) =>
        {
            var h = VeiledTrump.Net.Codec.MessageHeader.ReadFramed(data, out _);
            if (h.Kind == VeiledTrump.Net.Codec.MessageKind.ObjectState) states.Add(h.NetId);
        };
        var b = Machine("b", "Ben");
        Manager(b).networkPort = Manager(host).Endpoint!.Port;
        using (b.Enter()) Manager(b).StartClient();
        _c.RunUntil(() => Manager(a).Seats.Count == 3 && Manager(a).Seats[2].playerName == "Ben", what: "b's name on a");
        // Gives the repeated pair time to arrive. If it produced another delta, states would hold
        // two entries.
        _c.Step(20);
        // Ready flag, name and position arrive together in one delta; the repeated pair adds none.
        Assert.Single(states);
        Assert.Equal("0:Hana@1 1:Ana@2r 2:Ben@3r", Table(a));
    }

    [Fact]
    public void With_a_minimum_of_one_the_start_button_shows_as_soon_as_the_hosts_own_seat_entered()
    {
        var host = Host(minPlayers: 1);
        Assert.Contains("start button 0", _events[host]);
    }

    [Fact]
    public void A_machine_with_no_stored_name_shows_an_empty_name_and_hostile_names_are_cleaned()
    {
        var host = Host();
        var a = Join(host, "a", "");
        // The direction override, the line break and the bell character go, and the rest is cut to
        // 24 characters. The host and b must show the same result.
        var b = Join(host, "b", "Eve\u202E\n\u0007 has a very long name indeed, much too long");
        Assert.Equal("", Manager(a).Seats[1].playerName);
        Assert.Equal("Eve has a very long name", Manager(host).Seats[2].playerName);
        Assert.Equal("Eve has a very long name", Manager(b).Seats[2].playerName);
    }

    [Fact]
    public void A_machine_lost_in_the_lobby_frees_its_slot_and_gets_the_lobby_screen_back_while_the_host_keeps_its_room()
    {
        var host = Host();
        var a = Join(host, "a", "Ana");
        var b = Join(host, "b", "Ben");
        var c = Join(host, "c", "Cy");
        var t = _transports[b];
        // Cutting the link sends no goodbye, so b finds out through a timeout, as its event text
        // shows.
        t.CutLink(t.ConnectionIds.Single());
        _c.RunUntil(() => Manager(host).Seats.Count == 3 && Manager(a).Seats.Count == 3 && _events[b].Contains("lobby again"), what: "b is lost");
        // Connection 2 is b's, the second machine to join.
        Assert.Contains("lost 2", _events[host]);
        Assert.DoesNotContain("lobby again", _events[host]);
        Assert.Contains("disconnected Timeout", _events[b]);
        // The other seats are not renumbered: Cy keeps slot 3 and position 4, and slot 2 stays
        // open until d takes it.
        Assert.Equal("0:Hana@1 1:Ana@2r 3:Cy@4r", Table(c));
        var d = Join(host, "d", "Dee");
        foreach (var app in new[] { host, a, c, d })
            Assert.Equal("0:Hana@1 1:Ana@2r 2:Dee@3r 3:Cy@4r", Table(app));
        // The counter only grows.
        Assert.Equal(5, Manager(host).playerCount);
    }

    [Fact]
    public void When_every_seat_is_ready_every_machine_loads_the_table_and_gets_its_table_player_with_name_and_position()
    {
        var host = Host();
        var a = Join(host, "a", "Ana");
        var b = Join(host, "b", "Ben");
        var c = Join(host, "c", "Cy");
        _c.Step(5);
        // The three joined seats are ready by now, but the host's is not, and that alone keeps
        // everyone in the lobby.
        Assert.All(_c.Apps, app => Assert.Equal("Lobby", app.Scenes.activeSceneName));
        // The host picks b as partner: b gets 3, the others 2 and 4.
        using (host.Enter())
        {
            // Positions are set on the host only, and the table players on every machine must end
            // up with them.
            var seats = Manager(host).Seats;
            seats[1].playerPos = 2;
            seats[2].playerPos = 3;
            seats[3].playerPos = 4;
            Manager(host).StartGame();
        }
        // Four objects are not enough to go on, since a name may still be empty when its object
        // appears.
        _c.RunUntil(() => _c.Apps.All(app => NetCluster.All<TestPlayer>(app).Count == 4 && NetCluster.All<TestPlayer>(app).All(p => p.playerName != "")), what: "table players everywhere");
        _c.Step(3);
        var expected = new[] { "Hana@1", "Ana@2", "Ben@3", "Cy@4" };
        foreach (var app in new[] { host, a, b, c })
        {
            Assert.Equal("Table", app.Scenes.activeSceneName);
            var players = NetCluster.All<TestPlayer>(app);
            Assert.Equal(expected, players.OrderBy(p => p.playerPos).Select(p => $"{p.playerName}@{p.playerPos}"));
            // Each machine sees all four players but owns exactly one of them.
            Assert.Single(players, p => p.isLocalPlayer);
        }
        Assert.Equal("Ana", NetCluster.All<TestPlayer>(a).Single(p => p.isLocalPlayer).playerName);
        Assert.Equal("Cy", NetCluster.All<TestPlayer>(c).Single(p => p.isLocalPlayer).playerName);
        Assert.Equal(4, _events[host].Count(e => e.StartsWith("table player", StringComparison.Ordinal)));
        foreach (var app in new[] { a, b, c }) Assert.Contains("scene Table", _events[app]);
        // The seats stay (the lobby can come back), no longer anyone's player object.
        Assert.All(new[] { host, a, b, c }, app => Assert.Equal(4, Manager(app).Seats.Count));
        Assert.All(Manager(a).Seats, s => Assert.False(s.isLocalPlayer));
        // Commands go through the table player object now.
        using (a.Enter()) NetCluster.All<TestPlayer>(a).Single(p => p.isLocalPlayer).CmdSetBid(17);
        _c.Step(5);
        Assert.Equal(new[] { 17 }, NetCluster.All<TestPlayer>(c).Single(p => p.playerName == "Ana").Echoes);
    }

    [Fact]
    public void The_same_run_twice_sends_the_same_bytes()
    {
        static string Run()
        {
            // A second LobbyTests gives each run its own network and apps; with using, they are
            // shut down before the next run starts.
            using var t = new LobbyTests();
            var sb = new System.Text.StringBuilder();
            // Must be attached before the test body runs, or the first packets would not be
            // recorded.
            t._c.Network.Sent += (from, conn, bytes) => sb.Append(from).Append(conn).Append(':').AppendLine(Convert.ToHexString(bytes));
            t.When_every_seat_is_ready_every_machine_loads_the_table_and_gets_its_table_player_with_name_and_position();
            return sb.ToString();
        }
        var first = Run();
        // Two empty recordings would be equal too, so this makes sure that something was captured.
        Assert.True(first.Length > 1000);
        Assert.Equal(first, Run());
    }

    [Fact]
    public void The_table_does_not_open_before_the_minimum_or_while_a_seat_is_not_ready()
    {
        var host = Host(minPlayers: 3);
        var a = Join(host, "a", "Ana");
        // The host asks to start with two seats out of the required three, so nothing may happen
        // yet.
        using (host.Enter()) Manager(host).StartGame();
        _c.Step(10);
        Assert.Equal("Lobby", a.Scenes.activeSceneName);
        var b = Join(host, "b", "Ben");
        // StartGame is not called again: the host's readiness was kept, and b's seat completes the
        // minimum.
        _c.RunUntil(() => b.Scenes.activeSceneName == "Table" && host.Scenes.activeSceneName == "Table", what: "table after the third seat");
    }

    [Fact]
    public void A_fifth_machine_is_refused_when_the_room_is_full()
    {
        var host = Host();
        Join(host, "a", "Ana");
        Join(host, "b", "Ben");
        Join(host, "c", "Cy");
        // Started by hand because Join would wait for a fifth seat, which is not granted.
        var e = Machine("e", "Eli");
        Manager(e).networkPort = Manager(host).Endpoint!.Port;
        using (e.Enter()) Manager(e).StartClient();
        _c.RunUntil(() => _events[e].Contains("lobby again"), what: "refused");
        Assert.Equal(4, Manager(host).Seats.Count);
    }
}

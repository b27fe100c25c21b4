/*
 * Runs a host and several clients in one process through NetCluster and checks that state,
 * commands and remote calls reach the right copies of each object. The constructor starts the host
 * with its own seat and one connector, and Join adds a client and waits for its seat. A test then
 * acts inside the Enter scope of one app, advances the cluster with Step or RunUntil, and compares
 * the copies by netId. Without such an advance, the other apps have not yet seen the change. xUnit
 * creates a new instance for each test, so no cluster is shared.
 */
using VeiledTrump.Engine.Core;
using VeiledTrump.Net.Codec;
using VeiledTrump.Net.Objects;
using VeiledTrump.Net.Tests.Support;

namespace VeiledTrump.Net.Tests.Objects;

public sealed class ReplicationTests : IDisposable
{
    private readonly NetCluster _c = new();
    private readonly App _host;
    private readonly NetworkEndpoint _hostEp;
    private readonly List<App> _clients = new();

    public ReplicationTests()
    {
        _host = _c.NewApp("host");
        _hostEp = _c.Endpoint(_host, NetCluster.RegisterAll);
        // Has to be subscribed before StartHost, which adds the host's own seat through it.
        // Connection ids start at 0 for the host, so seats get positions 1, 2, 3 in order of
        // joining. The position is set in the callback and reaches clients with the spawn, not as
        // a change.
        _hostEp.ServerAddPlayer += conn => _hostEp.AddPlayerForConnection(conn, TestPlayer.Prefab, go => go.GetComponent<TestPlayer>()!.playerPos = conn.Id + 1);
        _hostEp.StartHost(0);
        using (_host.Enter()) _hostEp.Spawn(TestConnector.Prefab);
    }

    public void Dispose() => _c.Dispose();

    private App Join(string name)
    {
        var app = _c.NewApp(name);
        var ep = _c.Endpoint(app, NetCluster.RegisterAll);
        ep.StartClient("127.0.0.1", _hostEp.Port);
        _clients.Add(app);
        // Counted before the new link is up and including the host's own connection: for the first
        // client it is 1, and Join waits for 2 seats. This relies on one seat per connection, so
        // Join would time out after a test has spawned an extra TestPlayer.
        int expected = _hostEp.Connections.Count();
        _c.RunUntil(() => NetCluster.All<TestPlayer>(app).Count == expected + 1 && NetCluster.All<TestPlayer>(_host).Count == expected + 1, what: name + " joins");
        // The wait covers only the host and the new client; these steps let earlier clients
        // receive the new seat too.
        _c.Step(3);
        return app;
    }

    /// <summary>
    /// Throws unless the app has exactly one local player, so it also guards that rule wherever it
    /// is used.
    /// </summary>
    private static TestPlayer Own(App app) => NetCluster.All<TestPlayer>(app).Single(p => p.isLocalPlayer);
    private static TestPlayer ById(App app, uint id) => NetCluster.All<TestPlayer>(app).Single(p => p.netId == id);

    [Fact]
    public void Every_machine_gets_every_object_and_owns_only_its_own_player_object()
    {
        var a = Join("a");
        var b = Join("b");
        foreach (var app in new[] { _host, a, b })
        {
            var players = NetCluster.All<TestPlayer>(app);
            Assert.Equal(3, players.Count);
            Assert.Single(players, p => p.isLocalPlayer);
            Assert.Single(players, p => p.hasAuthority);
            Assert.Single(NetCluster.All<TestConnector>(app));
            // Start must have run once on each copy, on the host as well as on the clients.
            Assert.All(players, p => Assert.Equal(1, p.Started));
        }
        Assert.Equal(new[] { 1, 2, 3 }, NetCluster.All<TestPlayer>(b).Select(p => p.playerPos).Order());
        Assert.True(Own(a).isClient);
        Assert.False(Own(a).isServer);
        Assert.True(Own(_host).isServer && Own(_host).isClient);
    }

    [Fact]
    public void A_command_from_a_machine_runs_on_the_host_and_its_echo_on_every_machine_in_order()
    {
        var a = Join("a");
        var b = Join("b");
        var mine = Own(a);
        using (a.Enter())
        {
            // Three calls without a step between them, so order has to survive queued sending; -1
            // also checks that negative values get through.
            mine.CmdSetBid(16);
            mine.CmdSetBid(-1);
            mine.CmdSetBid(430);
        }
        _c.RunUntil(() => ById(b, mine.netId).Echoes.Count == 3, what: "echoes");
        Assert.Equal(new[] { 16, -1, 430 }, ById(_host, mine.netId).Bids);
        foreach (var app in new[] { _host, a, b }) Assert.Equal(new[] { 16, -1, 430 }, ById(app, mine.netId).Echoes);
        // On a client the call only sends the command; the handler does not run on the sender's
        // copy.
        Assert.Empty(mine.Bids);
    }

    [Fact]
    public void A_command_called_on_the_host_changes_host_state_at_once_and_sends_nothing()
    {
        var a = Join("a");
        // Lets the join traffic drain before counting starts.
        _c.Step(5);
        int sent = 0;
        var transport = _c.Transports[a];
        // Counts whatever arrives at the client, so a message of any kind sent by the host would
        // show.
        transport.Received += (_, _) => sent++;
        var hostSeat = Own(_host);
        using (_host.Enter()) hostSeat.CmdCardShown();
        // Checked before any step, which proves that the command ran inside the call.
        Assert.Equal(1, hostSeat.CardsShown);
        _c.Step(10);
        Assert.Equal(0, sent);
        // A computer seat: an object the host owns, not a player object.
        GameObject ai;
        using (_host.Enter()) ai = _hostEp.Spawn(TestPlayer.Prefab);
        _c.Step(5);
        // The spawn itself was sent to the client, so the count restarts here.
        sent = 0;
        using (_host.Enter()) ai.GetComponent<TestPlayer>()!.CmdCardShown();
        Assert.Equal(1, ai.GetComponent<TestPlayer>()!.CardsShown);
        _c.Step(10);
        Assert.Equal(0, sent);
    }

    [Fact]
    public void A_machine_cannot_send_a_command_through_an_object_it_does_not_own()
    {
        var a = Join("a");
        var others = NetCluster.All<TestPlayer>(a).Where(p => !p.isLocalPlayer).ToList();
        var connector = NetCluster.All<TestConnector>(a).Single();
        using (a.Enter())
        {
            others[0].CmdSetBid(20);
            connector.CmdRestartGame();
        }
        _c.Step(20);
        // Stepping first matters: empty lists prove nothing until a sent command would have had
        // time to arrive.
        Assert.All(NetCluster.All<TestPlayer>(_host), p => Assert.Empty(p.Bids));
        Assert.Equal(0, NetCluster.All<TestConnector>(_host).Single().RestartRequests);
        Assert.Contains(a.Log.Lines, l => l.Contains("CmdSetBid dropped: this machine does not own", StringComparison.Ordinal));
        // On the host the same command runs: it owns the connector.
        using (_host.Enter()) NetCluster.All<TestConnector>(_host).Single().CmdRestartGame();
        _c.Step(10);
        // The command ran on the host, and the restart then reached both copies once each.
        Assert.Equal(1, NetCluster.All<TestConnector>(a).Single().Restarts);
        Assert.Equal(1, NetCluster.All<TestConnector>(_host).Single().Restarts);
    }

    [Fact]
    public void A_targeted_call_reaches_only_its_machine()
    {
        var a = Join("a");
        var b = Join("b");
        // Finds the host's connection for client a by the netId of its seat; id 0 is the host's
        // own connection.
        var connA = _hostEp.Connections.Single(c => c.PlayerObject != null && c.Id != 0 && c.PlayerObject.GetComponent<TestPlayer>()!.netId == Own(a).netId);
        var seatA = ById(_host, Own(a).netId);
        using (_host.Enter())
        {
            seatA.RpcAddCards(connA, new[] { 101, 102, 430, 212 });
            Own(_host).RpcAddCards(_hostEp.LocalConnection!, new[] { 3, 4 });
        }
        _c.Step(10);
        // Single also proves that the call ran once, with all four cards in one array.
        Assert.Equal(new[] { 101, 102, 430, 212 }, Assert.Single(ById(a, seatA.netId).Cards));
        Assert.Empty(ById(b, seatA.netId).Cards);
        // The host sent the call for this seat but does not run it on its own copy, as the target
        // was another machine.
        Assert.Empty(seatA.Cards);
        Assert.Equal(new[] { 3, 4 }, Assert.Single(Own(_host).Cards));
        Assert.Empty(ById(a, Own(_host).netId).Cards);
    }

    [Fact]
    public void A_change_runs_one_hook_per_machine_an_unchanged_value_none_and_a_hook_that_assigns_does_not_recurse()
    {
        var a = Join("a");
        var b = Join("b");
        var seat = ById(_host, Own(a).netId);
        using (_host.Enter()) seat.playerName = "Ann";
        _c.Step(5);
        // Assigning an equal value must neither run the hook on the host nor send anything to the
        // clients.
        using (_host.Enter()) seat.playerName = "Ann";
        _c.Step(5);
        Assert.Equal(new[] { "Ann" }, seat.NameHooks);
        foreach (var app in new[] { a, b })
        {
            var copy = ById(app, seat.netId);
            Assert.Equal("Ann", copy.playerName);
            Assert.Equal(new[] { "Ann" }, copy.NameHooks);
            // The name change leaves the position hook alone, and so did the starting position
            // that came with the spawn.
            Assert.Empty(copy.PosHooks);
        }
        using (_host.Enter()) seat.playerPos = 4;
        _c.Step(5);
        Assert.Equal(new[] { 4 }, ById(b, seat.netId).PosHooks);
        Assert.Equal(new[] { "Ann" }, ById(b, seat.netId).NameHooks);
    }

    [Fact]
    public void A_late_joiner_gets_the_full_state_without_hooks()
    {
        var a = Join("a");
        var seat = ById(_host, Own(a).netId);
        using (_host.Enter())
        {
            // The accented letter takes more than one byte in UTF-8, so a length counted in
            // characters would show up here.
            seat.playerName = "Émile";
            seat.playerPos = 3;
        }
        _c.Step(5);
        var late = Join("late");
        var copy = ById(late, seat.netId);
        Assert.Equal(("Émile", 3), (copy.playerName, copy.playerPos));
        Assert.Empty(copy.NameHooks);
        Assert.Empty(copy.PosHooks);
    }

    [Fact]
    public void State_assigned_before_a_remote_call_is_seen_by_the_call()
    {
        var a = Join("a");
        var seat = ById(_host, Own(a).netId);
        string? seen = null;
        var copy = ById(a, seat.netId);
        using (_host.Enter())
        {
            // State and call are issued without a step between them, so the pending state has to
            // go out ahead of the call.
            seat.playerName = "Bo";
            seat.RpcResponseToSetBid(17);
        }
        // The echo handler runs after the state of the same frame arrived.
        _c.RunUntil(() => copy.Echoes.Count == 1);
        // Read as soon as the wait sees the echo; a name that arrived in a later step would still
        // be missing.
        seen = copy.playerName;
        Assert.Equal("Bo", seen);
    }

    [Fact]
    public void A_remote_call_sent_by_a_machine_logs_the_sender_guard_and_goes_nowhere()
    {
        var a = Join("a");
        using (a.Enter()) Own(a).RpcResponseToSetBid(5);
        _c.Step(10);
        Assert.Contains("RPC Function RpcResponseToSetBid called on client.", a.Log.Lines);
        Assert.All(NetCluster.All<TestPlayer>(_host), p => Assert.Empty(p.Echoes));
    }

    [Fact]
    public void A_server_without_its_own_machine_logs_the_command_sender_guard()
    {
        // Needs its own cluster, because the shared host was started with a machine of its own.
        using var c = new NetCluster();
        var app = c.NewApp("server");
        var ep = c.Endpoint(app, NetCluster.RegisterAll);
        ep.StartHost(0, withOwnMachine: false);
        GameObject go;
        using (app.Enter()) go = ep.Spawn(TestPlayer.Prefab);
        var p = go.GetComponent<TestPlayer>()!;
        using (app.Enter())
        {
            p.CmdSetBid(16);
            p.RpcResponseToSetBid(16);
        }
        Assert.Contains("Command function CmdSetBid called on server.", app.Log.Lines);
        Assert.Empty(p.Bids);
        Assert.Empty(p.Echoes); // no machine of its own to run it on
    }

    [Fact]
    public void A_machine_lost_from_the_table_is_reported_and_its_objects_go_everywhere()
    {
        var a = Join("a");
        var b = Join("b");
        var lost = new List<NetworkConnection>();
        _hostEp.ServerDisconnected += lost.Add;
        uint seatId = Own(a).netId;
        var t = _c.Transports[a];
        // The client has a single link, the one to the host.
        t.CutLink(t.ConnectionIds.Single());
        _c.RunUntil(() => lost.Count == 1, what: "timeout");
        // ServerDisconnected is raised on the host; client b needs a few more steps to learn that
        // the seat is gone.
        _c.Step(3);
        Assert.DoesNotContain(NetCluster.All<TestPlayer>(b), p => p.netId == seatId);
        // The host's seat and that of b remain.
        Assert.Equal(2, NetCluster.All<TestPlayer>(_host).Count);
    }

    [Fact]
    public void A_scene_change_moves_every_machine_and_they_get_the_new_objects()
    {
        var a = Join("a");
        var changed = new List<string>();
        NetworkEndpoint.Of(a)!.ClientSceneChanged += changed.Add;
        var ready = new List<int>();
        // Subscribed after Join, so the client's first ready is not counted and 2 means both are
        // ready again.
        _hostEp.ServerReady += conn => ready.Add(conn.Id);
        using (_host.Enter()) _hostEp.ServerChangeScene("Table");
        _c.RunUntil(() => ready.Count == 2, what: "both ready in the table scene");
        Assert.Equal("Table", a.Scenes.activeSceneName);
        Assert.Equal(new[] { "Table" }, changed);
        // The scene load destroyed the old scene objects on every machine.
        Assert.Empty(NetCluster.All<TestPlayer>(a));
        using (_host.Enter()) _hostEp.Spawn(TestConnector.Prefab);
        _c.Step(5);
        // Single shows both that the old connector went with its scene and that the new one
        // arrived.
        Assert.Single(NetCluster.All<TestConnector>(a));
    }
}

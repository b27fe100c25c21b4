/*
 * Plays messages from one machine into a host endpoint and checks whether a handler ran and
 * whether the sender was disconnected. The nested Host wires an App, a FakeTransport and the
 * endpoint together and takes connection 7 through the hello in its constructor. Tests then build
 * a frame with Frames, push it in through Receive, and read the outcome from the seats' counters,
 * Transport.Sent, Transport.Closed and the log. No socket or real clock takes part: frames are
 * handled during the Raise call, and time moves only when a test sets Wall.
 */
using VeiledTrump.Engine.Core;
using VeiledTrump.Net.Codec;
using VeiledTrump.Net.Objects;
using VeiledTrump.Net.Tests.Support;

namespace VeiledTrump.Net.Tests.Objects;

/// <summary>What the host does with each kind of message from a machine: run it, drop it, or drop it and disconnect the sender.</summary>
public sealed class DispatchTests
{
    /// <summary>
    /// Dropped and Disconnected both mean that no handler ran and a line was logged; they differ in
    /// whether the connection was closed.
    /// </summary>
    public enum Outcome { Invoked, Dropped, Disconnected }

    private const int Machine = 7;

    private sealed class Host
    {
        public readonly App App = new(new AppServices { Name = "host" });
        public readonly FakeTransport Transport = new();
        public readonly NetworkEndpoint Ep;
        /// <summary>
        /// Seconds reported to the endpoint as wall-clock time. It stays at 0 until a test assigns
        /// it, so rate limits and deadlines see no time pass by themselves.
        /// </summary>
        public double Wall;
        public TestPlayer? MachineSeat;
        public readonly TestPlayer HostSeat;
        public readonly TestConnector Connector;

        /// <summary>
        /// With ready, the machine completes the scene handshake and the ServerAddPlayer handler
        /// creates its seat. Without it, the handshake stops after the hello and the seat is added
        /// by hand, so commands have a target although the connection is not ready.
        /// </summary>
        public Host(bool ready)
        {
            App.Scenes.Add("Lobby", _ => { });
            using var scope = App.Enter();
            App.Scenes.LoadSceneNow("Lobby");
            // The lambda reads Wall at each call, so a later assignment moves the endpoint's
            // clock.
            Ep = NetworkEndpoint.Create(App, Transport, new NetworkSettings { WallClock = () => Wall });
            NetCluster.RegisterAll(Ep);
            // Must be subscribed before StartHost, because the host's own seat is created through
            // it too. The IsLocal test keeps that seat out of MachineSeat.
            Ep.ServerAddPlayer += conn => { var go = Ep.AddPlayerForConnection(conn, TestPlayer.Prefab); if (!conn.IsLocal) MachineSeat = go.GetComponent<TestPlayer>(); };
            Ep.StartHost(0);
            Ep.Poll();
            // Single holds only at this point: the host's seat exists and the machine has not
            // connected yet.
            HostSeat = Ep.FindBehaviours<TestPlayer>().Single();
            Connector = Ep.Spawn(TestConnector.Prefab).GetComponent<TestConnector>()!;
            Transport.RaiseConnected(Machine);
            Transport.RaiseReceived(Machine, Frames.Hello(Ep.Registry.RegistrationNames));
            if (ready) Transport.RaiseReceived(Machine, Frames.SceneReady());
            else MachineSeat = Ep.AddPlayerForConnection(Ep.Connections.Single(c => c.Id == Machine), TestPlayer.Prefab).GetComponent<TestPlayer>();
        }

        public void Receive(byte[] frame)
        {
            using var scope = App.Enter();
            Transport.RaiseReceived(Machine, frame);
        }

        public bool Disconnected => Transport.Closed.Contains(Machine);
        /// <summary>
        /// Sums the handlers on both seats and the connector, so a command that ran on the wrong
        /// object is counted as well.
        /// </summary>
        public int Invocations => HostSeat.Bids.Count + MachineSeat!.Bids.Count + Connector.RestartRequests + MachineSeat.CardsShown;
    }

    /// <summary>
    /// The text selects the frame in the test's switch, and the bool is passed to Host as ready.
    /// CmdSetBid on the own seat is expected to run with either value, so a connection need not be
    /// ready to send commands.
    /// </summary>
    public static TheoryData<string, bool, Outcome> Cases => new()
    {
        { "own seat, CmdSetBid", true, Outcome.Invoked },
        { "own seat, CmdCardShown", true, Outcome.Invoked },
        { "own seat, CmdSetBid", false, Outcome.Invoked },
        { "unknown object, CmdSetBid", false, Outcome.Dropped },
        { "host's seat, CmdSetBid", false, Outcome.Disconnected },
        { "unknown object, CmdSetBid", true, Outcome.Dropped },
        { "host's seat, CmdSetBid", true, Outcome.Disconnected },
        { "connector, CmdRestartGame", true, Outcome.Disconnected },
        { "own seat, CmdRestartGame", true, Outcome.Disconnected },
        { "own seat, unknown id", true, Outcome.Disconnected },
        { "own seat, RpcResponseToSetBid", true, Outcome.Disconnected },
        { "own seat, object state", true, Outcome.Disconnected },
        { "own seat, spawn", true, Outcome.Disconnected },
        { "own seat, CmdSetBid with a trailing byte", true, Outcome.Disconnected },
        { "own seat, CmdSetBid truncated", true, Outcome.Disconnected },
        { "own seat, CmdSetBid over the size cap", true, Outcome.Disconnected },
        { "own seat, CmdSetBid with a wrong frame length", true, Outcome.Disconnected },
        { "own seat, second hello", true, Outcome.Disconnected },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_message_from_a_machine_is_run_dropped_or_gets_it_disconnected(string what, bool ready, Outcome expected)
    {
        var h = new Host(ready);
        uint own = h.MachineSeat!.netId;
        byte[] SetBid(uint target) => Frames.Build(MessageKind.Command, TestMessages.CmdSetBid.Id, target, w => w.WriteInt32(20));
        // Each frame departs from a valid one in a single respect, so a refusal points to one
        // rule. The wrong-length case lowers byte 0 by one and leaves the rest alone. A case name
        // without an arm throws, so a typing error in Cases cannot pass unnoticed.
        byte[] frame = what switch
        {
            "own seat, CmdSetBid" => SetBid(own),
            "own seat, CmdCardShown" => Frames.Build(MessageKind.Command, TestMessages.CmdCardShown.Id, own),
            "unknown object, CmdSetBid" => SetBid(999),
            "host's seat, CmdSetBid" => SetBid(h.HostSeat.netId),
            "connector, CmdRestartGame" => Frames.Build(MessageKind.Command, TestMessages.CmdRestartGame.Id, h.Connector.netId),
            "own seat, CmdRestartGame" => Frames.Build(MessageKind.Command, TestMessages.CmdRestartGame.Id, own),
            "own seat, unknown id" => Frames.Build(MessageKind.Command, 0x12345678, own, w => w.WriteInt32(20)),
            "own seat, RpcResponseToSetBid" => Frames.Build(MessageKind.RemoteCall, TestMessages.RpcResponseToSetBid.Id, own, w => w.WriteInt32(20)),
            "own seat, object state" => Frames.Build(MessageKind.ObjectState, 0, own, w => w.WritePackedUInt32(2)),
            "own seat, spawn" => Frames.Build(MessageKind.ObjectSpawn, 0, 50, w => w.WriteString(TestPlayer.Prefab)),
            "own seat, CmdSetBid with a trailing byte" => Frames.Build(MessageKind.Command, TestMessages.CmdSetBid.Id, own, w => { w.WriteInt32(20); w.WriteByte(0); }),
            "own seat, CmdSetBid truncated" => Frames.Build(MessageKind.Command, TestMessages.CmdSetBid.Id, own, w => w.WriteByte(251)),
            "own seat, CmdSetBid over the size cap" => Frames.Build(MessageKind.Command, TestMessages.CmdSetBid.Id, own, w => w.WriteBytes(new byte[3000])),
            "own seat, CmdSetBid with a wrong frame length" => SetBid(own).Select((b, i) => i == 0 ? (byte)(b - 1) : b).ToArray(),
            "own seat, second hello" => Frames.Hello(h.Ep.Registry.RegistrationNames),
            _ => throw new ArgumentException(what),
        };
        h.Receive(frame);
        // Exactly 1 for Invoked, so a command that runs twice fails too.
        Assert.Equal(expected == Outcome.Invoked ? 1 : 0, h.Invocations);
        Assert.Equal(expected == Outcome.Disconnected, h.Disconnected);
        if (what.Contains("RpcResponseToSetBid", StringComparison.Ordinal))
            Assert.Contains("RPC RpcResponseToSetBid called on server.", h.App.Log.Lines);
        // A refusal must leave a trace in the log, even when the connection stays open.
        if (expected != Outcome.Invoked) Assert.NotEmpty(h.App.Log.Lines);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Remote_calls_reach_a_machine_only_when_it_is_ready_and_always_the_hosts_own(bool ready)
    {
        var h = new Host(ready);
        // Removes the frames of the handshake and the spawns, leaving what the remote call itself
        // sends.
        h.Transport.Sent.Clear();
        using (h.App.Enter()) h.HostSeat.RpcResponseToSetBid(21);
        int calls = h.Transport.Sent.Count(s => s.Id == Machine && MessageHeader.ReadFramed(s.Bytes, out _).Kind == MessageKind.RemoteCall);
        Assert.Equal(ready ? 1 : 0, calls);
        // The host runs the call on its own copy in both rows, including the one where nothing
        // goes out to the machine.
        Assert.Equal(new[] { 21 }, h.HostSeat.Echoes);
    }

    [Fact]
    public void A_machine_with_other_registration_names_is_refused()
    {
        var app = new App(new AppServices());
        var t = new FakeTransport();
        using var scope = app.Enter();
        var ep = NetworkEndpoint.Create(app, t);
        NetCluster.RegisterAll(ep);
        ep.StartHost(0);
        t.RaiseConnected(3);
        // This list differs from the names RegisterAll registered, which is what gets the hello
        // refused.
        t.RaiseReceived(3, Frames.Hello(["ClientServerConnector", "SomethingElse"]));
        Assert.Contains(3, t.Closed);
        // The refused machine gets no frame at all, not even a reason.
        Assert.DoesNotContain(t.Sent, s => s.Id == 3);
    }

    [Fact]
    public void A_flood_past_the_rate_limit_is_dropped_and_then_the_sender_disconnected()
    {
        var h = new Host(ready: true);
        var frame = Frames.Build(MessageKind.Command, TestMessages.CmdCardShown.Id, h.MachineSeat!.netId);
        int burst = h.Ep.Settings.MessageBurst;
        // Wall stays at 0, so no tokens come back during the loop. Of the burst + 30 frames, burst
        // - 2 run and 32 are dropped.
        for (int i = 0; i < burst + 30; i++) h.Receive(frame);
        // The burst passes; the hello and scene-ready took two of its tokens.
        Assert.Equal(burst - 2, h.MachineSeat.CardsShown);
        // Holds as long as those 32 drops stay within MaxRateDrops; lowering that setting far
        // enough would break this step.
        Assert.False(h.Disconnected);
        // Adds MaxRateDrops further drops to the 32 already counted, which takes the total past
        // the limit.
        for (int i = 0; i < h.Ep.Settings.MaxRateDrops; i++) h.Receive(frame);
        Assert.True(h.Disconnected);
        Assert.Equal(h.Ep.Settings.MessageBurst - 2, h.MachineSeat.CardsShown);
    }

    /// <summary>
    /// Each Tick adds a second of game time while Wall stays at 0, so a limiter that refilled from
    /// game time would let the messages through. The bound of 5000 makes such a failure end in the
    /// assert instead of an endless loop.
    /// </summary>
    [Fact]
    public void A_paced_flood_is_counted_in_real_time_however_fast_the_game_time_runs()
    {
        var h = new Host(ready: true);
        var frame = Frames.Build(MessageKind.Command, TestMessages.CmdCardShown.Id, h.MachineSeat!.netId);
        // A headless host steps game time far faster than real time: a second of game time between messages is no pause.
        for (int i = 0; i < 5000 && !h.Disconnected; i++)
        {
            using (h.App.Enter()) h.App.Tick(1f);
            h.Receive(frame);
        }
        Assert.True(h.Disconnected);
    }

    [Fact]
    public void Links_that_never_say_hello_are_dropped_after_the_deadline_and_hold_no_seat()
    {
        var h = new Host(ready: true);
        int seats = h.Ep.FindBehaviours<TestPlayer>().Count;
        // Eight links, ids 20 to 27, connect while Wall is 0 and send nothing, so their deadline
        // is HelloTimeoutSeconds.
        for (int id = 20; id < 28; id++) h.Transport.RaiseConnected(id);
        h.Wall = h.Ep.Settings.HelloTimeoutSeconds - 0.5;
        // The deadline is checked in Poll; moving Wall alone closes nothing.
        using (h.App.Enter()) h.Ep.Poll();
        Assert.DoesNotContain(20, h.Transport.Closed);
        h.Wall = h.Ep.Settings.HelloTimeoutSeconds + 0.5;
        using (h.App.Enter()) h.Ep.Poll();
        Assert.All(Enumerable.Range(20, 8), id => Assert.Contains(id, h.Transport.Closed));
        // Connection 7 is just as old but has said hello, so the deadline does not apply to it.
        Assert.DoesNotContain(Machine, h.Transport.Closed);
        Assert.Equal(seats, h.Ep.FindBehaviours<TestPlayer>().Count);
        Assert.DoesNotContain(h.Ep.Connections, c => c.Id >= 20);
    }

    [Fact]
    public void Messages_from_a_connection_being_closed_are_ignored()
    {
        var h = new Host(ready: true);
        h.Receive(Frames.Build(MessageKind.RemoteCall, TestMessages.RpcSetBid.Id, h.MachineSeat!.netId));
        Assert.True(h.Disconnected);
        // FakeTransport only records the close and raises no event, so a frame can still arrive on
        // connection 7. The endpoint itself has to ignore it.
        h.Receive(Frames.Build(MessageKind.Command, TestMessages.CmdCardShown.Id, h.MachineSeat.netId));
        Assert.Equal(0, h.MachineSeat.CardsShown);
    }

    [Fact]
    public void A_delta_with_only_a_new_position_is_the_mask_2_then_the_packed_position_and_the_full_state_is_name_then_position()
    {
        var h = new Host(ready: true);
        // Picks the spawn of the machine's own seat out of the handshake traffic. Its arguments
        // are a two-byte length, low byte first (10, 0), the ten letters of TestPlayer, 3 for both
        // flags set, a zero length for the empty name (0, 0) and a single 0 for the position.
        var spawn = h.Transport.Sent.Where(s => s.Id == Machine).Select(s => s.Bytes)
            .First(b => MessageHeader.ReadFramed(b, out _) is { Kind: MessageKind.ObjectSpawn } hd && hd.NetId == h.MachineSeat!.netId);
        // prefab name, flags (owned, player), then playerName "" and playerPos 0
        Assert.Equal([10, 0, .. "TestPlayer"u8.ToArray(), 3, 0, 0, 0], Frames.Args(spawn));
        h.Transport.Sent.Clear();
        using (h.App.Enter())
        {
            // The assignment marks the field as changed, and the Poll after it sends the delta.
            h.MachineSeat!.playerPos = 430;
            h.Ep.Poll();
        }
        var state = Assert.Single(h.Transport.Sent, s => s.Id == Machine).Bytes;
        Assert.Equal(MessageKind.ObjectState, MessageHeader.ReadFramed(state, out _).Kind);
        // Mask 2 has only the second field's bit set. The position 430 is above 240, so it takes
        // two bytes: 241, then 430 - 240 = 190.
        Assert.Equal(new byte[] { 2, 241, 190 }, Frames.Args(state));
    }
}

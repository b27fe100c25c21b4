/*
 * Checks how a client endpoint handles frames from its host, using a fake transport and no real
 * host. Client plays the handshake and spawns two objects, and each test then passes frames to
 * Receive and looks at the objects, the hooks that ran and whether the connection was closed. Good
 * frames change state in order. Bad ones must change nothing, and some of them also make the
 * client leave.
 */
using VeiledTrump.Engine.Core;
using VeiledTrump.Net.Codec;
using VeiledTrump.Net.Objects;
using VeiledTrump.Net.Tests.Support;

namespace VeiledTrump.Net.Tests.Objects;

/// <summary>What a machine does with what the host sends it, honest or not.</summary>
public sealed class ClientDispatchTests
{
    /// <summary>
    /// After construction the machine has joined the lobby and knows two objects: its own seat with
    /// id 5 and a connector with id 6 that it does not control.
    /// </summary>
    internal sealed class Client
    {
        public readonly App App = new(new AppServices { Name = "client" });
        public readonly FakeTransport Transport = new();
        public readonly NetworkEndpoint Ep;

        public Client()
        {
            App.Scenes.Add("Lobby", _ => { });
            using var scope = App.Enter();
            // The scene that the welcome names is loaded before the connection is made.
            App.Scenes.LoadSceneNow("Lobby");
            Ep = NetworkEndpoint.Create(App, Transport);
            NetCluster.RegisterAll(Ep);
            Ep.StartClient("127.0.0.1", 1);
            // The order follows the handshake: connecting sends the hello, the welcome is answered
            // with scene ready, and only then do objects arrive.
            Transport.RaiseConnected(1);
            Transport.RaiseReceived(1, Frames.Welcome("Lobby"));
            // Flags 3 make the object the local player and give it authority; flags 0 on the
            // connector give it no authority.
            Receive(Spawn(5, TestPlayer.Prefab, flags: 3, "Ann", 2));
            Receive(Spawn(6, TestConnector.Prefab, flags: 0));
        }

        /// <summary>
        /// Prefab name and flags come first, then the initial state. With no name the state is left
        /// out altogether, which suits the connector; pos is then ignored.
        /// </summary>
        public static byte[] Spawn(uint netId, string prefab, byte flags, string? name = null, int pos = 0) =>
            Frames.Build(MessageKind.ObjectSpawn, 0, netId, w =>
            {
                w.WriteString(prefab);
                w.WriteByte(flags);
                if (name != null)
                {
                    w.WriteString(name);
                    w.WriteInt32(pos);
                }
            });

        /// <summary>
        /// Enters the app for each frame. The constructor calls this while its own scope is still
        /// open, so scopes must be able to nest.
        /// </summary>
        public void Receive(byte[] frame)
        {
            using var scope = App.Enter();
            Transport.RaiseReceived(1, frame);
        }

        /// <summary>
        /// Looked up by id on each use, so it throws or fails a test if the object has gone.
        /// </summary>
        public TestPlayer Seat => Ep.FindBehaviour<TestPlayer>(5)!;
        /// <summary>
        /// True once the endpoint has asked the transport to close connection 1, the only one it
        /// has.
        /// </summary>
        public bool Left => Transport.Closed.Contains(1);
    }

    [Fact]
    public void The_handshake_sends_hello_then_scene_ready_and_a_spawn_builds_the_object_with_its_state_and_no_hooks()
    {
        var c = new Client();
        Assert.Equal(MessageKind.Hello, MessageHeader.ReadFramed(c.Transport.Sent[0].Bytes, out _).Kind);
        Assert.Equal(MessageKind.SceneReady, MessageHeader.ReadFramed(c.Transport.Sent[1].Bytes, out _).Kind);
        Assert.Equal(("Ann", 2), (c.Seat.playerName, c.Seat.playerPos));
        // The name and position came with the spawn, and initial state does not count as a change,
        // so no hook runs.
        Assert.Empty(c.Seat.NameHooks);
        Assert.True(c.Seat.isLocalPlayer && c.Seat.hasAuthority);
        Assert.False(c.Ep.FindBehaviour<TestConnector>(6)!.hasAuthority);
    }

    /// <summary>
    /// The flag says whether the machine leaves. A message for an unknown object or a command is
    /// only dropped; content that cannot be decoded or matched, or a hello from the host, ends the
    /// connection.
    /// </summary>
    public static TheoryData<string, bool> Garbage => new()
    {
        { "unknown prefab", true },
        { "unknown remote call id", true },
        { "remote call for the wrong class", true },
        { "delta with an unknown bit", true },
        { "delta with trailing bytes", true },
        { "state for an unknown object", false },
        { "remote call for an unknown object", false },
        { "a command", false },
        { "a hello", true },
    };

    [Theory]
    [MemberData(nameof(Garbage))]
    public void Garbage_from_the_host_changes_nothing_and_bad_enough_garbage_makes_the_machine_leave(string what, bool leaves)
    {
        var c = new Client();
        // In a delta, bit 1 stands for the name and bit 2 for the position, so 4 names a variable
        // that TestPlayer does not have. The trailing-bytes case holds a valid name before its
        // extra byte.
        byte[] frame = what switch
        {
            "unknown prefab" => Client.Spawn(9, "Nope", 0),
            "unknown remote call id" => Frames.Build(MessageKind.RemoteCall, 0x0badf00d, 5),
            "remote call for the wrong class" => Frames.Build(MessageKind.RemoteCall, TestMessages.RpcRestartGame.Id, 5),
            "delta with an unknown bit" => Frames.Build(MessageKind.ObjectState, 0, 5, w => { w.WritePackedUInt32(4); w.WriteInt32(1); }),
            "delta with trailing bytes" => Frames.Build(MessageKind.ObjectState, 0, 5, w => { w.WritePackedUInt32(1); w.WriteString("Bo"); w.WriteByte(9); }),
            "state for an unknown object" => Frames.Build(MessageKind.ObjectState, 0, 77, w => w.WritePackedUInt32(0)),
            "remote call for an unknown object" => Frames.Build(MessageKind.RemoteCall, TestMessages.RpcResponseToSetBid.Id, 77, w => w.WriteInt32(1)),
            "a command" => Frames.Build(MessageKind.Command, TestMessages.CmdSetBid.Id, 5, w => w.WriteInt32(1)),
            "a hello" => Frames.Hello([]),
            _ => throw new ArgumentException(what),
        };
        c.Receive(frame);
        Assert.Equal(leaves, c.Left);
        // For the delta with trailing bytes this means that the whole frame is checked before any
        // value is applied; otherwise the name would be "Bo".
        Assert.Equal(("Ann", 2), (c.Seat.playerName, c.Seat.playerPos));
        Assert.Empty(c.Seat.NameHooks);
        Assert.Equal(2, c.Ep.ObjectCount);
        if (what == "a command") Assert.Contains("Command CmdSetBid called on client.", c.App.Log.Lines);
    }

    [Fact]
    public void A_delta_runs_the_hook_of_each_changed_variable_once()
    {
        var c = new Client();
        // Mask 3 is 1 + 2, so both values follow, name first. The second delta repeats "Bo", which
        // is no change and runs no hook, and mask 0 carries nothing.
        c.Receive(Frames.Build(MessageKind.ObjectState, 0, 5, w => { w.WritePackedUInt32(3); w.WriteString("Bo"); w.WriteInt32(4); }));
        c.Receive(Frames.Build(MessageKind.ObjectState, 0, 5, w => { w.WritePackedUInt32(1); w.WriteString("Bo"); }));
        c.Receive(Frames.Build(MessageKind.ObjectState, 0, 5, w => w.WritePackedUInt32(0)));
        Assert.Equal(new[] { "Bo" }, c.Seat.NameHooks);
        Assert.Equal(new[] { 4 }, c.Seat.PosHooks);
    }

    [Fact]
    public void After_garbage_the_rest_of_the_packet_is_not_handled()
    {
        var c = new Client();
        var bad = Client.Spawn(9, "Nope", 0);
        var good = Frames.Build(MessageKind.RemoteCall, TestMessages.RpcResponseToSetBid.Id, 5, w => w.WriteInt32(16));
        // The bad frame comes first, so the good one behind it shows whether reading went on.
        c.Receive([.. bad, .. good]);
        // The same frame in a packet of its own must be ignored as well, because the machine has
        // already left.
        c.Receive(good);
        Assert.True(c.Left);
        Assert.Empty(c.Seat.Echoes);
    }

    [Fact]
    public void Two_frames_in_one_packet_are_both_handled()
    {
        var c = new Client();
        var a = Frames.Build(MessageKind.RemoteCall, TestMessages.RpcResponseToSetBid.Id, 5, w => w.WriteInt32(16));
        var b = Frames.Build(MessageKind.RemoteCall, TestMessages.RpcResponseToSetBid.Id, 5, w => w.WriteInt32(17));
        // The length in each frame's header marks where the next one starts. The different bids
        // show that both ran, and in the order sent.
        c.Receive([.. a, .. b]);
        Assert.Equal(new[] { 16, 17 }, c.Seat.Echoes);
    }
}

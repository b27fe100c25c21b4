/*
 * Throws generated bytes at an endpoint and checks that nothing escapes as an exception and that
 * seats and object counts stay as they were. The host properties build a fresh host for each
 * generated case, inject the bytes on connection 7 and poll once; the last property does the same
 * to a client. Purely random input rarely gets past the frame header, so one property starts from
 * a valid command and edits it.
 */
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using VeiledTrump.Engine.Core;
using VeiledTrump.Net.Codec;
using VeiledTrump.Net.Objects;
using VeiledTrump.Net.Tests.Support;

namespace VeiledTrump.Net.Tests.Objects;

/// <summary>Random and mutated bytes never throw out of the endpoint and never change state except through a valid message.</summary>
public sealed class HostileBytesProperties
{
    private static byte[] ValidCommand(uint netId) => Frames.Build(MessageKind.Command, TestMessages.CmdSetBid.Id, netId, w => w.WriteInt32(18));

    /// <summary>
    /// Skips the handshake by injecting connection 7 and adding its seat by hand. No
    /// ServerAddPlayer handler is set, so the host has two objects: the connector and this seat.
    /// The app scope ends on return, and callers must enter it again.
    /// </summary>
    private static (App App, NetworkEndpoint Ep, FakeTransport T, TestPlayer Seat) Host()
    {
        var app = new App(new AppServices());
        var t = new FakeTransport();
        using var scope = app.Enter();
        var ep = NetworkEndpoint.Create(app, t);
        NetCluster.RegisterAll(ep);
        ep.StartHost(0);
        ep.Spawn(TestConnector.Prefab);
        var conn = ep.InjectConnection(7);
        var seat = ep.AddPlayerForConnection(conn, TestPlayer.Prefab).GetComponent<TestPlayer>()!;
        return (app, ep, t, seat);
    }

    [Property(MaxTest = 300)]
    public void Random_bytes_to_the_host_throw_nothing_and_change_nothing(byte[] bytes)
    {
        var (app, ep, _, seat) = Host();
        using var scope = app.Enter();
        // The generator can supply null, which is tested as an empty message.
        ep.InjectReceived(7, bytes ?? []);
        ep.Poll();
        Assert.Empty(seat.Bids);
        Assert.Equal(2, ep.ObjectCount);
    }

    [Property(MaxTest = 300)]
    public Property Mutated_commands_to_the_host_throw_nothing_and_run_only_when_still_valid()
    {
        // An edit is a position from 0 to 15, a byte value and an operation: 0 overwrites, 1
        // inserts, 2 removes and 3 does nothing.
        var edit = Gen.Choose(0, 15).SelectMany(pos => Gen.Choose(0, 255).SelectMany(value => Gen.Choose(0, 3).Select(op => (pos, value, op))));
        var mutations = edit.ArrayOf();
        return Prop.ForAll(mutations.ToArbitrary(), edits =>
        {
            var (app, ep, t, seat) = Host();
            var bytes = ValidCommand(seat.netId).ToList();
            foreach (var (pos, value, op) in edits)
            {
                // Maps the position into 0 to Count, the end included, so an insert can append:
                // with 8 bytes, 8 stays 8 and 15 becomes 6. Overwrite and remove skip p == Count
                // through their when clauses.
                int p = pos % (bytes.Count + 1);
                switch (op)
                {
                    case 0 when p < bytes.Count: bytes[p] = (byte)value; break;
                    case 1: bytes.Insert(p, (byte)value); break;
                    case 2 when p < bytes.Count: bytes.RemoveAt(p); break;
                    default: break;
                }
            }
            using var scope = app.Enter();
            ep.InjectReceived(7, bytes.ToArray());
            ep.Poll();
            Assert.Equal(2, ep.ObjectCount);
            Assert.InRange(seat.Bids.Count, 0, 1);
            // Bytes either ran as a valid command (a mutation can turn CmdSetBid into CmdCardShown), or were refused,
            // which disconnects or at least logs.
            bool ran = seat.Bids.Count == 1 || seat.CardsShown > 0;
            // An emptied frame is exempt, as it need not leave a trace. The hex text shows the
            // failing bytes.
            Assert.True(ran || bytes.Count == 0 || t.Closed.Contains(7) || app.Log.Lines.Count > 0, Convert.ToHexString(bytes.ToArray()));
        });
    }

    [Property(MaxTest = 300)]
    public void Random_bytes_to_a_machine_throw_nothing_and_change_nothing(byte[] bytes)
    {
        var c = new ClientDispatchTests.Client();
        c.Receive(bytes ?? []);
        Assert.Equal(("Ann", 2), (c.Seat.playerName, c.Seat.playerPos));
        Assert.Empty(c.Seat.NameHooks);
        Assert.Empty(c.Seat.Echoes);
    }
}

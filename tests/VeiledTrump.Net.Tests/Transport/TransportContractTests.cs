/*
 * Holds the tests that a transport must pass, written against ITransport so that a subclass
 * supplies just the transport, its address and a notion of time. Tests create transports through
 * Make, attach a Recorder before connecting, and drive the sides with RunUntil, which polls them
 * and lets time pass until a condition holds. Pair does this set-up for the tests that need one
 * host and one client.
 */
using System.Diagnostics;
using VeiledTrump.Net.Transport;

namespace VeiledTrump.Net.Tests.Transport;

/// <summary>What every transport must do; run against each implementation.</summary>
public abstract class TransportContractTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so this holds the transports of one test, and
    /// Dispose closes them even when an assertion fails.
    /// </summary>
    private readonly List<ITransport> _made = new();

    protected abstract ITransport NewTransport();
    protected abstract string HostAddress { get; }
    /// <summary>Lets time pass a little (virtual or real).</summary>
    protected abstract void Pass();
    /// <summary>
    /// Limit in seconds, on the scale that Elapsed returns, before RunUntil fails the test.
    /// </summary>
    protected abstract double Budget { get; }
    protected abstract double Elapsed(Stopwatch sw, int steps);

    protected ITransport Make()
    {
        var t = NewTransport();
        _made.Add(t);
        return t;
    }

    public void Dispose()
    {
        foreach (var t in _made) t.Dispose();
        GC.SuppressFinalize(this);
    }

    protected void RunUntil(Func<bool> done, params ITransport[] sides)
    {
        var sw = Stopwatch.StartNew();
        int steps = 0;
        // The condition is tested before any poll, so one that already holds returns without
        // polling. Pass comes after all sides are polled, so that with a virtual clock they see
        // the same time in a round.
        while (!done())
        {
            if (Elapsed(sw, steps) > Budget) Assert.Fail($"Condition not reached within {Budget} s.");
            foreach (var s in sides) s.Poll();
            Pass();
            steps++;
        }
    }

    private sealed class Recorder
    {
        public readonly List<int> Connected = new();
        public readonly List<(int, TransportDisconnectReason)> Disconnected = new();
        public readonly List<(int, byte[])> Received = new();

        public Recorder(ITransport t)
        {
            t.Connected += Connected.Add;
            t.Disconnected += (id, r) => Disconnected.Add((id, r));
            // ToArray copies the bytes, so that the record does not depend on the transport's
            // buffer after the handler returns.
            t.Received += (id, data) => Received.Add((id, data.ToArray()));
        }
    }

    private (ITransport Host, Recorder H, ITransport Client, Recorder C, int ClientConn) Pair()
    {
        var host = Make();
        // Attached before StartHost, as the client's is before Connect, so that no event is
        // missed.
        var h = new Recorder(host);
        host.StartHost(0);
        Assert.True(host.LocalPort > 0);
        var client = Make();
        var c = new Recorder(client);
        int conn = client.Connect(HostAddress, host.LocalPort);
        RunUntil(() => h.Connected.Count == 1 && c.Connected.Count == 1, host, client);
        Assert.Equal(conn, c.Connected[0]);
        return (host, h, client, c, conn);
    }

    [Fact]
    public void Connect_is_reported_on_both_sides_and_bytes_pass_both_ways()
    {
        var (host, h, client, c, conn) = Pair();
        client.Send(conn, new byte[] { 1, 2, 3 });
        host.Send(h.Connected[0], new byte[] { 9 });
        RunUntil(() => h.Received.Count == 1 && c.Received.Count == 1, host, client);
        Assert.Equal(h.Connected[0], h.Received[0].Item1);
        Assert.Equal(new byte[] { 1, 2, 3 }, h.Received[0].Item2);
        Assert.Equal(new byte[] { 9 }, c.Received[0].Item2);
    }

    [Fact]
    public void Messages_arrive_in_the_order_sent_and_are_copies()
    {
        var (host, h, client, _, conn) = Pair();
        var buffer = new byte[300];
        for (int i = 0; i < 200; i++)
        {
            // Only the 300-byte message carries the last byte, as the short ones are 1 to 200
            // bytes long. For i = 5, message 10 has 6 bytes starting with 5, and message 11 ends
            // with 250.
            buffer[0] = (byte)i;
            buffer[^1] = (byte)(255 - i);
            client.Send(conn, buffer.AsSpan(0, 1 + (i % 300)));
            client.Send(conn, buffer);
        }
        // The buffer was reused for each send and is now zeroed, so a transport that kept a
        // reference to it would deliver wrong bytes.
        Array.Clear(buffer);
        RunUntil(() => h.Received.Count == 400, host, client);
        for (int i = 0; i < 200; i++)
        {
            Assert.Equal((byte)i, h.Received[2 * i].Item2[0]);
            Assert.Equal(1 + (i % 300), h.Received[2 * i].Item2.Length);
            Assert.Equal((byte)(255 - i), h.Received[2 * i + 1].Item2[^1]);
        }
    }

    [Fact]
    public void A_disconnect_is_reported_on_both_sides_and_nothing_passes_after_it()
    {
        var (host, h, client, c, conn) = Pair();
        host.Disconnect(h.Connected[0]);
        RunUntil(() => h.Disconnected.Count == 1 && c.Disconnected.Count == 1, host, client);
        Assert.Equal((h.Connected[0], TransportDisconnectReason.Local), h.Disconnected[0]);
        Assert.Equal(conn, c.Disconnected[0].Item1);
        // The exact reason on the far side is left to the implementation, as long as it does not
        // claim a local disconnect.
        Assert.NotEqual(TransportDisconnectReason.Local, c.Disconnected[0].Item2);
        client.Send(conn, new byte[] { 1 });
        host.Send(h.Connected[0], new byte[] { 1 });
        // Five rounds are 0.05 s on the in-memory clock, more than its 0.02 s latency, so a byte
        // let through would show up.
        for (int i = 0; i < 5; i++) { host.Poll(); client.Poll(); Pass(); }
        Assert.Empty(h.Received);
        Assert.Empty(c.Received);
    }

    [Fact]
    public void Several_clients_get_distinct_connection_ids_on_the_host()
    {
        var host = Make();
        var h = new Recorder(host);
        host.StartHost(0);
        var clients = Enumerable.Range(0, 3).Select(_ => Make()).ToArray();
        var recorders = clients.Select(c => new Recorder(c)).ToArray();
        var conns = clients.Select(c => c.Connect(HostAddress, host.LocalPort)).ToArray();
        RunUntil(() => h.Connected.Count == 3 && recorders.All(r => r.Connected.Count == 1), [host, .. clients]);
        Assert.Equal(3, h.Connected.Distinct().Count());
        for (int i = 0; i < 3; i++) clients[i].Send(conns[i], new[] { (byte)i });
        RunUntil(() => h.Received.Count == 3, [host, .. clients]);
        Assert.Equal(3, h.Received.Select(r => r.Item1).Distinct().Count());
    }

    [Fact]
    public void Connecting_to_a_port_with_no_host_fails_with_a_disconnect()
    {
        // Starting and stopping a host yields a port number that was usable a moment ago and now
        // has no listener.
        var probe = Make();
        probe.StartHost(0);
        int deadPort = probe.LocalPort;
        probe.Stop();
        var client = Make();
        var c = new Recorder(client);
        int conn = client.Connect(HostAddress, deadPort);
        RunUntil(() => c.Disconnected.Count == 1, client);
        Assert.Equal((conn, TransportDisconnectReason.ConnectFailed), c.Disconnected[0]);
        Assert.Empty(c.Connected);
    }
}

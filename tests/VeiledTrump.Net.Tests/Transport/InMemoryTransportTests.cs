/*
 * Runs the transport contract on the in-memory network and adds tests of latency, cut links and
 * forced disconnects. The transports of a test read one clock, _now, which moves only when Pass
 * adds 0.01 s, so timing is repeatable and needs no real waiting. RunUntil polls the sides and
 * calls Pass until its condition holds.
 */
using System.Diagnostics;
using VeiledTrump.Net.Transport;

namespace VeiledTrump.Net.Tests.Transport;

public sealed class InMemoryTransportTests : TransportContractTests
{
    private readonly InMemoryNetwork _network = new() { Latency = 0.02, DisconnectTimeout = 1 };
    private double _now;

    protected override ITransport NewTransport() => new InMemoryTransport(_network, () => _now);
    protected override string HostAddress => "127.0.0.1";
    protected override void Pass() => _now += 0.01;
    /// <summary>
    /// Virtual seconds since the start of the test, as Elapsed returns _now and ignores the
    /// stopwatch; several RunUntil calls share the 10.
    /// </summary>
    protected override double Budget => 10;
    protected override double Elapsed(Stopwatch sw, int steps) => _now;

    [Fact]
    public void Bytes_arrive_only_once_the_receivers_clock_reaches_send_time_plus_latency()
    {
        var host = (InMemoryTransport)Make();
        host.StartHost(0);
        var client = (InMemoryTransport)Make();
        int conn = client.Connect("127.0.0.1", host.LocalPort);
        bool up = false;
        client.Connected += _ => up = true;
        RunUntil(() => up, host, client);
        var got = new List<double>();
        host.Received += (_, _) => got.Add(_now);
        // Raised only after the link is up, so that connecting is not slowed too.
        _network.Latency = 0.5;
        double sentAt = _now;
        client.Send(conn, new byte[] { 1 });
        RunUntil(() => got.Count == 1, host, client);
        // The clock moves in steps of 0.01, so delivery falls on the first poll at or after 0.5;
        // the margins take up rounding in the sums and one late step.
        Assert.InRange(got[0] - sentAt, 0.5 - 1e-9, 0.52);
    }

    [Fact]
    public void A_cut_link_passes_nothing_and_both_sides_time_out()
    {
        var host = (InMemoryTransport)Make();
        host.StartHost(0);
        var client = (InMemoryTransport)Make();
        int conn = client.Connect("127.0.0.1", host.LocalPort);
        var hostDrops = new List<TransportDisconnectReason>();
        var clientDrops = new List<TransportDisconnectReason>();
        int received = 0;
        host.Disconnected += (_, r) => hostDrops.Add(r);
        client.Disconnected += (_, r) => clientDrops.Add(r);
        host.Received += (_, _) => received++;
        RunUntil(() => host.ConnectionIds.Any(), host, client);
        client.Poll();
        client.CutLink(conn);
        client.Send(conn, new byte[] { 1 });
        RunUntil(() => hostDrops.Count == 1 && clientDrops.Count == 1, host, client);
        Assert.Equal(0, received);
        Assert.Equal(TransportDisconnectReason.Timeout, hostDrops[0]);
        Assert.Equal(TransportDisconnectReason.Timeout, clientDrops[0]);
        // The 1 s timeout plus the few steps spent connecting, as _now began at zero.
        Assert.InRange(_now, 1.0, 1.2);
    }

    [Fact]
    public void A_forced_disconnect_is_reported_at_once_on_both_sides_as_remote()
    {
        var host = (InMemoryTransport)Make();
        host.StartHost(0);
        var client = (InMemoryTransport)Make();
        int conn = client.Connect("127.0.0.1", host.LocalPort);
        RunUntil(() => host.ConnectionIds.Any(), host, client);
        client.Poll();
        var seen = new List<string>();
        host.Disconnected += (_, r) => seen.Add("host " + r);
        client.Disconnected += (_, r) => seen.Add("client " + r);
        host.ForceDisconnect(host.ConnectionIds.Single());
        // No Pass comes before these polls, so the clock stands still and the report cannot depend
        // on latency or a timeout.
        host.Poll();
        client.Poll();
        Assert.Equal(new[] { "host Remote", "client Remote" }, seen);
        Assert.Empty(client.ConnectionIds);
        _ = conn;
    }
}

/*
 * Runs the shared transport contract over LiteNetLib with real sockets, by giving the base class a
 * factory, a host address and a pace measured in real time. The tests added here cover connection
 * keys, refusal reasons, host name look-up, blocking waits and the library's own log lines. They
 * follow one pattern: subscribe to the events first, start the host on port 0, connect to the port
 * it reports as LocalPort, then hand the transports to RunUntil until the expected event has been
 * collected.
 */
using System.Diagnostics;
using VeiledTrump.Net.Transport;

namespace VeiledTrump.Net.Tests.Transport;

/// <summary>The same contract over real UDP on the loopback address only.</summary>
[Collection("udp")]
public sealed class LiteNetLibTransportTests : TransportContractTests
{
    /// <summary>
    /// Transports made by NewTransport share these settings, and with them the key, so they accept
    /// one another. The short delays keep failed connections within the time budget.
    /// </summary>
    private static readonly LiteNetLibSettings Loopback = new()
    {
        BindAddress = "127.0.0.1",
        IPv6Enabled = false,
        ConnectionKey = "test-key",
        DisconnectTimeoutMs = 2000,
        ReconnectDelayMs = 100,
        MaxConnectAttempts = 5,
        MaxFragmentsCount = 8,
    };

    protected override ITransport NewTransport() => new LiteNetLibTransport(Loopback);
    protected override string HostAddress => "127.0.0.1";
    /// <summary>
    /// Datagrams need real time to travel, so a step sleeps for a millisecond and Elapsed reads the
    /// stopwatch, ignoring the step count.
    /// </summary>
    protected override void Pass() => Thread.Sleep(1);
    protected override double Budget => 5;
    protected override double Elapsed(Stopwatch sw, int steps) => sw.Elapsed.TotalSeconds;

    [Fact]
    public void A_client_with_the_wrong_key_is_refused()
    {
        var host = Make();
        int accepted = 0;
        host.Connected += _ => accepted++;
        host.StartHost(0);
        // Built by hand because Make would give it the shared key; the test therefore disposes of
        // it in its own finally block.
        var wrong = new LiteNetLibTransport(new LiteNetLibSettings { BindAddress = "127.0.0.1", ConnectionKey = "other", ReconnectDelayMs = 100, MaxConnectAttempts = 5 });
        try
        {
            var drops = new List<TransportDisconnectReason>();
            wrong.Disconnected += (_, r) => drops.Add(r);
            wrong.Connect("127.0.0.1", host.LocalPort);
            RunUntil(() => drops.Count == 1, host, wrong);
            Assert.Equal(TransportDisconnectReason.Rejected, drops[0]);
            // The host must not have raised Connected at all: the key is judged before a
            // connection counts as accepted.
            Assert.Equal(0, accepted);
        }
        finally
        {
            wrong.Dispose();
        }
    }

    [Theory]
    [InlineData(TransportDisconnectReason.RoomFull)]
    [InlineData(TransportDisconnectReason.GameStarted)]
    [InlineData(TransportDisconnectReason.Incompatible)]
    [InlineData(TransportDisconnectReason.UnknownTicket)]
    public void A_refusal_reaches_the_other_side_with_its_reason(TransportDisconnectReason reason)
    {
        var host = Make();
        var client = Make();
        int hostSide = -1;
        host.Connected += id => hostSide = id;
        var drops = new List<TransportDisconnectReason>();
        client.Disconnected += (_, r) => drops.Add(r);
        host.StartHost(0);
        client.Connect("127.0.0.1", host.LocalPort);
        // Refuse needs the host's id for the connection, which is known only once the host has
        // raised Connected.
        RunUntil(() => hostSide >= 0, host, client);
        host.Refuse(hostSide, reason);
        RunUntil(() => drops.Count == 1, host, client);
        Assert.Equal(reason, drops[0]);
    }

    /// <summary>
    /// Names under .invalid are reserved and never resolve. The second case adds mixed capitals and
    /// a trailing dot, which must end in the same way.
    /// </summary>
    [Theory]
    [InlineData("nosuchhost.invalid", false)]
    [InlineData("Deep.Name.INVALID.", false)]
    [InlineData("localhost", true)]
    public void A_host_name_is_looked_up_before_anything_is_sent(string name, bool found)
    {
        var host = Make();
        var client = Make();
        int connected = 0;
        client.Connected += _ => connected++;
        var drops = new List<TransportDisconnectReason>();
        client.Disconnected += (_, r) => drops.Add(r);
        host.StartHost(0);
        // A failed lookup is told on a poll, never from inside Connect: the caller has its id first.
        client.Connect(name, host.LocalPort);
        Assert.Empty(drops);
        // Stops on either outcome, so a wrong one fails at once in the checks below and does not
        // run out the time.
        RunUntil(() => connected + drops.Count > 0, host, client);
        Assert.Equal(found ? Array.Empty<TransportDisconnectReason>() : new[] { TransportDisconnectReason.UnknownHost }, drops);
        Assert.Equal(found ? 1 : 0, connected);
    }

    [Fact]
    public void A_wait_ends_when_bytes_arrive_and_ends_empty_when_nothing_does()
    {
        var host = Make();
        var client = Make();
        int hostSide = -1, clientSide = -1;
        host.Connected += id => hostSide = id;
        client.Connected += id => clientSide = id;
        var got = new List<byte[]>();
        host.Received += (_, data) => got.Add(data.ToArray());
        host.StartHost(0);
        // No client has connected yet, so this wait has to run out and return false.
        Assert.False(host.WaitForTraffic(TimeSpan.FromMilliseconds(20)));
        client.Connect("127.0.0.1", host.LocalPort);
        RunUntil(() => hostSide >= 0 && clientSide >= 0, host, client);
        // The host blocks this thread while it waits, so the bytes are sent from another. The 50
        // ms pause lets the host enter its wait first, so that an arrival has to wake it.
        var sender = new Thread(() =>
        {
            Thread.Sleep(50);
            client.Send(clientSide, [7, 7]);
        });
        sender.Start();
        // A wait that slept out its whole time would say nothing arrived; each wait must end on a datagram (a
        // library packet may come first), and a poll after it hands the bytes over.
        for (int waits = 0; got.Count == 0; waits++)
        {
            // Bounds the loop in case other packets keep ending the wait without the two bytes
            // ever coming.
            Assert.True(waits < 20, "the bytes never came");
            Assert.True(host.WaitForTraffic(TimeSpan.FromSeconds(30)));
            host.Poll();
        }
        sender.Join();
        Assert.Equal(new byte[] { 7, 7 }, got[0]);
    }

    [Fact]
    public void The_librarys_own_lines_reach_the_log_as_errors_and_a_flood_of_them_is_cut_short()
    {
        var t = Make();
        var lines = new List<string>();
        t.Error += lines.Add;
        for (int i = 0; i < 10_000; i++) LiteNetLibLog.Instance.WriteNet(LiteNetLib.NetLogLevel.Error, "bad packet {0}\n   at somewhere", i);
        t.Poll();
        // The bound leaves room for two one-second allowances, since the loop may run across the
        // turn of a second, and for one line more.
        Assert.InRange(lines.Count, 1, 2 * LiteNetLibTransport.LibraryLinesPerSecond + 1);
        Assert.StartsWith("LiteNetLib Error: bad packet 0", lines[0]);
        // The message's second line, shaped like a stack trace, must not get through to the log.
        Assert.DoesNotContain(lines, l => l.Contains("   at ", StringComparison.Ordinal));
        // Just over a second, so that the next poll falls in a new period and can report how many
        // lines were held back.
        Thread.Sleep(1100);
        t.Poll();
        Assert.Contains(lines, l => l.EndsWith("more lines not shown.", StringComparison.Ordinal));
    }
}

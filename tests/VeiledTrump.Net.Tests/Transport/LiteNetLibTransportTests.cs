using System.Diagnostics;
using VeiledTrump.Net.Transport;

namespace VeiledTrump.Net.Tests.Transport;

/// <summary>The same contract over real UDP on the loopback address only.</summary>
[Collection("udp")]
public sealed class LiteNetLibTransportTests : TransportContractTests
{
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
        var wrong = new LiteNetLibTransport(new LiteNetLibSettings { BindAddress = "127.0.0.1", ConnectionKey = "other", ReconnectDelayMs = 100, MaxConnectAttempts = 5 });
        try
        {
            var drops = new List<TransportDisconnectReason>();
            wrong.Disconnected += (_, r) => drops.Add(r);
            wrong.Connect("127.0.0.1", host.LocalPort);
            RunUntil(() => drops.Count == 1, host, wrong);
            Assert.Equal(TransportDisconnectReason.ConnectFailed, drops[0]);
            Assert.Equal(0, accepted);
        }
        finally
        {
            wrong.Dispose();
        }
    }
}

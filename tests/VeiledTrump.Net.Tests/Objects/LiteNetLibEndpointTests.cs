/*
 * Joins a host and a client over real UDP sockets in one process and follows a command from the
 * client to the host and back. Each side has its own App, and the test advances both in turn,
 * since nothing else ticks them. The udp collection keeps this test from running in parallel with
 * others in that collection.
 */
using System.Diagnostics;
using VeiledTrump.Engine.Core;
using VeiledTrump.Net.Objects;
using VeiledTrump.Net.Tests.Support;
using VeiledTrump.Net.Transport;

namespace VeiledTrump.Net.Tests.Objects;

/// <summary>The same host and machine over real UDP on 127.0.0.1.</summary>
[Collection("udp")]
public sealed class LiteNetLibEndpointTests
{
    [Fact]
    public void A_machine_joins_over_loopback_gets_its_seat_and_its_command_comes_back_as_a_remote_call()
    {
        var settings = new LiteNetLibSettings { BindAddress = "127.0.0.1", ConnectionKey = "test", DisconnectTimeoutMs = 2000 };
        var hostApp = new App(new AppServices { Name = "host" });
        var clientApp = new App(new AppServices { Name = "client" });
        using var host = NetworkEndpoint.Create(hostApp, new LiteNetLibTransport(settings));
        NetCluster.RegisterAll(host);
        host.ServerAddPlayer += c => host.AddPlayerForConnection(c, TestPlayer.Prefab, go => go.GetComponent<TestPlayer>()!.playerName = "P" + c.Id);
        // Port 0 lets the system choose a free port, which the client then reads from host.Port.
        host.StartHost(0);
        using var client = NetworkEndpoint.Create(clientApp, new LiteNetLibTransport(settings));
        NetCluster.RegisterAll(client);
        client.StartClient("127.0.0.1", host.Port);

        // Started once, so the 5 seconds cover both waits together.
        var sw = Stopwatch.StartNew();
        void RunUntil(Func<bool> done)
        {
            while (!done())
            {
                if (sw.Elapsed.TotalSeconds > 5) Assert.Fail("Not reached within 5 s: " + string.Join(" | ", hostApp.Log.Lines.Concat(clientApp.Log.Lines)));
                using (hostApp.Enter()) hostApp.Tick(0.01f);
                using (clientApp.Enter()) clientApp.Tick(0.01f);
                Thread.Sleep(1);
            }
        }

        // Two seats: the host's own and the client's.
        RunUntil(() => client.FindBehaviours<TestPlayer>().Count == 2);
        var mine = client.FindBehaviours<TestPlayer>().Single(p => p.isLocalPlayer);
        Assert.Equal("P1", mine.playerName);
        using (clientApp.Enter()) mine.CmdSetBid(430);
        RunUntil(() => mine.Echoes.Count == 1);
        Assert.Equal(new[] { 430 }, mine.Echoes);
        // The bid is recorded on the host's copy of the seat, found by the same netId.
        Assert.Equal(new[] { 430 }, host.FindBehaviour<TestPlayer>(mine.netId)!.Bids);
    }
}

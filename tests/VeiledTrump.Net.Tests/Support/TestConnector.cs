/*
 * Carries one command and one remote call for tests: CmdRestartGame leads to the handler set up in
 * Register, which counts the request and sends RpcRestartGame, whose own handler counts a restart.
 * Register ties both handlers and the prefab to an endpoint, so each endpoint needs its own call.
 */
using VeiledTrump.Engine.Core;
using VeiledTrump.Net.Codec;
using VeiledTrump.Net.Objects;

namespace VeiledTrump.Net.Tests.Support;

/// <summary>A table-wide object that no machine owns.</summary>
public sealed class TestConnector : NetworkBehaviour
{
    public const string Prefab = "TestConnector";

    public int Restarts;
    public int RestartRequests;

    public void CmdRestartGame() => SendCommand(TestMessages.CmdRestartGame);

    public void RpcRestartGame() => SendRpc(TestMessages.RpcRestartGame);

    public static void Register(NetworkEndpoint ep)
    {
        ep.Registry.Register<TestConnector>(TestMessages.ClientServerConnector, c => c
            .Command(TestMessages.CmdRestartGame, (t, ref a) =>
            {
                t.RestartRequests++;
                t.RpcRestartGame();
            })
            .Rpc(TestMessages.RpcRestartGame, (t, ref a) => t.Restarts++));
        ep.RegisterPrefab(Prefab, app => app.CreateObject("connector").With<TestConnector>());
    }
}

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

    public void CmdRestartGame() => SendCommand(MessageCatalogue.CmdRestartGame);

    public void RpcRestartGame() => SendRpc(MessageCatalogue.RpcRestartGame);

    public static void Register(NetworkEndpoint ep)
    {
        ep.Registry.Register<TestConnector>(MessageCatalogue.ClientServerConnector, c => c
            .Command(MessageCatalogue.CmdRestartGame, (t, ref a) =>
            {
                t.RestartRequests++;
                t.RpcRestartGame();
            })
            .Rpc(MessageCatalogue.RpcRestartGame, (t, ref a) => t.Restarts++));
        ep.RegisterPrefab(Prefab, app => app.CreateObject("connector").With<TestConnector>());
    }
}

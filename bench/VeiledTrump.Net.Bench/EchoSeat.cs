/*
 * Gives the round-trip benchmark its networked object: a command carries an integer to the server,
 * whose handler sends it back by remote call. Register is run on both endpoints, as one handles
 * the command and the other the reply.
 */
using VeiledTrump.Engine.Core;
using VeiledTrump.Game.Network;
using VeiledTrump.Net.Codec;
using VeiledTrump.Net.Objects;

namespace VeiledTrump.Net.Bench;

/// <summary>A seat whose command is echoed back by a remote call, as a bid is.</summary>
public sealed class EchoSeat : NetworkBehaviour
{
    /// <summary>
    /// LayerEcho polls this to see the reply arrive.
    /// </summary>
    public int LastEcho = int.MinValue;

    public void CmdSetBid(int v)
    {
        var w = StartMessage(MessageCatalogue.CmdSetBid);
        w.WriteInt32(v);
        SendCommand(MessageCatalogue.CmdSetBid, w);
    }

    private void RpcResponseToSetBid(int v)
    {
        var w = StartMessage(MessageCatalogue.RpcResponseToSetBid);
        w.WriteInt32(v);
        SendRpc(MessageCatalogue.RpcResponseToSetBid, w);
    }

    public static void Register(NetworkEndpoint ep)
    {
        ep.Registry.Register<EchoSeat>(MessageCatalogue.MultiplayerPlayerController, c => c
            .Command(MessageCatalogue.CmdSetBid, (t, ref a) => t.RpcResponseToSetBid(a.ReadInt32()))
            .Rpc(MessageCatalogue.RpcResponseToSetBid, (t, ref a) => t.LastEcho = a.ReadInt32()));
        // The name must match the one given to AddPlayerForConnection.
        ep.RegisterPrefab("EchoSeat", app =>
        {
            var go = app.CreateObject("seat");
            go.AddComponent<EchoSeat>();
            return go;
        });
    }
}

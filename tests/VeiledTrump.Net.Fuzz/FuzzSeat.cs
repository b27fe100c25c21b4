/*
 * Gives the fuzz harness a small networked object, so that random bytes can reach argument
 * decoding, dispatch and variable updates without the real game. Register must run on an endpoint
 * before input is fed to it: it binds the handlers and adds the prefab from which a seat is made.
 */
using VeiledTrump.Game.Network;
using VeiledTrump.Net.Codec;
using VeiledTrump.Net.Objects;

namespace VeiledTrump.Net.Fuzz;

/// <summary>A seat with one command, two remote calls and both replicated variables: enough surface for the decoder and dispatcher.</summary>
public sealed class FuzzSeat : NetworkBehaviour
{
    private string _playerName = "";
    private int _playerPos;

    public string playerName { get => _playerName; set => SetSyncVar(ref _playerName, value, 1, v => playerName = v); }
    public int playerPos { get => _playerPos; set => SetSyncVar(ref _playerPos, value, 2, v => playerPos = v); }

    /// <summary>
    /// Handlers add to this from the arguments they read, so every payload is really decoded.
    /// </summary>
    public int Calls;

    public static void Register(NetworkEndpoint ep)
    {
        ep.Registry.Register<FuzzSeat>(MessageCatalogue.MultiplayerPlayerController, c => c
            .Command(MessageCatalogue.CmdSetBid, (t, ref a) => t.Calls += a.ReadInt32() == 0 ? 1 : 2)
            .Command(MessageCatalogue.CmdUpdateMarriageInfo, (t, ref a) => t.Calls += a.ReadBool() ? 1 : 2)
            .Rpc(MessageCatalogue.RpcAddCards, (t, ref a) => t.Calls += a.ReadIntArray().Length)
            .Rpc(MessageCatalogue.RpcUpdateHighestBidder, (t, ref a) => t.Calls += a.ReadString().Length + a.ReadString().Length)
            .SyncVar("playerName", 1, t => t.playerName, (t, v) => t._playerName = v, (t, v) => t.playerName = v, maxBytes: 96)
            .SyncVar("playerPos", 2, t => t.playerPos, (t, v) => t._playerPos = v, (t, v) => t.playerPos = v));
        ep.RegisterPrefab("FuzzSeat", app =>
        {
            var go = app.CreateObject("seat");
            go.AddComponent<FuzzSeat>();
            return go;
        });
    }
}

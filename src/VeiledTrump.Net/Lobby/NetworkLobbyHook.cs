using VeiledTrump.Engine.Core;

namespace VeiledTrump.Net.Lobby;

/// <summary>Copies a lobby seat's name and then its position into the table player object, on the host, before that object is sent to the machines.</summary>
public class NetworkLobbyHook
{
    public virtual void TranferDataBetween(GameObject lobbyPlayer, GameObject gamePlayer)
    {
        var seat = lobbyPlayer.GetComponent<RoomLobbyPlayer>();
        var target = gamePlayer.GetComponent<ILobbyDataReceiver>();
        if (seat == null || target == null) return;
        target.ReceiveLobbyData(seat.playerName, seat.playerPos);
    }
}

namespace VeiledTrump.Net.Lobby;

/// <summary>Implemented by the table player object's component: takes the lobby seat's name and position (as replicated assignments).</summary>
public interface ILobbyDataReceiver
{
    void ReceiveLobbyData(string playerName, int playerPos);
}

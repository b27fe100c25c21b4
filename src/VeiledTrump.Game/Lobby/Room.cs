using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Net.Discovery;
using VeiledTrump.Net.Lobby;
using VeiledTrump.Game.Localization;

namespace VeiledTrump.Game.Lobby;

/// <summary>One entry of the room list: a room heard on the network; a click on it joins the room.</summary>
public sealed class Room : Component
{
    /// <summary>Characters of the room name the entry has room for.</summary>
    public const int ShownLength = 24;

    /// <summary>The sender address of the room's host.</summary>
    public string hostIp = "";

    /// <summary>The game port the host announced.</summary>
    public int hostPort;

    /// <summary>The room name as received (already cleaned by the discovery).</summary>
    public string hostName = "";

    /// <summary>The entry's text that shows the room name.</summary>
    public Text? roomName;

    public RoomDiscovery? networkDiscovery;
    public RoomLobbyManager? lobbyManager;

    /// <summary>The entry's second line: who hosts the room and how many machines are in it.</summary>
    public Text? details;

    public void SetInformetion(string data, string fromAddress, int port, string hostPlayer = "", int players = 0)
    {
        hostIp = fromAddress;
        hostPort = port;
        hostName = data;
        if (roomName != null) roomName.text = ShownText.Short(LobbyNames.Clean(data, RoomDiscovery.MaxRoomName), ShownLength);
        if (details != null) details.text = Strings.Current.Shown(Details(hostPlayer, players));
        networkDiscovery = App.Instances.Get<RoomDiscovery>();
        lobbyManager = App.Instances.Get<RoomLobbyManager>();
    }

    /// <summary>"Ada's room · 2 of 4 players", or what of it the host announced.</summary>
    public static string Details(string hostPlayer, int players)
    {
        string who = hostPlayer.Length > 0 ? ShownText.Short(hostPlayer, 16) + "'s room" : "";
        string count = players > 0 ? $"{Math.Min(players, 4)} of 4 players" : "";
        return who.Length > 0 && count.Length > 0 ? who + " · " + count : who + count;
    }

    /// <summary>Stops listening, then joins the room's host as a client and shows the player list.</summary>
    public void OnClick()
    {
        var manager = lobbyManager;
        if (manager == null) return;
        if (networkDiscovery is { isRunning: true }) networkDiscovery.StopBroadcast();
        // The room this machine left mid-game is joined with its ticket.
        App.Instances.Get<LobbyMainMenu>()?.PrepareJoin(hostIp, hostPort);
        manager.networkAddress = hostIp;
        manager.networkPort = hostPort;
        manager.StartClient();
        var name = LobbyNames.Clean(hostName, RoomDiscovery.MaxRoomName).Trim();
        App.Instances.Get<LobbyMainMenu>()?.ShowConnecting(name.Length > 0 ? "“" + ShownText.Short(name, ShownLength) + "”" : JoinAddress.Format(hostIp, hostPort), name);
    }
}

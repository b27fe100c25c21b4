using VeiledTrump.Engine.Core;
using VeiledTrump.Game.Scenes;
using VeiledTrump.Net.Lobby;
using VeiledTrump.Net.Objects;
using VeiledTrump.Net.Transport;

namespace VeiledTrump.Game.Network;

/// <summary>Makes the network manager of a machine for the networked table: its table scene, player prefab and classes.</summary>
public static class NetworkGameSetup
{
    public static RoomLobbyManager CreateManager(App app, int minPlayers, Func<App, ITransport>? transport = null,
        string address = "127.0.0.1", int port = 0, NetworkSettings? settings = null)
    {
        var go = app.CreateObject("RoomLobbyManager");
        var m = go.AddComponent<RoomLobbyManager>();
        m.minPlayers = Math.Clamp(minPlayers, 1, RoomLobbyManager.MaxSlots);
        m.playScene = NetworkTableScene.Name;
        m.gamePlayerPrefab = MultiplayerPlayerController.Prefab;
        m.registerGameClasses = NetworkTableClasses.Register;
        m.transportFactory = transport;
        m.networkAddress = address;
        m.networkPort = port;
        m.networkSettings = settings;
        // The lobby screen replaces a manager it finds here when it is built again (after a lost link, say).
        app.Services.Set(new LobbyManagerHandle { Object = go });
        return m;
    }
}

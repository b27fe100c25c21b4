using VeiledTrump.Engine.Core;
using VeiledTrump.Game.Screens;
using VeiledTrump.Net.Lobby;

namespace VeiledTrump.Game.Network;

/// <summary>
/// The networked table's ways out. It is part of the scene, so leaving works even before the seats are placed or
/// the table channel has arrived.
/// </summary>
public sealed class NetworkTableExit : Component, INetworkedTableExit
{
    public const string LobbyScene = "LobbyScene";

    protected override void Awake() => App.Instances.Set(this);

    /// <summary>The restart action: the host honours it from itself or, at game over, from any seated machine.</summary>
    public void RestartGame() => ClientServerConnector._instance?.CmdRestartGame();

    public void ExitGame() => Leave(App);

    /// <summary>Stops hosting or the client, and removes the network manager.</summary>
    public static void Leave(App app)
    {
        var manager = app.Instances.Get<RoomLobbyManager>();
        if (manager == null) return;
        manager.Shutdown();
        manager.gameObject.Destroy();
    }

    /// <summary>After a lost link: the lobby screen comes back and, once it is built, shows its error panel.</summary>
    public static void ReturnToLobby(App app)
    {
        // The lobby screen makes a manager of its own: it says why the link ended as the lost one knew it.
        var lost = app.Instances.Get<RoomLobbyManager>();
        var why = lost?.lastDisconnect;
        bool accepted = lost?.wasAccepted ?? false;
        double still = lost?.lastDisconnectStill ?? 0;
        void Loaded(Engine.Core.SceneDefinition scene)
        {
            app.Scenes.SceneLoaded -= Loaded;
            var m = app.Instances.Get<RoomLobbyManager>();
            if (m == null) return;
            if (!ReferenceEquals(m, lost) && why != null)
            {
                m.lastDisconnect = why;
                m.wasAccepted = accepted;
                m.lastDisconnectStill = still;
            }
            m.CheckAndStartListening();
        }
        app.Scenes.SceneLoaded += Loaded;
        if (app.Scenes.BuildIndexOf(LobbyScene) >= 0) app.Scenes.LoadScene(LobbyScene);
        else if (app.Scenes.Scenes.Count > 1) app.Scenes.LoadScene(1);
        else app.Scenes.SceneLoaded -= Loaded;
    }
}

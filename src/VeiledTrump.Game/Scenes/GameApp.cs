using VeiledTrump.Engine.Core;
using VeiledTrump.Game.Screens;

namespace VeiledTrump.Game.Scenes;

/// <summary>Creates an App with the game's scenes in build order.</summary>
public static class GameApp
{
    /// <summary>Scene names in build order; index 1 is where leaving the networked game returns to.</summary>
    public static readonly string[] BuildOrder = { HomeScreen.Name, PlayModeScreen.Name, SinglePlayScene.Name, HomeMainMenu.LobbySceneName, NetworkTableScene.Name };

    public static App Create(AppServices services, TableOptions? table = null)
    {
        var app = new App(services);
        if (table != null) app.Services.Set(table);
        app.Scenes.Add(HomeScreen.Name, HomeScreen.Build);
        app.Scenes.Add(PlayModeScreen.Name, PlayModeScreen.Build);
        app.Scenes.Add(SinglePlayScene.Name, SinglePlayScene.Build);
        app.Scenes.Add(HomeMainMenu.LobbySceneName, LobbyScreen.Build);
        app.Scenes.Add(NetworkTableScene.Name, NetworkTableScene.Build);
        return app;
    }
}

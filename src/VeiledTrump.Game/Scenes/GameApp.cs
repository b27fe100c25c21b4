using VeiledTrump.Engine.Core;

namespace VeiledTrump.Game.Scenes;

/// <summary>Creates an App with the game's scenes in build order.</summary>
public static class GameApp
{
    /// <summary>Scene names in build order; index 1 is where leaving the networked game returns to.</summary>
    public static readonly string[] BuildOrder = { "HomeScene", "PlayModeScene", SinglePlayScene.Name };

    public static App Create(AppServices services, TableOptions? table = null)
    {
        var app = new App(services);
        if (table != null) app.Services.Set(table);
        app.Scenes.Add("HomeScene", HomeScreen.Build);
        app.Scenes.Add("PlayModeScene", PlayModeScreen.Build);
        app.Scenes.Add(SinglePlayScene.Name, SinglePlayScene.Build);
        return app;
    }
}

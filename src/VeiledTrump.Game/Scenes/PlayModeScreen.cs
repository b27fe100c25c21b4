using VeiledTrump.Engine.Core;

namespace VeiledTrump.Game.Scenes;

/// <summary>Builds the mode menu.</summary>
public static class PlayModeScreen
{
    public static void Build(App app)
    {
        Ui.Label(app, "Title", null, 640, 300, 800, 80, "Choose a game", 50, Ui.Gold, bold: true);
    }
}

using VeiledTrump.Engine.Core;

namespace VeiledTrump.Game.Scenes;

/// <summary>Builds the home screen.</summary>
public static class HomeScreen
{
    public static void Build(App app)
    {
        Ui.Label(app, "Title", null, 640, 300, 800, 80, "Veiled Trump", 60, Ui.Gold, bold: true);
    }
}

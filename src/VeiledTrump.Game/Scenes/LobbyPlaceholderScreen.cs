using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Screens;

namespace VeiledTrump.Game.Scenes;

/// <summary>The lobby screen of the networked game, until the network game is in place: it says so and leads back.</summary>
public static class LobbyPlaceholderScreen
{
    public static void Build(App app)
    {
        var sprites = SpriteBook.Of(app);
        Ui.Rect(app, "Background", null, 640, 360, 1280, 720, Color32.White, sprite: sprites.Get("ui:felt", 16f / 9f));
        Ui.Label(app, "Title", null, 640, 200, 900, 80, "Play on your network", 52, Ui.Gold, bold: true);
        var box = Ui.Panel(app, "Info", null, 640, 360, 700, 160);
        Ui.Label(app, "Info.Text", box.gameObject, 0, 0, 640, 120,
            "Rooms on your local network will be listed here.\nNetwork play is on its way.", 24);
        Ui.Button(app, "BackButton", null, 640, 540, 220, 56, "Back", () => app.Scenes.LoadScene(1),
            Color32.Hex(0x0E1A14, 210), 20, Key.Escape).hint = "Esc";
    }
}

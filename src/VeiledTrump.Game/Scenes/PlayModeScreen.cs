/*
 * Assembles the mode menu around one HomeMainMenu component, which handles the single player,
 * network and exit choices. Build creates the widgets, passes the menu's methods to the buttons,
 * and gives the menu the exit and loading panels so that it can control them. The back button
 * bypasses the menu and loads the home scene itself.
 */
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Screens;
using VeiledTrump.Game.Localization;

namespace VeiledTrump.Game.Scenes;

/// <summary>Builds the mode menu: single player, network play, sound, the exit panel and the loading panel.</summary>
public static class PlayModeScreen
{
    public const string Name = "PlayModeScene";

    public static void Build(App app)
    {
        var sprites = SpriteBook.Of(app);
        var t = Strings.Of(app);
        Ui.Background(app);
        var root = app.CreateObject("PlayMode");
        var menu = root.AddComponent<HomeMainMenu>();
        // Looked up on each call rather than once here, so a handle registered after this scene is
        // built is still found. The result is null when there is none.
        menu.findLobbyManager = () => app.Services.Get<LobbyManagerHandle>()?.Object;

        Ui.Label(app, "Title", null, 640, 110, 900, 80, t["mode.title"], 56, Ui.Gold, bold: true);
        // The button's own caption is empty because two child labels, a title above and a smaller
        // line below, take its place.
        var single = Ui.Button(app, "SingleButton", null, 640, 300, 420, 90, "", menu.StartSinglePlayer, key: Key.S);
        single.hint = "S";
        Ui.Label(app, "SingleButton.Title", single.gameObject, 0, -14, 400, 40, t["mode.single"], 30, bold: true);
        Ui.Label(app, "SingleButton.Sub", single.gameObject, 0, 22, 400, 26, t["mode.singleSub"], 18);
        var multi = Ui.Button(app, "MultiButton", null, 640, 420, 420, 90, "", menu.StartMultiPlayer, Color32.Hex(0x24513C), key: Key.N);
        multi.hint = "N";
        Ui.Label(app, "MultiButton.Title", multi.gameObject, 0, -14, 400, 40, t["mode.multi"], 30, bold: true);
        Ui.Label(app, "MultiButton.Sub", multi.gameObject, 0, 22, 400, 26, t["mode.multiSub"], 18);
        Ui.Button(app, "BackButton", null, 640, 540, 220, 52, t["common.back"], () => app.Scenes.LoadScene(HomeScreen.Name),
            Color32.Hex(0x0E1A14, 210), 20, Key.B).hint = "B";

        LevelToggles.Build(app, 600);
        PaceToggles.Build(app, 672);
        DisplayToggles.Build(app, 1080, 250);
        Ui.SoundToggle(app, menu);

        // Declared first because the cancel handler refers to the panel that the same call
        // returns. The handler reads the variable when it runs, by which time it is assigned.
        GameObject? exitPanel = null;
        exitPanel = HomeScreen.QuitPanel(app, menu.Exit, () => exitPanel!.SetActive(false));
        menu.ExitPanel = exitPanel;

        var loading = Ui.Rect(app, "LoadingPanel", null, 640, 360, 1280, 720, Color32.Hex(0x0B1510, 235));
        // The panel covers the full 1280 x 720 canvas and catches pointer input, so the buttons
        // beneath it can't be clicked while it shows.
        loading.raycastTarget = true;
        Ui.Label(app, "LoadingPanel.Text", loading.gameObject, 0, 0, 600, 60, t["mode.loading"], 32, Ui.Gold);
        loading.gameObject.AddComponent<LoadingDots>();
        menu.loadingPanel = loading.gameObject;
    }
}

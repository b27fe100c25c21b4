/*
 * Lays out the home scene and wires it to a HomeScene component, which holds the behaviour behind
 * most of the buttons. Build first creates that component, then the visible controls, and last the
 * name, resume and quit panels, which start inactive. A saved game that loads swaps the single
 * play button for a resume and new game pair. References the component needs later, such as the
 * note, the name field and the panels, are stored in its fields during the build. QuitPanel
 * depends only on the two actions it is given, so another screen can use it too.
 */
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Screens;
using VeiledTrump.Game.Single;
using VeiledTrump.Game.Localization;

namespace VeiledTrump.Game.Scenes;

/// <summary>Builds the home screen: title, a fan of cards, play and mode buttons, sound and links, and the name panel.</summary>
public static class HomeScreen
{
    public const string Name = "HomeScene";

    public static void Build(App app)
    {
        var sprites = SpriteBook.Of(app);
        var t = Strings.Of(app);
        Ui.Background(app);
        var root = app.CreateObject("Home");
        // The component must exist before the buttons, because they take its methods as click
        // handlers. Its own fields are filled further down, so screenNote and the panel references
        // are set only once Build has reached them.
        var home = root.AddComponent<HomeScene>();
        var ads = root.AddComponent<AdsScript>();
        ads.createView = AdViews.Interstitial;

        CardFan(app, sprites, 640, 250);
        Ui.Label(app, "Title", null, 640, 80, 900, 90, t["home.title"], 72, Ui.Gold, bold: true);
        Ui.Label(app, "Tagline", null, 640, 140, 900, 36, t["home.tagline"], 24);

        // A game left unfinished is offered on the screen itself: Resume it, or start a new one.
        SavedGame.Snapshot? saved = null;
        // saved stays null when there is no SavedGame service, when no game is stored, or when
        // TryLoad returns false. Each case leads to the plain play button, so a save that fails to
        // load does not block a new game.
        if (app.Services.Get<SavedGame>() is { Exists: true } game && game.TryLoad(out var snapshot)) saved = snapshot;
        if (saved == null)
        {
            var play = Ui.Button(app, "PlayButton", null, 640, 420, 320, 72, t["home.play"], home.StartPlay, size: 32, key: Key.Enter);
            play.hint = Strings.Of(app)["key.enter"];
        }
        else
        {
            // The button's own caption is empty because two child labels stand in for it: the word
            // 11 above its centre and the saved score 21 below.
            var resume = Ui.Button(app, "ResumeButton", null, 565, 420, 290, 72, "", home.ResumeGame, key: Key.Enter);
            resume.hint = Strings.Of(app)["key.enter"];
            Ui.Label(app, "ResumeButton.Label", resume.gameObject, 0, -11, 280, 40, t["home.resume"], 30, bold: true).shadow = Color32.Hex(0x000000, 90);
            Ui.Label(app, "ResumeButton.Score", resume.gameObject, 0, 21, 280, 22, HomeScene.SavedLine(saved, t), 15, Ui.Gold);
            // Positions are centres: Resume covers x 420 to 710 and this button 720 to 900, so
            // widening either by more than 20 makes them overlap.
            Ui.Button(app, "NewGameButton", null, 810, 420, 180, 72, t["home.newGame"], home.NewGame, Color32.Hex(0x24513C), 22, Key.N).hint = "N";
        }
        Ui.Button(app, "ModesButton", null, 470, 510, 250, 56, t["home.modes"], () => app.Scenes.LoadScene(PlayModeScreen.Name),
            Color32.Hex(0x24513C), 22, Key.G).hint = "G";
        Ui.Button(app, "NetworkButton", null, 810, 510, 250, 56, t["home.network"], () => app.Scenes.LoadScene(HomeMainMenu.LobbySceneName),
            Color32.Hex(0x24513C), 22, Key.L).hint = "L";

        Ui.SoundToggle(app, home);
        Ui.Button(app, "RateButton", null, 440, 595, 180, 48, t["home.rate"], home.RateGame, Color32.Hex(0x0E1A14, 210), 18, Key.R).hint = "R";
        Ui.Button(app, "SocialButton", null, 640, 595, 180, 48, t["home.community"], home.FBGame, Color32.Hex(0x0E1A14, 210), 18, Key.C).hint = "C";
        Ui.Button(app, "QuitButton", null, 80, 60, 110, 48, t["home.quit"], home.AskQuit, Ui.ButtonAlt, 18, Key.Escape).hint = "Esc";
        var rules = ReviewPanels.Rules(app);
        Ui.Button(app, "RulesButton", null, 840, 595, 160, 48, t["home.rules"], rules.Open, Color32.Hex(0x0E1A14, 210), 18, Key.H).hint = "H";
        // Without a statistics service the text is empty, and the label is still created.
        var stats = app.Services.Get<PlayerStatistics>()?.Summary(t["home.statistics"]) ?? "";
        Ui.Label(app, "Statistics", null, 640, 642, 1100, 26, stats, 16, Color32.Hex(0xBFC8C2));
        Ui.Label(app, "Version", null, 1170, 112, 200, 20, t.Format("home.version", AppVersion.Text), 13, Color32.Hex(0xBFC8C2), TextAlign.Right);
        // The note fits the gap between two button rows: it covers y 539 to 567, the row above
        // ends at 538 and the one below starts at 571. It begins empty and inactive, and home gets
        // the reference to show it.
        var note = Ui.Label(app, "HomeNote", null, 640, 553, 700, 28, "", 18, Ui.Gold);
        note.gameObject.SetActive(false);
        home.screenNote = note;

        NamePanel(app, home);
        ResumePanel(app, home);
        // The other two panels store themselves in home, while this one is returned, since
        // QuitPanel knows nothing of HomeScene.
        home.quitPanel = QuitPanel(app, home.Quit, home.CloseQuit);
    }

    /// <summary>"Leave Veiled Trump?": Quit (Q) or Stay (Enter, Esc). Shared by the home screen and the mode menu.</summary>
    internal static GameObject QuitPanel(App app, Action quit, Action stay)
    {
        var t = Strings.Of(app);
        var shade = Ui.Rect(app, "ExitPanel", null, 640, 360, 1280, 720, Ui.Shade);
        // The shade spans the whole 1280 by 720 screen and takes pointer hits, so clicks beside
        // the box do not reach the buttons beneath.
        shade.raycastTarget = true;
        shade.gameObject.AddComponent<Modal>();
        var exit = Ui.Panel(app, "ExitPanel.Box", shade.gameObject, 0, 0, 520, 240);
        Ui.Label(app, "ExitPanel.Text", exit.gameObject, 0, -50, 460, 50, t["quit.title"], 30, Ui.Gold, bold: true);
        Ui.Button(app, "ExitPanel.Yes", exit.gameObject, -105, 55, 180, 58, t["quit.quit"], quit, Ui.ButtonAlt, key: Key.Q).hint = "Q";
        var no = Ui.Button(app, "ExitPanel.No", exit.gameObject, 105, 55, 180, 58, t["quit.stay"], stay, key: Key.Enter);
        no.hotkey2 = Key.Escape;
        no.hint = "Esc";
        // The box and its buttons are children of the shade, so switching this one object shows or
        // hides the whole question. The caller receives it inactive.
        shade.gameObject.SetActive(false);
        return shade.gameObject;
    }

    /// <summary>"Resume your game?": Resume (Enter), New game (N), Back (Esc).</summary>
    private static void ResumePanel(App app, HomeScene home)
    {
        var t = Strings.Of(app);
        var shade = Ui.Rect(app, "ResumePanel", null, 640, 360, 1280, 720, Ui.Shade);
        shade.raycastTarget = true;
        shade.gameObject.AddComponent<Modal>();
        var p = Ui.Panel(app, "ResumePanel.Box", shade.gameObject, 0, 0, 620, 270);
        Ui.Label(app, "ResumePanel.Title", p.gameObject, 0, -80, 560, 44, t["resume.title"], 30, Ui.Gold, bold: true);
        // Left empty here because this method does not see the snapshot; the panel is built
        // whether or not a saved game was found.
        home.resumeText = Ui.Label(app, "ResumePanel.Text", p.gameObject, 0, -30, 580, 30, "", 19);
        Ui.Button(app, "ResumePanel.Resume", p.gameObject, -190, 60, 180, 58, t["resume.resume"], home.ResumeGame, size: 22, key: Key.Enter).hint = Strings.Of(app)["key.enter"];
        Ui.Button(app, "ResumePanel.New", p.gameObject, 0, 60, 180, 58, t["resume.newGame"], home.NewGame, Color32.Hex(0x24513C), 22, Key.N).hint = "N";
        Ui.Button(app, "ResumePanel.Back", p.gameObject, 190, 60, 180, 58, t["common.back"], home.CloseResume, Ui.ButtonAlt, 22, Key.Escape).hint = "Esc";
        home.resumePanel = shade.gameObject;
        shade.gameObject.SetActive(false);
    }

    /// <summary>
    /// Draws the cards in a row around x, each lower and more tilted the further it lies from the
    /// middle.
    /// </summary>
    private static void CardFan(App app, SpriteBook sprites, float x, float y)
    {
        int[] codes = { 130, 220, 312, 411, 304, 403 };
        for (int i = 0; i < codes.Length; i++)
        {
            // t is the signed distance from the middle of the fan. With six cards it runs from
            // -2.5 to 2.5: the first card sits 155 to the left, 25 lower and at angle -20, and the
            // last mirrors it. Dividing by 2f keeps the half; whole-number division would run t
            // from -2 to 3 and set the fan off centre.
            float t = i - (codes.Length - 1) / 2f;
            var c = Ui.Rect(app, "Fan" + i, null, x + t * 62, y + Math.Abs(t) * 10, 96, 139, Color32.White, sprite: sprites.Card(codes[i]));
            c.gameObject.transform.angle = t * 8;
        }
    }

    private static void NamePanel(App app, HomeScene home)
    {
        var t = Strings.Of(app);
        var shade = Ui.Rect(app, "NamePanel", null, 640, 360, 1280, 720, Ui.Shade);
        shade.raycastTarget = true;
        shade.gameObject.AddComponent<Modal>();
        var p = Ui.Panel(app, "NamePanel.Box", shade.gameObject, 0, 0, 560, 320);
        Ui.Label(app, "NamePanel.Title", p.gameObject, 0, -100, 500, 44, t["name.title"], 30, Ui.Gold, bold: true);
        Ui.Label(app, "NamePanel.Hint", p.gameObject, 0, -62, 500, 26, t["name.hint"], 18);
        var field = Ui.Rect(app, "NamePanel.Field", p.gameObject, 0, 0, 420, 56, Color32.Hex(0xF4F0E4), 10);
        var input = field.gameObject.AddComponent<InputField>();
        input.placeholder = t["name.placeholder"];
        input.characterLimit = 16;
        // Submitting from the field and pressing the OK button run the same method, so both follow
        // the same rules for a name.
        input.onSubmit = home.SetPlayerName;
        input.onLimitReached = home.NameLimitReached;
        home.nameInput = input;
        home.nameNote = Ui.Label(app, "NamePanel.Note", p.gameObject, 0, 45, 500, 26, "", 17, Ui.Gold);
        // Enter also when the field has lost the focus (a click beside it), as the badge says.
        var ok = Ui.Button(app, "NamePanel.Ok", p.gameObject, 85, 105, 200, 58, t["name.ok"], home.SetPlayerName, size: 22, key: Key.Enter);
        ok.hotkey2 = Key.KeypadEnter;
        ok.hint = Strings.Of(app)["key.enter"];
        var cancel = Ui.Button(app, "NamePanel.Cancel", p.gameObject, -125, 105, 160, 58, t["common.cancel"], home.CancelName, Ui.ButtonAlt, 22, Key.Escape);
        cancel.hint = "Esc";
        // HomeScene knows this panel as playerIntroPanel; it stays hidden until that object is
        // activated.
        home.playerIntroPanel = shade.gameObject;
        shade.gameObject.SetActive(false);
    }
}

using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Screens;

namespace VeiledTrump.Game.Scenes;

/// <summary>Builds the home screen: title, a fan of cards, play and mode buttons, sound and links, and the name panel.</summary>
public static class HomeScreen
{
    public const string Name = "HomeScene";

    public static void Build(App app)
    {
        var sprites = SpriteBook.Of(app);
        Ui.Background(app);
        var root = app.CreateObject("Home");
        var home = root.AddComponent<HomeScene>();
        var ads = root.AddComponent<AdsScript>();
        ads.createView = AdViews.Interstitial;

        CardFan(app, sprites, 640, 250);
        Ui.Label(app, "Title", null, 640, 80, 900, 90, "Veiled Trump", 72, Ui.Gold, bold: true);
        Ui.Label(app, "Tagline", null, 640, 140, 900, 36, "Bid, hide your trump, and take the tricks", 24);

        var play = Ui.Button(app, "PlayButton", null, 640, 420, 320, 72, "Play", home.StartPlay, size: 32, key: Key.Enter);
        play.hint = "Enter";
        Ui.Button(app, "ModesButton", null, 470, 510, 250, 56, "Game modes", () => app.Scenes.LoadScene(PlayModeScreen.Name),
            Color32.Hex(0x24513C), 22, Key.G).hint = "G";
        Ui.Button(app, "NetworkButton", null, 810, 510, 250, 56, "Play on network", () => app.Scenes.LoadScene(HomeMainMenu.LobbySceneName),
            Color32.Hex(0x24513C), 22, Key.L).hint = "L";

        Ui.SoundToggle(app, home);
        Ui.Button(app, "RateButton", null, 540, 595, 180, 48, "Rate the game", home.RateGame, Color32.Hex(0x0E1A14, 210), 18);
        Ui.Button(app, "SocialButton", null, 740, 595, 180, 48, "Community", home.FBGame, Color32.Hex(0x0E1A14, 210), 18);

        NamePanel(app, home);
    }

    private static void CardFan(App app, SpriteBook sprites, float x, float y)
    {
        int[] codes = { 130, 220, 312, 411, 304, 403 };
        for (int i = 0; i < codes.Length; i++)
        {
            float t = i - (codes.Length - 1) / 2f;
            var c = Ui.Rect(app, "Fan" + i, null, x + t * 62, y + Math.Abs(t) * 10, 96, 139, Color32.White, sprite: sprites.Card(codes[i]));
            c.gameObject.transform.angle = t * 8;
        }
    }

    private static void NamePanel(App app, HomeScene home)
    {
        var shade = Ui.Rect(app, "NamePanel", null, 640, 360, 1280, 720, Ui.Shade);
        shade.raycastTarget = true;
        var p = Ui.Panel(app, "NamePanel.Box", shade.gameObject, 0, 0, 560, 300);
        Ui.Label(app, "NamePanel.Title", p.gameObject, 0, -100, 500, 44, "What is your name?", 30, Ui.Gold, bold: true);
        Ui.Label(app, "NamePanel.Hint", p.gameObject, 0, -62, 500, 26, "It is shown at the table", 18);
        var field = Ui.Rect(app, "NamePanel.Field", p.gameObject, 0, 0, 420, 56, Color32.Hex(0xF4F0E4), 10);
        var input = field.gameObject.AddComponent<InputField>();
        input.placeholder = "Your name";
        input.characterLimit = 16;
        input.onSubmit = home.SetPlayerName;
        home.nameInput = input;
        Ui.Button(app, "NamePanel.Ok", p.gameObject, 0, 95, 200, 58, "Let's play", home.SetPlayerName, size: 22);
        home.playerIntroPanel = shade.gameObject;
        shade.gameObject.SetActive(false);
    }
}

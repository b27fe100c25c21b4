/*
 * Lays out a column of buttons that change display settings, each with its own key. Toggle makes
 * the first three: a click changes the stored setting, then rewrites the button's label from it.
 * The language button instead reloads the scene, since its change reaches texts that were already
 * built.
 */
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Scenes;
using VeiledTrump.Game.Localization;

namespace VeiledTrump.Game.Screens;

/// <summary>The mode screen's display buttons: four-colour deck (4), high contrast (C), UI scale (U) and language (G), kept in the settings.</summary>
public static class DisplayToggles
{
    public static void Build(App app, float x, float y)
    {
        var t = Strings.Of(app);
        Ui.Label(app, "DisplayTitle", null, x, y, 250, 30, t["display.title"], 22, Ui.Gold, bold: true);
        // Rows are 58 apart and 46 high, which leaves a gap of 12; a new row has to keep that
        // step.
        Toggle(app, "FourColourButton", x, y + 50, Key.D4, "4",
            () => t.Format("display.fourColour", t.OnOff(DisplaySettings.FourColour(app.Settings))),
            () => DisplaySettings.SetFourColour(app.Settings, !DisplaySettings.FourColour(app.Settings)));
        Toggle(app, "ContrastButton", x, y + 108, Key.C, "C",
            () => t.Format("display.contrast", t.OnOff(DisplaySettings.HighContrast(app.Settings))),
            () => DisplaySettings.SetHighContrast(app.Settings, !DisplaySettings.HighContrast(app.Settings)));
        Toggle(app, "ScaleButton", x, y + 166, Key.U, "U",
            () => t.Format("display.scale", DisplaySettings.UiScale(app.Settings)),
            () => DisplaySettings.CycleUiScale(app.Settings));
        // The language changes every text: the screen is built again in it.
        var language = Ui.Button(app, "LanguageButton", null, x, y + 224, 250, 46, "", () =>
        {
            Strings.CycleLanguage(app);
            // Reloads whichever scene is active, and falls back to the mode screen when there is
            // no active scene name.
            app.Scenes.LoadScene(app.Scenes.activeSceneName ?? Scenes.PlayModeScreen.Name);
        }, Color32.Hex(0x1B3A2B), 18, Key.G);
        language.hint = "G";
        Ui.Label(app, "LanguageButton.label", language.gameObject, 0, 0, 242, 46, t.Format("language.button", t["language.name"]), 18, bold: true)
            .shrinkToFit = true;
    }

    private static void Toggle(App app, string name, float x, float y, Key key, string hint, Func<string> caption, Action change)
    {
        // Declared before the button because the click handler captures it; it is assigned below,
        // before any click can run the handler.
        Text? label = null;
        var button = Ui.Button(app, name, null, x, y, 250, 46, "", () =>
        {
            // The change comes first: caption reads the setting afresh, so the other order would
            // show the old value.
            change();
            label!.text = caption();
        }, Color32.Hex(0x1B3A2B), 18, key);
        button.hint = hint;
        label = Ui.Label(app, name + ".label", button.gameObject, 0, 0, 242, 46, caption(), 18, bold: true);
        label.shrinkToFit = true;
    }
}

using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Scenes;

namespace VeiledTrump.Game.Screens;

/// <summary>The mode screen's display buttons: four-colour deck (4), high contrast (C) and UI scale (U), kept in the settings.</summary>
public static class DisplayToggles
{
    public static void Build(App app, float x, float y)
    {
        Ui.Label(app, "DisplayTitle", null, x, y, 250, 30, "Display", 22, Ui.Gold, bold: true);
        Toggle(app, "FourColourButton", x, y + 50, Key.D4, "4",
            () => "Four-colour deck: " + OnOff(DisplaySettings.FourColour(app.Settings)),
            () => DisplaySettings.SetFourColour(app.Settings, !DisplaySettings.FourColour(app.Settings)));
        Toggle(app, "ContrastButton", x, y + 108, Key.C, "C",
            () => "High contrast: " + OnOff(DisplaySettings.HighContrast(app.Settings)),
            () => DisplaySettings.SetHighContrast(app.Settings, !DisplaySettings.HighContrast(app.Settings)));
        Toggle(app, "ScaleButton", x, y + 166, Key.U, "U",
            () => "UI scale: " + DisplaySettings.UiScale(app.Settings).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%",
            () => DisplaySettings.CycleUiScale(app.Settings));
    }

    private static string OnOff(bool on) => on ? "On" : "Off";

    private static void Toggle(App app, string name, float x, float y, Key key, string hint, Func<string> caption, Action change)
    {
        Text? label = null;
        var button = Ui.Button(app, name, null, x, y, 250, 46, "", () =>
        {
            change();
            label!.text = caption();
        }, Color32.Hex(0x1B3A2B), 18, key);
        button.hint = hint;
        label = Ui.Label(app, name + ".label", button.gameObject, 0, 0, 242, 46, caption(), 18, bold: true);
        label.shrinkToFit = true;
    }
}

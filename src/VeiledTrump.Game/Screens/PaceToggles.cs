/*
 * Builds the buttons that change the pace settings, each with a caption label laid over it. A
 * click writes the new value through TablePace and then reads the setting back for the caption, so
 * the label follows what is stored and no copy is kept here. Both speed buttons come from
 * SpeedButton and differ only in parent, size and fill.
 */
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Scenes;
using VeiledTrump.Game.Single;
using VeiledTrump.Game.Localization;

namespace VeiledTrump.Game.Screens;

/// <summary>The buttons that switch the table's pace (F) and the auto-play of an only legal card (A), stored in the settings.</summary>
public static class PaceToggles
{
    /// <summary>The mode screen's pair of buttons.</summary>
    public static void Build(App app, float y)
    {
        SpeedButton(app, null, "PaceButton", 520, y, 220, 46, 18);
        // Declared before the button because the click handler captures it, while the label itself
        // needs the button as its parent. The handler runs only on a click, after the label has
        // been assigned.
        Text? label = null;
        var t = Strings.Of(app);
        string Caption() => t.Format("pace.autoPlay", t.OnOff(TablePace.AutoPlay(app.Settings)));
        var auto = Ui.Button(app, "AutoPlayButton", null, 760, y, 220, 46, "", () =>
        {
            TablePace.SetAutoPlay(app.Settings, !TablePace.AutoPlay(app.Settings));
            label!.text = Caption();
        }, Color32.Hex(0x1B3A2B), 18, Key.A);
        auto.hint = "A";
        label = Ui.Label(app, "AutoPlayButton.label", auto.gameObject, 0, 0, 212, 46, Caption(), 18, bold: true);
    }

    /// <summary>The table's speed button in its button bar.</summary>
    public static Button TableButton(App app, GameObject bar, float x, float y) =>
        SpeedButton(app, bar, "PaceButton", x, y, 170, 44, 16);

    /// <summary>
    /// Indexed by the number TablePace.Read returns, so the order here must match its values 0 to
    /// 2; a further pace needs its key added here.
    /// </summary>
    private static readonly string[] PaceKeys = { "pace.Normal", "pace.Fast", "pace.VeryFast" };

    private static Button SpeedButton(App app, GameObject? parent, string name, float x, float y, float w, float h, float size)
    {
        Text? label = null;
        var t = Strings.Of(app);
        string Caption() => t.Format("pace.speed", t[PaceKeys[TablePace.Read(app.Settings)]]);
        var button = Ui.Button(app, name, parent, x, y, w, h, "", () =>
        {
            TablePace.Cycle(app.Settings);
            label!.text = Caption();
        }, parent == null ? Color32.Hex(0x1B3A2B) : Color32.Hex(0x0E1A14, 210), size, Key.F);
        button.hint = "F";
        label = Ui.Label(app, name + ".label", button.gameObject, 0, 0, w - 8, h, Caption(), size, bold: true);
        return button;
    }
}

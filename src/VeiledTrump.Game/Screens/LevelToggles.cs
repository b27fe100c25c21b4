using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Scenes;
using VeiledTrump.Game.Seats;
using VeiledTrump.Players;

namespace VeiledTrump.Game.Screens;

/// <summary>Two buttons of the mode screen that switch the partner's and the opponents' level, stored in the settings.</summary>
public static class LevelToggles
{
    public static void Build(App app, float y)
    {
        Toggle(app, "PartnerLevelButton", 520, y, "Partner", PlayerLevels.PartnerKey, Key.P);
        Toggle(app, "OpponentLevelButton", 760, y, "Opponents", PlayerLevels.OpponentsKey, Key.O);
    }

    private static void Toggle(App app, string name, float x, float y, string who, string key, Key hotkey)
    {
        Text? label = null;
        string Caption() => who + ": " + PlayerLevelSettings.Read(app.Settings, key);
        var button = Ui.Button(app, name, null, x, y, 220, 46, "", () =>
        {
            var next = PlayerLevelSettings.Read(app.Settings, key) == PlayerLevel.Classic ? PlayerLevel.Expert : PlayerLevel.Classic;
            PlayerLevelSettings.Write(app.Settings, key, next);
            label!.text = Caption();
        }, Color32.Hex(0x1B3A2B), 18, hotkey);
        button.hint = hotkey.ToString();
        label = Ui.Label(app, name + ".label", button.gameObject, 0, 0, 212, 46, Caption(), 18, bold: true);
    }
}

using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Scenes;
using VeiledTrump.Game.Seats;
using VeiledTrump.Players;
using VeiledTrump.Players.Levels;
using VeiledTrump.Game.Localization;

namespace VeiledTrump.Game.Screens;

/// <summary>
/// Two buttons of the mode screen that step the partner's and the opponents' level through Beginner, Classic, Expert
/// and Master, stored in the settings, each with a line under it that says what the chosen level is like.
/// </summary>
public static class LevelToggles
{
    public static void Build(App app, float y)
    {
        Toggle(app, "PartnerLevelButton", 520, y, "level.partner", PlayerLevels.PartnerKey, Key.P);
        Toggle(app, "OpponentLevelButton", 760, y, "level.opponents", PlayerLevels.OpponentsKey, Key.O);
    }

    /// <summary>The level after this one on the buttons; a stored level the buttons do not offer steps to the first.</summary>
    public static PlayerLevel Next(PlayerLevel level)
    {
        var offered = LevelCatalog.Offered;
        int i = -1;
        for (int k = 0; k < offered.Count; k++) if (offered[k] == level) i = k;
        return offered[(i + 1) % offered.Count];
    }

    /// <summary>A level's name in the player's language (the catalogue's own where the table has none).</summary>
    private static string LevelName(Strings t, PlayerLevel level) =>
        StringTable.Has("level." + level) ? t["level." + level] : LevelCatalog.Name(level);

    private static string LevelAbout(Strings t, PlayerLevel level) =>
        StringTable.Has("level.about." + level) ? t["level.about." + level] : LevelCatalog.Description(level);

    private static void Toggle(App app, string name, float x, float y, string who, string key, Key hotkey)
    {
        Text? label = null, about = null;
        var t = Strings.Of(app);
        PlayerLevel Level() => PlayerLevelSettings.Read(app.Settings, key);
        string Caption() => t.Format(who, LevelName(t, Level()));
        var button = Ui.Button(app, name, null, x, y, 220, 46, "", () =>
        {
            PlayerLevelSettings.Write(app.Settings, key, Next(Level()));
            label!.text = Caption();
            about!.text = LevelAbout(t, Level());
        }, Color32.Hex(0x1B3A2B), 18, hotkey);
        button.hint = hotkey.ToString();
        label = Ui.Label(app, name + ".label", button.gameObject, 0, 0, 212, 46, Caption(), 18, bold: true);
        about = Ui.Label(app, name + ".about", null, x, y + 36, 236, 22, LevelAbout(t, Level()), 14);
    }
}

/*
 * Builds a simple table screen with four seat rows and a way home. Build creates the labels and
 * gives them to a NetworkTableRoster, which holds them for filling in; the captions are fixed at
 * build time through its SeatCaption. Leaving destroys the lobby manager's object as well as
 * changing the scene.
 */
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Lobby;

namespace VeiledTrump.Game.Scenes;

/// <summary>The networked table until its cards and seats are in place: it lists who sits where and leads home.</summary>
public static class NetworkTablePlaceholder
{
    /// <summary>
    /// Taken from LobbyOptions, so the two names cannot drift apart.
    /// </summary>
    public const string Name = LobbyOptions.TableScene;

    public static void Build(App app)
    {
        var sprites = SpriteBook.Of(app);
        Ui.Rect(app, "Background", null, 640, 360, 1280, 720, Color32.White, sprite: sprites.Get("ui:felt", 16f / 9f));
        Ui.Label(app, "Title", null, 640, 90, 900, 80, "At the table", 52, Ui.Gold, bold: true);
        var box = Ui.Panel(app, "Roster", null, 640, 360, 640, 380).gameObject;
        var roster = box.AddComponent<NetworkTableRoster>();
        var names = new Text[4];
        var marks = new Text[4];
        for (int p = 0; p < 4; p++)
        {
            // Row centres fall at -120, -40, 40 and 120; rows 64 high leave gaps of 16.
            float y = -120 + p * 80;
            var row = Ui.Rect(app, "Roster.Seat" + (p + 1), box, 0, y, 560, 64, Color32.Hex(0x0E1A14, 220), 12).gameObject;
            Ui.Label(app, "Roster.Seat" + (p + 1) + ".Caption", row, -185, 0, 170, 64, NetworkTableRoster.SeatCaption(p + 1), 18, Ui.Gold, TextAlign.Left);
            names[p] = Ui.Label(app, "Roster.Seat" + (p + 1) + ".Name", row, 30, 0, 260, 64, "", 24, align: TextAlign.Left, bold: true);
            marks[p] = Ui.Label(app, "Roster.Seat" + (p + 1) + ".Mark", row, 225, 0, 90, 64, "", 18, Ui.Gold, TextAlign.Right);
        }
        // Arrays count from 0 and seats from 1, so index 0 is seat 1.
        roster.seatNames = names;
        roster.seatMarks = marks;
        Ui.Label(app, "Note", null, 640, 585, 900, 30, "The cards are on their way to this table.", 20, Color32.Hex(0xF5F1E6, 190));
        Ui.Button(app, "LeaveButton", null, 640, 650, 200, 52, "Leave", () =>
        {
            // The manager's object outlives scenes, so loading the home scene would not remove it.
            // Without a handle or object this does nothing.
            app.Services.Get<LobbyManagerHandle>()?.Object?.Destroy();
            app.Scenes.LoadScene(HomeScreen.Name);
        }, Color32.Hex(0x0E1A14, 210), 20, Key.Escape).hint = "Esc";
    }
}

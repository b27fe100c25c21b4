/*
 * Lays out the lobby's online panel, wires it to an OnlineLobby component, and adds the two tab
 * buttons that swap it with the local panel. Build creates the widgets and stores those the lobby
 * must read or change later in its fields, while button presses call the lobby's methods directly.
 * The local function Show does the swap, and is shared by both tabs, the leave button and, through
 * showTab, the lobby itself. The lobby is told it has opened last, once its fields are filled and
 * the local tab is showing.
 */
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Lobby;
using VeiledTrump.Game.Localization;

namespace VeiledTrump.Game.Scenes;

/// <summary>
/// The lobby's two tabs, "Local network" (the panel the lobby always had) and "Online" (rooms on a room server, by
/// code), with the "Online" panel itself.
/// </summary>
public static class OnlineTab
{
    public static OnlineLobby Build(App app, GameObject screen, GameObject localPanel, Text title)
    {
        // Declared ahead of their buttons because Show captures both, and the buttons' own
        // handlers call Show. Until they are assigned, Show's null checks skip the colouring.
        Button? localTab = null, onlineTab = null;
        var p = Ui.Panel(app, "OnlinePanel", screen, 0, 20, 1060, 480).gameObject;
        var online = p.AddComponent<OnlineLobby>();
        Ui.Rect(app, "OnlinePanel.Divider", p, 0, -60, 2, 260, Color32.Hex(0xC9A646, 90));

        // Centres of the two halves: the panel is 1060 wide, so a half is 530 and its middle lies
        // 265 from the panel's centre.
        const float left = -265, right = 265;
        Ui.Label(app, "OnlineCreateTitle", p, left, -185, 460, 44, Strings.Of(app)["lobby.create"], 30, Ui.Gold, bold: true);
        Ui.Label(app, "OnlineCreateHint", p, left, -148, 460, 28, Strings.Of(app)["online.createHint"], 18);
        var serverBox = Ui.Rect(app, "ServerField", p, left, -95, 400, 50, Color32.Hex(0xF4F0E4), 10);
        var serverField = serverBox.gameObject.AddComponent<InputField>();
        serverField.placeholder = Strings.Of(app)["online.server"];
        serverField.characterLimit = 60;
        serverField.fontSize = 22;
        online.serverField = serverField;
        Ui.Button(app, "OnlineCreateButton", p, left, -25, 260, 56, Strings.Of(app)["lobby.createButton"], online.CreateRoom, size: 24);
        online.createMessage = Ui.Label(app, "OnlineCreateMessage", p, left, 25, 440, 26, "", 17, LobbyScreen.Warning);

        Ui.Label(app, "OnlineJoinTitle", p, right, -185, 460, 44, Strings.Of(app)["online.joinTitle"], 30, Ui.Gold, bold: true);
        Ui.Label(app, "OnlineJoinHint", p, right, -148, 460, 28, Strings.Of(app)["online.joinHint"], 18);
        // The field and its join button share the right half: the field spans 45 to 345, and the
        // button, centred on 420 and 130 wide, spans 355 to 485, leaving a gap of 10.
        var codeBox = Ui.Rect(app, "CodeField", p, right - 70, -95, 300, 50, Color32.Hex(0xF4F0E4), 10);
        var codeField = codeBox.gameObject.AddComponent<InputField>();
        codeField.placeholder = "ABCD-EFGH";
        // Must stay at 9 or more, or a code in the placeholder's form, with its dash, could not be
        // typed whole.
        codeField.characterLimit = 12;
        // Submitting the field runs the same handler as the join button.
        codeField.onSubmit = online.JoinByCode;
        online.codeField = codeField;
        Ui.Button(app, "OnlineJoinButton", p, right + 155, -95, 130, 50, Strings.Of(app)["lobby.joinButton"], online.JoinByCode, size: 20);
        online.joinMessage = Ui.Label(app, "OnlineJoinMessage", p, right, -45, 460, 26, "", 17, LobbyScreen.Warning);
        Ui.Button(app, "OnlineWatchButton", p, right + 155, 10, 130, 40, Strings.Of(app)["online.watch"], online.Watch, Color32.Hex(0x0E1A14, 210), 18);

        // The room, once in one: its code (with a copy button), its seats, and what it waits for.
        online.codeCaption = Ui.Label(app, "RoomCodeCaption", p, left, 70, 440, 24, Strings.Of(app)["online.codeCaption"], 18, Color32.Hex(0xF5F1E6, 170)).gameObject;
        online.codeCaption.SetActive(false);
        online.codeText = Ui.Label(app, "RoomCode", p, left - 40, 110, 320, 56, "", 44, Ui.Gold, bold: true);
        var copy = Ui.Button(app, "CopyCodeButton", p, left + 165, 110, 110, 46, Strings.Of(app)["online.copy"], online.CopyCode, size: 20, key: Key.C);
        copy.hint = "C";
        online.copyButton = copy.gameObject;
        copy.gameObject.SetActive(false);
        // Where the start button shows in a room: out of one, the way back to a seat kept from a game left running.
        var rejoin = Ui.Button(app, "OnlineRejoinButton", p, left, 175, 300, 50, Strings.Of(app)["lobby.rejoin"], online.Rejoin, size: 20);
        // Rejoin and start take exactly the same place and size, so at most one of them may be
        // active at a time. Both begin hidden, and the lobby holds both objects to show the right
        // one.
        online.rejoinButton = rejoin.gameObject;
        // The caption is kept apart from the button object so that the lobby can reword it.
        online.rejoinText = rejoin.gameObject.GetComponentInChildren<Text>(includeInactive: true);
        rejoin.gameObject.SetActive(false);
        var start = Ui.Button(app, "OnlineStartButton", p, left, 175, 300, 50, Strings.Of(app)["online.startNow"], online.StartNow, size: 20);
        online.startButton = start.gameObject;
        start.gameObject.SetActive(false);
        var seats = new Text[4];
        // Rows stand 34 apart, at 70, 104, 138 and 172. The array index counts from 0 but the
        // caption from 1, so seatTexts[0] reads "Seat 1".
        for (int s = 0; s < 4; s++)
            seats[s] = Ui.Label(app, "OnlineSeat" + s, p, right, 70 + s * 34, 440, 30, Strings.Current.Shown($"Seat {s + 1}: Open seat"), 20, align: TextAlign.Left);
        online.seatTexts = seats;
        online.status = Ui.Label(app, "OnlineStatus", p, 0, 228, 900, 26, "", 18, Color32.Hex(0xF5F1E6, 200));
        // Placed at 290, below the panel's lower edge at 240, yet still a child of the panel, so
        // it appears and disappears with the online tab. The room is left before the tab changes.
        Ui.Button(app, "OnlineLeaveButton", p, 0, 290, 200, 50, Strings.Of(app)["online.leave"], () =>
        {
            online.LeaveRoom();
            Show(false);
        }, Color32.Hex(0x0E1A14, 210), 20);
        p.SetActive(false);

        localTab = Ui.Button(app, "LocalTab", screen, -110, -236, 200, 32, Strings.Of(app)["online.localTab"], () => Show(false), size: 18);
        onlineTab = Ui.Button(app, "OnlineTab", screen, 110, -236, 200, 32, Strings.Of(app)["online.tab"], () => Show(true), size: 18, key: Key.O);
        onlineTab.hint = "O";

        // Keeps exactly one of the two panels active, and matches the title and the tab colours to
        // it: the chosen tab gets the normal button fill, the other the dark one. Calling it again
        // with the same value changes nothing further.
        void Show(bool on)
        {
            p.SetActive(on);
            localPanel.SetActive(!on);
            title.text = Strings.Current.Shown(on ? "Play online" : "Play on your network");
            if (localTab?.GetComponent<Image>() is { } l) l.color = on ? Color32.Hex(0x0E1A14, 210) : Ui.ButtonFill;
            if (onlineTab?.GetComponent<Image>() is { } o) o.color = on ? Ui.ButtonFill : Color32.Hex(0x0E1A14, 210);
        }
        online.showTab = Show;
        // Has to come after both tab buttons exist, or their first colours would not be set.
        Show(false);
        // Comes last so that the lobby can already use its fields and showTab.
        online.Opened();
        return online;
    }
}

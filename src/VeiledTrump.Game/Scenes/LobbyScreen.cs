/*
 * Creates the lobby manager's object and hangs the entire screen beneath it, so destroying that
 * one object removes both. Build configures RoomLobbyManager and RoomDiscovery from LobbyOptions
 * first, then adds LobbyMainMenu and lets the panel methods fill its fields. The order matters:
 * the panels take handlers and references from the menu, and OnlineTab needs the panel that
 * CreateJoinPanel stores there. At run time discovery passes rooms to RoomList, while button
 * presses go to the menu, the chat or the partner populator. The screen opens on the create and
 * join panel, with the player list, partner choice and error panel inactive.
 */
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Lobby;
using RoomDiscovery = VeiledTrump.Net.Discovery.RoomDiscovery;
using VeiledTrump.Net.Lobby;
using VeiledTrump.Game.Localization;

namespace VeiledTrump.Game.Scenes;

/// <summary>
/// Builds the lobby screen of the networked game under the lobby manager's object, which outlives the scene: the
/// create/join panel with the room list, the player list with the start button, the partner choice and the error panel.
/// </summary>
public static class LobbyScreen
{
    public static readonly Color32 Warning = Color32.Hex(0xF2B8A8);

    public static void Build(App app)
    {
        // A manager left from an earlier visit (its screen with it) makes way for a fresh one.
        app.Services.Get<LobbyManagerHandle>()?.Object?.Destroy();
        var options = LobbyOptions.Of(app);
        // The same settings go to the transport factory and to RoomDiscovery below, so the two
        // work from one configuration.
        var discoverySettings = options.DiscoveryFor(app);

        var root = Ui.Node(app, "LobbyManager", null, 0, 0);
        var manager = root.AddComponent<RoomLobbyManager>();
        manager.minPlayers = options.MinPlayers;
        manager.playScene = options.PlayScene;
        manager.gamePlayerPrefab = options.GamePlayerPrefab;
        manager.registerGameClasses = options.RegisterGameClasses;
        manager.lobbyPlayerFactory = LobbySeatRow.Create;
        // The transport is made when the manager calls this factory, not while the screen is being
        // built.
        manager.transportFactory = a => options.MakeTransport(a, discoverySettings);
        manager.networkPort = options.HostPortFor(app);
        var discovery = root.AddComponent<RoomDiscovery>();
        discovery.settings = discoverySettings;
        manager.discovery = discovery;
        // The next Build finds this object through the handle and destroys it. Without the
        // registration the old manager and its screen would stay alive beside the new ones, since
        // the object outlives the scene.
        app.Services.Set(new LobbyManagerHandle { Object = root });

        var sprites = SpriteBook.Of(app);
        // The root sits at 0, 0, so the background is placed by screen coordinates, while
        // everything inside it is measured from the screen's centre: the title's -290 is y 70 on
        // screen.
        var bg = Ui.Rect(app, "LobbyScreen", root, 640, 360, 1280, 720, Color32.White, sprite: sprites.Get("ui:felt", 16f / 9f));
        bg.raycastTarget = true;
        var screen = bg.gameObject;
        var menu = screen.AddComponent<LobbyMainMenu>();
        // Set before the panels are built, because ChatBox copies the manager from the menu.
        menu.lobbyManager = manager;
        menu.managerObject = root;
        menu.networkDiscovery = discovery;
        var title = Ui.Label(app, "Title", screen, 0, -290, 900, 80, Strings.Of(app)["lobby.title"], 52, Ui.Gold, bold: true);

        CreateJoinPanel(app, screen, menu, discovery);
        // Must follow CreateJoinPanel, which sets RoomCreateAndJoin; before that call the field
        // has no panel to pass on.
        OnlineTab.Build(app, screen, menu.RoomCreateAndJoin!, title);
        PlayersPanel(app, screen, menu);
        GroupingPanel(app, screen, menu);
        ErrorPanel(app, screen, menu);
    }

    private static void CreateJoinPanel(App app, GameObject screen, LobbyMainMenu menu, RoomDiscovery discovery)
    {
        // The panel is 1060 wide and split in two, so each column is centred 265 from the middle:
        // creating a room on the left, joining one on the right.
        var p = Ui.Panel(app, "RoomCreateAndJoin", screen, 0, 20, 1060, 480).gameObject;
        menu.RoomCreateAndJoin = p;
        Ui.Rect(app, "RoomCreateAndJoin.Divider", p, 0, 10, 2, 380, Color32.Hex(0xC9A646, 90));

        const float left = -265;
        Ui.Label(app, "CreateTitle", p, left, -185, 460, 44, Strings.Of(app)["lobby.create"], 30, Ui.Gold, bold: true);
        Ui.Label(app, "CreateHint", p, left, -148, 460, 28, Strings.Of(app)["lobby.createHint"], 18);
        var field = Ui.Rect(app, "RoomNameField", p, left, -70, 400, 56, Color32.Hex(0xF4F0E4), 10);
        var input = field.gameObject.AddComponent<InputField>();
        input.placeholder = Strings.Of(app)["lobby.roomName"];
        input.characterLimit = 20;
        // Submitting the field and clicking the button below both go through CreateRoom, so a
        // check added there covers both ways.
        input.onSubmit = menu.CreateRoom;
        menu.roomName = input;
        Ui.Button(app, "CreateButton", p, left, 20, 260, 60, Strings.Of(app)["lobby.createButton"], menu.CreateRoom, size: 24);
        menu.createMessage = Ui.Label(app, "CreateMessage", p, left, 82, 440, 30, "", 20, Warning);
        // The name the rooms will show, typed here as well as on the home screen.
        Ui.Label(app, "PlayingAs", p, left - 150, 175, 150, 28, Strings.Of(app)["lobby.playingAs"], 18, Color32.Hex(0xF5F1E6, 190), TextAlign.Right);
        var nameBox = Ui.Rect(app, "PlayerNameField", p, left + 80, 175, 280, 44, Color32.Hex(0xF4F0E4), 10);
        var nameInput = nameBox.gameObject.AddComponent<InputField>();
        nameInput.placeholder = Strings.Of(app)["name.placeholder"];
        // The limit comes from LobbyNames, while the home screen's name field carries its own
        // literal, so changing one leaves the other as it is.
        nameInput.characterLimit = LobbyNames.MaxLength;
        nameInput.fontSize = 20;
        // The typed name is handled by this component rather than by the menu, which gets no
        // reference to the field.
        nameBox.gameObject.AddComponent<LobbyNameField>().field = nameInput;

        const float right = 265;
        Ui.Label(app, "JoinTitle", p, right, -185, 460, 44, Strings.Of(app)["lobby.join"], 30, Ui.Gold, bold: true);
        Ui.Label(app, "JoinHint", p, right, -148, 460, 28, Strings.Of(app)["lobby.joinHint"], 18);
        var container = Ui.Node(app, "RoomListContainer", p, right, -88);
        var list = p.AddComponent<RoomList>();
        list.roomListContainer = container;
        // The list calls this factory when it wants another entry. Entries are created at the
        // container's origin and inactive, so the list has to show them.
        list.room = a => RoomEntry(a, container);
        list.emptyHint = Ui.Label(app, "RoomListEmpty", p, right, 10, 440, 60, "", 20, Color32.Hex(0xF5F1E6, 170));
        // A delegate rather than a value, so the list reads the current discovery state each time
        // it asks instead of the state at build time.
        list.isListening = () => discovery.isClient;
        // Rooms reported by discovery go straight to the list, without passing through the menu.
        discovery.roomList = list.Heard;

        Ui.Label(app, "JoinAddressHint", p, right, 112, 460, 26, Strings.Of(app)["lobby.addressHint"], 18);
        var addressField = Ui.Rect(app, "JoinAddressField", p, right - 70, 160, 300, 48, Color32.Hex(0xF4F0E4), 10);
        var address = addressField.gameObject.AddComponent<InputField>();
        address.placeholder = Strings.Of(app)["lobby.addressPlaceholder"];
        address.characterLimit = 60;
        address.onSubmit = menu.JoinByAddress;
        menu.joinAddress = address;
        Ui.Button(app, "JoinAddressButton", p, right + 155, 160, 130, 48, Strings.Of(app)["lobby.joinButton"], menu.JoinByAddress, size: 20);
        menu.joinMessage = Ui.Label(app, "JoinAddressMessage", p, right, 203, 460, 26, "", 17, Warning);

        Ui.Button(app, "BackButton", p, 0, 290, 200, 50, Strings.Of(app)["common.back"], menu.ReturnToMainScreen, Color32.Hex(0x0E1A14, 210), 20, Key.Escape).hint = "Esc";
        // No hot key: the player may be typing a room name.
        var rejoin = Ui.Button(app, "RejoinOfferButton", p, 330, 290, 300, 50, Strings.Of(app)["lobby.rejoin"], menu.Rejoin, size: 20);
        // Hidden from the start; the menu holds the button and its text, so it can word the offer
        // and show it.
        rejoin.gameObject.SetActive(false);
        menu.rejoinOffer = rejoin.gameObject;
        // The button has just been deactivated, so the search has to include inactive objects to
        // find its label.
        menu.rejoinOfferText = rejoin.gameObject.GetComponentInChildren<Text>(includeInactive: true);
    }

    private static Room RoomEntry(App app, GameObject container)
    {
        // The button starts with an empty action because the real one belongs to the Room
        // component, which can be added only once the button's object exists.
        var b = Ui.Button(app, "RoomEntry", container, 0, 0, 440, 52, "", () => { }, Color32.Hex(0x24513C));
        var room = b.gameObject.AddComponent<Room>();
        b.AddListener(room.OnClick);
        room.roomName = Ui.Label(app, "RoomEntry.Name", b.gameObject, -35, -9, 340, 30, "", 21, align: TextAlign.Left, bold: true);
        room.details = Ui.Label(app, "RoomEntry.Details", b.gameObject, -35, 13, 340, 22, "", 14, Color32.Hex(0xCFE3D6), TextAlign.Left);
        Ui.Label(app, "RoomEntry.Join", b.gameObject, 170, 0, 80, 52, Strings.Of(app)["lobby.joinButton"], 18, Ui.Gold, TextAlign.Right);
        // Returned hidden, with its name and details still empty, so a blank row does not show
        // before a room is assigned.
        b.gameObject.SetActive(false);
        return room;
    }

    private static void PlayersPanel(App app, GameObject screen, LobbyMainMenu menu)
    {
        // Same place and size as the create and join panel, so the two are meant to take turns;
        // this one is switched off at the end of the method.
        var p = Ui.Panel(app, "RoomPlayers", screen, 0, 20, 1060, 480).gameObject;
        menu.RoomPlayers = p;
        menu.roomTitle = Ui.Label(app, "RoomTitle", p, 0, -190, 900, 46, Strings.Of(app)["lobby.room"], 34, Ui.Gold, bold: true);
        // roomRows gathers what makes up a room on this panel: this hint, the four open seats, the
        // player list and the chat box. The menu can then switch them as a group; anything new
        // that belongs to a joined room has to be added too.
        menu.roomRows.Add(Ui.Label(app, "RoomPlayersHint", p, RowsX, -150, LobbySeatRow.Width, 28, Strings.Of(app)["lobby.playersHint"], 17).gameObject);
        for (int i = 0; i < 4; i++)
        {
            // The spacing and size come from the list and row classes, so the open places follow
            // the real rows when those constants change.
            var free = Ui.Rect(app, "OpenSeat" + i, p, RowsX, -92 + i * LobbyPlayerList.RowSpacing, LobbySeatRow.Width, LobbySeatRow.Height, Color32.Hex(0x0E1A14, 120), 12);
            free.outlineColor = Color32.Hex(0xFFFFFF, 25);
            free.outlineWidth = 1.5f;
            Ui.Label(app, "OpenSeat" + i + ".Text", free.gameObject, 0, 0, LobbySeatRow.Width - 40, LobbySeatRow.Height, Strings.Of(app)["lobby.openSeat"], 20, Color32.Hex(0xF5F1E6, 110));
            menu.roomRows.Add(free.gameObject);
        }
        // The list starts at the same point as open seat 0, so a row at its origin covers that
        // place.
        var rows = Ui.Node(app, "LobbyPlayerList", p, RowsX, -92);
        rows.AddComponent<LobbyPlayerList>();
        menu.roomRows.Add(rows);
        var connecting = Ui.Label(app, "ConnectingNote", p, 0, 0, 900, 40, Strings.Of(app)["lobby.waitingHost"], 22, Color32.Hex(0xF5F1E6, 200)).gameObject;
        connecting.SetActive(false);
        menu.connectingNote = connecting;
        // Under the chat, clear of the tabs above the panel and of the seat-choice button below.
        menu.notice = Ui.Label(app, "LobbyNotice", p, ChatX, 112, 440, 28, "", 17, Warning);
        menu.hostAddress = Ui.Label(app, "HostAddress", p, 0, 228, 900, 24, "", 16, Color32.Hex(0xF5F1E6, 170));
        menu.waitingNote = Ui.Label(app, "WaitingNote", p, RowsX, 160, LobbySeatRow.Width, 36, Strings.Of(app)["lobby.waitingStart"], 20, Color32.Hex(0xF5F1E6, 200)).gameObject;
        // This button covers y 157 to 219 and the waiting note 142 to 178 in the same column, so
        // showing both would put one over the other. The button starts hidden.
        var start = Ui.Button(app, "StartButton", p, RowsX, 188, 280, 62, Strings.Of(app)["lobby.start"], menu.OnPressStartGame, size: 26, key: Key.S);
        start.hint = "S";
        menu.startButton = start.gameObject;
        start.gameObject.SetActive(false);
        // Built before the leave button, whose handler needs the chat field.
        var chat = ChatBox(app, p, menu);
        // Only the box is added. The ready, seat choice and change seat buttons are children of
        // the panel, not of the box, so hiding this row does not hide them; the chat controls them
        // itself.
        menu.roomRows.Add(chat.gameObject);
        // Esc while a line is being typed puts the chat field away rather than leaving the room; a click leaves.
        var leave = Ui.Button(app, "LeaveButton", p, 0, 290, 200, 50, Strings.Of(app)["lobby.leave"], () =>
        {
            // One handler serves both the click and the Esc key, so it asks the input which of
            // them happened. With the field focused, Esc only drops the focus and a second Esc
            // leaves the room. A click leaves at once, because Esc did not go down in that frame.
            if (chat.field is { isFocused: true } f && app.Input.GetKeyDown(Key.Escape)) f.DeactivateInputField();
            else menu.BackToMainMenu();
        }, Color32.Hex(0x0E1A14, 210), 20, Key.Escape);
        leave.hint = "Esc";
        menu.leaveButton = leave.gameObject;
        // Occupies the very spot of the leave button and shares its Esc key, so whoever shows one
        // has to hide the other. It starts hidden.
        var cancel = Ui.Button(app, "CancelJoinButton", p, 0, 290, 200, 50, Strings.Of(app)["common.cancel"], menu.CancelJoin, Color32.Hex(0x0E1A14, 210), 20, Key.Escape);
        cancel.hint = "Esc";
        menu.cancelButton = cancel.gameObject;
        cancel.gameObject.SetActive(false);
        p.SetActive(false);
    }

    /// <summary>The player rows' column on the player list; the chat takes the right.</summary>
    private const float RowsX = -235, ChatX = 285;

    /// <summary>
    /// Builds the chat box and the seat buttons under it, and returns the component so that the
    /// caller can reach its field and object.
    /// </summary>
    private static LobbyChat ChatBox(App app, GameObject panel, LobbyMainMenu menu)
    {
        var box = Ui.Rect(app, "ChatBox", panel, ChatX, -30, 440, 230, Color32.Hex(0x0E1A14, 150), 12);
        box.outlineColor = Color32.Hex(0xFFFFFF, 25);
        box.outlineWidth = 1.5f;
        var chat = box.gameObject.AddComponent<LobbyChat>();
        chat.lobbyManager = menu.lobbyManager;
        var lines = new Text[LobbyChat.Lines];
        // Lines are 24 high and the first is centred at -95, so six of them end at 37. A seventh
        // would reach 61 and run into the phrase buttons, which begin at 47.
        for (int i = 0; i < lines.Length; i++)
            lines[i] = Ui.Label(app, "ChatLine" + i, box.gameObject, 0, -95 + i * 24, 416, 24, "", 16, align: TextAlign.Left);
        chat.lines = lines;
        for (int i = 0; i < LobbyChat.Phrases.Length; i++)
        {
            // The phrase is copied into a local for the click handler. A lambda that captured i
            // would read it at click time, when the loop has already moved it past the end of the
            // array.
            string phrase = LobbyChat.Phrases[i];
            // The button shows the text from Shown, but Say receives the phrase itself. Buttons
            // are 143 apart and 136 wide, so three fill the box; a fourth would be centred at 286,
            // beyond the edge at 220.
            Ui.Button(app, "ChatPhrase" + i, box.gameObject, -143 + i * 143, 62, 136, 30, Strings.Of(app).Shown(phrase), () => chat.Say(phrase), Color32.Hex(0x24513C), 13);
        }
        var fieldBack = Ui.Rect(app, "ChatField", box.gameObject, -52, 98, 324, 34, Color32.Hex(0xF4F0E4), 8);
        var field = fieldBack.gameObject.AddComponent<InputField>();
        field.placeholder = Strings.Of(app)["lobby.say"];
        // The limit is the room player's own constant, so the field stops typing at the length
        // defined there.
        field.characterLimit = Net.Lobby.RoomLobbyPlayer.MaxSaid;
        field.fontSize = 18;
        field.onSubmit = chat.Send;
        chat.field = field;
        Ui.Button(app, "ChatSend", box.gameObject, 168, 98, 88, 34, Strings.Of(app)["lobby.send"], chat.Send, size: 17);
        var ready = Ui.Button(app, "ReadyButton", panel, ChatX, 160, 220, 44, Strings.Of(app)["say.imReady"], chat.ToggleReady, size: 19);
        chat.readyButton = ready.gameObject;
        chat.readyLabel = ready.gameObject.GetComponentInChildren<Text>(includeInactive: true);
        // Has the same centre as the ready button, so only one of the two can be shown usefully at
        // a time.
        var choice = Ui.Button(app, "SeatChoiceButton", panel, ChatX, 160, 300, 44, Strings.Of(app)["say.choiceOff"], chat.ToggleSeatChoice, Color32.Hex(0x24513C), 17);
        chat.seatChoiceButton = choice.gameObject;
        chat.seatChoiceLabel = choice.gameObject.GetComponentInChildren<Text>(includeInactive: true);
        var change = Ui.Button(app, "ChangeSeatButton", panel, ChatX, 210, 220, 40, Strings.Of(app)["lobby.changeSeat"], chat.ChangeSeat, Color32.Hex(0x24513C), 17);
        chat.changeSeatButton = change.gameObject;
        // Shown by the chat once a room is there; a join still connecting has none of them.
        chat.HideControls();
        return chat;
    }

    private static void GroupingPanel(App app, GameObject screen, LobbyMainMenu menu)
    {
        var shade = Ui.Rect(app, "GroupingPanel", screen, 0, 0, 1280, 720, Ui.Shade);
        shade.raycastTarget = true;
        var populator = shade.gameObject.AddComponent<LobbyGroupPopulator>();
        // Modal is this class's own helper for an opaque box, not the component of that name which
        // the home screen adds to its shades.
        var box = Modal(app, "GroupingPanel.Box", shade.gameObject, 640, 470);
        Ui.Label(app, "GroupingPanel.Title", box, 0, -185, 580, 46, Strings.Of(app)["lobby.partner"], 34, Ui.Gold, bold: true);
        Ui.Label(app, "GroupingPanel.Hint", box, 0, -146, 580, 28, Strings.Of(app)["lobby.partnerHint"], 18);
        var names = new Text[3];
        for (int k = 0; k < 3; k++)
        {
            // Buttons 0 to 2 stand for seats 2 to 4; seat 1 is not offered. The local gives each
            // handler its own number, as capturing k would leave all three with its final value 3,
            // which means seat 5.
            int position = k + 2;
            var b = Ui.Button(app, "PartnerButton" + k, box, 0, -72 + k * 80, 480, 66, "", () =>
            {
                // The choice is made first, so that the menu's follow-up runs with the partner
                // already picked.
                populator.OnClickGroupPlayer(position);
                menu.AfterPartnerChosen();
            });
            Ui.Label(app, "PartnerButton" + k + ".Seat", b.gameObject, -175, 0, 100, 66, Strings.Of(app).Format("say.seatN", position), 18, Ui.Gold, TextAlign.Left);
            // Kept by button index, so names[0] belongs to seat 2; the populator receives the
            // labels in that order.
            names[k] = Ui.Label(app, "PartnerButton" + k + ".Name", b.gameObject, 30, 0, 320, 66, "", 24, bold: true);
        }
        populator.lobbyPlayerName = names;
        // Only hides the panel: no partner is picked and the menu is not told.
        Ui.Button(app, "GroupingPanel.Close", box, 0, 185, 180, 50, Strings.Of(app)["lobby.notYet"], () => shade.gameObject.SetActive(false),
            Color32.Hex(0x0E1A14, 210), 20, Key.Escape).hint = "Esc";
        menu.groupingPanel = shade.gameObject;
        shade.gameObject.SetActive(false);
    }

    private static void ErrorPanel(App app, GameObject screen, LobbyMainMenu menu)
    {
        var shade = Ui.Rect(app, "ErrorPanel", screen, 0, 0, 1280, 720, Ui.Shade);
        shade.raycastTarget = true;
        var box = Modal(app, "ErrorPanel.Box", shade.gameObject, 620, 280);
        // This title and the text below are defaults; the menu holds both labels and can reword
        // them for another error.
        menu.errorTitle = Ui.Label(app, "ErrorPanel.Title", box, 0, -85, 520, 46, Strings.Of(app)["say.connLost"], 34, Ui.Gold, bold: true);
        var text = Ui.Label(app, "ErrorPanel.Text", box, 0, -20, 560, 64,
            Strings.Of(app)["lobby.errorText"], 20);
        text.wrap = true;
        menu.errorText = text;
        Ui.Button(app, "ErrorPanel.Ok", box, 0, 80, 180, 56, Strings.Of(app)["common.ok"], () => shade.gameObject.SetActive(false), key: Key.Enter).hint = Strings.Of(app)["key.enter"];
        var rejoin = Ui.Button(app, "RejoinButton", box, -205, 80, 170, 56, Strings.Of(app)["lobby.rejoin"], () =>
        {
            // The panel closes before the new attempt starts. In the other order, an error shown
            // during Rejoin itself would be hidden again at once.
            shade.gameObject.SetActive(false);
            menu.Rejoin();
        }, key: Key.R);
        rejoin.hint = "R";
        menu.rejoinButton = rejoin.gameObject;
        // Hidden by default, so the panel offers just OK until the menu turns this button on.
        rejoin.gameObject.SetActive(false);
        menu.errorMessagingPanel = shade.gameObject;
        shade.gameObject.SetActive(false);
    }

    /// <summary>A panel over the lobby, opaque so that the rows beneath do not show through its text.</summary>
    private static GameObject Modal(App app, string name, GameObject parent, float w, float h)
    {
        // The box sits at the centre of its parent shade, so hiding the shade hides the box and
        // its contents with it.
        var box = Ui.Panel(app, name, parent, 0, 0, w, h);
        box.color = Color32.Hex(0x14241C);
        return box.gameObject;
    }
}

using System.Net.Sockets;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Net.Discovery;
using VeiledTrump.Net.Lobby;
using VeiledTrump.Net.Objects;
using VeiledTrump.Net.Transport;
using VeiledTrump.Game.Localization;

namespace VeiledTrump.Game.Lobby;

/// <summary>
/// The lobby screen: create a named room or join one heard on the network, then the room's player list with the
/// host's start button and partner choice; a dropped connection brings back the create/join panel with the error panel.
/// The screen stays, hidden, while the table is shown.
/// </summary>
public sealed class LobbyMainMenu : Component
{
    public const string EmptyNameMessage = "Give your room a name first.";

    public InputField? roomName;
    public RoomDiscovery? networkDiscovery;
    public GameObject? RoomCreateAndJoin;
    public GameObject? RoomPlayers;
    public GameObject? startButton;
    public GameObject? errorMessagingPanel;
    public GameObject? groupingPanel;

    /// <summary>Says why a room was not created.</summary>
    public Text? createMessage;

    /// <summary>The player list's heading: the room's name.</summary>
    public Text? roomTitle;

    /// <summary>Shown on the player list of a machine that is not the host.</summary>
    public GameObject? waitingNote;

    public RoomLobbyManager? lobbyManager;

    /// <summary>The error panel's heading and sentence, set to the failure at hand.</summary>
    public Text? errorTitle;
    public Text? errorText;

    /// <summary>The join view's address field (host name or IP, optional port) and its refusal line.</summary>
    public InputField? joinAddress;
    public Text? joinMessage;

    /// <summary>The refusal of an address that cannot be read.</summary>
    public const string BadAddressMessage = "Type a host name or address, with :port if it is not 7777.";

    /// <summary>A short line on the player list about machines that left or were turned away.</summary>
    public Text? notice;

    /// <summary>The address and port the host listens on, shown on its player list.</summary>
    public Text? hostAddress;

    /// <summary>Shown on the error panel of a machine that lost a running game: back to its seat.</summary>
    public GameObject? rejoinButton;

    /// <summary>What the player list shows only once this machine is in a room: its hint, the open seats, the rows.</summary>
    public List<GameObject> roomRows = new();

    /// <summary>The player list's way out of the room, and the way back to the room list while a join waits for the host.</summary>
    public GameObject? leaveButton;
    public GameObject? cancelButton;

    /// <summary>Shown while a join waits for the host's answer.</summary>
    public GameObject? connectingNote;

    /// <summary>A join waits for the host's answer; the room's name as the list knew it, if it was picked there.</summary>
    private bool _connecting;
    private string _joiningRoom = "";

    /// <summary>The manager's object, which holds this screen; destroyed when the player leaves the lobby.</summary>
    public GameObject? managerObject;

    public static LobbyMainMenu? _instance
    {
        get => App.Current.Instances.Get<LobbyMainMenu>();
        set => App.Current.Instances.Set(value);
    }

    protected override void Awake()
    {
        App.Instances.Set(this);
        var m = lobbyManager;
        if (m == null) return;
        m.StartButtonShown += OnStartButtonShown;
        m.LobbyShownAgain += OnLobbyShownAgain;
        m.SeatEntered += OnSeatEntered;
        m.ServerDisconnected += OnMachineLeft;
        m.Refused += OnMachineRefused;
        m.ClientConnected += OnClientConnected;
        App.Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        var m = lobbyManager;
        if (m != null)
        {
            m.StartButtonShown -= OnStartButtonShown;
            m.LobbyShownAgain -= OnLobbyShownAgain;
            m.SeatEntered -= OnSeatEntered;
            m.ServerDisconnected -= OnMachineLeft;
            m.Refused -= OnMachineRefused;
            m.ClientConnected -= OnClientConnected;
        }
        App.Scenes.SceneLoaded -= OnSceneLoaded;
    }

    /// <summary>The room name the create refusal on screen was given for.</summary>
    private string _refusedName = "";

    private void RefuseCreate(string line, string name)
    {
        _refusedName = name;
        if (createMessage != null) createMessage.text = Strings.Current.Shown(line);
    }

    /// <summary>The refusal when the chosen port is taken by another program.</summary>
    public static string PortInUse(int port) => $"Port {port} is in use.";

    protected override void Start()
    {
        // A window closed or crashed in a running game kept its ticket: it offers to go back.
        if (App.Services.Get<Network.RejoinTicket>() == null && Network.RejoinTicket.Load(App.Settings) is { } kept) App.Services.Set(kept);
        ShowRejoinOffer();
        if (!LobbyOptions.Of(App).Listen) return;
        TryListen();
    }

    /// <summary>The create/join panel's way back to the game this machine left, while it holds a ticket for it.</summary>
    public GameObject? rejoinOffer;
    public Text? rejoinOfferText;

    private void ShowRejoinOffer()
    {
        if (rejoinOffer == null) return;
        var ticket = App.Services.Get<Network.RejoinTicket>();
        rejoinOffer.SetActive(ticket != null);
        if (ticket == null || rejoinOfferText == null) return;
        var room = LobbyNames.Clean(ticket.Room, RoomDiscovery.MaxRoomName).Trim();
        rejoinOfferText.text = room.Length > 0 ? Strings.Current.Format("say.rejoinRoom", ShownText.Short(room, 16)) : Strings.Current["say.rejoinGame"];
    }

    /// <summary>A join to the host of the kept ticket says the ticket, so the seat comes back rather than the join being refused; any other join says none.</summary>
    public void PrepareJoin(string host, int port)
    {
        var m = lobbyManager;
        if (m == null) return;
        if (App.Services.Get<Network.RejoinTicket>() is { } t && t.Port == port && string.Equals(t.Address, host, StringComparison.OrdinalIgnoreCase))
            m.networkSettings = new NetworkSettings { RejoinToken = t.Token };
        else if (m.networkSettings != null) m.networkSettings.RejoinToken = 0;
    }


    private void TryListen()
    {
        if (networkDiscovery == null || networkDiscovery.isRunning) return;
        try
        {
            networkDiscovery.StartAsClient();
        }
        catch (SocketException e)
        {
            // Another program holds the port: rooms cannot be heard, but one can still be created.
            App.Log.Log($"Net: cannot listen for rooms: {e.SocketErrorCode}");
        }
    }

    protected override void Update()
    {
        // The room announces how many machines are in it; the count follows seats coming and going.
        if (networkDiscovery is { isServer: true } d && lobbyManager?.Endpoint is { isServer: true }) d.players = lobbyManager.Seats.Count;
        // A refusal stays until the player changes what it was about: the name it was given for.
        if (createMessage is { text.Length: > 0 } && TypedRoomName() != _refusedName) createMessage.text = "";
    }

    private void OnStartButtonShown(RoomLobbyPlayer _) => OnAllPlayerReady();

    private void OnSeatEntered(RoomLobbyPlayer seat)
    {
        var list = RoomPlayers?.GetComponentInChildren<LobbyPlayerList>(includeInactive: true);
        list?.AddPlayer(seat.transform);
    }

    private readonly HashSet<int> _refused = new();

    private void OnMachineRefused(NetworkConnection c, TransportDisconnectReason reason)
    {
        _refused.Add(c.Id);
        ShowNotice(reason switch
        {
            TransportDisconnectReason.RoomFull => "A machine was turned away: the room is full.",
            TransportDisconnectReason.UnknownTicket => "A machine was turned away: its rejoin ticket is not from this game.",
            _ => "A machine was turned away: the game has started.",
        });
    }

    private void OnMachineLeft(NetworkConnection c)
    {
        if (_refused.Remove(c.Id)) return;
        // At the table the table itself says who the computer now plays for.
        if (lobbyManager != null && App.Scenes.activeSceneName == lobbyManager.playScene) return;
        var seat = lobbyManager?.Seats.FirstOrDefault(s => s.connectionToClient == c);
        var name = seat != null && seat.playerName.Length > 0 ? seat.playerName : "A player";
        ShowNotice(name + " left the room.");
    }

    private void ShowNotice(string line) => ShowNoticeText(Strings.Current.Shown(line));

    private void ShowNoticeText(string text)
    {
        if (notice == null) return;
        notice.text = text;
        CancelInvoke(nameof(ClearNotice));
        Invoke(nameof(ClearNotice), NoticeSeconds);
    }

    /// <summary>How long a notice line stays.</summary>
    public const float NoticeSeconds = 6f;

    public void ClearNotice()
    {
        if (notice != null) notice.text = "";
    }

    private void OnLobbyShownAgain()
    {
        EndConnecting();
        var m = lobbyManager;
        if (m?.lastDisconnect is { } reason)
        {
            // A way back to a seat that ended short says so: a host that has gone, a ticket it does not know.
            bool rejoining = m.networkSettings?.RejoinToken is > 0 && !m.wasAccepted;
            if (errorTitle != null) errorTitle.text = Strings.Current.Shown(rejoining ? "Could not rejoin" : LinkFailure.Title(reason, m.wasAccepted));
            if (errorText != null) errorText.text = Strings.Current.Shown(rejoining
                ? LinkFailure.DescribeRejoin(reason, m.wasAccepted, m.networkAddress, m.networkPort)
                : reason == TransportDisconnectReason.Timeout && m.wasAccepted && m.lastDisconnectStill >= LinkFailure.StillSeconds
                    ? LinkFailure.StoodStill(m.lastDisconnectStill)
                    : LinkFailure.Describe(reason, m.wasAccepted, m.networkAddress, m.networkPort));
        }
        // A machine that lost a game it was seated at may go back to its seat; one turned away on its way back may not.
        if (m?.networkSettings?.RejoinToken is > 0 && m.lastDisconnect is not null && !m.wasAccepted)
        {
            App.Services.Set<Network.RejoinTicket>(null);
            Network.RejoinTicket.Forget(App.Settings);
        }
        rejoinButton?.SetActive(App.Services.Get<Network.RejoinTicket>() != null);
        ShowRejoinOffer();
        gameObject.SetActive(true);
        // Over the table, when the connection drops there.
        (managerObject ?? gameObject).SetAsLastSibling();
        groupingPanel?.SetActive(false);
        ChangeToPlayerList(false, true);
        ShowErrorMessage();
        // Back on the room list after a lost link: it fills again by itself.
        if (m?.Endpoint is not { isServer: true } && LobbyOptions.Of(App).Listen) TryListen();
    }

    private void OnSceneLoaded(SceneDefinition scene)
    {
        if (lobbyManager != null && scene.Name == lobbyManager.playScene) gameObject.SetActive(false);
    }

    /// <summary>For the create button: hosts a room under the typed name and announces it. An empty name is refused.</summary>
    public void CreateRoom()
    {
        var name = TypedRoomName();
        if (name.Length == 0)
        {
            roomName?.ActivateInputField();
            RefuseCreate(EmptyNameMessage, name);
            return;
        }
        var m = lobbyManager;
        var d = networkDiscovery;
        if (m == null || d == null) return;
        if (createMessage != null) createMessage.text = "";
        d.broadcastData = name;
        m.roomName = name;
        if (d.isRunning) d.StopBroadcast();
        int port;
        try
        {
            port = m.StartHost();
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse)
        {
            m.Shutdown();
            RefuseCreate(PortInUse(m.networkPort), name);
            if (LobbyOptions.Of(App).Listen) TryListen();
            return;
        }
        if (hostAddress != null) hostAddress.text = Strings.Current.Format("say.listening", ListenAddress() + ":" + port);
        d.gamePort = port;
        d.hostPlayer = App.Settings.GetString("name", "");
        d.players = 1;
        d.StartAsServer();
        ShowJoinedRoom(name);
        ChangeToPlayerList(true, false);
    }

    /// <summary>The address others reach this host on: the bound one, else this machine's name.</summary>
    private string ListenAddress()
    {
        var bound = networkDiscovery?.settings is { } d ? LobbyOptions.BindAddressFor(d) : null;
        return bound ?? System.Net.Dns.GetHostName();
    }

    /// <summary>For the Rejoin button: back to the host of the lost game, with the seat's ticket.</summary>
    public void Rejoin()
    {
        var m = lobbyManager;
        if (m == null || App.Services.Get<Network.RejoinTicket>() is not { } ticket) return;
        if (networkDiscovery is { isRunning: true }) networkDiscovery.StopBroadcast();
        m.networkAddress = ticket.Address;
        m.networkPort = ticket.Port;
        m.networkSettings = new NetworkSettings { RejoinToken = ticket.Token };
        m.StartClient();
        ShowConnecting(JoinAddress.Format(ticket.Address, ticket.Port), "");
    }

    /// <summary>For the join-by-address button: joins the host typed in the address field.</summary>
    public void JoinByAddress() => JoinByAddress(joinAddress?.text);

    /// <summary>Joins the host at <paramref name="text"/> (host[:port]); a text that is no address is refused with a line.</summary>
    public bool JoinByAddress(string? text)
    {
        var m = lobbyManager;
        if (m == null) return false;
        if (!JoinAddress.TryParse(text, out var host, out int port))
        {
            if (joinMessage != null) joinMessage.text = Strings.Current.Shown(BadAddressMessage);
            return false;
        }
        if (joinMessage != null) joinMessage.text = "";
        if (networkDiscovery is { isRunning: true }) networkDiscovery.StopBroadcast();
        PrepareJoin(host, port);
        m.networkAddress = host;
        m.networkPort = port;
        m.StartClient();
        // A join that fails at once (a name no host has) has shown its error panel already.
        if (m.lastDisconnect == null) ShowConnecting(JoinAddress.Format(host, port), "");
        return true;
    }

    /// <summary>The typed room name as it would be announced: cleaned, cut and trimmed.</summary>
    private string TypedRoomName() => LobbyNames.Clean(roomName?.text.Trim(), RoomDiscovery.MaxRoomName).Trim();

    /// <summary>
    /// The player list while a join waits for the host: "Connecting to ..." and a way back, no seats. The room's name
    /// replaces it once the host lets this machine in; a refusal brings the error panel instead.
    /// </summary>
    public void ShowConnecting(string where, string roomName)
    {
        _connecting = true;
        _joiningRoom = roomName;
        if (roomTitle != null) roomTitle.text = Strings.Current.Format("say.connecting", where);
        foreach (var go in roomRows) go.SetActive(false);
        waitingNote?.SetActive(false);
        startButton?.SetActive(false);
        leaveButton?.SetActive(false);
        cancelButton?.SetActive(true);
        connectingNote?.SetActive(true);
        ChangeToPlayerList(true, false);
    }

    private void OnClientConnected()
    {
        if (!_connecting) return;
        var told = lobbyManager?.Endpoint?.RoomName ?? "";
        var name = LobbyNames.Clean(told.Length > 0 ? told : _joiningRoom, RoomDiscovery.MaxRoomName).Trim();
        EndConnecting();
        ShowJoinedRoom(name);
    }

    private void EndConnecting()
    {
        _connecting = false;
        foreach (var go in roomRows) go.SetActive(true);
        leaveButton?.SetActive(true);
        cancelButton?.SetActive(false);
        connectingNote?.SetActive(false);
    }

    /// <summary>For the Cancel button while connecting: stops the join and goes back to the room list.</summary>
    public void CancelJoin()
    {
        lobbyManager?.Shutdown();
        EndConnecting();
        ChangeToPlayerList(false, true);
        if (LobbyOptions.Of(App).Listen) TryListen();
    }

    /// <summary>Puts the room's name over the player list; the host gets no waiting note.</summary>
    public void ShowJoinedRoom(string name)
    {
        if (roomTitle != null) roomTitle.text = name.Length > 0 ? Strings.Current.Format("say.roomNamed", name) : Strings.Current["lobby.room"];
        waitingNote?.SetActive(lobbyManager?.Endpoint is not { isServer: true });
        startButton?.SetActive(false);
    }

    /// <summary>The player list shown when <paramref name="b"/>, the create/join panel when <paramref name="c"/>.</summary>
    public void ChangeToPlayerList(bool b, bool c)
    {
        RoomPlayers?.SetActive(b);
        RoomCreateAndJoin?.SetActive(c);
    }

    public void OnAllPlayerReady()
    {
        startButton?.SetActive(true);
        waitingNote?.SetActive(false);
    }

    /// <summary>For the start button: the partner choice, or, when the players chose their seats, the game at once.</summary>
    public void OnPressStartGame()
    {
        if (App.FindObjectOfType<LobbyChat>(includeInactive: true) is { SeatChoiceOpen: true })
        {
            lobbyManager?.StartGame();
            return;
        }
        ShowGroupingPanel();
    }

    public void ShowGroupingPanel() => groupingPanel?.SetActive(true);

    /// <summary>After the partner choice: a room short of players does not open the table, and says why.</summary>
    public void AfterPartnerChosen()
    {
        if (lobbyManager is { } m && m.Seats.Count < m.minPlayers) ShowNoticeText(Strings.Current.Format("lobby.needPlayers", m.minPlayers));
    }

    public void ShowErrorMessage()
    {
        // Keys go to the panel now: Enter closes it rather than creating a room from a name typed earlier.
        roomName?.DeactivateInputField();
        errorMessagingPanel?.SetActive(true);
    }

    /// <summary>Leaves the lobby at once.</summary>
    public void ReturnToMainScreen() => Leave(0, backHome: App.Scenes.previousSceneName == "HomeScene");

    /// <summary>Leaves the lobby; the manager goes a moment later.</summary>
    public void BackToMainMenu() => Leave(0.1f);

    private void Leave(float delay, bool backHome = false)
    {
        if (networkDiscovery is { isRunning: true }) networkDiscovery.StopBroadcast();
        var m = lobbyManager;
        var go = managerObject;
        if (go != null)
        {
            if (delay <= 0 || m == null) go.Destroy();
            else m.Invoke(go.Destroy, delay);
        }
        m?.Shutdown();
        // Back leads where the player came from: the home screen, or else the mode menu.
        if (backHome) App.Scenes.LoadScene("HomeScene");
        else App.Scenes.LoadScene(1);
    }
}

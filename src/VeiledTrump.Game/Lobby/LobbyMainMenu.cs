using System.Net.Sockets;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Net.Discovery;
using VeiledTrump.Net.Lobby;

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
        }
        App.Scenes.SceneLoaded -= OnSceneLoaded;
    }

    protected override void Start()
    {
        if (networkDiscovery == null || !LobbyOptions.Of(App).Listen) return;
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
        // The refusal goes once there is a name to create the room with.
        if (createMessage is { text.Length: > 0 } && TypedRoomName().Length > 0) createMessage.text = "";
    }

    private void OnStartButtonShown(RoomLobbyPlayer _) => OnAllPlayerReady();

    private void OnSeatEntered(RoomLobbyPlayer seat)
    {
        var list = RoomPlayers?.GetComponentInChildren<LobbyPlayerList>(includeInactive: true);
        list?.AddPlayer(seat.transform);
    }

    private void OnLobbyShownAgain()
    {
        gameObject.SetActive(true);
        // Over the table, when the connection drops there.
        (managerObject ?? gameObject).SetAsLastSibling();
        groupingPanel?.SetActive(false);
        ChangeToPlayerList(false, true);
        ShowErrorMessage();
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
            if (createMessage != null) createMessage.text = EmptyNameMessage;
            return;
        }
        var m = lobbyManager;
        var d = networkDiscovery;
        if (m == null || d == null) return;
        if (createMessage != null) createMessage.text = "";
        d.broadcastData = name;
        if (d.isRunning) d.StopBroadcast();
        int port = m.StartHost();
        d.gamePort = port;
        d.StartAsServer();
        ShowJoinedRoom(name);
        ChangeToPlayerList(true, false);
    }

    /// <summary>The typed room name as it would be announced: cleaned, cut and trimmed.</summary>
    private string TypedRoomName() => LobbyNames.Clean(roomName?.text.Trim(), RoomDiscovery.MaxRoomName).Trim();

    /// <summary>Puts the room's name over the player list; the host gets no waiting note.</summary>
    public void ShowJoinedRoom(string name)
    {
        if (roomTitle != null) roomTitle.text = name.Length > 0 ? "Room “" + name + "”" : "Room";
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

    public void OnPressStartGame() => ShowGroupingPanel();

    public void ShowGroupingPanel() => groupingPanel?.SetActive(true);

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

using VeiledTrump.Engine.Core;
using VeiledTrump.Net.Discovery;
using VeiledTrump.Net.Objects;
using VeiledTrump.Net.Transport;

namespace VeiledTrump.Net.Lobby;

/// <summary>
/// The network manager of the networked game, from the lobby screen until the player leaves: starts a host or a client,
/// gives each machine a lobby seat in the lowest free slot, moves every machine to the table scene when every seat is
/// ready, and there replaces each seat by the machine's table player object.
/// </summary>
public sealed class RoomLobbyManager : Component
{
    public const int MaxSlots = 4;

    /// <summary>The manager of the current App.</summary>
    public static RoomLobbyManager? _instance
    {
        get => App.Current.Instances.Get<RoomLobbyManager>();
        set => App.Current.Instances.Set(value);
    }

    internal static RoomLobbyManager? _instanceOf(App app) => app.Instances.Get<RoomLobbyManager>();

    // ---- settings, set with the lobby screen ----

    /// <summary>Seats that must be in the room (and ready) before the table opens.</summary>
    public int minPlayers = 1;

    /// <summary>The scene every machine moves to when all are ready.</summary>
    public string playScene = "PlayScene";

    /// <summary>Prefab of the table player object (registered by the game on the endpoint in <see cref="registerGameClasses"/>).</summary>
    public string gamePlayerPrefab = "MultiplayerPlayerController";

    /// <summary>Builds a lobby seat; by default an object that survives scene loads with a <see cref="RoomLobbyPlayer"/>.</summary>
    public Func<App, GameObject>? lobbyPlayerFactory;

    /// <summary>Registers the game's networked classes and prefabs on a new endpoint (the same on host and machines).</summary>
    public Action<NetworkEndpoint>? registerGameClasses;

    /// <summary>Makes the transport; by default LiteNetLib with the stored connection key.</summary>
    public Func<App, ITransport>? transportFactory;

    public NetworkSettings? networkSettings;

    /// <summary>Address and port to connect to, and the port to host on (0: any free port).</summary>
    public string networkAddress = "127.0.0.1";
    public int networkPort = 7777;

    /// <summary>The room's name, which the host tells every machine it lets in.</summary>
    public string roomName = "";

    /// <summary>The room broadcast, stopped when the game starts.</summary>
    public RoomDiscovery? discovery;

    // ---- state ----

    /// <summary>Copies seat data into the table player objects; none copied when null.</summary>
    public NetworkLobbyHook? _hook = new();

    /// <summary>The host's own lobby seat, once the start button is shown.</summary>
    public RoomLobbyPlayer? localPlayer;

    /// <summary>Lobby seats that have entered the lobby on this machine; it only grows.</summary>
    public int playerCount;

    public NetworkEndpoint? Endpoint { get; private set; }

    // ---- events for the screens ----

    /// <summary>This machine was accepted by the host.</summary>
    public event Action? ClientConnected;

    /// <summary>This machine's link to the host dropped (after which the lobby screen is shown again).</summary>
    public event Action<TransportDisconnectReason>? ClientDisconnected;

    public event Action<string>? ClientError;

    /// <summary>Host: a machine's link dropped (also after the host refused it).</summary>
    public event Action<NetworkConnection>? ServerDisconnected;

    /// <summary>Host: a machine was turned away, and why; its disconnect follows.</summary>
    public event Action<NetworkConnection, TransportDisconnectReason>? Refused;

    /// <summary>This machine moved to the table scene (the lobby screen hides).</summary>
    public event Action<string>? ClientSceneChanged;

    /// <summary>Host: the table scene has loaded for a machine; its seat has been replaced by this table player object.</summary>
    public event Action<RoomLobbyPlayer, GameObject>? ServerSceneLoadedForPlayer;

    /// <summary>A seat entered the lobby on this machine (its row goes into the player list).</summary>
    public event Action<RoomLobbyPlayer>? SeatEntered;

    /// <summary>Host: enough seats are in; show the start button.</summary>
    public event Action<RoomLobbyPlayer>? StartButtonShown;

    /// <summary>On a joined machine, after its link to the host dropped: show the create/join panel and the error panel.</summary>
    public event Action? LobbyShownAgain;

    /// <summary>Why this machine's link to the host ended (set before <see cref="ClientDisconnected"/>), and whether it had been accepted.</summary>
    public TransportDisconnectReason? lastDisconnect;
    public bool wasAccepted;

    /// <summary>How long this machine had stood still (wall seconds since its poll before) when its link ended.</summary>
    public double lastDisconnectStill;

    protected override void Awake()
    {
        App.Instances.Set(this);
        gameObject.KeepOnLoad = true;
    }

    protected override void OnDestroy() => Shutdown();

    /// <summary>Creates the room: this machine hosts and plays. Returns the port it listens on.</summary>
    public int StartHost()
    {
        var ep = MakeEndpoint();
        ep.Admit = AdmitMachine;
        ep.ServerAddPlayer += OnServerAddPlayer;
        ep.ServerReady += OnServerReady;
        // A machine that goes is news for the host, never a reason to leave its own room: the lobby stays as it is.
        ep.ServerDisconnected += c => ServerDisconnected?.Invoke(c);
        ep.RoomName = roomName;
        ep.StartHost(networkPort);
        return ep.Port;
    }

    /// <summary>Joins the room at <see cref="networkAddress"/>.</summary>
    public void StartClient()
    {
        var ep = MakeEndpoint();
        lastDisconnect = null;
        wasAccepted = false;
        ep.ClientConnected += () => wasAccepted = true;
        ep.ClientDisconnected += r =>
        {
            lastDisconnect = r;
            lastDisconnectStill = ep.PollGap;
            ClientDisconnected?.Invoke(r);
            CheckAndStartListening();
        };
        ep.StartClient(networkAddress, networkPort);
    }

    private NetworkEndpoint MakeEndpoint()
    {
        Shutdown();
        var transport = transportFactory?.Invoke(App) ?? new LiteNetLibTransport(LiteNetLibSettings.FromSettings(App.Settings));
        var ep = NetworkEndpoint.Create(App, transport, networkSettings);
        RoomLobbyPlayer.Register(ep);
        ep.RegisterPrefab(RoomLobbyPlayer.PrefabName, lobbyPlayerFactory ?? DefaultSeat);
        registerGameClasses?.Invoke(ep);
        ep.ClientConnected += () => ClientConnected?.Invoke();
        ep.ClientError += e => ClientError?.Invoke(e);
        ep.ClientSceneChanged += s => ClientSceneChanged?.Invoke(s);
        Endpoint = ep;
        return ep;
    }

    private static GameObject DefaultSeat(App app)
    {
        var go = app.CreateObject("RoomLobbyPlayer");
        go.KeepOnLoad = true;
        go.AddComponent<RoomLobbyPlayer>();
        return go;
    }

    /// <summary>Shuts the network down; the seats stay until their objects are destroyed.</summary>
    public void Shutdown()
    {
        Endpoint?.Dispose();
        Endpoint = null;
    }

    /// <summary>The seats present on this machine, in slot order.</summary>
    public List<RoomLobbyPlayer> Seats => (Endpoint?.FindBehaviours<RoomLobbyPlayer>() ?? new()).OrderBy(s => s.slot).ToList();

    /// <summary>Stops the room broadcast, then the host's own seat declares itself ready.</summary>
    public void StartGame()
    {
        if (discovery is { isRunning: true }) discovery.StopBroadcast();
        localPlayer?.SendReadyToBeginMessage();
    }

    /// <summary>Brings the lobby screen back after a dropped link. Nothing is stopped or reset.</summary>
    public void CheckAndStartListening() => LobbyShownAgain?.Invoke();

    /// <summary>Counts a seat that entered the lobby; on the host, shows the start button once enough have.</summary>
    public void OnNetworkPlayerNumberModified(int v)
    {
        playerCount++;
        if (playerCount < minPlayers - 1) return;
        var ep = Endpoint;
        if (ep == null) return;
        foreach (var seat in Seats)
        {
            if (seat.isLocalPlayer && ep.isServer)
            {
                localPlayer = seat;
                StartButtonShown?.Invoke(seat);
            }
        }
    }

    internal void RaiseSeatEntered(RoomLobbyPlayer seat) => SeatEntered?.Invoke(seat);

    /// <summary>A line of chat said at a seat, as the host passed it on (cleaned and cut).</summary>
    public event Action<RoomLobbyPlayer, string>? Said;

    internal void RaiseSaid(RoomLobbyPlayer seat, string line) => Said?.Invoke(seat, line);

    private bool InLobby => App.Scenes.activeSceneName != playScene;

    /// <summary>Host, while a game runs: whether a machine that says hello with a rejoin ticket may come back to its seat.</summary>
    public Func<NetworkConnection, bool>? AdmitRejoin;

    /// <summary>
    /// Host, while a game runs: whether its table gave out this rejoin ticket. A ticket it never gave is refused as such,
    /// so that its machine stops trying; a known one whose seat is still held is refused as a late join and may try again.
    /// </summary>
    public Func<ulong, bool>? KnowsTicket;

    /// <summary>Host: a machine admitted with a rejoin ticket has loaded the table; the game gives it its seat back.</summary>
    public event Action<NetworkConnection>? RejoinReady;

    private TransportDisconnectReason? AdmitMachine(NetworkConnection conn)
    {
        if (!InLobby && conn.RejoinToken != 0 && AdmitRejoin?.Invoke(conn) == true) return null;
        TransportDisconnectReason? refusal = !InLobby
                ? conn.RejoinToken != 0 && KnowsTicket?.Invoke(conn.RejoinToken) == false ? TransportDisconnectReason.UnknownTicket : TransportDisconnectReason.GameStarted
            : Seats.Count + PendingMachines() >= MaxSlots ? TransportDisconnectReason.RoomFull
            : null;
        if (refusal is { } r)
        {
            App.Log.Log($"Net: {conn} refused: {Why(r)}.");
            Refused?.Invoke(conn, r);
        }
        return refusal;
    }

    private static string Why(TransportDisconnectReason r) => r switch
    {
        TransportDisconnectReason.GameStarted => "the game has started",
        TransportDisconnectReason.UnknownTicket => "its rejoin ticket is not one this table gave",
        _ => "the room is full",
    };

    /// <summary>Machines let in whose seats are not made yet (they are loading the lobby).</summary>
    private int PendingMachines()
    {
        var ep = Endpoint!;
        int n = 0;
        foreach (var c in ep.Connections)
            if (!c.IsLocal && c.IsAccepted && c.PlayerObject == null) n++;
        return n;
    }

    private void OnServerAddPlayer(NetworkConnection conn)
    {
        var ep = Endpoint!;
        if (!InLobby && conn.RejoinToken != 0 && RejoinReady != null && AdmitRejoin?.Invoke(conn) == true)
        {
            RejoinReady(conn);
            return;
        }
        if (!InLobby)
        {
            App.Log.Log($"Net: {conn} refused: the game has started.");
            Refused?.Invoke(conn, TransportDisconnectReason.GameStarted);
            ep.Disconnect(conn, TransportDisconnectReason.GameStarted);
            return;
        }
        var taken = Seats.Select(s => s.slot).ToHashSet();
        int slot = Enumerable.Range(0, MaxSlots).FirstOrDefault(i => !taken.Contains(i), -1);
        if (slot < 0)
        {
            App.Log.Log($"Net: {conn} refused: the room is full.");
            Refused?.Invoke(conn, TransportDisconnectReason.RoomFull);
            ep.Disconnect(conn, TransportDisconnectReason.RoomFull);
            return;
        }
        ep.AddPlayerForConnection(conn, RoomLobbyPlayer.PrefabName, go => go.GetComponent<RoomLobbyPlayer>()!.SetSlot(slot));
    }

    internal void OnSeatReadyChanged(RoomLobbyPlayer seat)
    {
        var ep = Endpoint;
        if (ep is not { isServer: true } || !InLobby) return;
        var seats = Seats;
        if (seats.Count >= minPlayers && seats.All(s => s.readyToBegin)) ep.ServerChangeScene(playScene);
    }

    private void OnServerReady(NetworkConnection conn)
    {
        if (InLobby) return;
        var ep = Endpoint!;
        var seat = Seats.FirstOrDefault(s => s.connectionToClient == conn);
        if (seat == null) return;
        if (conn.PlayerObject != null && !ReferenceEquals(conn.PlayerObject, seat.gameObject)) return; // already at the table
        var game = ep.ReplacePlayerForConnection(conn, gamePlayerPrefab, go => _hook?.TranferDataBetween(seat.gameObject, go));
        ServerSceneLoadedForPlayer?.Invoke(seat, game);
    }
}

using VeiledTrump.Engine.Core;
using VeiledTrump.Game.Scenes;
using VeiledTrump.Net.Lobby;

namespace VeiledTrump.Game.Network;

/// <summary>
/// Plays a machine without anybody at it: its own seat answers with the computer decisions; on the host it starts the
/// table once the room holds the wanted number of machines and restarts each finished game until enough are played.
/// </summary>
public sealed class HeadlessTableDriver : Component
{
    /// <summary>Machines (the host's included) the host waits for before it starts.</summary>
    public int machines = 1;

    /// <summary>Games to play before the run is done.</summary>
    public int games = 1;

    /// <summary>Seconds between a game's end and the host's restart.</summary>
    public float restartDelay = 2f;

    public int GamesFinished { get; private set; }
    public bool Done { get; private set; }
    public bool Started { get; private set; }
    public bool LostConnection { get; private set; }

    /// <summary>Results this machine was shown, one per finished game.</summary>
    public List<string> Results { get; } = new();

    private RoomLobbyManager? _manager;
    private bool _overSeen;
    private double _restartAt = -1;

    protected override void Awake()
    {
        gameObject.KeepOnLoad = true;
        App.Services.Set(new NetworkAutoAnswer(App));
    }

    protected override void Update()
    {
        // The lobby screen may have brought a new manager (after a lost link, say): always the current one.
        _manager = RoomLobbyManager._instance;
        var m = _manager;
        if (m?.Endpoint == null)
        {
            if (Started && !Done) LostConnection = true;
            return;
        }
        var ep = m.Endpoint;
        bool atTable = App.Scenes.activeSceneName == NetworkTableScene.Name;
        if (ep.isServer && !Started && !atTable)
        {
            var seats = m.Seats;
            if (seats.Count >= machines && seats.Where(s => !s.isLocalPlayer).All(s => s.readyToBegin) && seats.All(s => s.playerPos != 0))
            {
                Started = true;
                m.localPlayer ??= seats.FirstOrDefault(s => s.isLocalPlayer);
                m.StartGame();
            }
            return;
        }
        if (atTable) Started = true;
        if (!atTable) return;
        if (!ep.isClient && !ep.isServer && Started) LostConnection = true;
        var connector = ClientServerConnector._instance;
        if (connector == null) return;
        string? over = connector.GameOverText;
        if (over != null && !_overSeen)
        {
            _overSeen = true;
            GamesFinished++;
            Results.Add(over);
            if (GamesFinished >= games) Done = true;
            else if (ep.isServer) _restartAt = App.Time.time + restartDelay;
        }
        if (over == null) _overSeen = false;
        if (_restartAt >= 0 && App.Time.time >= _restartAt)
        {
            _restartAt = -1;
            connector.CmdRestartGame();
        }
    }
}

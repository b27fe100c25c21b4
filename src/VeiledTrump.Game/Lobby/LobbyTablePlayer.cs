/*
 * Holds a synced name and position for one table player. ReceiveLobbyData writes both through the
 * properties, which pass them to SetSyncVar with their hooks; NetworkTableRoster reads them to
 * label the seats.
 */
using VeiledTrump.Net.Lobby;
using VeiledTrump.Net.Objects;

namespace VeiledTrump.Game.Lobby;

/// <summary>
/// The smallest table player object: it carries the name and lobby position copied from the machine's lobby seat,
/// until the table's own player controller takes its place.
/// </summary>
public sealed class LobbyTablePlayer : NetworkBehaviour, ILobbyDataReceiver
{
    public const string PrefabName = "LobbyTablePlayer";
    public const string ClassName = "LobbyTablePlayer";

    private string _playerName = "";
    /// <summary>
    /// Starts at 0, which matches no seat, since NetworkTableRoster looks for positions from 1 up.
    /// </summary>
    private int _playerPos;

    public string playerName { get => _playerName; set => SetSyncVar(ref _playerName, value, 1, OnPlayerNameChanged); }
    public int playerPos { get => _playerPos; set => SetSyncVar(ref _playerPos, value, 2, OnPlayerPositionChanged); }

    public void OnPlayerNameChanged(string name) => playerName = LobbyNames.Clean(name);

    public void OnPlayerPositionChanged(int pos) => playerPos = pos;

    public void ReceiveLobbyData(string playerName, int playerPos)
    {
        // The parameters hide the properties of the same name, so without "this." nothing would be
        // stored.
        this.playerName = playerName;
        this.playerPos = playerPos;
    }

    public static void Register(NetworkEndpoint ep)
    {
        // Numbers 1 and 2 are those the property setters use. The first setter writes the bare
        // field, bypassing SetSyncVar; the second runs the hook.
        ep.Registry.Register<LobbyTablePlayer>(ClassName, c => c
            .SyncVar("playerName", 1, t => t.playerName, (t, v) => t._playerName = v, (t, v) => t.OnPlayerNameChanged(v), maxBytes: 256)
            .SyncVar("playerPos", 2, t => t.playerPos, (t, v) => t._playerPos = v, (t, v) => t.OnPlayerPositionChanged(v)));
        ep.RegisterPrefab(PrefabName, app =>
        {
            var go = app.CreateObject(PrefabName);
            go.AddComponent<LobbyTablePlayer>();
            return go;
        });
    }
}

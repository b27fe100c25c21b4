using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;

namespace VeiledTrump.Game.Lobby;

/// <summary>
/// Plays the first steps of the lobby for a window started from the command line: creates the named room, or joins
/// the first room heard, and clicks named buttons at given game times (for trying it out and for screenshots).
/// </summary>
public sealed class LobbyAutopilot : Component
{
    /// <summary>Create a room of this name as soon as the lobby screen is up.</summary>
    public string? createRoom;

    /// <summary>Join the first room that shows in the list.</summary>
    public bool joinFirstRoom;

    /// <summary>Join the host at this address (host[:port]) instead of waiting for a room to be heard.</summary>
    public string? joinAddress;

    /// <summary>Buttons to click by object name, each at a game time in seconds.</summary>
    public List<(string Name, double At)> clicks = new();

    private bool _roomDone;

    /// <summary>Makes an autopilot that lives across scene loads.</summary>
    public static LobbyAutopilot Attach(App app)
    {
        var go = app.CreateObject("LobbyAutopilot");
        go.KeepOnLoad = true;
        return go.AddComponent<LobbyAutopilot>();
    }

    protected override void Update()
    {
        var menu = App.Instances.Get<LobbyMainMenu>();
        if (!_roomDone && menu is { roomName: not null, RoomCreateAndJoin.activeInHierarchy: true })
        {
            if (createRoom != null)
            {
                menu.roomName.text = createRoom;
                menu.CreateRoom();
                _roomDone = true;
            }
            else if (joinAddress != null)
            {
                menu.JoinByAddress(joinAddress);
                _roomDone = true;
            }
            else if (joinFirstRoom && App.Instances.Get<RoomList>() is { roomList.Count: > 0 } list)
            {
                list.roomList[0].OnClick();
                _roomDone = true;
            }
        }
        for (int i = clicks.Count - 1; i >= 0; i--)
        {
            if (App.Time.time < clicks[i].At) continue;
            var target = App.Find(clicks[i].Name);
            var button = target?.GetComponent<Button>();
            if (button == null || !button.Click()) App.Log.Log($"Lobby autopilot: cannot click {clicks[i].Name} now.");
            clicks.RemoveAt(i);
        }
    }
}

using System.Numerics;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using NetRoomList = VeiledTrump.Net.Discovery.RoomList;
using RoomEntry = VeiledTrump.Net.Discovery.RoomEntry;

namespace VeiledTrump.Game.Lobby;

/// <summary>
/// The rooms Heard since the list was last shown, one entry per host, stacked in <see cref="roomListContainer"/>.
/// The list is emptied each time it is shown; an entry stays while it is shown, even when its host goes away.
/// </summary>
public sealed class RoomList : Component
{
    /// <summary>Design pixels from one entry to the next.</summary>
    public const float EntrySpacing = 62f;

    /// <summary>Entries shown at most; later rooms wait until the list is shown again.</summary>
    public const int MaxEntries = 5;

    /// <summary>What the discovery writes Heard rooms into; it keeps one entry per host.</summary>
    public NetRoomList Heard { get; } = new();

    /// <summary>The sender addresses of the rooms already listed.</summary>
    public List<string> rooms => Heard.rooms;

    /// <summary>The listed entries.</summary>
    public readonly List<Room> roomList = new();

    /// <summary>The place on the screen that holds the entries.</summary>
    public GameObject? roomListContainer;

    /// <summary>Builds one entry (an object with a <see cref="Room"/> and its text).</summary>
    public Func<App, Room>? room;

    /// <summary>Shown while no room is listed.</summary>
    public Text? emptyHint;

    /// <summary>True while the screen listens for rooms (the hint says what to do otherwise).</summary>
    public Func<bool>? isListening;

    public static RoomList? _instance
    {
        get => App.Current.Instances.Get<RoomList>();
        set => App.Current.Instances.Set(value);
    }

    protected override void Awake()
    {
        App.Instances.Set(this);
        Heard.RoomAdded += OnRoomAdded;
    }

    protected override void OnEnable() => Clear();

    protected override void Update()
    {
        if (emptyHint == null) return;
        emptyHint.gameObject.SetActive(roomList.Count == 0);
        emptyHint.text = isListening?.Invoke() ?? true
            ? "Looking for rooms on your network…"
            : "Open this screen again to look for rooms.";
    }

    /// <summary>Adds an entry for a room unless its host is listed already.</summary>
    public void AddRoom(string data, string fromAddress, int port) => Heard.AddRoom(data, fromAddress, port);

    private void OnRoomAdded(RoomEntry entry)
    {
        if (room == null || roomList.Count >= MaxEntries) return;
        var r = room(App);
        var go = r.gameObject;
        if (roomListContainer != null) go.SetParent(roomListContainer);
        go.transform.localPixels = new Vector2(0, roomList.Count * EntrySpacing);
        go.SetActive(true);
        roomList.Add(r);
        r.SetInformetion(entry.hostName, entry.hostIp, entry.hostPort);
    }

    /// <summary>Empties the list and destroys its entries.</summary>
    public void Clear()
    {
        Heard.Clear();
        foreach (var r in roomList)
            if (!r.IsDestroyed) r.gameObject.Destroy();
        roomList.Clear();
    }
}

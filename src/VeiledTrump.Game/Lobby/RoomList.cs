using System.Numerics;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using NetRoomList = VeiledTrump.Net.Discovery.RoomList;
using RoomEntry = VeiledTrump.Net.Discovery.RoomEntry;
using VeiledTrump.Game.Localization;

namespace VeiledTrump.Game.Lobby;

/// <summary>
/// The rooms heard since the list was last shown, one entry per host, stacked in <see cref="roomListContainer"/>.
/// The list is emptied each time it is shown; a room not heard for <see cref="SilentSeconds"/> leaves it.
/// </summary>
public sealed class RoomList : Component
{
    /// <summary>Design pixels from one entry to the next.</summary>
    public const float EntrySpacing = 62f;

    /// <summary>Entries shown at most; later rooms wait until the list is shown again.</summary>
    public const int MaxEntries = 5;

    /// <summary>Seconds without a broadcast after which a room counts as gone (rooms announce every second).</summary>
    public const double SilentSeconds = 4;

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
        Heard.RoomChanged += OnRoomChanged;
        Heard.RoomGone += OnRoomGone;
    }

    protected override void OnEnable() => Clear();

    protected override void Update()
    {
        if (App.Time.time > SilentSeconds) Heard.RemoveSilent(App.Time.time - SilentSeconds);
        if (emptyHint == null) return;
        emptyHint.gameObject.SetActive(roomList.Count == 0);
        emptyHint.text = Strings.Current[isListening?.Invoke() ?? true ? "say.looking" : "say.openAgain"];
    }

    /// <summary>Adds an entry for a room unless its host is listed already (then it counts as heard again).</summary>
    public void AddRoom(string data, string fromAddress, int port, string hostPlayer = "", int players = 0) =>
        Heard.AddRoom(data, fromAddress, port, hostPlayer, players, App.Time.time);

    private Room? Find(RoomEntry e) => roomList.FirstOrDefault(r => !r.IsDestroyed && r.hostIp == e.hostIp && r.hostPort == e.hostPort);

    private void OnRoomChanged(RoomEntry old, RoomEntry now) => Find(old)?.SetInformetion(now.hostName, now.hostIp, now.hostPort, now.hostPlayer, now.players);

    /// <summary>A room whose host went quiet leaves the list; those below move up.</summary>
    private void OnRoomGone(RoomEntry e)
    {
        var r = Find(e);
        if (r == null) return;
        roomList.Remove(r);
        r.gameObject.Destroy();
        for (int i = 0; i < roomList.Count; i++) roomList[i].gameObject.transform.localPixels = new Vector2(0, i * EntrySpacing);
    }

    private void OnRoomAdded(RoomEntry entry)
    {
        if (room == null || roomList.Count >= MaxEntries) return;
        var r = room(App);
        var go = r.gameObject;
        if (roomListContainer != null) go.SetParent(roomListContainer);
        go.transform.localPixels = new Vector2(0, roomList.Count * EntrySpacing);
        go.SetActive(true);
        roomList.Add(r);
        r.SetInformetion(entry.hostName, entry.hostIp, entry.hostPort, entry.hostPlayer, entry.players);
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

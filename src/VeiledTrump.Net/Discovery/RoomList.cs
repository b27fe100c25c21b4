namespace VeiledTrump.Net.Discovery;

/// <summary>The rooms heard since the list was last emptied: one entry per host, the first broadcast heard decides its name.</summary>
public sealed class RoomList
{
    private readonly HashSet<(string, int)> _seen = new();

    /// <summary>Sender addresses already listed, in order.</summary>
    public List<string> rooms { get; } = new();

    /// <summary>The entries, in the order first heard.</summary>
    public List<RoomEntry> roomList { get; } = new();

    /// <summary>A new entry was listed.</summary>
    public event Action<RoomEntry>? RoomAdded;

    /// <summary>A listed room was heard again with another host player or number of machines (the entry replaced).</summary>
    public event Action<RoomEntry, RoomEntry>? RoomChanged;

    /// <summary>A listed room has not been heard for a while: its host went away.</summary>
    public event Action<RoomEntry>? RoomGone;

    /// <summary>Adds an entry unless this host (address and game port) is listed already; a listed one is marked heard.</summary>
    public void AddRoom(string data, string fromAddress, int hostPort, string hostPlayer = "", int players = 0, double now = 0)
    {
        if (!_seen.Add((fromAddress, hostPort)))
        {
            int i = roomList.FindIndex(e => e.hostIp == fromAddress && e.hostPort == hostPort);
            if (i < 0) return;
            var old = roomList[i];
            old.LastHeard = now;
            if (old.hostPlayer == hostPlayer && old.players == players) return;
            // The room keeps the name first heard; who hosts and how many are in it follow the host.
            var changed = old with { hostPlayer = hostPlayer, players = players };
            changed.LastHeard = now;
            roomList[i] = changed;
            RoomChanged?.Invoke(old, changed);
            return;
        }
        rooms.Add(fromAddress);
        var entry = new RoomEntry(fromAddress, hostPort, data, hostPlayer, players) { LastHeard = now };
        roomList.Add(entry);
        RoomAdded?.Invoke(entry);
    }

    /// <summary>Drops the rooms not heard since <paramref name="since"/>.</summary>
    public void RemoveSilent(double since)
    {
        for (int i = roomList.Count - 1; i >= 0; i--)
        {
            var e = roomList[i];
            if (e.LastHeard >= since) continue;
            roomList.RemoveAt(i);
            _seen.Remove((e.hostIp, e.hostPort));
            rooms.Remove(e.hostIp);
            RoomGone?.Invoke(e);
        }
    }

    /// <summary>Empties the list (each time it is shown).</summary>
    public void Clear()
    {
        _seen.Clear();
        rooms.Clear();
        roomList.Clear();
    }
}

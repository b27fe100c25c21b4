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

    /// <summary>Adds an entry unless this host (address and game port) is listed already.</summary>
    public void AddRoom(string data, string fromAddress, int hostPort)
    {
        if (!_seen.Add((fromAddress, hostPort))) return;
        rooms.Add(fromAddress);
        var entry = new RoomEntry(fromAddress, hostPort, data);
        roomList.Add(entry);
        RoomAdded?.Invoke(entry);
    }

    /// <summary>Empties the list (each time it is shown).</summary>
    public void Clear()
    {
        _seen.Clear();
        rooms.Clear();
        roomList.Clear();
    }
}

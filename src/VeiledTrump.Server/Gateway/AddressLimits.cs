using System.Net;

namespace VeiledTrump.Server.Gateway;

/// <summary>
/// What each address may do: links open at once, rooms created an hour, wrong room codes a minute. Touched only by the
/// gateway's thread; entries with nothing left to count are dropped, so the table cannot grow without bound.
/// </summary>
internal sealed class AddressLimits(int linksPerAddress, int roomsPerHour, int wrongCodesPerMinute)
{
    private sealed class Entry
    {
        public int Links;
        public readonly Queue<long> Rooms = new();
        public readonly Queue<long> WrongCodes = new();
    }

    private readonly Dictionary<IPAddress, Entry> _entries = new();

    private Entry Of(IPAddress a)
    {
        if (!_entries.TryGetValue(a, out var e)) _entries[a] = e = new Entry();
        return e;
    }

    public bool TryOpenLink(IPAddress a)
    {
        var e = Of(a);
        if (e.Links >= linksPerAddress) return false;
        e.Links++;
        return true;
    }

    public void CloseLink(IPAddress a)
    {
        if (_entries.TryGetValue(a, out var e) && e.Links > 0) e.Links--;
    }

    public bool TryCreateRoom(IPAddress a, long nowMs)
    {
        var e = Of(a);
        Trim(e.Rooms, nowMs - 3_600_000);
        if (e.Rooms.Count >= roomsPerHour) return false;
        e.Rooms.Enqueue(nowMs);
        return true;
    }

    /// <summary>Whether the address has given too many wrong codes in the last minute to try another.</summary>
    public bool CodesBlocked(IPAddress a, long nowMs)
    {
        if (!_entries.TryGetValue(a, out var e)) return false;
        Trim(e.WrongCodes, nowMs - 60_000);
        return e.WrongCodes.Count >= wrongCodesPerMinute;
    }

    public void WrongCode(IPAddress a, long nowMs) => Of(a).WrongCodes.Enqueue(nowMs);

    public void Prune(long nowMs)
    {
        List<IPAddress>? empty = null;
        foreach (var (a, e) in _entries)
        {
            Trim(e.Rooms, nowMs - 3_600_000);
            Trim(e.WrongCodes, nowMs - 60_000);
            if (e.Links == 0 && e.Rooms.Count == 0 && e.WrongCodes.Count == 0) (empty ??= new()).Add(a);
        }
        if (empty != null) foreach (var a in empty) _entries.Remove(a);
    }

    private static void Trim(Queue<long> q, long before)
    {
        while (q.Count > 0 && q.Peek() < before) q.Dequeue();
    }
}

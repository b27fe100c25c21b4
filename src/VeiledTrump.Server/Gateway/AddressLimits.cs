using System.Net;

namespace VeiledTrump.Server.Gateway;

/// <summary>
/// What each address may do, over all its links: links open at once, rooms created an hour, wrong room codes a minute,
/// messages and bytes a second (each a bucket that holds two seconds' worth, so a burst passes). Touched only by the
/// gateway's thread; entries with nothing left to count are dropped, so the table cannot grow without bound.
/// </summary>
internal sealed class AddressLimits(int linksPerAddress, int roomsPerHour, int wrongCodesPerMinute, int messagesPerSecond = 20, int bytesPerSecond = 8192)
{
    private sealed class Entry
    {
        public int Links;
        public readonly Queue<long> Rooms = new();
        public readonly Queue<long> WrongCodes = new();
        public double Messages = double.NaN, Bytes;
        public long FilledAtMs;
    }

    /// <summary>
    /// Takes one message of <paramref name="bytes"/> from the address's buckets; false (and nothing taken) when either is
    /// short: the address sends faster than its links together may.
    /// </summary>
    public bool TrySend(IPAddress a, int bytes, long nowMs)
    {
        var e = Of(a);
        double messagesBurst = 2.0 * messagesPerSecond, bytesBurst = 2.0 * bytesPerSecond;
        if (double.IsNaN(e.Messages)) (e.Messages, e.Bytes) = (messagesBurst, bytesBurst);
        else
        {
            double seconds = Math.Max(0, nowMs - e.FilledAtMs) / 1000.0;
            e.Messages = Math.Min(messagesBurst, e.Messages + seconds * messagesPerSecond);
            e.Bytes = Math.Min(bytesBurst, e.Bytes + seconds * bytesPerSecond);
        }
        e.FilledAtMs = nowMs;
        if (e.Messages < 1 || e.Bytes < bytes) return false;
        e.Messages -= 1;
        e.Bytes -= bytes;
        return true;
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
            // A bucket left alone refills within two seconds: an address with nothing else counted is forgotten after that.
            bool full = double.IsNaN(e.Messages) || nowMs - e.FilledAtMs > 2_000;
            if (e.Links == 0 && e.Rooms.Count == 0 && e.WrongCodes.Count == 0 && full) (empty ??= new()).Add(a);
        }
        if (empty != null) foreach (var a in empty) _entries.Remove(a);
    }

    private static void Trim(Queue<long> q, long before)
    {
        while (q.Count > 0 && q.Peek() < before) q.Dequeue();
    }
}

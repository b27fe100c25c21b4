using System.Globalization;
using System.Text;
using Microsoft.Extensions.Logging;
using Orleans.Serialization;
using Orleans.Storage;
using VeiledTrump.Server.Rooms;

namespace VeiledTrump.Server.Storage;

/// <summary>
/// Grain state in one file per grain under a folder, in Orleans' own binary format, written atomically (a temporary
/// file renamed over the old one, flushed to the disk first when asked), so that a kill at any moment leaves either the
/// old state or the new one.
/// </summary>
public sealed class FileGrainStorage : IGrainStorage
{
    private readonly string _dir;
    private readonly bool _fsync;
    private readonly Serializer _serializer;
    private readonly ILogger _log;

    public FileGrainStorage(string dir, bool fsync, Serializer serializer, ILogger log)
    {
        _dir = dir;
        _fsync = fsync;
        _serializer = serializer;
        _log = log;
        Directory.CreateDirectory(dir);
    }

    /// <summary>The file of a grain's state. Keys are spelled with safe characters only, so no key can name another path.</summary>
    public string PathOf(string stateName, GrainId grainId) => Path.Combine(_dir, Safe(stateName) + "-" + Safe(grainId.Type.ToString() ?? "") + "-" + Safe(grainId.Key.ToString() ?? "") + ".state");

    private static string Safe(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (char c in s)
        {
            if (c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9')) sb.Append(c);
            else sb.Append('_').Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    public Task ReadStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
    {
        var path = PathOf(stateName, grainId);
        lock (_journals) _journals.Remove(path);
        if (!File.Exists(path))
        {
            grainState.RecordExists = false;
            grainState.ETag = null;
            return Task.CompletedTask;
        }
        var bytes = File.ReadAllBytes(path);
        try
        {
            grainState.State = _serializer.Deserialize<T>(bytes);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A damaged file must not be taken for an empty room (a new one would overwrite it): keep it aside and say so.
            var aside = path + ".damaged";
            File.Move(path, aside, overwrite: true);
            _log.LogError("State file {Path} cannot be read ({Error}); kept as {Aside}", path, e.Message, aside);
            grainState.RecordExists = false;
            grainState.ETag = null;
            return Task.CompletedTask;
        }
        if (grainState.State is RoomState room) ReadJournal(path, room);
        grainState.RecordExists = true;
        grainState.ETag = File.GetLastWriteTimeUtc(path).Ticks.ToString(CultureInfo.InvariantCulture);
        return Task.CompletedTask;
    }

    public Task WriteStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
    {
        var path = PathOf(stateName, grainId);
        if (grainState.State is RoomState room) WriteRoom(path, room);
        else AtomicFile.Write(path, _serializer.SerializeToArray(grainState.State), _fsync);
        grainState.RecordExists = true;
        grainState.ETag = DateTime.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture);
        return Task.CompletedTask;
    }

    // ---- rooms: the set-up rewritten when it changes, the moves appended ----

    /// <summary>What is on the disk for a room: the set-up's bytes and how many moves the journal holds.</summary>
    private sealed class Journal
    {
        public byte[] Header = [];
        public int Moves;
        /// <summary>The set-up as last written, to tell without serialising it whether it changed (it does at a join, not at a move).</summary>
        public RoomState? Seen;
        public long TouchedAtMs = long.MinValue;
    }

    /// <summary>The set-up file's time (the room's last activity, for the idle sweep) is brought forward at most this often.</summary>
    private const long TouchEveryMs = 250;

    private readonly Dictionary<string, Journal> _journals = new();

    private static string JournalOf(string path) => Path.ChangeExtension(path, ".moves");

    /// <summary>
    /// A move is two bytes appended to the room's journal: no rewrite of the whole room and no rename, which on most
    /// file systems forces the data out at once. A kill in the middle of an append leaves half a move, read as none.
    /// </summary>
    private void WriteRoom(string path, RoomState room)
    {
        lock (_journals)
        {
            if (!_journals.TryGetValue(path, out var j) || !File.Exists(path))
            {
                j = new Journal();
                _journals[path] = j;
                AtomicFile.Write(JournalOf(path), ReadOnlySpan<byte>.Empty, _fsync);
            }
            if (j.Seen == null || !SameSetUp(j.Seen, room))
            {
                var setUp = SetUpOf(room);
                var header = _serializer.SerializeToArray(setUp);
                if (!header.AsSpan().SequenceEqual(j.Header))
                {
                    AtomicFile.Write(path, header, _fsync);
                    j.Header = header;
                }
                j.Seen = setUp;
            }
            if (room.Moves.Count < j.Moves)
            {
                // Fewer moves than stored: never the case for a room that only adds them; rewrite to stay truthful.
                AtomicFile.Write(JournalOf(path), Pack(room.Moves, 0), _fsync);
                j.Moves = room.Moves.Count;
            }
            else if (room.Moves.Count > j.Moves)
            {
                using var f = new FileStream(JournalOf(path), FileMode.Append, FileAccess.Write, FileShare.Read, 1, FileOptions.None);
                f.Write(Pack(room.Moves, j.Moves));
                if (_fsync) f.Flush(flushToDisk: true);
                j.Moves = room.Moves.Count;
            }
            // The set-up file's time is the room's last activity, for the idle sweep.
            long now = Environment.TickCount64;
            if (now - j.TouchedAtMs >= TouchEveryMs)
            {
                File.SetLastWriteTimeUtc(path, DateTime.UtcNow);
                j.TouchedAtMs = now;
            }
        }
    }

    /// <summary>What the set-up file holds of a room (its moves go to the journal), copied so that later changes show.</summary>
    private static RoomState SetUpOf(RoomState room) => new()
    {
        Seed = room.Seed, HumanSeats = room.HumanSeats, Games = room.Games, Names = (string[])room.Names.Clone(), Kinds = (int[])room.Kinds.Clone(),
        TicketHashes = (string[])room.TicketHashes.Clone(), Started = room.Started, CreatedUtc = room.CreatedUtc, LastActiveUtc = room.CreatedUtc,
    };

    private static bool SameSetUp(RoomState a, RoomState b) =>
        a.Seed == b.Seed && a.HumanSeats == b.HumanSeats && a.Games == b.Games && a.Started == b.Started && a.CreatedUtc == b.CreatedUtc
        && a.Names.AsSpan().SequenceEqual(b.Names) && a.Kinds.AsSpan().SequenceEqual(b.Kinds) && a.TicketHashes.AsSpan().SequenceEqual(b.TicketHashes);

    private static byte[] Pack(List<int> moves, int from)
    {
        var bytes = new byte[2 * (moves.Count - from)];
        for (int i = from; i < moves.Count; i++)
        {
            bytes[2 * (i - from)] = (byte)moves[i];
            bytes[2 * (i - from) + 1] = (byte)(moves[i] >> 8);
        }
        return bytes;
    }

    private void ReadJournal(string path, RoomState room)
    {
        var journal = JournalOf(path);
        var bytes = File.Exists(journal) ? File.ReadAllBytes(journal) : [];
        int n = bytes.Length / 2;
        if (bytes.Length % 2 != 0) _log.LogWarning("Journal {Path} ends in half a move (cut by a kill); it is left out", journal);
        room.Moves = new List<int>(Math.Max(n, room.Moves.Count));
        for (int i = 0; i < n; i++) room.Moves.Add(bytes[2 * i] | (bytes[2 * i + 1] << 8));
        room.LastActiveUtc = File.GetLastWriteTimeUtc(path);
        lock (_journals) _journals[path] = new Journal { Header = [], Moves = n };
        if (bytes.Length % 2 != 0) AtomicFile.Write(journal, bytes.AsSpan(0, 2 * n), _fsync);
    }

    public Task ClearStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
    {
        var path = PathOf(stateName, grainId);
        lock (_journals) _journals.Remove(path);
        if (File.Exists(path)) File.Delete(path);
        if (File.Exists(JournalOf(path))) File.Delete(JournalOf(path));
        grainState.RecordExists = false;
        grainState.ETag = null;
        grainState.State = Activator.CreateInstance<T>();
        return Task.CompletedTask;
    }

    /// <summary>Removes the files of rooms left untouched for longer than <paramref name="idle"/> (rooms nobody came back to).</summary>
    public static int Sweep(string dir, TimeSpan idle)
    {
        int removed = 0;
        var cutoff = DateTime.UtcNow - idle;
        if (!Directory.Exists(dir)) return 0;
        foreach (var f in Directory.EnumerateFiles(dir))
        {
            try
            {
                var written = File.GetLastWriteTimeUtc(f);
                if (f.EndsWith(".tmp", StringComparison.Ordinal))
                {
                    if (written < DateTime.UtcNow.AddMinutes(-1)) { File.Delete(f); removed++; }
                    continue;
                }
                // A room's set-up file carries its last activity; its journal goes with it.
                if (!f.EndsWith(".state", StringComparison.Ordinal) || written >= cutoff) continue;
                File.Delete(f);
                removed++;
                var journal = JournalOf(f);
                if (File.Exists(journal)) File.Delete(journal);
            }
            catch (IOException) { }
        }
        return removed;
    }
}

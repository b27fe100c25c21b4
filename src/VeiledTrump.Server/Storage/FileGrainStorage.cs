using System.Globalization;
using System.Text;
using Microsoft.Extensions.Logging;
using Orleans.Serialization;
using Orleans.Storage;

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
        grainState.RecordExists = true;
        grainState.ETag = File.GetLastWriteTimeUtc(path).Ticks.ToString(CultureInfo.InvariantCulture);
        return Task.CompletedTask;
    }

    public Task WriteStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
    {
        var path = PathOf(stateName, grainId);
        var bytes = _serializer.SerializeToArray(grainState.State);
        AtomicFile.Write(path, bytes, _fsync);
        grainState.RecordExists = true;
        grainState.ETag = File.GetLastWriteTimeUtc(path).Ticks.ToString(CultureInfo.InvariantCulture);
        return Task.CompletedTask;
    }

    public Task ClearStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
    {
        var path = PathOf(stateName, grainId);
        if (File.Exists(path)) File.Delete(path);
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
                if (f.EndsWith(".tmp", StringComparison.Ordinal) ? written < DateTime.UtcNow.AddMinutes(-1) : written < cutoff)
                {
                    File.Delete(f);
                    removed++;
                }
            }
            catch (IOException) { }
        }
        return removed;
    }
}

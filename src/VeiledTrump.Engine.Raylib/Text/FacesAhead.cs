using System.Globalization;

namespace VeiledTrump.Engine.Raylib.Text;

/// <summary>
/// The faces the first frame drew with last time, rasterised again on workers while the window opens, so that the
/// first frame only makes their textures. The list is kept in a small file; a face it names that the frame does not
/// ask for costs only a worker's time, and a face the frame asks for that it lacks is made then, as without it.
/// </summary>
internal sealed class FacesAhead : IDisposable
{
    /// <summary>More faces than any screen's first frame uses: a longer list is not one this program wrote.</summary>
    private const int MaxFaces = 24;

    private readonly string _listPath;
    private readonly Task<Dictionary<(bool Bold, int Pixels), Task<FaceRaster?>>> _work;
    private readonly List<(bool Bold, int Pixels)> _listed;

    private FacesAhead(string listPath, List<(bool, int)> listed, Task<Dictionary<(bool, int), Task<FaceRaster?>>> work)
    {
        _listPath = listPath;
        _listed = listed;
        _work = work;
    }

    /// <summary>Starts rasterising the listed faces once the font files are known.</summary>
    public static FacesAhead Start(Task<FontFiles> files, string listPath, int[] codepoints)
    {
        var listed = Read(listPath);
        var work = files.ContinueWith(t =>
        {
            var faces = new Dictionary<(bool, int), Task<FaceRaster?>>();
            if (!t.IsCompletedSuccessfully || listed.Count == 0) return faces;
            var bytes = new Dictionary<string, Lazy<byte[]>>(StringComparer.Ordinal);
            foreach (var (bold, px) in listed)
            {
                var path = bold ? t.Result.Bold : t.Result.Regular;
                if (path == null) continue;
                if (!bytes.TryGetValue(path, out var file)) bytes[path] = file = new Lazy<byte[]>(() => ReadFont(path));
                faces[(bold, px)] = Task.Run(() => FaceRaster.Make(file.Value, px, codepoints));
            }
            return faces;
        }, TaskScheduler.Default);
        return new FacesAhead(listPath, listed, work);
    }

    /// <summary>The face rasterised ahead for this style and size, or null; each is handed out once.</summary>
    public FaceRaster? Take(bool bold, int pixels)
    {
        var faces = _work.GetAwaiter().GetResult();
        lock (faces)
        {
            if (!faces.Remove((bold, pixels), out var task)) return null;
            return task.GetAwaiter().GetResult();
        }
    }

    /// <summary>Keeps the faces the first frame drew with for the next start, when they differ from the list read.</summary>
    public void Keep(IEnumerable<(bool Bold, int Pixels)> drawn)
    {
        var list = drawn.Distinct().OrderBy(f => f.Bold).ThenBy(f => f.Pixels).Take(MaxFaces).ToList();
        if (list.SequenceEqual(_listed.OrderBy(f => f.Bold).ThenBy(f => f.Pixels))) return;
        try
        {
            var dir = Path.GetDirectoryName(_listPath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Written whole and then moved into place: two windows starting at once never read half a list.
            var tmp = _listPath + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp";
            File.WriteAllLines(tmp, list.Select(f => (f.Bold ? "bold " : "regular ") + f.Pixels.ToString(CultureInfo.InvariantCulture)));
            File.Move(tmp, _listPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the next start's head start is lost.
        }
    }

    /// <summary>The list as written by <see cref="Keep"/>; lines it cannot read are passed over.</summary>
    internal static List<(bool Bold, int Pixels)> Read(string path)
    {
        var list = new List<(bool, int)>();
        string[] lines;
        try
        {
            if (!File.Exists(path)) return list;
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return list;
        }
        foreach (var line in lines)
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 2 || parts[0] is not ("regular" or "bold")) continue;
            if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int px)) continue;
            if (px < FontSizes.Min || px > FontSizes.Max || FontSizes.Quantize(px) != px) continue;
            var face = (parts[0] == "bold", px);
            if (!list.Contains(face)) list.Add(face);
            if (list.Count == MaxFaces) break;
        }
        return list;
    }

    private static byte[] ReadFont(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>Frees the faces rasterised ahead and never taken.</summary>
    public void Dispose()
    {
        try
        {
            if (!_work.Wait(TimeSpan.FromSeconds(5))) return;
        }
        catch (AggregateException)
        {
            return;
        }
        var faces = _work.Result;
        lock (faces)
        {
            foreach (var task in faces.Values)
            {
                try
                {
                    task.GetAwaiter().GetResult()?.Dispose();
                }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
                {
                    // Nothing was made to free.
                }
            }
            faces.Clear();
        }
    }
}

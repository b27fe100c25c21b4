using System.Text.Json;

namespace VeiledTrump.Engine.Services;

/// <summary>
/// Settings in a small JSON file, written atomically (temporary file, then rename) after every change.
/// A missing file gives the defaults; a corrupt or unreadable one gives the defaults and a log line.
/// </summary>
public sealed class JsonFileSettingsStore : MemorySettingsStore
{
    private readonly string _path;
    private readonly IDebugLog? _log;

    public JsonFileSettingsStore(string path, IDebugLog? log = null)
    {
        _path = path;
        _log = log;
        Load();
    }

    /// <summary>
    /// Hides System.IO.Path inside this class, hence the fully qualified calls.
    /// </summary>
    public string Path => _path;

    /// <summary>The settings file under the user's configuration folder.</summary>
    public static string DefaultPath()
    {
        var baseDir = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        // An empty variable counts as unset; combining with it would give a path relative to the
        // working directory.
        if (string.IsNullOrEmpty(baseDir))
            baseDir = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return System.IO.Path.Combine(baseDir, "veiled-trump", "settings.json");
    }

    private void Load()
    {
        if (!File.Exists(_path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(_path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("The settings file does not hold an object.");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    // A number that is no 32-bit integer, such as 1.5, matches no case and is
                    // skipped like booleans and nested values; the next write drops it from the
                    // file.
                    case JsonValueKind.Number when p.Value.TryGetInt32(out var i): Ints[p.Name] = i; break;
                    case JsonValueKind.String: Strings[p.Name] = p.Value.GetString() ?? ""; break;
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Ints.Clear();
            Strings.Clear();
            _log?.Log($"Settings file {_path} could not be read ({e.Message}); using defaults.");
        }
    }

    protected override void Changed()
    {
        try
        {
            var dir = System.IO.Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var tmp = _path + ".tmp";
            // Readable by its owner only: it can hold a ticket back to a seat in a running game.
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var fs = new FileStream(tmp, options))
            using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                foreach (var (k, v) in Ints.OrderBy(x => x.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
                foreach (var (k, v) in Strings.OrderBy(x => x.Key, StringComparer.Ordinal)) w.WriteString(k, v);
                w.WriteEndObject();
            }
            File.Move(tmp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Log($"Settings file {_path} could not be written ({e.Message}).");
        }
    }
}

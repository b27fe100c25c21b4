using System.Globalization;
using System.Text;

namespace VeiledTrump.Engine.Services;

/// <summary>
/// The program's log: each line is kept in memory (the last ones go into a crash report), echoed to a writer when
/// given one, and appended to veiledtrump.log in the state folder. When the file passes its size cap it becomes
/// veiledtrump.1.log, the older ones move one number up, and the oldest beyond the kept generations is deleted.
/// A log file that cannot be written leaves the log in memory only: the game never stops for its log.
/// </summary>
public sealed class FileLog : IDebugLog, IDisposable
{
    public const string FileName = "veiledtrump.log";

    private readonly object _gate = new();
    private readonly List<string> _lines = new();
    private readonly TextWriter? _echo;
    private readonly long _maxBytes;
    private readonly int _generations;
    private readonly int _keep;
    private StreamWriter? _file;
    private long _written;

    public FileLog(string directory, LogLevel level = LogLevel.Info, TextWriter? echo = null, long maxBytes = 1 << 20, int generations = 3, int keep = 2000)
    {
        Directory = directory;
        Level = level;
        _echo = echo;
        _maxBytes = Math.Max(1024, maxBytes);
        _generations = Math.Max(1, generations);
        _keep = keep;
        try
        {
            System.IO.Directory.CreateDirectory(directory);
            Open();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            OpenError = e.Message;
        }
    }

    public string Directory { get; }

    public LogLevel Level { get; }

    /// <summary>The file being written.</summary>
    public string FilePath => Path.Combine(Directory, FileName);

    /// <summary>Why the log file could not be opened, or null when it is written.</summary>
    public string? OpenError { get; private set; }

    /// <summary>The path of an older generation: 1 is the most recent.</summary>
    public string Generation(int n) => Path.Combine(Directory, $"veiledtrump.{n}.log");

    public IReadOnlyList<string> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    public void Log(string line) => Log(LogLevel.Info, line);

    public void Log(LogLevel level, string line)
    {
        if (level > Level) return;
        lock (_gate)
        {
            if (_lines.Count >= _keep) _lines.RemoveRange(0, _keep / 2);
            _lines.Add(line);
            _echo?.WriteLine(line);
            if (_file == null) return;
            try
            {
                var stamped = string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {Tag(level)} {line}");
                _file.WriteLine(stamped);
                _file.Flush();
                _written += Encoding.UTF8.GetByteCount(stamped) + 1;
                if (_written >= _maxBytes) Rotate();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A full disk or a folder taken away: go on in memory.
                OpenError = e.Message;
                _file.Dispose();
                _file = null;
            }
        }
    }

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Error => "ERROR",
        LogLevel.Warning => "WARN ",
        LogLevel.Debug => "DEBUG",
        _ => "INFO ",
    };

    private void Open()
    {
        var fs = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _written = fs.Length;
        _file = new StreamWriter(fs, new UTF8Encoding(false));
        // A run that starts on a full file starts a fresh one.
        if (_written >= _maxBytes) Rotate();
    }

    private void Rotate()
    {
        _file?.Dispose();
        _file = null;
        var oldest = Generation(_generations);
        if (File.Exists(oldest)) File.Delete(oldest);
        for (int n = _generations - 1; n >= 1; n--)
            if (File.Exists(Generation(n))) File.Move(Generation(n), Generation(n + 1));
        if (File.Exists(FilePath)) File.Move(FilePath, Generation(1));
        var fs = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _written = 0;
        _file = new StreamWriter(fs, new UTF8Encoding(false));
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}

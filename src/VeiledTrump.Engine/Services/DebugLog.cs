namespace VeiledTrump.Engine.Services;

/// <summary>The engine's debug log.</summary>
public interface IDebugLog
{
    void Log(string line);
    IReadOnlyList<string> Lines { get; }

    /// <summary>A line at a level; a log that keeps no levels takes what is at most informational.</summary>
    void Log(LogLevel level, string line)
    {
        if (level <= LogLevel.Info) Log(line);
    }
}

/// <summary>Keeps the last lines in memory and, when given a writer, echoes them there.</summary>
public sealed class DebugLog : IDebugLog
{
    private readonly List<string> _lines = new();
    private readonly TextWriter? _echo;
    private readonly int _keep;

    public DebugLog(TextWriter? echo = null, int keep = 2000)
    {
        _echo = echo;
        _keep = keep;
    }

    public IReadOnlyList<string> Lines => _lines;

    public void Log(string line)
    {
        if (_lines.Count >= _keep) _lines.RemoveRange(0, _keep / 2);
        _lines.Add(line);
        _echo?.WriteLine(line);
    }
}

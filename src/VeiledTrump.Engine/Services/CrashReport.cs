using System.Globalization;
using System.Text;

namespace VeiledTrump.Engine.Services;

/// <summary>
/// A crash report: a text file beside the log with the program's version and system, the error, what the game was
/// doing (the seed, and the hand being played as a line of the hand history so it can be replayed), and the last lines
/// of the log.
/// </summary>
public static class CrashReport
{
    public const int LogLinesKept = 200;

    /// <summary>Writes the report into <paramref name="directory"/> and gives its path; null when it could not be written.</summary>
    public static string? Write(string directory, Exception error, IReadOnlyList<string> logLines, IEnumerable<(string Name, string Value)> context,
        DateTime? at = null)
    {
        var when = at ?? DateTime.UtcNow;
        try
        {
            Directory.CreateDirectory(directory);
            var name = string.Create(CultureInfo.InvariantCulture, $"crash-{when:yyyyMMdd-HHmmss}");
            var path = Path.Combine(directory, name + ".txt");
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(directory, string.Create(CultureInfo.InvariantCulture, $"{name}-{n}.txt"));
            File.WriteAllText(path, Text(error, logLines, context, when), new UTF8Encoding(false));
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    public static string Text(Exception error, IReadOnlyList<string> logLines, IEnumerable<(string Name, string Value)> context, DateTime when)
    {
        var b = new StringBuilder();
        b.AppendLine("Veiled Trump crash report");
        b.AppendLine(string.Create(CultureInfo.InvariantCulture, $"time: {when:yyyy-MM-dd HH:mm:ss} UTC"));
        foreach (var (n, v) in context) b.Append(n).Append(": ").AppendLine(v);
        b.AppendLine();
        b.AppendLine("error:");
        b.AppendLine(error.ToString());
        b.AppendLine();
        int from = Math.Max(0, logLines.Count - LogLinesKept);
        b.AppendLine(string.Create(CultureInfo.InvariantCulture, $"last {logLines.Count - from} log lines:"));
        for (int i = from; i < logLines.Count; i++) b.AppendLine(logLines[i]);
        return b.ToString();
    }
}

/*
 * Checks the file log, the choice of its folder and the crash report against real files in a
 * temporary folder. The log tests write through FileLog, dispose it so the file is closed, and
 * then read the results back from disk. The folder choice is tested with made-up environment
 * values, so the machine's own settings play no part.
 */
using VeiledTrump.Engine.Services;

namespace VeiledTrump.Engine.Tests;

public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// folder name; the folder itself is not created here.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vt-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void The_file_rotates_at_its_cap_and_keeps_only_the_newest_generations()
    {
        using (var log = new FileLog(_dir, maxBytes: 2048, generations: 3))
        {
            // 400 lines of at least 50 characters come to 20,000 bytes or more, while four files
            // of 2048 bytes hold about 8 KB, so the oldest generations have to be dropped.
            for (int i = 0; i < 400; i++) log.Log($"line {i:D4} " + new string('x', 40));
            Assert.Null(log.OpenError);
        }
        var files = Directory.GetFiles(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "veiledtrump.1.log", "veiledtrump.2.log", "veiledtrump.3.log", "veiledtrump.log" }, files);
        // The 200 bytes of slack leave room for a line that carries a file past its cap.
        foreach (var f in Directory.GetFiles(_dir)) Assert.True(new FileInfo(f).Length <= 2048 + 200, f);
        // The newest lines are in the current file, the ones just before them one generation down, the oldest gone.
        Assert.Contains("line 0399", File.ReadAllText(Path.Combine(_dir, "veiledtrump.log")));
        // The last line of generation 1 and the first of the current file must have consecutive
        // numbers, which shows that no line is lost or doubled at a rotation.
        var first = File.ReadAllLines(Path.Combine(_dir, "veiledtrump.1.log"))[^1];
        var current = File.ReadAllLines(Path.Combine(_dir, "veiledtrump.log"))[0];
        Assert.Equal(Number(first) + 1, Number(current));
        Assert.DoesNotContain("line 0000", string.Concat(Directory.GetFiles(_dir).Select(File.ReadAllText)));
    }

    private static int Number(string line) => int.Parse(line.Split("line ")[1][..4], System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void A_new_run_appends_and_the_level_decides_what_is_kept()
    {
        using (var log = new FileLog(_dir, LogLevel.Info)) log.Log("first run");
        using (var log = new FileLog(_dir, LogLevel.Warning))
        {
            log.Log("info is dropped");
            log.Log(LogLevel.Debug, "debug is dropped");
            log.Log(LogLevel.Error, "an error");
            // The level filters the lines in memory as well as the file, and the earlier run's
            // line is not loaded back into them.
            Assert.Equal(new[] { "an error" }, log.Lines);
        }
        var text = File.ReadAllLines(Path.Combine(_dir, FileLog.FileName));
        Assert.Equal(2, text.Length);
        Assert.EndsWith("INFO  first run", text[0]);
        Assert.EndsWith("ERROR an error", text[1]);
    }

    [Fact]
    public void A_log_folder_that_cannot_be_made_leaves_the_log_in_memory()
    {
        Directory.CreateDirectory(_dir);
        // A plain file stands where the log's parent folder would have to be, so creating the
        // folder fails.
        var blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "");
        using var log = new FileLog(Path.Combine(blocker, "logs"));
        log.Log("still kept");
        Assert.NotNull(log.OpenError);
        Assert.Equal(new[] { "still kept" }, log.Lines);
    }

    /// <summary>
    /// The cases show the precedence: an override beats everything, a relative XDG path is ignored
    /// in favour of the home folder, and macOS does not look at XDG at all.
    /// </summary>
    [Theory]
    [InlineData(false, false, "/own", "/x", "/h", "/la", "/own")]
    [InlineData(false, false, null, "/x", "/h", null, "/x/veiled-trump")]
    [InlineData(false, false, null, "relative", "/h", null, "/h/.local/state/veiled-trump")]
    [InlineData(false, false, null, null, "/h", null, "/h/.local/state/veiled-trump")]
    [InlineData(false, true, null, "/x", "/h", null, "/h/Library/Logs/veiled-trump")]
    [InlineData(true, false, null, null, "/h", "/la", "/la/veiled-trump")]
    public void The_state_folder_follows_the_override_then_the_system(bool windows, bool mac, string? own, string? xdg, string? home, string? local, string want)
    {
        var env = new Dictionary<string, string?> { [StateDirectory.Variable] = own, ["XDG_STATE_HOME"] = xdg, ["HOME"] = home, ["LOCALAPPDATA"] = local };
        var got = StateDirectory.Resolve(k => env.GetValueOrDefault(k), windows, mac);
        // Separators are made uniform on both sides, so the cases for each system can run on any
        // system.
        Assert.Equal(want.Replace('/', Path.DirectorySeparatorChar), got.Replace('/', Path.DirectorySeparatorChar));
    }

    [Fact]
    public void A_crash_report_holds_the_context_the_error_and_the_last_log_lines_and_never_overwrites_one()
    {
        // With 50 lines more than the report keeps, "log 0" to "log 49" must fall out and "log 50"
        // becomes the first one kept.
        var lines = Enumerable.Range(0, CrashReport.LogLinesKept + 50).Select(i => $"log {i}").ToList();
        Exception error;
        // The exception is really thrown so that it carries a stack trace; the check for this
        // test's own name relies on that.
        try { throw new InvalidOperationException("boom"); }
        catch (InvalidOperationException e) { error = e; }
        var at = new DateTime(2026, 12, 31, 1, 2, 3, DateTimeKind.Utc);
        var a = CrashReport.Write(_dir, error, lines, [("seed", "42"), ("hand", "{\"game\":1}")], at);
        // The same time is passed again, so a file name made from the time alone would collide
        // with the first report.
        var b = CrashReport.Write(_dir, error, lines, [], at);
        Assert.NotNull(a);
        Assert.NotNull(b);
        Assert.NotEqual(a, b);
        var text = File.ReadAllText(a!);
        Assert.Contains("seed: 42", text);
        Assert.Contains("hand: {\"game\":1}", text);
        Assert.Contains("InvalidOperationException: boom", text);
        Assert.Contains(nameof(A_crash_report_holds_the_context_the_error_and_the_last_log_lines_and_never_overwrites_one), text);
        Assert.Contains($"log {lines.Count - 1}", text);
        // The line break is part of the search so that longer numbers beginning with 49 do not
        // match.
        Assert.DoesNotContain("log 49\n", text.ReplaceLineEndings("\n"));
        Assert.Contains("log 50\n", text.ReplaceLineEndings("\n"));
    }
}

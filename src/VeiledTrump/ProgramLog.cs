using System.Runtime.InteropServices;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.Raylib;
using VeiledTrump.Engine.Services;
using VeiledTrump.Players.History;

namespace VeiledTrump;

/// <summary>
/// The window's log file and crash reports, in the state folder: the log opens with what the program is and where it
/// runs; an error that ends the run leaves a report beside it, and a window that says where the report is.
/// </summary>
internal sealed class ProgramLog : IDisposable
{
    /// <summary>A test hook: the window run throws at this game time (seconds), so the crash path can be seen end to end.</summary>
    public const string CrashAtVariable = "VEILEDTRUMP_CRASH_AT";

    private static ProgramLog? _current;
    private readonly List<(string, string)> _context = new();

    private ProgramLog(FileLog log) => Log = log;

    public FileLog Log { get; }

    /// <summary>Opens the log in the state folder and writes its heading; errors on other threads also leave a report.</summary>
    public static ProgramLog Open(LogLevel level, TextWriter? echo)
    {
        var log = new FileLog(StateDirectory.Resolve(), level, echo);
        var p = new ProgramLog(log);
        p.Note("version", AppVersion.Text);
        p.Note("system", $"{RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), .NET {Environment.Version}");
        log.Log($"Veiled Trump {AppVersion.Text} on {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), .NET {Environment.Version}");
        log.Log($"Log: {log.FilePath} (level {level.ToString().ToLowerInvariant()})");
        if (log.OpenError != null) Console.Error.WriteLine($"The log file cannot be written ({log.OpenError}); logging to the console only.");
        if (Interlocked.Exchange(ref _current, p) == null)
        {
            AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            {
                if (e.ExceptionObject is Exception ex && _current is { } cur)
                {
                    var path = cur.Report(ex);
                    Console.Error.WriteLine(path != null ? $"Veiled Trump stopped on an error; the report is {path}" : ex.ToString());
                }
            };
            TaskScheduler.UnobservedTaskException += (_, e) => _current?.Log.Log(LogLevel.Warning, "A background task failed: " + e.Exception.GetBaseException().Message);
        }
        return p;
    }

    /// <summary>A fact for the crash report's heading (the seed, the settings file).</summary>
    public void Note(string name, string value)
    {
        lock (_context) _context.Add((name, value));
    }

    /// <summary>The settings at start, for the log: a value whose key names a secret is only said to be set.</summary>
    public void LogSettings(ISettingsStore settings, string path)
    {
        Log.Log("Settings: " + path);
        if (settings is not MemorySettingsStore m) return;
        foreach (var (k, v) in m.Entries())
            Log.Log($"  {k} = {(IsSecret(k) ? "(set)" : v.Length > 80 ? v[..80] + "..." : v)}");
    }

    internal static bool IsSecret(string key) =>
        key.Contains("password", StringComparison.OrdinalIgnoreCase) || key.Contains("secret", StringComparison.OrdinalIgnoreCase)
        || key.Contains("token", StringComparison.OrdinalIgnoreCase) || key.EndsWith("key", StringComparison.OrdinalIgnoreCase)
        // A kept rejoin ticket gives its seat back to whoever shows it.
        || key.Contains("rejoin", StringComparison.OrdinalIgnoreCase) || key.Contains("ticket", StringComparison.OrdinalIgnoreCase);

    /// <summary>Writes a crash report with the hand the App was playing; gives its path, or null when it could not be written.</summary>
    public string? Report(Exception error, App? app = null)
    {
        List<(string, string)> context;
        lock (_context) context = new(_context);
        var game = app != null ? GameSoFar(app) : [];
        if (game.Count > 0)
            context.Add(("hand", HandHistoryRecorder.Line(game[^1]) + (game[^1].Unfinished ? "" : " (the last finished hand; none was in play)")));
        else context.Add(("hand", "none played yet"));
        Log.Log(LogLevel.Error, "Stopped on an error: " + error);
        var path = CrashReport.Write(Log.Directory, error, Log.Lines, context);
        if (path == null) return null;
        Log.Log(LogLevel.Error, "Crash report: " + path);
        if (game.Count > 0)
        {
            // The game up to the error as a hand history of its own: `veiledtrump replay` shows it hand by hand.
            var history = Path.ChangeExtension(path, ".jsonl");
            try
            {
                File.WriteAllLines(history, game.Select(HandHistoryRecorder.Line));
                File.AppendAllText(path, $"{Environment.NewLine}The game up to the error, to replay: veiledtrump replay \"{history}\"{Environment.NewLine}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Log(LogLevel.Warning, $"The game's history could not be written beside the report ({e.Message}).");
            }
        }
        return path;
    }

    /// <summary>The table's game so far: its finished hands, then the hand in play marked unfinished, numbered as one game.</summary>
    private static List<HandHistoryRecorder.Hand> GameSoFar(App app)
    {
        using (app.Enter())
        {
            var hands = new List<HandHistoryRecorder.Hand>(app.Services.Get<VeiledTrump.Game.Replay.CurrentGameHands>()?.Hands ?? []);
            if (app.Services.Get<HandHistoryRecorder>()?.Current is { } current)
            {
                hands.Add(new HandHistoryRecorder.Hand
                {
                    Game = 1, Number = hands.Count + 1, Dealer = current.Dealer, Deck = current.Deck, Bids = current.Bids, Bidder = current.Bidder,
                    Bid = current.Bid, TrumpNamed = current.TrumpNamed, Trump = current.Trump, Doubles = current.Doubles,
                    Redoubles = current.Redoubles, Tricks = current.Tricks, Reveal = current.Reveal, HandPoints = current.HandPoints,
                    Unfinished = true,
                });
            }
            return hands;
        }
    }

    /// <summary>The crash window's words in the player's language; English when the strings cannot be had.</summary>
    private static CrashTexts CrashWords(App? app)
    {
        if (app == null) return CrashTexts.English;
        try
        {
            var t = Game.Localization.Strings.Of(app);
            return new CrashTexts(t["crash.title"], t["crash.heading"], t["crash.reportAt"], t["crash.holds"], t["crash.copied"], t["crash.copy"], t["crash.close"]);
        }
        catch (InvalidOperationException)
        {
            return CrashTexts.English;
        }
    }

    /// <summary>
    /// The error that ended a window run: the report, then the window that tells the player where it is. No App when the
    /// error came before it was made.
    /// </summary>
    public int Crashed(Exception error, App? app, string? screenshot)
    {
        var path = Report(error, app);
        Console.Error.WriteLine(path != null ? $"Veiled Trump stopped on an error; the report is {path}" : "Veiled Trump stopped on an error: " + error);
        try
        {
            CrashWindow.Show(path ?? "(the report could not be written: " + Log.Directory + ")", error.GetType().Name + ": " + error.Message,
                screenshot != null ? Path.ChangeExtension(screenshot, null) + "-crash.png" : null, CrashWords(app));
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            // The report is written; a window that cannot open again only loses the notice.
        }
        return 70;
    }

    public void Dispose()
    {
        Interlocked.CompareExchange(ref _current, null, this);
        Log.Dispose();
    }
}

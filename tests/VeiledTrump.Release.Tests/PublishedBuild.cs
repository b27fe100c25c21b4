/*
 * Makes the release archive, unpacks it and runs the program from it for the tests. The
 * constructor works in a fixed order: publish into dist, find the archive, read the version from
 * its name, unpack it, then prepare the folders the program will see. A failing step throws, so no
 * test meets a half-made build. RunProgram builds a small environment and passes it to Run, which
 * the publish step also uses, but with the environment inherited. The folders made here lie under
 * Root, which Dispose deletes.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;

namespace VeiledTrump.Release.Tests;

/// <summary>
/// The linux-x64 download, made once per test run by scripts/publish.sh and unpacked into an empty folder, with a way
/// to run it in an environment that holds no .NET: no variable set but the few given, and a PATH of one folder that
/// offers only the font look-up the game uses.
/// </summary>
public sealed class PublishedBuild : IDisposable
{
    public PublishedBuild()
    {
        Root = Directory.CreateTempSubdirectory("veiledtrump-release-").FullName;
        Repo = FindRepo();
        var dist = Directory.CreateDirectory(Path.Combine(Root, "dist")).FullName;
        // The null environment lets the script inherit this process's variables, which it needs to
        // find its build tools; it may take 900 seconds.
        var (code, output) = Run("bash", [Path.Combine(Repo, "scripts", "publish.sh"), "--out", dist, "linux-x64"], Repo, null, 900);
        PublishOutput = output;
        if (code != 0) throw new InvalidOperationException($"publish.sh failed ({code}):\n{output}");
        // The dist folder is new, so Single also proves that the script made exactly one such
        // archive.
        Archive = Directory.GetFiles(dist, "veiledtrump-*-linux-x64.tar.gz").Single();
        // Cuts the fixed start and end off the file name: veiledtrump-1.2.0-linux-x64.tar.gz gives
        // 1.2.0.
        Version = Path.GetFileName(Archive)["veiledtrump-".Length..^"-linux-x64.tar.gz".Length];
        // Null when the script made no desktop folder; the test that needs it checks for that.
        AppDirArchive = Directory.GetFiles(dist, "veiledtrump-*-x86_64.AppDir.tar.gz").SingleOrDefault();

        Unpacked = Directory.CreateDirectory(Path.Combine(Root, "unpacked")).FullName;
        using (var gz = new GZipStream(File.OpenRead(Archive), CompressionMode.Decompress))
            TarFile.ExtractToDirectory(gz, Unpacked, overwriteFiles: false);
        Program = Path.Combine(Unpacked, $"veiledtrump-{Version}-linux-x64", "veiledtrump");

        // The one folder on PATH: fontconfig's look-up, and nothing that could start .NET.
        Bin = Directory.CreateDirectory(Path.Combine(Root, "bin")).FullName;
        foreach (var tool in new[] { "fc-match", "fc-list" })
            if (File.Exists("/usr/bin/" + tool)) File.CreateSymbolicLink(Path.Combine(Bin, tool), "/usr/bin/" + tool);
        Home = Directory.CreateDirectory(Path.Combine(Root, "home")).FullName;
        // Only named here, not created; the program is told of it through VEILEDTRUMP_STATE_DIR.
        State = Path.Combine(Root, "state");
    }

    public string Root { get; }
    public string Repo { get; }
    public string PublishOutput { get; }
    public string Archive { get; }
    public string? AppDirArchive { get; }
    public string Version { get; }
    public string Unpacked { get; }
    public string Program { get; }
    public string Bin { get; }
    public string Home { get; }
    public string State { get; }

    /// <summary>Runs the unpacked program (or a copy of it elsewhere) with a cleared environment; gives its exit code and what it printed.</summary>
    public (int Code, string Output) RunProgram(IEnumerable<string> args, IDictionary<string, string>? extra = null, int timeoutSeconds = 120,
        string? program = null)
    {
        var env = new Dictionary<string, string>
        {
            ["PATH"] = Bin,
            ["HOME"] = Home,
            ["VEILEDTRUMP_STATE_DIR"] = State,
            ["VEILEDTRUMP_DISCOVERY_TARGET"] = "127.0.0.1",
        };
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } display) env["DISPLAY"] = display;
        // Applied last, so a test can replace a default, such as the state folder or the display.
        if (extra != null) foreach (var (k, v) in extra) env[k] = v;
        return Run(program ?? Program, args, Unpacked, env, timeoutSeconds);
    }

    private static (int, string) Run(string file, IEnumerable<string> args, string dir, IDictionary<string, string>? env, int timeoutSeconds)
    {
        var psi = new ProcessStartInfo(file)
        {
            WorkingDirectory = dir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null)
        {
            // The start info begins with a copy of this process's variables; without the clearing
            // they would reach the program beside the given ones.
            psi.Environment.Clear();
            foreach (var (k, v) in env) psi.Environment[k] = v;
        }
        using var p = Process.Start(psi)!;
        var output = new System.Text.StringBuilder();
        // Both streams are read as they fill, because a child blocks on a full pipe that nobody
        // reads. The handlers run on other threads and share one builder, hence the lock; null
        // data marks the end of a stream.
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // Takes the children down too, so that nothing a script started outlives the timeout.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} ran past {timeoutSeconds} s:\n{output}");
        }
        // The wait with a timeout can return before the last output has been handled; this one
        // also waits for both streams to end, so the tail is not lost.
        p.WaitForExit();
        lock (output) return (p.ExitCode, output.ToString());
    }

    private static string FindRepo()
    {
        // Climbs from the folder of the test binaries, and the first folder upwards that holds the
        // script is the repository.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "scripts", "publish.sh"))) return d.FullName;
        throw new InvalidOperationException("scripts/publish.sh not found above " + AppContext.BaseDirectory);
    }

    public void Dispose()
    {
        // A folder that can't be deleted is left behind and does not fail the run.
        try { Directory.Delete(Root, true); }
        catch (IOException) { }
    }
}

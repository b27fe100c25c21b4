/*
 * Checks the unpacked release from the outside, by its files, exit codes, printed output, logs and
 * screenshots. One PublishedBuild fixture serves the whole class, so the costly publish happens
 * once and the tests share its Root and, unless they name another, its state folder. Tests that
 * need a clean state folder pass their own in VEILEDTRUMP_STATE_DIR, and files written under Root
 * have names of their own. Raylib is used in the test process too, to read back the pictures the
 * program saved.
 */
using System.Formats.Tar;
using System.IO.Compression;
using System.Text.Json;
using RL = Raylib_cs.Raylib;

namespace VeiledTrump.Release.Tests;

/// <summary>The download as a player gets it: unpacked into an empty folder and run on a machine without .NET.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class PublishedBuildTests : IClassFixture<PublishedBuild>
{
    private readonly PublishedBuild _build;

    public PublishedBuildTests(PublishedBuild build) => _build = build;

    [ReleaseFact]
    public void The_archive_holds_the_program_raylib_the_licences_and_a_read_me_and_nothing_to_start_dotnet_with()
    {
        var dir = Path.GetDirectoryName(_build.Program)!;
        var names = Directory.GetFileSystemEntries(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        // The whole list is compared, so a stray file fails as surely as a missing one. Ordinal
        // order puts capitals before small letters, which is why README.txt comes first.
        Assert.Equal(new[] { "README.txt", "THIRD-PARTY-LICENSES.txt", "libraylib.so", "licenses", "veiledtrump" }, names);
        // The mode comes from the tar entry; without the execute bit a player could not start the
        // program after unpacking.
        Assert.True(File.GetUnixFileMode(_build.Program).HasFlag(UnixFileMode.UserExecute));
        var licences = File.ReadAllText(Path.Combine(dir, "THIRD-PARTY-LICENSES.txt"));
        foreach (var part in new[] { "Raylib-cs", "raylib", "LiteNetLib", "System.CommandLine", "Licence: MIT", "Licence: Zlib", ".NET runtime" })
            Assert.Contains(part, licences);
        Assert.Contains(_build.Version, File.ReadAllText(Path.Combine(dir, "README.txt")));
        Assert.False(File.Exists(Path.Combine(_build.Bin, "dotnet")));
    }

    [ReleaseFact]
    public void Version_prints_the_version_from_git()
    {
        var (code, output) = _build.RunProgram(["--version"]);
        Assert.True(code == 0, output);
        Assert.Equal(_build.Version, output.Trim());
        // Git runs with the normal environment, not the cleared one, whose PATH offers no git.
        var git = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("git", "describe --tags --always --dirty=-modified")
        {
            WorkingDirectory = _build.Repo,
            RedirectStandardOutput = true,
        })!;
        // Read to the end before waiting for the exit, so git can't stall on a full pipe.
        var described = git.StandardOutput.ReadToEnd().Trim();
        git.WaitForExit();
        // Where git can't describe the folder, for example without a repository, the comparison is
        // skipped. The leading v of a tag is dropped: v1.2.0 is expected as 1.2.0.
        if (git.ExitCode == 0) Assert.Equal(described.TrimStart('v'), _build.Version);
    }

    [ReleaseFact]
    public void Headless_commands_run_with_their_json_and_history_after_trimming()
    {
        var history = Path.Combine(_build.Root, "h.jsonl");
        var (code, output) = _build.RunProgram(["simulate", "--games", "3", "--seed", "2", "--history", history]);
        Assert.True(code == 0, output);
        Assert.StartsWith("games 3,", output);
        // More than three lines for three games shows that the history holds more than a line a
        // game.
        Assert.True(File.ReadAllLines(history).Length > 3);
        (code, output) = _build.RunProgram(["duel", "--games", "2", "--team1", "classic", "--team2", "classic", "--json"]);
        Assert.True(code == 0, output);
        // Output and error text are caught together, so only the last line is taken as the JSON.
        using var json = JsonDocument.Parse(output.Trim().Split('\n')[^1]);
        Assert.Equal(2, json.RootElement.GetProperty("games").GetInt32());
    }

    [ReleaseFact]
    public void Without_the_window_library_the_program_says_what_is_missing_and_how_to_get_it()
    {
        // The program alone in a folder, as the 64-bit Arm download is: no raylib beside it, none on the library path.
        var alone = Directory.CreateDirectory(Path.Combine(_build.Root, "no-window-library")).FullName;
        var program = Path.Combine(alone, "veiledtrump");
        File.Copy(_build.Program, program);
        // Sets the mode outright, so the copy can be run whatever the copying kept.
        File.SetUnixFileMode(program, File.GetUnixFileMode(_build.Program));
        var state = Path.Combine(_build.Root, "no-window-library-state");
        // Two ways to need the library, the game itself and the icon command, must both end in the
        // same message. They share a state folder, so the checks after the loop cover both runs.
        foreach (var args in new[] { new[] { "--settings", Path.Combine(_build.Root, "s3.json") }, ["icon", "--size", "32", "--out", Path.Combine(alone, "i.png")] })
        {
            // A display is named, so the run gets as far as the window; none is opened before the library is found.
            var (code, output) = _build.RunProgram(args, new Dictionary<string, string> { ["DISPLAY"] = ":97", ["VEILEDTRUMP_STATE_DIR"] = state }, program: program);
            // Code 1 marks a plain failure told to the player; a crash ends with 70, as the crash
            // test expects.
            Assert.True(code == 1, output);
            foreach (var part in new[] { "window library raylib 5.5 (libraylib.so) is missing", alone, "from your distribution", "start the game again" })
                Assert.Contains(part, output);
            Assert.DoesNotContain("Exception", output);
        }
        // GetFiles throws if the folder does not exist, so this also proves that the program made
        // its state folder.
        Assert.Empty(Directory.GetFiles(state, "crash-*"));
        Assert.Contains("window library raylib 5.5 (libraylib.so) is missing", File.ReadAllText(Path.Combine(state, "veiledtrump.log")));
    }

    [ReleaseFact(window: true)]
    public void The_home_screen_opens_and_its_log_says_what_runs()
    {
        var shot = Path.Combine(_build.Root, "home.png");
        var settings = Path.Combine(_build.Root, "settings.json");
        var (code, output) = _build.RunProgram(["--screenshot", shot, "--at", "1.5", "--settings", settings]);
        Assert.True(code == 0, output);
        // The image is held in raylib's own memory, which the garbage collector does not free,
        // hence the finally block.
        var img = RL.LoadImage(shot);
        try
        {
            // The places sampled below are fixed pixels that fit only this size, so the size is
            // checked first.
            Assert.Equal((1280, 720), (img.Width, img.Height));
            // The felt is green in the corners; the title is lettered in gold; the fan of cards shows white card paper.
            var corner = RL.GetImageColor(img, 200, 300);
            // Compares the channels with one another and not with an exact colour, so small
            // differences in drawing don't matter.
            Assert.True(corner.G > corner.R + 30 && corner.G > corner.B + 20, $"felt {corner.R},{corner.G},{corner.B}");
            // The rectangle has 440 by 60, or 26,400, pixels, so the title needs only about 8 in
            // 100 of them to be gold: strong red and green with little blue.
            Assert.True(Count(img, 420, 50, 440, 60, c => c.R > 200 && c.G > 160 && c.B < 130) > 2000, "no gold title");
            Assert.True(Count(img, 430, 190, 420, 150, c => c.R > 235 && c.G > 235 && c.B > 220) > 5000, "no cards in the fan");
        }
        finally
        {
            RL.UnloadImage(img);
        }
        var log = File.ReadAllText(Path.Combine(_build.State, "veiledtrump.log"));
        Assert.Contains($"Veiled Trump {_build.Version}", log);
        Assert.Contains("GL ", log);
    }

    [ReleaseFact(window: true)]
    public void A_crash_leaves_a_report_beside_the_log_and_the_window_says_where()
    {
        var shot = Path.Combine(_build.Root, "crash", "table.png");
        // A state folder of its own, so that Single below can find only the report of this run.
        var state = Path.Combine(_build.Root, "crash-state");
        // The crash is set at 20 and the screenshot at 60, so the run is meant to fail before the
        // ordinary picture is due.
        var (code, output) = _build.RunProgram(["watch", "--seed", "4", "--screenshot", shot, "--at", "60", "--settings", Path.Combine(_build.Root, "s2.json")],
            new Dictionary<string, string> { ["VEILEDTRUMP_CRASH_AT"] = "20", ["VEILEDTRUMP_STATE_DIR"] = state });
        Assert.True(code == 70, output);
        var report = Directory.GetFiles(state, "crash-*.txt").Single();
        Assert.Contains(report, output);
        var text = File.ReadAllText(report);
        Assert.Contains("seed: 4", text);
        // The report must name the variable, so a reader can tell that the crash was asked for.
        Assert.Contains("VEILEDTRUMP_CRASH_AT", text);
        Assert.Contains("\"deck\":[", text);
        // The history lies beside the report under the same name, with only the ending changed.
        Assert.True(File.Exists(Path.ChangeExtension(report, ".jsonl")));
        // The crash picture takes the name given to --screenshot with -crash added before the
        // ending.
        Assert.True(File.Exists(Path.Combine(_build.Root, "crash", "table-crash.png")), "the crash window was not shown");
    }

    [ReleaseFact(window: true)]
    public void The_desktop_folder_has_the_entry_the_launcher_and_icons_from_16_to_512_pixels()
    {
        // The archive path is null if publishing made no desktop folder; failing here says so more
        // clearly than an error on opening it.
        Assert.NotNull(_build.AppDirArchive);
        var dir = Directory.CreateDirectory(Path.Combine(_build.Root, "appdir")).FullName;
        using (var gz = new GZipStream(File.OpenRead(_build.AppDirArchive!), CompressionMode.Decompress))
            TarFile.ExtractToDirectory(gz, dir, overwriteFiles: false);
        // Single requires exactly one top folder, so unpacking does not scatter files.
        var app = Directory.GetDirectories(dir).Single();
        var desktop = File.ReadAllText(Path.Combine(app, "veiledtrump.desktop"));
        Assert.Contains("Exec=veiledtrump", desktop);
        Assert.Contains("Icon=veiledtrump", desktop);
        Assert.True(File.GetUnixFileMode(Path.Combine(app, "AppRun")).HasFlag(UnixFileMode.UserExecute));
        foreach (int size in new[] { 16, 32, 48, 128, 256, 512 })
        {
            var icon = RL.LoadImage(Path.Combine(app, "usr", "share", "icons", "hicolor", $"{size}x{size}", "apps", "veiledtrump.png"));
            try
            {
                // The folder name promises a size, and the picture inside must really have it.
                Assert.Equal((size, size), (icon.Width, icon.Height));
                // Painted, not blank: the middle of the icon is the card's paper or the felt, never transparent.
                Assert.True(RL.GetImageColor(icon, size / 2, size / 2).A > 200);
            }
            finally
            {
                RL.UnloadImage(icon);
            }
        }
    }

    /// <summary>
    /// Counts the pixels in a rectangle that satisfy the test, with x + w and y + h left out.
    /// Callers compare the count with a threshold, so smoothed edges and small shifts in lettering
    /// don't fail them.
    /// </summary>
    private static int Count(Raylib_cs.Image img, int x, int y, int w, int h, Func<Raylib_cs.Color, bool> match)
    {
        int n = 0;
        for (int j = y; j < y + h; j++)
            for (int i = x; i < x + w; i++)
                if (match(RL.GetImageColor(img, i, j))) n++;
        return n;
    }
}

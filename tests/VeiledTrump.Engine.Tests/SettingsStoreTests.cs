/*
 * Checks the settings stores: defaults for missing keys, values that outlive the store object, and
 * recovery from an unreadable file. The file tests work in a temporary folder of their own, which
 * Dispose removes. To prove that a value reached the disk, a test opens a second store on the same
 * path.
 */
using VeiledTrump.Engine.Services;

namespace VeiledTrump.Engine.Tests;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no two cases share a
    /// folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vt-settings-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(_dir, "sub", "settings.json");

    public void Dispose()
    {
        // A test that only reads may never create the folder, and Delete would throw on a missing
        // one.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_without_a_log_line()
    {
        var log = new DebugLog();
        var s = new JsonFileSettingsStore(FilePath, log);
        Assert.Equal(1, s.GetInt("sound", 1));
        Assert.Equal("", s.GetString("name"));
        Assert.False(s.HasKey("name"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Values_survive_a_round_trip_through_the_file_and_no_temporary_file_is_left()
    {
        var s = new JsonFileSettingsStore(FilePath);
        s.SetInt("sound", 0);
        s.SetString("name", "Ädä \"q\"");
        s.SetInt("gone", 3);
        s.DeleteKey("gone");

        // No save call comes before this, so each change must have been written by the setter or
        // by DeleteKey itself.
        var again = new JsonFileSettingsStore(FilePath);
        Assert.Equal(0, again.GetInt("sound", 1));
        Assert.Equal("Ädä \"q\"", again.GetString("name"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(new[] { "settings.json" }, Directory.GetFiles(Path.GetDirectoryName(FilePath)!).Select(Path.GetFileName));
    }

    [Fact]
    public void A_key_written_with_the_other_type_replaces_the_old_value()
    {
        var s = new MemorySettingsStore();
        s.SetInt("k", 5);
        s.SetString("k", "five");
        // The key now holds a string, so GetInt gives the caller's default of 7 and not the old 5.
        Assert.Equal(7, s.GetInt("k", 7));
        Assert.Equal("five", s.GetString("k"));
    }

    /// <summary>
    /// The second case is valid JSON but an array instead of an object; the empty file is not JSON
    /// at all.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void A_corrupt_file_gives_the_defaults_and_one_log_line(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, content);
        var log = new DebugLog();
        var s = new JsonFileSettingsStore(FilePath, log);
        Assert.Equal(1, s.GetInt("sound", 1));
        Assert.False(s.HasKey("name"));
        // The failure is logged once, not again for each read.
        Assert.Single(log.Lines);

        // The store stays usable after the failure, and its next write replaces the bad content
        // with a file that loads.
        s.SetString("name", "after");
        Assert.Equal("after", new JsonFileSettingsStore(FilePath).GetString("name"));
    }
}

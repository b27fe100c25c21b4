/*
 * Walks up from the test binaries to the folder holding the solution file, then probes the
 * program's build output below it.
 */
namespace VeiledTrump.Testing;

/// <summary>Finds the built program next to the sources, in the configuration these tests were built in.</summary>
public static class ProgramPath
{
    public static string? Find()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "VeiledTrump.sln"))) dir = dir.Parent;
        if (dir == null) return null;
        // The separators demand a whole folder named Release; a folder such as ReleaseNotes still
        // yields Debug.
        string config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Release" : "Debug";
        // The other configuration is a fallback, so the returned build can differ from the tests'
        // own.
        foreach (var c in new[] { config, config == "Debug" ? "Release" : "Debug" })
        {
            var p = Path.Combine(dir.FullName, "src", "VeiledTrump", "bin", c, "net10.0", "veiledtrump.dll");
            if (File.Exists(p)) return p;
        }
        return null;
    }
}

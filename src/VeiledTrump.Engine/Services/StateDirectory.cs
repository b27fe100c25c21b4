namespace VeiledTrump.Engine.Services;

/// <summary>
/// Where the program keeps its log and crash reports: VEILEDTRUMP_STATE_DIR when set (tests point it at a temporary
/// folder), else the system's place for an application's state.
/// </summary>
public static class StateDirectory
{
    public const string Variable = "VEILEDTRUMP_STATE_DIR";

    public static string Resolve() => Resolve(Environment.GetEnvironmentVariable, OperatingSystem.IsWindows(), OperatingSystem.IsMacOS());

    /// <summary>The same rule over given variables and system, so it can be checked anywhere.</summary>
    public static string Resolve(Func<string, string?> env, bool windows, bool mac)
    {
        if (env(Variable) is { Length: > 0 } own) return Path.GetFullPath(own);
        if (windows && env("LOCALAPPDATA") is { Length: > 0 } local) return Path.Combine(local, "veiled-trump");
        var home = env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (mac) return Path.Combine(home, "Library", "Logs", "veiled-trump");
        // A relative XDG_STATE_HOME is to be ignored, as the base-directory rules say.
        if (env("XDG_STATE_HOME") is { Length: > 0 } xdg && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "veiled-trump");
        return Path.Combine(home, ".local", "state", "veiled-trump");
    }
}

using System.Diagnostics;

namespace VeiledTrump.Engine.Raylib.Text;

/// <summary>Finds TrueType files through fontconfig, so the game uses whatever the machine has.</summary>
internal static class SystemFonts
{
    /// <summary>The file fontconfig picks for a pattern, or null when it is missing or fc-match is not installed.</summary>
    public static string? Match(string pattern)
    {
        var path = Query(pattern, "%{file}")?.Trim();
        return path != null && IsUsable(path) ? path : null;
    }

    /// <summary>What fc-match prints for a pattern in a format (asked of fontconfig's library, else of fc-match), or null.</summary>
    public static string? Query(string pattern, string format) =>
        Fontconfig.Available ? Fontconfig.Match(pattern, format) : QueryProcess(pattern, format);

    /// <summary>What the fc-match program prints, or null when it cannot be run.</summary>
    internal static string? QueryProcess(string pattern, string format)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add(format);
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(3000))
            {
                try { p.Kill(); } catch (InvalidOperationException) { }
                return null;
            }
            return output.Result;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    public static bool IsUsable(string path) => IsTrueType(path) && File.Exists(path);

    private static bool IsTrueType(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
}

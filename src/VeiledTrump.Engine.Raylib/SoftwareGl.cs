namespace VeiledTrump.Engine.Raylib;

/// <summary>
/// Whether the window's GL will be drawn by a software rasteriser: Mesa is told to draw in software, or the machine
/// has no GPU render node at all (a server, a container, a virtual machine without a GPU). There 4x multisampling
/// costs a few milliseconds every frame and a fifth of a second when the window opens, so the window goes without it.
/// </summary>
internal static class SoftwareGl
{
    public static bool Likely()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true") return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return !Directory.Exists("/dev/dri") || Directory.GetFiles("/dev/dri", "renderD*").Length == 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}

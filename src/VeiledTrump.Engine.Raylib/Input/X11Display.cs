using System.Runtime.InteropServices;

namespace VeiledTrump.Engine.Raylib.Input;

/// <summary>
/// Whether the X server named by DISPLAY answers. The window library does not survive opening a window on a display
/// that is not there (it goes on into GL set-up and crashes the process), so the host asks first.
/// </summary>
internal static partial class X11Display
{
    /// <summary>False only when this is an X session (no Wayland) and its server refuses or is gone.</summary>
    public static bool Answers()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return false;
            // Left open: a connection closed just before the window library opens its own made that one fail now and
            // then (the window library then crashes the process); the process's exit closes it.
            lock (Kept) Kept.Add(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No X library: the window library will say what it can use instead.
            return true;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    private static readonly List<IntPtr> Kept = new();
}

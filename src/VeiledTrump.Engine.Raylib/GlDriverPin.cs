using System.Runtime.InteropServices;

namespace VeiledTrump.Engine.Raylib;

/// <summary>
/// Keeps the system's GL libraries loaded for the life of the process. Closing a window unloads them (the window
/// library lets go of libGL, and libGL of its driver), yet a thread that drew with them keeps thread-exit handlers that
/// point into them: when such a thread ends after the window has closed, the process crashes. Held once, the libraries
/// stay, and a process may open one window after another (tests and benchmarks do).
/// </summary>
internal static class GlDriverPin
{
    private static readonly string[] Libraries =
    {
        "libGL.so.1", "libGLX.so.0", "libGLX_mesa.so.0", "libGLdispatch.so.0",
        "/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so", "/usr/lib/aarch64-linux-gnu/dri/swrast_dri.so",
    };

    private static int _pinned;

    public static void Pin()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref _pinned, 1) == 1) return;
        foreach (var name in Libraries)
            NativeLibrary.TryLoad(name, out _);
    }
}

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

    /// <summary>
    /// Loads the window library and the GL libraries on a thread of their own, so that the dynamic loader's work (Mesa's
    /// driver brings LLVM, about 100 MB to map and relocate: 25-35 ms) overlaps the runtime's and the program's own start
    /// instead of holding up the window. Loaded on the main thread just before the window, they held it up.
    /// </summary>
    public static void PinAhead()
    {
        if (!OperatingSystem.IsLinux() || Volatile.Read(ref _pinned) == 1) return;
        var thread = new Thread(() =>
        {
            WindowLibrary.Load();
            Pin();
        })
        {
            IsBackground = true,
            Name = "GL preload",
        };
        thread.Start();
    }
}

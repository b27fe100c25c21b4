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

    /// <summary>The X libraries the window library opens as it starts, and GL's small front libraries.</summary>
    private static readonly string[] FrontLibraries =
    {
        "libX11.so.6", "libXrandr.so.2", "libXinerama.so.1", "libXcursor.so.1", "libXi.so.6", "libXxf86vm.so.1",
        "libX11-xcb.so.1", "libXext.so.6", "libXrender.so.1", "libGL.so.1", "libGLX.so.0", "libGLdispatch.so.0", "libGLX_mesa.so.0",
    };

    private static readonly ManualResetEventSlim Opening = new();

    /// <summary>
    /// Loads the window library and the GL libraries on a thread of their own, so that the dynamic loader's work (Mesa's
    /// driver brings LLVM, about 100 MB to map and relocate: 20-35 ms) overlaps the program's own start instead of
    /// holding up the window. The loader lets one library load at a time and every thread waits for it, so the small
    /// libraries load first and the driver only once the window has begun to open (<see cref="WindowOpens"/>): the
    /// window's own first steps (opening its libraries again) then find them loaded, and its talk with the X server
    /// (the keyboard's compose table alone is 15 ms) runs while the driver loads.
    /// </summary>
    public static void PinAhead()
    {
        if (!OperatingSystem.IsLinux() || Volatile.Read(ref _pinned) == 1) return;
        // A thread cannot be started while the dynamic loader maps a library (both hold the loader's lock): the workers
        // the start-up hands its work to are started first, or the first of those hand-overs would wait for LLVM.
        StartWorkers();
        var thread = new Thread(() =>
        {
            WindowLibrary.Load();
            foreach (var name in FrontLibraries)
                NativeLibrary.TryLoad(name, out _);
            // The window library opens its X libraries within the first milliseconds; the driver waits that long.
            if (Opening.Wait(TimeSpan.FromSeconds(2))) Thread.Sleep(5);
            Pin();
        })
        {
            IsBackground = true,
            Name = "GL preload",
        };
        thread.Start();
    }

    /// <summary>The window begins to open now: the driver may load (see <see cref="PinAhead"/>).</summary>
    public static void WindowOpens() => Opening.Set();

    /// <summary>Has the thread pool start as many workers as it starts at once (one a processor), and waits till they run.</summary>
    private static void StartWorkers()
    {
        ThreadPool.GetMinThreads(out int workers, out _);
        workers = Math.Clamp(workers, 1, 16);
        // Not disposed: a worker late past the wait below still touches them.
        var running = new CountdownEvent(workers);
        var go = new ManualResetEventSlim();
        for (int i = 0; i < workers; i++)
        {
            ThreadPool.UnsafeQueueUserWorkItem(_ =>
            {
                running.Signal();
                go.Wait();
            }, null);
        }
        // Each holds its worker till all have come, so every one is a thread of its own; a second is plenty for them.
        running.Wait(TimeSpan.FromSeconds(1));
        go.Set();
    }
}

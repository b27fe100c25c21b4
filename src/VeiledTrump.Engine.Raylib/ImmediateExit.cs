using System.Runtime.InteropServices;

namespace VeiledTrump.Engine.Raylib;

/// <summary>
/// Ends the process at once, without closing the window or running any exit handler: for a run timed from outside
/// that is to end at a given moment (the start-up probe), so what follows (the GL driver's and the runtime's teardown)
/// is not timed with it. Elsewhere than Linux it does nothing and the caller ends the run as usual.
/// </summary>
public static partial class ImmediateExit
{
    public static void Now(int code)
    {
        if (!OperatingSystem.IsLinux()) return;
        Console.Out.Flush();
        Console.Error.Flush();
        try
        {
            Exit(code);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library by that name: the caller ends the run as usual.
        }
    }

    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void Exit(int code);
}

using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace VeiledTrump.Engine.Raylib;

/// <summary>
/// The native window library (raylib) the game draws with: the copy the program carries (beside it, or where the
/// package puts it), else one the system has installed, under the names a distribution's package gives it. Asked
/// before anything opens a window, so that a machine without it is told what is missing instead of the process
/// crashing on its first call.
/// </summary>
public static class WindowLibrary
{
    /// <summary>The version of raylib the bindings are made for.</summary>
    public const string Version = "5.5";

    private static readonly Lock Gate = new();
    private static IntPtr _handle;

    /// <summary>The library's file name on this system.</summary>
    public static string FileName =>
        OperatingSystem.IsWindows() ? "raylib.dll" : OperatingSystem.IsMacOS() ? "libraylib.dylib" : "libraylib.so";

    /// <summary>Names tried on the system's library path when the program carries no copy.</summary>
    private static string[] SystemNames =>
        OperatingSystem.IsWindows() ? ["raylib.dll"]
        : OperatingSystem.IsMacOS() ? ["libraylib.dylib", "libraylib.550.dylib", "libraylib.5.5.0.dylib"]
        // A distribution's runtime package installs only the versioned name; the plain one comes with its -dev package.
        : ["libraylib.so", "libraylib.so.550", "libraylib.so.5.5.0"];

    /// <summary>
    /// Loads the library once; true when it is there. A copy found only under a system name is handed to the bindings,
    /// whose own look-up knows the plain name only.
    /// </summary>
    public static bool Load()
    {
        lock (Gate)
        {
            if (_handle != IntPtr.Zero) return true;
            var bindings = typeof(RL).Assembly;
            if (NativeLibrary.TryLoad(RL.NativeLibName, bindings, null, out var h))
            {
                _handle = h;
                return true;
            }
            foreach (var name in SystemNames)
            {
                if (!NativeLibrary.TryLoad(name, out h)) continue;
                _handle = h;
                NativeLibrary.SetDllImportResolver(bindings, (lib, _, _) => lib == RL.NativeLibName ? _handle : IntPtr.Zero);
                return true;
            }
            return false;
        }
    }

    /// <summary>What the player is told when the library is missing: what it is, where it was looked for, how to get it.</summary>
    public static string MissingMessage()
    {
        string here = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        string platform = $"{RuntimeInformation.OSDescription} on {RuntimeInformation.OSArchitecture}";
        string install = OperatingSystem.IsLinux()
            ? $"Install raylib {Version} from your distribution (its package is called raylib, libraylib or libraylib550, depending on the distribution), "
            : $"Install raylib {Version} ";
        return $"Veiled Trump cannot open its window: the window library raylib {Version} ({FileName}) is missing. "
            + $"It is not in {here} and not on the system's library path ({platform}). "
            + install + $"or put a {FileName} of raylib {Version} in {here}, then start the game again.";
    }
}

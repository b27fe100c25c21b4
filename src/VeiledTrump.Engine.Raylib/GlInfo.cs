using System.Runtime.InteropServices;

namespace VeiledTrump.Engine.Raylib;

/// <summary>The GL driver's own description (vendor, renderer, version) of the window's context, for the log.</summary>
internal static class GlInfo
{
    private const uint Vendor = 0x1F00, Renderer = 0x1F01, Version = 0x1F02;

    /// <summary>Asked on the window's thread once its context is current; "unknown" where the GL library cannot be found.</summary>
    public static unsafe string Describe()
    {
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        try
        {
            if (!NativeLibrary.TryLoad(lib, out var handle) || !NativeLibrary.TryGetExport(handle, "glGetString", out var fn)) return "unknown";
            var get = (delegate* unmanaged<uint, byte*>)fn;
            string Read(uint name) => Marshal.PtrToStringUTF8((IntPtr)get(name)) ?? "?";
            return $"{Read(Renderer)}; vendor {Read(Vendor)}; OpenGL {Read(Version)}";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return "unknown";
        }
    }
}

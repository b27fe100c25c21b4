/*
 * Binds the Xlib and XTest calls that feed input to the X server as if a pointer or keyboard had
 * sent it. A caller opens a display, passes that handle to the other calls, flushes so that queued
 * events go out, and closes it last.
 */
using System.Runtime.InteropServices;

namespace VeiledTrump.Engine.Raylib.Tests;

/// <summary>The X server's own calls the input tests use to make pointer moves, clicks and key taps.</summary>
internal static partial class XTest
{
    [LibraryImport("libX11.so.6")]
    public static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    public static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    public static partial int XFlush(IntPtr display);

    /// <summary>
    /// Returns 0 when no key on the current layout gives the keysym.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    public static partial byte XKeysymToKeycode(IntPtr display, nuint keysym);

    [LibraryImport("libXtst.so.6")]
    public static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    [LibraryImport("libXtst.so.6")]
    public static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);

    [LibraryImport("libXtst.so.6")]
    public static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);
}

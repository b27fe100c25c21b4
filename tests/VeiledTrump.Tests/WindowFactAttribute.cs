using VeiledTrump.Engine.Raylib;

namespace VeiledTrump.Tests;

/// <summary>A window test: skipped where there is no display to open a window on.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!RaylibHost.HasDisplay) Skip = "No display (the test script starts Xvfb for window tests).";
    }
}

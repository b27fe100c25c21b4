namespace VeiledTrump.Engine.Raylib.Tests;

/// <summary>A table of window cases: skipped where there is no display to open a window on.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!RaylibHost.HasDisplay) Skip = "No display (run under xvfb-run to include window tests).";
    }
}

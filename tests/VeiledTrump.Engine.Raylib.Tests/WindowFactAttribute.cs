namespace VeiledTrump.Engine.Raylib.Tests;

/// <summary>A test that opens a real window: skipped where there is no display to open it on.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!RaylibHost.HasDisplay) Skip = "No display (run under xvfb-run to include window tests).";
    }
}

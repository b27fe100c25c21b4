namespace VeiledTrump.Engine.Raylib.Tests;

/// <summary>Window tests share the process's one window, so they never run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "window";
}

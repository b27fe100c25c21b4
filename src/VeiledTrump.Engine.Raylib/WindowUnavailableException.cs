namespace VeiledTrump.Engine.Raylib;

/// <summary>The window library could not open a window (no display server answers, or no usable GL).</summary>
public sealed class WindowUnavailableException(string message) : InvalidOperationException(message);

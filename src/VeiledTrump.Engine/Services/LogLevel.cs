namespace VeiledTrump.Engine.Services;

/// <summary>How much a log keeps: each level takes in the ones above it.</summary>
public enum LogLevel
{
    Error,
    Warning,
    Info,
    Debug,
}

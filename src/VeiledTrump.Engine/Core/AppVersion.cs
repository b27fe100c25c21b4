using System.Reflection;

namespace VeiledTrump.Engine.Core;

/// <summary>The build's version as players see it: the git tag it was built from, else its commit.</summary>
public static class AppVersion
{
    /// <summary>Every assembly of the build carries the same stamp, so this one's is the program's.</summary>
    public static string Text { get; } =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion is { Length: > 0 } v ? v : "unknown";
}

namespace VeiledTrump.Engine.Raylib;

/// <summary>Marks the assembly.</summary>
internal static class AssemblyMarker
{
}

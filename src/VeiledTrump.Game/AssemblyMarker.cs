namespace VeiledTrump.Game;

/// <summary>Marks the assembly.</summary>
internal static class AssemblyMarker
{
}

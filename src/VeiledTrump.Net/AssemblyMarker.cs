namespace VeiledTrump.Net;

/// <summary>Marks the assembly.</summary>
internal static class AssemblyMarker
{
}

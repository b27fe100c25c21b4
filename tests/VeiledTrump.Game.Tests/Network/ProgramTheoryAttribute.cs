using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests.Network;

/// <summary>A table of cases that runs the built program as separate processes; skipped when the program is not built.</summary>
public sealed class ProgramTheoryAttribute : TheoryAttribute
{
    public ProgramTheoryAttribute()
    {
        if (ProgramPath.Find() == null) Skip = "The program (veiledtrump.dll) is not built.";
    }
}

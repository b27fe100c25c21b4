using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests.Network;

/// <summary>A test that runs the built program as separate processes; skipped when the program is not built.</summary>
public sealed class ProgramFactAttribute : FactAttribute
{
    public ProgramFactAttribute()
    {
        if (ProgramPath.Find() == null) Skip = "The program (veiledtrump.dll) is not built.";
    }
}

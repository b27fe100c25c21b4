using VeiledTrump.Testing;

namespace VeiledTrump.Server.Tests.Process;

/// <summary>A test that runs the built program; skipped when it is not built.</summary>
public sealed class ProgramFactAttribute : FactAttribute
{
    public ProgramFactAttribute()
    {
        if (ProgramPath.Find() == null) Skip = "The program (veiledtrump.dll) is not built.";
    }
}

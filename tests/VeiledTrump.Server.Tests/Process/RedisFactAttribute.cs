using VeiledTrump.Testing;

namespace VeiledTrump.Server.Tests.Process;

/// <summary>A test that runs the built program against a redis-server of its own; skipped, saying why, when either is missing.</summary>
public sealed class RedisFactAttribute : FactAttribute
{
    public RedisFactAttribute()
    {
        if (ProgramPath.Find() == null) Skip = "The program (veiledtrump.dll) is not built.";
        else if (RedisServer.Find() == null) Skip = RedisServer.Missing;
    }
}

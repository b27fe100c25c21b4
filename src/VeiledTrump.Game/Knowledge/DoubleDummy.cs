namespace VeiledTrump.Game.Knowledge;

/// <summary>The open-hand solver the post-mortem uses.</summary>
public static class DoubleDummy
{
    /// <summary>A new solver (solvers are not thread-safe: one per thread): the expert player's.</summary>
    public static IDoubleDummy Create() => new ExpertDoubleDummy();
}

namespace VeiledTrump.Players.Knowledge;

/// <summary>The open-hand solver the post-mortem uses.</summary>
public static class DoubleDummy
{
    /// <summary>A solver for one post-mortem or a few: the expert player's, which keeps its tables per thread.</summary>
    public static IDoubleDummy Create() => new ExpertDoubleDummy();
}

namespace VeiledTrump.Players;

/// <summary>How a computer seat plays: the rule-based player, or the search player.</summary>
public enum PlayerLevel
{
    Classic,
    Expert,
}

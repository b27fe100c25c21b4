namespace VeiledTrump.Players;

/// <summary>
/// How a computer seat plays. The table offers Beginner, Classic, Expert and Master; Cautious and RandomLegal are
/// measuring sticks. New levels go at the end: stored settings name levels by their text, duels by value.
/// </summary>
public enum PlayerLevel
{
    Classic,
    Expert,
    Beginner,
    Master,
    Cautious,
    RandomLegal,
}

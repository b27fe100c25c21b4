namespace VeiledTrump.Rules;

/// <summary>Where a game stands: what the table waits for next.</summary>
public enum Phase : byte
{
    /// <summary>Between hands (and before the first): the next hand is dealt by <see cref="GameRules.StartHand"/>.</summary>
    WaitingForDeal,
    Bidding,
    NamingTrump,
    Doubling,
    Redoubling,
    Playing,
    /// <summary>The hand was abandoned on the reveal; every seat confirms before it is dealt again.</summary>
    Restarting,
    GameOver,
}

namespace VeiledTrump.Players.Knowledge;

/// <summary>What a seat knows of the trump at a moment of the hand.</summary>
public enum TrumpKnowledge
{
    /// <summary>No trump yet: the bidding is on, or the bidder is choosing.</summary>
    NotNamed,
    /// <summary>Named by another seat and not shown: the seat can only weigh the suits.</summary>
    Hidden,
    /// <summary>This seat named it (a suit, or the seventh card once that card has fixed it).</summary>
    NamedByMe,
    /// <summary>This seat chose the seventh card and its second four have not come yet.</summary>
    MySeventhCardToCome,
    /// <summary>Shown to everybody.</summary>
    Shown,
}

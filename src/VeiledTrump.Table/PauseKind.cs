namespace VeiledTrump.Table;

/// <summary>What the table shows during a pause of its flow; a view animates it, a simulation jumps over it.</summary>
public enum PauseKind : byte
{
    None,
    /// <summary>Before the first deal of a game.</summary>
    Opening,
    /// <summary>The first four cards fly to the seats and the seats arrange them.</summary>
    FirstDeal,
    /// <summary>After a bid, before the next seat is asked.</summary>
    AfterBid,
    /// <summary>After the bidding, before the bidder names the trump.</summary>
    BeforeTrump,
    /// <summary>After the trump is named, before the opponents are asked to double.</summary>
    AfterTrump,
    /// <summary>After the doubling answers, before the redouble question or the second deal.</summary>
    AfterDoubling,
    /// <summary>The last four cards fly to the seats and the seats arrange them.</summary>
    SecondDeal,
    /// <summary>A played card flies to the trick.</summary>
    CardFlight,
    /// <summary>Four cards lie on the trick before it is judged (a view may end it early).</summary>
    FullTrick,
    /// <summary>The won trick flies to its winner's pile.</summary>
    ToPile,
    /// <summary>The hand's result is shown before the next deal.</summary>
    Score,
    /// <summary>An abandoned hand is cleared off the table.</summary>
    Abandoned,
}

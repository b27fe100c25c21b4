namespace VeiledTrump.Rules;

/// <summary>What a move (or a deal) caused. <see cref="GameEvent"/> says which seat and value.</summary>
public enum EventKind : byte
{
    /// <summary>A hand began: Seat = the dealer. The first four cards of every seat follow as <see cref="FirstRoundDealt"/>.</summary>
    HandStarted,
    FirstRoundDealt,
    /// <summary>Seat answered the bid question with Value; Extra = 1 when it raised the highest bid.</summary>
    BidMade,
    /// <summary>The bidding ended: Seat = the bidder, Value = the contract.</summary>
    BiddingWon,
    /// <summary>Seat (the bidder) named Value: 1..4, or 0 for the seventh card.</summary>
    TrumpNamed,
    DoubleAnswered,
    RedoubleAnswered,
    SecondRoundDealt,
    /// <summary>The bidder's seventh card fixed the trump: Seat = the bidder, Value = the suit, Extra = its card code.</summary>
    TrumpFixedBySeventhCard,
    /// <summary>Play begins: Seat = the leader, Value = the trump (known to the bidder's seat only until it is shown).</summary>
    PlayStarted,
    /// <summary>Seat played the card code Value.</summary>
    CardPlayed,
    /// <summary>Seat asked for the trump: Value = the suit, Extra = the contract at that moment.</summary>
    TrumpShown,
    /// <summary>Seat holds the marriage: Value = the new contract.</summary>
    Marriage,
    /// <summary>A group holds no trump (or the seat restarts on every reveal): the hand is abandoned, Seat = the revealing seat.</summary>
    HandAbandoned,
    RestartConfirmed,
    /// <summary>Seat won the trick: Value = its points, Extra = the index (0..3) of the winning card in play order.</summary>
    TrickWon,
    /// <summary>The hand's result: Value = group 1's change in −1/0/+1, Extra = group 2's.</summary>
    HandScored,
    /// <summary>The game ended: Value = the winning group, 1 or 2.</summary>
    GameOver,
}

using VeiledTrump.Rules;

namespace VeiledTrump.Table;

/// <summary>Where a table's flow pauses and what it asks: the beats of a hand, read from the core's events and phase.</summary>
internal static class TableBeats
{
    /// <summary>The pause that follows telling an event.</summary>
    public static PauseKind PauseAfter(in GameEvent e, in GameState after) => e.Kind switch
    {
        EventKind.FirstRoundDealt => PauseKind.FirstDeal,
        EventKind.BidMade => PauseKind.AfterBid,
        EventKind.BiddingWon => PauseKind.BeforeTrump,
        EventKind.TrumpNamed => PauseKind.AfterTrump,
        // The event is told before the core moves on: the last answer is the one that leaves none pending.
        EventKind.DoubleAnswered or EventKind.RedoubleAnswered when after.Pending == 0 => PauseKind.AfterDoubling,
        EventKind.PlayStarted => PauseKind.SecondDeal,
        EventKind.CardPlayed => PauseKind.CardFlight,
        EventKind.TrickWon => PauseKind.ToPile,
        EventKind.HandScored when after.Phase != Phase.GameOver => PauseKind.Score,
        EventKind.HandAbandoned => PauseKind.Abandoned,
        _ => PauseKind.None,
    };

    /// <summary>The first question after a deal, which a person's seat gets the deal's length on top of its time for.</summary>
    public static bool AfterDeal(in GameState s) =>
        (s.Phase == Phase.Bidding && s.BidCount == 0) || (s.Phase == Phase.Playing && s.PlayCount == 0);
}

using VeiledTrump.Rules;

namespace VeiledTrump.Table;

/// <summary>
/// What one seat is told of a core event: the one place where the table's secrets are kept. A seat sees its own cards
/// only; the named trump (and the seventh card that fixes it) only when it bids or the trump is shown.
/// </summary>
public static class SeatNews
{
    /// <summary>The news of <paramref name="e"/> for <paramref name="seat"/> (−1: a spectator), given the state just after it.</summary>
    public static SeatMessage For(in GameEvent e, in GameState after, int seat)
    {
        bool knowsTrump = (seat >= 0 && seat == after.HighestBidder) || after.TrumpShown;
        uint cards = seat >= 0 && e.Kind is EventKind.FirstRoundDealt or EventKind.SecondRoundDealt ? after.Dealt[seat] : 0;
        return new SeatMessage(SeatMessageKind.News) { Event = knowsTrump ? e : Hidden(e), Cards = cards, Seat = e.Seat };
    }

    private static GameEvent Hidden(in GameEvent e) => e.Kind switch
    {
        EventKind.TrumpNamed or EventKind.PlayStarted => e with { Value = 0 },
        EventKind.TrumpFixedBySeventhCard => e with { Value = 0, Extra = 0 },
        _ => e,
    };

    /// <summary>
    /// What <paramref name="seat"/> may know of the game; −1 is a spectator, who sees what every seat sees: the bids, the
    /// played cards, the scores, the trump once shown, never a hand and never a question.
    /// </summary>
    public static Observation ViewOf(in GameState s, int seat)
    {
        if (seat is >= 0 and < 4) return Observation.Of(s, seat);
        var o = Observation.Of(s, 0);
        o.Seat = -1;
        o.Question = Question.None;
        o.Hand = o.Dealt = 0;
        for (int k = 0; k < 4; k++) o.FirstRound[k] = o.SecondRound[k] = 0;
        o.TrumpNamed = -1;
        o.Trump = s.TrumpShown ? s.Trump : 0;
        return o;
    }
}

using VeiledTrump.Rules;

namespace VeiledTrump.Table;

/// <summary>
/// What one seat is told of a core event: the one place where the table's secrets are kept. A seat sees its own cards
/// only; the named trump (and the seventh card that fixes it) only when it bids or the trump is shown.
/// </summary>
public static class SeatNews
{
    /// <summary>The news of <paramref name="e"/> for <paramref name="seat"/>, given the state just after it.</summary>
    public static SeatMessage For(in GameEvent e, in GameState after, int seat)
    {
        var told = e;
        uint cards = 0;
        bool knowsTrump = seat == after.HighestBidder || after.TrumpShown;
        switch (e.Kind)
        {
            case EventKind.FirstRoundDealt:
            case EventKind.SecondRoundDealt:
                cards = after.Dealt[seat];
                break;
            case EventKind.TrumpNamed:
            case EventKind.PlayStarted:
                if (!knowsTrump) told = e with { Value = 0 };
                break;
            case EventKind.TrumpFixedBySeventhCard:
                if (!knowsTrump) told = e with { Value = 0, Extra = 0 };
                break;
        }
        return new SeatMessage(SeatMessageKind.News) { Event = told, Cards = cards, Seat = e.Seat };
    }
}

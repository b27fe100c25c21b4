using VeiledTrump.Players;
using VeiledTrump.Players.History;
using VeiledTrump.Rules;

namespace VeiledTrump.Table;

/// <summary>What a table is built with: its random source, pace, answer timeout, history and rule options.</summary>
public sealed class TableSetup
{
    /// <summary>The table's seeded source: the shuffle draws from it (and the computer players the caller gives it to).</summary>
    public required IRandomSource Random { get; init; }

    public TablePacing Pacing { get; init; } = TablePacing.Instant;

    /// <summary>Seconds a person's seat has to answer before the computer answers for it; 0 waits for ever.</summary>
    public double AnswerTimeout { get; init; }

    public RuleOptions Options { get; init; }

    /// <summary>
    /// Whether a new game shuffles on from the order the last game left the deck in (a table that stays up between
    /// games, as the networked one does) instead of from the deck's first order (a freshly built table).
    /// </summary>
    public bool KeepDeckBetweenGames { get; init; }

    /// <summary>Where the hands are recorded, or null.</summary>
    public HandHistoryRecorder? History { get; init; }

    /// <summary>
    /// The number the history gives this table's first game (its later games count on), when the games of one run are
    /// played at many tables and joined in order; 0 lets the history count on by itself.
    /// </summary>
    public int FirstGame { get; init; }

    /// <summary>Also told every core event as it happens (counters, hashes), or null.</summary>
    public IEventSink? Events { get; init; }

    /// <summary>
    /// The computer player that answers for a person's seat when it runs out of time or is taken over; by default the
    /// classic player on the table's random source. Made when first needed, and again after the seat is handed back.
    /// </summary>
    public Func<int, IComputerPlayer>? StandIn { get; init; }

    /// <summary>Rejoin tickets (never 0); by default from the system's cryptographic generator, not the game's source.</summary>
    public Func<ulong>? Tickets { get; init; }

    /// <summary>
    /// Whether an answer to a question put to two seats at once (the doubling) is taken as soon as it comes, as the core
    /// allows, rather than after the seat the core names first. A table whose seats answer on their own timing (the
    /// window's) wants it; by default answers are taken in the core's order, which keeps recorded histories as they were.
    /// </summary>
    public bool TakesAnswersAsTheyCome { get; init; }

    /// <summary>Whether a new game keeps the computer players of the last (what they remember included) instead of new ones.</summary>
    public bool KeepPlayersBetweenGames { get; init; }

    /// <summary>
    /// Whether every person's seat reports each deal shown (<see cref="TableDriver.CardsShown"/>) before anybody is asked,
    /// within the answer timeout plus <see cref="TablePacing.DealGrace"/>; a report that does not come counts as a
    /// timeout. The first question after a deal then has no grace of its own.
    /// </summary>
    public bool WaitForShown { get; init; }

    /// <summary>
    /// The deck the table shuffles in place, in the order it holds now (a scene's own deck, which tests may stack);
    /// null: the table's own, in the initial order.
    /// </summary>
    public int[]? Deck { get; init; }

    /// <summary>The clock answers are timed on (real time, where the table's clock may run behind it); by default the table's.</summary>
    public ITableClock? AnswerClock { get; init; }
}

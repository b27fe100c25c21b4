using VeiledTrump.Rules;

namespace VeiledTrump.Table;

/// <summary>
/// The pauses of a table's flow and the computer seats' answer delays, in seconds at normal pace. A table tells its
/// seats each pause as data; <see cref="TableDriver.PaceFactor"/> scales them all (the window's fast paces).
/// </summary>
public sealed record TablePacing
{
    public double Opening { get; init; }
    public double FirstDeal { get; init; }
    public double AfterBid { get; init; }
    public double BeforeTrump { get; init; }
    public double AfterTrump { get; init; }
    public double AfterDoubling { get; init; }
    public double SecondDeal { get; init; }
    public double CardFlight { get; init; }
    public double FullTrick { get; init; }
    public double ToPile { get; init; }
    public double Score { get; init; }
    public double Abandoned { get; init; }

    /// <summary>How long a computer seat takes to bid, and to name the trump; every other answer comes at once.</summary>
    public double ComputerBid { get; init; }
    public double ComputerTrump { get; init; }

    /// <summary>
    /// Extra seconds a person's seat has on top of the answer timeout for the question after a deal (the deal's flights
    /// come first).
    /// </summary>
    public double DealGrace { get; init; }

    /// <summary>No pauses at all: a table of computer seats plays a whole game in one step.</summary>
    public static TablePacing Instant { get; } = new();

    /// <summary>
    /// The single-player table: 2 s before the first deal; a deal is 16 flights 0.25 s apart and 0.8 s, then the seats
    /// arrange their cards (1.6 s with four, 2.2 s with eight); 0.5 s after the trump and after the doubling; a card's
    /// flight 0.5 s; a full trick 3 s; the trick's flight to the pile 0.5 s; 2.2 s after the score.
    /// </summary>
    public static TablePacing SinglePlayer { get; } = new()
    {
        Opening = 2, FirstDeal = 4.8 + 1.6, AfterTrump = 0.5, AfterDoubling = 0.5, SecondDeal = 4.8 + 2.2,
        CardFlight = 0.5, FullTrick = 3, ToPile = 0.5, Score = 2.2, ComputerBid = 0.8, ComputerTrump = 0.5,
    };

    /// <summary>
    /// The networked table: as the single-player one, with 1 s after every bid and before the trump, and straight on
    /// after the doubling answers.
    /// </summary>
    public static TablePacing Networked { get; } = SinglePlayer with
    {
        Opening = 1, AfterBid = 1, BeforeTrump = 1, AfterDoubling = 0, ComputerBid = 1, ComputerTrump = 0, DealGrace = 20,
    };

    /// <summary>The seconds of a pause at normal pace.</summary>
    public double Of(PauseKind kind) => kind switch
    {
        PauseKind.Opening => Opening,
        PauseKind.FirstDeal => FirstDeal,
        PauseKind.AfterBid => AfterBid,
        PauseKind.BeforeTrump => BeforeTrump,
        PauseKind.AfterTrump => AfterTrump,
        PauseKind.AfterDoubling => AfterDoubling,
        PauseKind.SecondDeal => SecondDeal,
        PauseKind.CardFlight => CardFlight,
        PauseKind.FullTrick => FullTrick,
        PauseKind.ToPile => ToPile,
        PauseKind.Score => Score,
        PauseKind.Abandoned => Abandoned,
        _ => 0,
    };

    /// <summary>How long a computer seat takes over a question, at normal pace.</summary>
    public double ComputerDelay(Question q) => q switch
    {
        Question.Bid => ComputerBid,
        Question.NameTrump => ComputerTrump,
        _ => 0,
    };
}

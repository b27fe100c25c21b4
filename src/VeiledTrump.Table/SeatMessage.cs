using VeiledTrump.Rules;

namespace VeiledTrump.Table;

/// <summary>
/// One thing a table tells one seat. News carries the core's event as this seat may know it (another seat's cards,
/// the trump before it is shown to a seat that may not know it, are left out); <see cref="Cards"/> is the seat's own
/// cards after a deal. A question names the seat asked, and carries the serial and the deadline only to that seat.
/// </summary>
public readonly record struct SeatMessage(SeatMessageKind Kind)
{
    public GameEvent Event { get; init; }

    /// <summary>After a deal: the cards this seat holds (bit per card); 0 otherwise.</summary>
    public uint Cards { get; init; }

    /// <summary>The seat a question, a pause's trick or a seat change is about; −1 for none.</summary>
    public int Seat { get; init; } = -1;

    public Question Question { get; init; }

    /// <summary>The serial to answer a question with (0 when the question is put to another seat).</summary>
    public int Serial { get; init; }

    /// <summary>When the question runs out, on the table's clock; NaN when it never does.</summary>
    public double Deadline { get; init; } = double.NaN;

    public PauseKind Pause { get; init; }

    /// <summary>The length of a pause, in seconds.</summary>
    public double Seconds { get; init; }

    public SeatChange Change { get; init; }

    public override string ToString() => Kind switch
    {
        SeatMessageKind.News => $"News {Event}",
        SeatMessageKind.Question => $"Question {Question} to {Seat} #{Serial}",
        SeatMessageKind.Pause => $"Pause {Pause} {Seconds:0.##}s",
        SeatMessageKind.SeatChanged => $"Seat {Seat} {Change}",
        _ => Kind.ToString(),
    };
}

namespace VeiledTrump.Table.Ports;

/// <summary>
/// The person at this machine: what the seat is told waits here until the window takes it (once a frame), and the
/// window's clicks become <see cref="TableDriver.Answer"/> calls with the serial of the question they answer.
/// </summary>
public sealed class LocalHumanPort : ISeatPort
{
    private readonly Queue<SeatMessage> _inbox = new();

    /// <summary>The question standing for this seat: its serial, or 0 when none is.</summary>
    public int Serial { get; private set; }

    public Rules.Question Question { get; private set; }

    public int Waiting => _inbox.Count;

    public void Tell(in SeatMessage message)
    {
        if (message.Kind == SeatMessageKind.Question && message.Serial != 0)
        {
            Serial = message.Serial;
            Question = message.Question;
        }
        _inbox.Enqueue(message);
    }

    /// <summary>The next thing told, in order.</summary>
    public bool TryTake(out SeatMessage message) => _inbox.TryDequeue(out message);

    /// <summary>The standing question was answered (or ran out).</summary>
    public void Clear()
    {
        Serial = 0;
        Question = Rules.Question.None;
    }
}

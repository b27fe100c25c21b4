namespace VeiledTrump.Table.Tests;

/// <summary>Keeps everything its seat is told; optionally answers a question inside the call that tells it.</summary>
internal sealed class RecordingPort : ISeatPort
{
    public readonly List<SeatMessage> Told = new();

    /// <summary>Called with each question put to this seat (serial given), while the table is still telling it.</summary>
    public Action<SeatMessage>? OnAsked { get; set; }

    public SeatMessage LastQuestion { get; private set; }

    public void Tell(in SeatMessage message)
    {
        Told.Add(message);
        if (message.Kind == SeatMessageKind.Question && message.Serial != 0)
        {
            LastQuestion = message;
            OnAsked?.Invoke(message);
        }
    }
}

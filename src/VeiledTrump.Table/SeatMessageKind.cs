namespace VeiledTrump.Table;

/// <summary>The kinds of <see cref="SeatMessage"/> a table sends to a seat's port.</summary>
public enum SeatMessageKind : byte
{
    /// <summary>Something happened in the game: <see cref="SeatMessage.Event"/>, with what this seat may not know taken out.</summary>
    News,
    /// <summary>A seat is asked <see cref="SeatMessage.Question"/>; only the seat asked gets the serial to answer with.</summary>
    Question,
    /// <summary>The table pauses for <see cref="SeatMessage.Seconds"/> to show <see cref="SeatMessage.Pause"/>.</summary>
    Pause,
    /// <summary><see cref="SeatMessage.Seat"/> changed state: <see cref="SeatMessage.Change"/>.</summary>
    SeatChanged,
    /// <summary>This port took its seat back mid-game: it reads where the game stands from the table's observation.</summary>
    Resumed,
    /// <summary>A new game begins at this table.</summary>
    GameStarted,
}

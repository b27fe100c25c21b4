namespace VeiledTrump.Table;

/// <summary>What the table made of a machine coming back with a ticket.</summary>
public enum RejoinResult : byte
{
    /// <summary>The seat is handed back at its next question.</summary>
    Accepted,
    /// <summary>This table never issued the ticket.</summary>
    UnknownTicket,
    /// <summary>The ticket's seat is still played by its person.</summary>
    SeatNotTaken,
    /// <summary>The game has ended.</summary>
    GameOver,
}

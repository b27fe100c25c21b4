namespace VeiledTrump.Net.Online;

/// <summary>Why the server turned a link or a message away. The text each one shows is <see cref="RefusalText.Of"/>.</summary>
public enum Refusal
{
    None,
    /// <summary>No room has this code (or it has closed).</summary>
    NoSuchRoom,
    /// <summary>The code is not made of the code's letters and digits.</summary>
    MalformedCode,
    /// <summary>Too many wrong codes from this address: it must wait.</summary>
    TooManyWrongCodes,
    /// <summary>Every seat of the room is taken.</summary>
    RoomFull,
    /// <summary>The server holds as many rooms as it may.</summary>
    ServerFull,
    /// <summary>The ticket is for no seat of this room.</summary>
    UnknownTicket,
    /// <summary>Another build of the game speaks to the server.</summary>
    Incompatible,
    /// <summary>Too many links, rooms or messages from this address.</summary>
    TooMany,
    /// <summary>The answer is for a question no longer asked (its serial is old).</summary>
    StaleSerial,
    /// <summary>The answer is not a legal move of this seat now (not its turn, wrong phase, a card it cannot play).</summary>
    IllegalMove,
    /// <summary>The message makes no sense on this link (an answer from a spectator, a second hello).</summary>
    NotAllowed,
    /// <summary>The message could not be read.</summary>
    Malformed,
    /// <summary>The room's game has ended.</summary>
    GameOver,
    /// <summary>The server is shutting down.</summary>
    ShuttingDown,
    /// <summary>The room was closed after a long time without play.</summary>
    RoomClosed,
    /// <summary>The server could not store the move; the room starts again from what it stored.</summary>
    StorageFailed,
}

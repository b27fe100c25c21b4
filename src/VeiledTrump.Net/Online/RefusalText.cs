/*
 * Maps a refusal reason to the English sentence shown for it. OnlineWire.Refused calls it on the
 * sending side and puts the result in the frame, so the player there reads the sender's wording.
 */
namespace VeiledTrump.Net.Online;

/// <summary>The texts a player reads when the server refuses something.</summary>
public static class RefusalText
{
    /// <summary>
    /// None, and numbers without a name that were cast from the wire, fall to the last arm and give
    /// an empty text, not null or an exception. A reason added to Refusal needs its own arm, or it
    /// too shows nothing.
    /// </summary>
    public static string Of(Refusal r) => r switch
    {
        Refusal.NoSuchRoom => "No room has this code. Check the code and try again.",
        Refusal.MalformedCode => "A room code has 8 letters and digits (no 0, 1, I or O).",
        Refusal.TooManyWrongCodes => "Too many wrong room codes from this address. Wait a minute and try again.",
        Refusal.RoomFull => "This room has no free seat.",
        Refusal.ServerFull => "The server is full. Try again later.",
        Refusal.UnknownTicket => "This rejoin ticket is for no seat of this room.",
        Refusal.Incompatible => "The server runs another version of the game.",
        Refusal.TooMany => "Too many connections or messages from this address.",
        Refusal.StaleSerial => "That answer came too late: the question has changed.",
        Refusal.IllegalMove => "That move is not allowed now.",
        Refusal.NotAllowed => "That is not allowed here.",
        Refusal.Malformed => "The server could not read a message.",
        Refusal.GameOver => "This room's game has ended.",
        Refusal.ShuttingDown => "The server is shutting down.",
        Refusal.RoomClosed => "The room was closed after a long time without play.",
        Refusal.StorageFailed => "The server could not store that move. Try again.",
        _ => "",
    };
}

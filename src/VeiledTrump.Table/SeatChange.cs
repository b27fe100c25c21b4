namespace VeiledTrump.Table;

/// <summary>Why a seat's state changed, as the seats are told it.</summary>
public enum SeatChange : byte
{
    /// <summary>The seat's question ran out; the computer answered it this once.</summary>
    TimedOut,
    /// <summary>The seat's machine left; the computer plays the seat.</summary>
    Left,
    /// <summary>The seat let its questions run out three times in a row; the computer plays the seat.</summary>
    GaveUp,
    /// <summary>The seat answered again after running out of time.</summary>
    Answering,
    /// <summary>The seat's person came back and plays it again.</summary>
    Back,
}

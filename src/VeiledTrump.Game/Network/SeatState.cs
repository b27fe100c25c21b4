namespace VeiledTrump.Game.Network;

/// <summary>What became of the person at a seat, as the host tells every machine.</summary>
public enum SeatState
{
    /// <summary>The seat's machine answers again after timing out.</summary>
    Connected = 0,
    /// <summary>The seat's machine let a question run out; the computer answered it this once.</summary>
    TimedOut = 1,
    /// <summary>The seat's machine was lost; the computer plays the seat.</summary>
    Left = 2,
    /// <summary>The seat's machine let three questions in a row run out; the computer plays the seat.</summary>
    GaveUp = 3,
    /// <summary>The seat's machine came back and plays the seat again.</summary>
    Back = 4,
}

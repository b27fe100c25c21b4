namespace VeiledTrump.Table;

/// <summary>Whether the seat's own player answers, or the computer answers in its place.</summary>
public enum SeatPresence : byte
{
    /// <summary>The seat's player answers (a computer seat is always present).</summary>
    Present,
    /// <summary>A person's seat whose machine left or gave up: the computer plays it until the person comes back.</summary>
    TakenOver,
}

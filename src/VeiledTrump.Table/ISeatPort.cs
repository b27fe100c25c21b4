namespace VeiledTrump.Table;

/// <summary>
/// The way a seat is played: the table tells the port what the seat may know and what it is asked; the port's player
/// answers through <see cref="TableDriver.Answer"/>. A port is told on the table's own thread and must not call back
/// into the table while it is being told (answers given then are taken once the table finishes its step).
/// </summary>
public interface ISeatPort
{
    void Tell(in SeatMessage message);

    /// <summary>Whether the port reads the game's news at all (a computer seat reads its observation instead).</summary>
    bool WantsNews => true;
}

using VeiledTrump.Rules;

namespace VeiledTrump.Game.Players;

/// <summary>A computer seat: given what its seat may know, the answer to the question the seat is asked.</summary>
public interface IComputerPlayer
{
    /// <summary>The move for <see cref="Observation.Question"/>; it must be legal for the observing seat.</summary>
    Move Decide(in Observation observation);
}

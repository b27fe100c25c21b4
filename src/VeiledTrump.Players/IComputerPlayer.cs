using VeiledTrump.Rules;

namespace VeiledTrump.Players;

/// <summary>A computer seat: given what its seat may know, the answer to the question the seat is asked.</summary>
public interface IComputerPlayer
{
    /// <summary>The move for <see cref="Observation.Question"/>; it must be legal for the observing seat.</summary>
    Move Decide(in Observation observation);

    /// <summary>
    /// Whether a decision may take long enough to drop frames. In the window such a player decides on a worker
    /// thread and the seat carries out its answer when it comes; headless runs decide inline. A player that thinks
    /// long must not touch the App (its random source, its objects) while it decides.
    /// </summary>
    bool ThinksLong => false;
}

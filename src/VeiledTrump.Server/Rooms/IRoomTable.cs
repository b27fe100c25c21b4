using VeiledTrump.Net.Online;
using VeiledTrump.Rules;

namespace VeiledTrump.Server.Rooms;

/// <summary>
/// One room's table as the room grain drives it: who the computer plays, the question each seat is asked with its
/// serial, the check and the application of an answer, and what each seat may be told. Deterministic: the same seed
/// and the same moves give the same table, which is how a room comes back after a restart.
/// </summary>
public interface IRoomTable
{
    /// <summary>Whether the room's last game has ended.</summary>
    bool Finished { get; }

    /// <summary>Games finished so far.</summary>
    int GamesFinished { get; }

    /// <summary>Hands finished so far (scored or abandoned), over every game.</summary>
    int HandsFinished { get; }

    /// <summary>Whether a hand is being played (dealt and not yet over).</summary>
    bool InHand { get; }

    /// <summary>Deals the first hand; the events go to <paramref name="events"/>.</summary>
    void Begin(List<GameEvent> events);

    /// <summary>The serial of the question put to a seat now, 0 when it is asked nothing.</summary>
    int SerialOf(int seat);

    /// <summary>Why this answer cannot be taken (<see cref="Refusal.None"/> when it can).</summary>
    Refusal Check(int seat, int serial, Move move);

    /// <summary>Applies a checked answer; <paramref name="byComputer"/> says the computer chose it (its player keeps step).</summary>
    void Apply(int seat, Move move, bool byComputer, List<GameEvent> events);

    /// <summary>The computer's answer for a seat that is asked now.</summary>
    Move ComputerAnswer(int seat);

    /// <summary>What a seat may know now (<paramref name="seat"/> −1: what every seat knows, for spectators).</summary>
    void Observe(int seat, ref Observation into);

    /// <summary>Plays the stored moves again from the start (the same seed), as when they were first applied.</summary>
    void Replay(IReadOnlyList<int> moves, Action<int, GameEvent>? onEvent = null);

    /// <summary>Sink that sees every event with the state after it (the history writer).</summary>
    IEventSink? Sink { get; set; }
}

using VeiledTrump.Players;
using VeiledTrump.Rules;
using VeiledTrump.Table.Ports;

namespace VeiledTrump.Table;

/// <summary>A seat of a table's roster and the question standing for it.</summary>
internal sealed class SeatSlot
{
    public SeatKind Kind = SeatKind.Computer;
    public SeatPresence Presence;
    public ISeatPort? Port;
    public ISeatPort? RejoinPort;
    public string Name = "";
    public ulong Ticket;
    public int Timeouts;
    public IComputerPlayer? StandIn;

    /// <summary>The serial of the question standing, 0 when none is.</summary>
    public int Serial;
    public Question Question;
    public double Deadline = double.NaN;
    /// <summary>When a computer's answer is due.</summary>
    public double DueAt = double.NaN;
    public Move Given;
    public bool HasGiven;
    /// <summary>The computer answered this question for the seat's person, whose time ran out.</summary>
    public bool AnsweredFor;
    /// <summary>The decision of a player thinking on a worker thread, until it comes.</summary>
    public Task<Move>? Thinking;

    public bool ByComputer => Kind == SeatKind.Computer || Presence == SeatPresence.TakenOver;

    public void Give(Move move)
    {
        Given = move;
        HasGiven = true;
        AnsweredFor = false;
        Deadline = DueAt = double.NaN;
    }

    /// <summary>The question is answered, or dropped.</summary>
    public void Clear()
    {
        Serial = 0;
        HasGiven = false;
        AnsweredFor = false;
        Question = Question.None;
        Deadline = DueAt = double.NaN;
        Thinking = null;
    }

    /// <summary>
    /// For a computer seat whose player thinks long and may think aside: starts its decision on a worker thread, or
    /// takes it once it came. False (with <see cref="Thinking"/> set while it thinks) when there is no move yet, or
    /// when the seat decides on the table's thread.
    /// </summary>
    public bool TryThinkAside(in GameState core, int seat, out Move move)
    {
        move = default;
        if (Kind != SeatKind.Computer || Port is not LocalComputerPort { ThinkAside: true } aside || !aside.Player.ThinksLong) return false;
        if (Thinking == null)
        {
            var seen = Observation.Of(core, seat);
            var player = aside.Player;
            Thinking = Task.Run(() => player.Decide(seen));
            return false;
        }
        if (!Thinking.IsCompleted) return false;
        move = Thinking.Result;
        Thinking = null;
        return true;
    }
}

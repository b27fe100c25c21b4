using VeiledTrump.Players.History;
using VeiledTrump.Rules;

namespace VeiledTrump.Players.Replay;

/// <summary>A hand of a history rebuilt by the rules core, position by position.</summary>
public sealed class ReplayedHand
{
    public ReplayedHand(HandHistoryRecorder.Hand record, GameState before, IReadOnlyList<ReplayStep> steps)
    {
        Record = record;
        Before = before;
        Steps = steps;
    }

    /// <summary>The hand as the history holds it (checked against the rules' own outcome).</summary>
    public HandHistoryRecorder.Hand Record { get; }

    /// <summary>The game before the hand was dealt.</summary>
    public GameState Before { get; }

    /// <summary>The deal first, then one step per move.</summary>
    public IReadOnlyList<ReplayStep> Steps { get; }

    public int Game => Record.Game;
    public int Number => Record.Number;

    /// <summary>The state with every card dealt, as play begins; null for a hand that never got there.</summary>
    public GameState? PlayStart
    {
        get
        {
            foreach (var s in Steps) if (s.State.Phase == Phase.Playing && s.State.PlayCount == 0) return s.State;
            return null;
        }
    }
}

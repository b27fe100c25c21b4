using VeiledTrump.Players;
using VeiledTrump.Rules;

namespace VeiledTrump.Server.Rooms;

/// <summary>
/// A computer seat of a room coming back from its stored moves: its player is asked each question as it was the first
/// time (so that its memory and its draws keep step), and the stored answer is given while there is one.
/// </summary>
internal sealed class KeptPlayer(IComputerPlayer player, Queue<Move> stored, RoomTable table) : IComputerPlayer
{
    public Move Decide(in Observation observation)
    {
        var m = player.Decide(observation);
        if (!stored.TryDequeue(out var kept)) return m;
        if (kept != m) table.Differed++;
        return kept;
    }
}

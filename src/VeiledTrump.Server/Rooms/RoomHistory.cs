using VeiledTrump.Net.Online;
using VeiledTrump.Players.History;
using VeiledTrump.Server.Storage;

namespace VeiledTrump.Server.Rooms;

/// <summary>
/// A room's table made from what the room stores, and its hand history (the JSON lines every other history uses),
/// rebuilt from the stored moves and written whole, atomically: a restart between a move and the history can neither
/// lose a hand nor write one twice.
/// </summary>
public static class RoomHistory
{
    /// <summary>The table of a room's set-up and seats, not yet begun.</summary>
    public static RoomTable TableOf(RoomState state, double pace, double answerTimeout, HandHistoryRecorder? history = null)
    {
        var people = new bool[4];
        for (int s = 0; s < 4; s++) people[s] = state.Kinds[s] == (int)SeatKind.Human;
        return new RoomTable(state.Seed, state.Games, people, pace, answerTimeout, history);
    }

    public static void Write(RoomState state, string path)
    {
        using var buffer = new MemoryStream();
        var recorder = new HandHistoryRecorder(buffer);
        TableOf(state, 0, 0, recorder).Replay(state.Moves);
        recorder.Flush();
        AtomicFile.Write(path, buffer.GetBuffer().AsSpan(0, (int)buffer.Length), fsync: false);
    }
}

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

    /// <summary>
    /// The core's record of the first <paramref name="hands"/> hands of game <paramref name="game"/>, played again from
    /// the stored moves: what a seat taking its place again is given (as it was told them), kept nowhere meanwhile.
    /// </summary>
    public static List<HandHistoryRecorder.Hand> HandsOf(RoomState state, int game, int hands)
    {
        var kept = new List<HandHistoryRecorder.Hand>();
        var recorder = new HandHistoryRecorder(null);
        recorder.HandFinished += h =>
        {
            if (h.Game == game && kept.Count < hands) kept.Add(h);
        };
        TableOf(state, 0, 0, recorder).Replay(state.Moves);
        return kept;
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

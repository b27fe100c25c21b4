using VeiledTrump.Players.History;
using VeiledTrump.Rules;
using VeiledTrump.Server.Storage;

namespace VeiledTrump.Server.Rooms;

/// <summary>
/// A room's hand history (the JSON lines every other history uses), rebuilt from its stored moves and written whole,
/// atomically: a restart between a move and the history can neither lose a hand nor write one twice.
/// </summary>
public static class RoomHistory
{
    public static void Write(RoomState state, string path)
    {
        using var buffer = new MemoryStream();
        var recorder = new HandHistoryRecorder(buffer);
        var table = new CoreTable(state.Seed, state.Games) { Sink = new GameStarts(recorder) };
        recorder.BeginGame();
        table.Replay(state.Moves);
        recorder.Flush();
        AtomicFile.Write(path, buffer.GetBuffer().AsSpan(0, (int)buffer.Length), fsync: false);
    }

    /// <summary>Numbers the games: a hand that follows a game's end begins the next game.</summary>
    private sealed class GameStarts(HandHistoryRecorder recorder) : IEventSink
    {
        private bool _ended;

        public void On(in GameEvent e, in GameState after)
        {
            if (e.Kind == EventKind.HandStarted && _ended)
            {
                _ended = false;
                recorder.BeginGame();
            }
            recorder.On(e, after);
            if (e.Kind == EventKind.GameOver) _ended = true;
        }
    }
}

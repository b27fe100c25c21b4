using VeiledTrump.Engine.Core;
using VeiledTrump.Game.Single;

namespace VeiledTrump.Game.Replay;

/// <summary>
/// The finished hands of the game on the table, kept for the replay. It listens to the table's hand history, and gives
/// the table one (writing nowhere) when the run did not ask for a history file.
/// </summary>
public sealed class CurrentGameHands
{
    private readonly List<HandHistoryRecorder.Hand> _hands = new();
    private readonly HandHistoryRecorder _recorder;
    private readonly bool _own;

    private CurrentGameHands(HandHistoryRecorder recorder, bool own)
    {
        _recorder = recorder;
        _own = own;
        recorder.HandFinished += _hands.Add;
    }

    public IReadOnlyList<HandHistoryRecorder.Hand> Hands => _hands;

    /// <summary>Starts keeping the hands of a newly built table (a new game: the hands of the last one are dropped).</summary>
    public static CurrentGameHands Attach(App app)
    {
        var old = app.Services.Get<CurrentGameHands>();
        var recorder = app.Services.Get<HandHistoryRecorder>();
        if (old != null)
        {
            old._recorder.HandFinished -= old._hands.Add;
            if (old._own && ReferenceEquals(recorder, old._recorder)) recorder = null;
        }
        bool own = recorder == null;
        if (recorder == null)
        {
            recorder = new HandHistoryRecorder(null);
            app.Services.Set(recorder);
        }
        var hands = new CurrentGameHands(recorder, own);
        app.Services.Set(hands);
        return hands;
    }
}

/*
 * Passes finished hands from the app's hand recorder to its player statistics, subscribed from
 * Start until OnDestroy.
 */
using VeiledTrump.Engine.Core;
using VeiledTrump.Game.Single;
using VeiledTrump.Players.History;

namespace VeiledTrump.Game.Screens;

/// <summary>Adds each hand the player finishes at this table to the player's record.</summary>
public sealed class StatisticsKeeper : Component
{
    private HandHistoryRecorder? _recorder;
    private PlayerStatistics? _stats;

    protected override void Start()
    {
        _stats = App.Services.Get<PlayerStatistics>();
        _recorder = App.Services.Get<HandHistoryRecorder>();
        // If either service is missing, nothing is subscribed.
        if (_stats != null && _recorder != null) _recorder.HandFinished += Record;
    }

    protected override void OnDestroy()
    {
        // Left subscribed, the recorder would keep calling this component; removing a handler that
        // was never added does nothing.
        if (_recorder != null) _recorder.HandFinished -= Record;
    }

    private void Record(HandHistoryRecorder.Hand hand) => _stats?.Record(hand);
}

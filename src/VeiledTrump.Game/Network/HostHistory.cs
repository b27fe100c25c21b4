using VeiledTrump.Game.Single;
using VeiledTrump.Players.History;

namespace VeiledTrump.Game.Network;

/// <summary>
/// The host's record of the game as its rules core plays it (the history a headless host writes). Kept apart from the
/// table's own record, which each machine fills only with what it was told, at the pace it was told it.
/// </summary>
public sealed class HostHistory(HandHistoryRecorder recorder)
{
    public HandHistoryRecorder Recorder { get; } = recorder;
}

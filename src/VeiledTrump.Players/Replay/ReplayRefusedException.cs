namespace VeiledTrump.Players.Replay;

/// <summary>A history that the rules refuse, or whose recorded outcome the rules do not reproduce.</summary>
public sealed class ReplayRefusedException(int game, int hand, string reason)
    : Exception($"Game {game}, hand {hand}: {reason}")
{
    public int Game { get; } = game;
    public int Hand { get; } = hand;
    public string Reason { get; } = reason;
}

namespace VeiledTrump.Players;

/// <summary>
/// Present in an App's services when computer players that think long should decide off the game thread (the
/// window). Without it every decision runs inline, so headless runs stay deterministic and frame-free.
/// </summary>
public sealed class BackgroundThinking
{
}

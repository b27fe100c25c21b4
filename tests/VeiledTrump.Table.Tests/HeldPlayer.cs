using VeiledTrump.Players;
using VeiledTrump.Rules;

namespace VeiledTrump.Table.Tests;

/// <summary>A player that thinks long: each decision waits until the test lets it go, then plays the classic move.</summary>
internal sealed class HeldPlayer(IRandomSource random) : IComputerPlayer
{
    private readonly ClassicPlayer _inner = new(random);

    public readonly ManualResetEventSlim Go = new(false);

    public int Decisions;

    public bool ThinksLong => true;

    public Move Decide(in Observation observation)
    {
        Go.Wait(TimeSpan.FromSeconds(10));
        Interlocked.Increment(ref Decisions);
        return _inner.Decide(observation);
    }
}

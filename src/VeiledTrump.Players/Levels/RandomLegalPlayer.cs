using VeiledTrump.Rules;

namespace VeiledTrump.Players.Levels;

/// <summary>A measuring stick: any legal move, each with the same chance, drawn from its seed and what its seat sees.</summary>
public sealed class RandomLegalPlayer(ulong seed) : IComputerPlayer
{
    public Move Decide(in Observation o)
    {
        Span<Move> legal = stackalloc Move[32];
        int n = ObservedMoves.Legal(o, legal);
        return n == 0 ? default : legal[DecisionRandom.Below(seed, o, n)];
    }
}

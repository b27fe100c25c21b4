using System.Runtime.CompilerServices;

namespace VeiledTrump.Players.Expert;

/// <summary>The four seats' card sets, stored inline so a position copies as one small value.</summary>
[InlineArray(4)]
public struct FourHands
{
    private uint _first;
}

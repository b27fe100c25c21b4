using System.Runtime.CompilerServices;

namespace VeiledTrump.Rules;

/// <summary>Thirty-two bytes stored inline: the deck order, the cards in play order, the bids of a hand.</summary>
[InlineArray(32)]
public struct Bytes32
{
    private byte _first;
}

namespace VeiledTrump.Players.Expert;

/// <summary>
/// The solver's suit-index masks (suit index 0..3 = suit number − 1), beside the card-bit helpers of the rules core
/// (<see cref="Rules.CardBits"/>), which the solver uses for everything else.
/// </summary>
public static class CardMasks
{
    /// <summary>The eight cards of a suit (index 0..3).</summary>
    public static uint Suit(int suitIndex) => 0xFFu << (suitIndex * 8);

    /// <summary>The trump cards of rank values 4 and 3 together, the marriage.</summary>
    public static uint Marriage(int trumpSuitIndex) => 0b1100u << (trumpSuitIndex * 8);
}

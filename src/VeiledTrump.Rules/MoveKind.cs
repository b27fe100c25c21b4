namespace VeiledTrump.Rules;

public enum MoveKind : byte
{
    None,
    /// <summary>A bid: a value above the highest bid raises it, any other value (0..28) passes.</summary>
    Bid,
    /// <summary>The bidder names the trump: a suit number 1..4, or 0 for the suit of its seventh card.</summary>
    NameTrump,
    Double,
    Redouble,
    /// <summary>A card, as a bit index.</summary>
    Play,
    /// <summary>A seat that cannot follow asks to see the hidden trump.</summary>
    ShowTrump,
    /// <summary>A seat confirms the restart of an abandoned hand.</summary>
    ConfirmRestart,
}

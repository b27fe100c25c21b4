namespace VeiledTrump.Rules;

/// <summary>What a seat is being asked.</summary>
public enum Question : byte
{
    None,
    Bid,
    NameTrump,
    Double,
    Redouble,
    /// <summary>A card (or, when it cannot follow a hidden trump, whether to ask for it first).</summary>
    Play,
    ConfirmRestart,
}

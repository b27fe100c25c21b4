namespace VeiledTrump.Rules;

/// <summary>Variants of the rules a table may ask for.</summary>
public readonly record struct RuleOptions
{
    /// <summary>Seats (bit per seat) whose every reveal abandons the hand, whether or not a group lacks trump.</summary>
    public byte RestartOnReveal { get; init; }
}

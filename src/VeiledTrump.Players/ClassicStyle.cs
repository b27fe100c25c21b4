namespace VeiledTrump.Players;

/// <summary>The two tables' versions of the classic computer player.</summary>
public enum ClassicStyle
{
    /// <summary>The single-player seat: its bid bonus comes from the other group's score and its hand is kept sorted.</summary>
    SinglePlayer,
    /// <summary>
    /// The networked computer seat: the bonus comes from its own group's score, and only the first four cards are
    /// sorted (when it is first asked to bid); the second four stay in the order dealt.
    /// </summary>
    Networked,
}

namespace VeiledTrump.Net.Online;

/// <summary>Who plays a seat of an online room.</summary>
public enum SeatKind
{
    /// <summary>Nobody yet: a player may still take it, or a computer when the game starts.</summary>
    Open,
    Human,
    Computer,
}

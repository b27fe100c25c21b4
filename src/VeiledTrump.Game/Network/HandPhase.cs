namespace VeiledTrump.Game.Network;

/// <summary>Where the host's hand flow stands; every command is checked against it.</summary>
public enum HandPhase
{
    Seating,
    Dealing,
    Bidding,
    Trump,
    Doubling,
    Redoubling,
    Playing,
    Restarting,
    Scoring,
    GameOver,
}

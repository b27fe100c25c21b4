using VeiledTrump.Engine.Core;

namespace VeiledTrump.Game.Network;

/// <summary>What the networked table scene provides to the table channel: the deck place and the four seat views in screen order.</summary>
public sealed class NetworkTableLayout : Component
{
    public GameObject? deck;
    public MultiplayerPlayer[] seats = Array.Empty<MultiplayerPlayer>();
}

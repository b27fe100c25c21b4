using VeiledTrump.Net.Objects;

namespace VeiledTrump.Game.Network;

/// <summary>Registers the networked table's classes and prefabs on an endpoint, the same on the host and every machine.</summary>
public static class NetworkTableClasses
{
    public static void Register(NetworkEndpoint ep)
    {
        ClientServerConnector.Register(ep);
        MultiplayerInfoHolder.Register(ep);
        MultiplayerPlayerController.Register(ep);
    }
}

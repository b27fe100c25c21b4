using VeiledTrump.Server.Rooms;

namespace VeiledTrump.Server.Gateway;

/// <summary>The room's way back to one link: its frames are queued for the gateway's thread to send.</summary>
internal sealed class LinkObserver(GatewayService gateway, int linkId) : IRoomObserver
{
    public Task Told(byte[] frame)
    {
        gateway.Post(linkId, frame);
        return Task.CompletedTask;
    }
}

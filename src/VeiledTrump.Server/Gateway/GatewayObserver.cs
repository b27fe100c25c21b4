using VeiledTrump.Server.Rooms;

namespace VeiledTrump.Server.Gateway;

/// <summary>The rooms' way back to this gateway's links: their frames are queued for the gateway's thread to send.</summary>
internal sealed class GatewayObserver(GatewayService gateway) : IRoomObserver
{
    public Task Told(int[] links, byte[][] frames)
    {
        gateway.Post(links, frames);
        return Task.CompletedTask;
    }
}

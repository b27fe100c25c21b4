using Orleans.Concurrency;

namespace VeiledTrump.Server.Rooms;

/// <summary>
/// A gateway's subscription to the rooms its links are in: a room hands it the frames for those links, each meant for
/// that link's seat only, and all that a step tells the gateway's links in one call.
/// </summary>
public interface IRoomObserver : IGrainObserver
{
    /// <summary>Framed messages: <paramref name="frames"/>[i] goes to the gateway's link <paramref name="links"/>[i], in order.</summary>
    [OneWay]
    Task Told(int[] links, byte[][] frames);
}

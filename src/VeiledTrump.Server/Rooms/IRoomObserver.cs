using Orleans.Concurrency;

namespace VeiledTrump.Server.Rooms;

/// <summary>A link's subscription to its room: the room hands it the frames meant for that link's seat only.</summary>
public interface IRoomObserver : IGrainObserver
{
    /// <summary>One framed message for this link.</summary>
    [OneWay]
    Task Told(byte[] frame);
}

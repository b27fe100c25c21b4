using VeiledTrump.Table;

namespace VeiledTrump.Server.Rooms;

/// <summary>
/// A person's seat of a room (or the room's spectators): what the table tells it waits here until the room has stored
/// the step, then goes out to the link as one message.
/// </summary>
internal sealed class RoomSeatPort : ISeatPort
{
    public List<SeatMessage> Told { get; } = new();

    public void Tell(in SeatMessage message) => Told.Add(message);
}

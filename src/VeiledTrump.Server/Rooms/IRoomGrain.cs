using VeiledTrump.Net.Online;

namespace VeiledTrump.Server.Rooms;

/// <summary>One room, keyed by its code: it holds the table, takes answers, and tells each link what its seat may know.</summary>
public interface IRoomGrain : IGrainWithStringKey
{
    /// <summary>Makes the room; refused (<see cref="Refusal.NotAllowed"/>) when the code is already in use.</summary>
    Task<Refusal> Create(RoomSetup setup);

    /// <summary>Sits a player (a free seat, or with a ticket the seat it held) or a spectator; the link of the gateway hears the room from now on.</summary>
    Task<JoinResult> Join(string name, string ticket, bool spectator, IRoomObserver gateway, int link);

    /// <summary>An answer of a seat to the question with this serial. The seat comes from the link, never from the message.</summary>
    Task<Refusal> Answer(int seat, int serial, int kind, int value);

    /// <summary>The first seat starts the game before every seat is taken: the computer takes the open ones.</summary>
    Task<Refusal> StartNow(int seat);

    /// <summary>A link went away; its seat stays held for its ticket.</summary>
    Task Leave(int seat, IRoomObserver gateway, int link);

    Task<RoomSummary> Describe();
}

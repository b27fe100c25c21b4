namespace VeiledTrump.Server.Rooms;

/// <summary>Where a room reaches one link: the gateway that holds it, and the link's number there.</summary>
public readonly record struct LinkRoute(IRoomObserver Gateway, int Link);

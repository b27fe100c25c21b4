namespace VeiledTrump.Table.Ports;

/// <summary>
/// A person on another machine: each thing the seat is told goes to its link at once (the link encodes it); the
/// machine's answers come back through <see cref="TableDriver.Answer"/>, checked there like any other.
/// </summary>
public sealed class RemotePort(Action<SeatMessage> send) : ISeatPort
{
    public void Tell(in SeatMessage message) => send(message);
}

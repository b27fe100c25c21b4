namespace VeiledTrump.Net.Transport;

/// <summary>
/// One reliable, ordered channel between a host and its machines. Nothing happens between calls to <see cref="Poll"/>:
/// every event is raised from inside it, on the calling (game) thread. Received bytes are only valid during the handler.
/// </summary>
public interface ITransport : IDisposable
{
    /// <summary>A connection was made: on the host an accepted machine, on a client the host.</summary>
    event Action<int>? Connected;

    /// <summary>A connection ended (either side closed it, it timed out, or a connect attempt failed).</summary>
    event Action<int, TransportDisconnectReason>? Disconnected;

    /// <summary>Bytes arrived on a connection, in the order they were sent.</summary>
    event TransportReceiveHandler? Received;

    /// <summary>A socket-level error not tied to a connection.</summary>
    event Action<string>? Error;

    /// <summary>Listening (host) or connecting/connected (client).</summary>
    bool IsActive { get; }

    /// <summary>The port the host listens on, once started (useful with port 0).</summary>
    int LocalPort { get; }

    /// <summary>Starts listening; port 0 takes a free port.</summary>
    void StartHost(int port);

    /// <summary>Starts connecting to a host; returns the id the host's connection will have on this side.</summary>
    int Connect(string address, int port);

    /// <summary>Queues bytes for one connection; they are copied before the call returns.</summary>
    void Send(int connectionId, ReadOnlySpan<byte> data);

    /// <summary>Closes one connection; a Disconnected event for it follows on this side.</summary>
    void Disconnect(int connectionId);

    /// <summary>Closes one connection and tells the other side why (it sees <paramref name="reason"/> in its Disconnected event).</summary>
    void Refuse(int connectionId, TransportDisconnectReason reason) => Disconnect(connectionId);

    /// <summary>Raises every pending event. Call once per frame.</summary>
    void Poll();

    /// <summary>
    /// Blocks until something arrives for this side (the next <see cref="Poll"/> has news) or <paramref name="timeout"/>
    /// passes; true when something arrived. A loop without a window rests here between frames, so that a packet is taken
    /// at once rather than after the rest. A transport that cannot tell rests the whole time.
    /// </summary>
    bool WaitForTraffic(TimeSpan timeout)
    {
        if (timeout > TimeSpan.Zero) Thread.Sleep(timeout);
        return false;
    }

    /// <summary>Closes every connection and stops listening.</summary>
    void Stop();
}

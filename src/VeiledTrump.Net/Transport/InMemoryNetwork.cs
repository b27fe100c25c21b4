namespace VeiledTrump.Net.Transport;

/// <summary>
/// The wire between <see cref="InMemoryTransport"/>s of one process: hosts listen on (address, port), links carry
/// copies of the bytes with a latency on virtual time, and tests can cut a link or force a disconnect.
/// </summary>
public sealed class InMemoryNetwork
{
    private readonly Dictionary<(string, int), InMemoryTransport> _hosts = new();
    private int _nextPort = 40000;

    /// <summary>Delay added to every delivery, in seconds of the receiver's clock.</summary>
    public double Latency { get; set; }

    /// <summary>Up to this many seconds more, drawn per delivery from <see cref="JitterRandom"/>; a link still delivers in order.</summary>
    public double Jitter { get; set; }

    /// <summary>The draws of <see cref="Jitter"/> (seeded, so a run can be repeated).</summary>
    public Random JitterRandom { get; set; } = new(1);

    /// <summary>A connection that hears nothing for this long (because its link is cut) is reported as timed out.</summary>
    public double DisconnectTimeout { get; set; } = 5.0;

    /// <summary>Every send, in order: the sender's address, its connection id and a copy of the bytes (for transcripts).</summary>
    public event Action<string, int, byte[]>? Sent;

    internal void OnSent(string from, int connectionId, byte[] bytes) => Sent?.Invoke(from, connectionId, bytes);

    internal int Bind(InMemoryTransport host, string address, int port)
    {
        if (port == 0)
        {
            while (_hosts.ContainsKey((address, _nextPort))) _nextPort++;
            port = _nextPort++;
        }
        if (!_hosts.TryAdd((address, port), host)) throw new InvalidOperationException($"{address}:{port} is in use.");
        return port;
    }

    internal void Unbind(string address, int port) => _hosts.Remove((address, port));

    internal InMemoryTransport? FindHost(string address, int port) => _hosts.GetValueOrDefault((address, port));
}

/*
 * Simulates connections inside one process by letting each side write packets straight into the
 * other side's queues. Connect puts a request in the listening side's queue, that side's Poll
 * creates the paired Conn and queues an Accept, and the connecting side becomes established when
 * its own Poll reads it. Send, Refuse and Stop then append to the peer's inbox, and only Poll
 * raises events, so a side that is not polled learns nothing. There are no locks: the sides change
 * each other's state directly and must run on one thread.
 */
namespace VeiledTrump.Net.Transport;

/// <summary>
/// A transport that passes copies of the bytes through an <see cref="InMemoryNetwork"/>. A delivery happens when the
/// receiver polls and its clock has reached the send time plus the link's latency, so tests run on virtual time.
/// The clocks of all sides must share one time base (machines that start later start at the same time).
/// </summary>
public sealed class InMemoryTransport : ITransport
{
    private readonly InMemoryNetwork _network;
    private readonly Func<double> _clock;
    private readonly string _address;
    /// <summary>
    /// Sorted so that Poll visits connections in ascending id order, which keeps runs repeatable.
    /// </summary>
    private readonly SortedDictionary<int, Conn> _conns = new();
    private readonly Queue<Packet> _connectRequests = new();
    private readonly Queue<(int Id, TransportDisconnectReason Reason)> _localEvents = new();
    /// <summary>
    /// Stop does not reset this, so an id is not reused within one transport.
    /// </summary>
    private int _nextId = 1;
    private int _port;
    private bool _listening;

    /// <param name="network">The shared wire.</param>
    /// <param name="clock">This side's clock in seconds (usually its App's virtual time).</param>
    /// <param name="address">The address this side listens on and sends from.</param>
    public InMemoryTransport(InMemoryNetwork network, Func<double> clock, string address = "127.0.0.1")
    {
        _network = network;
        _clock = clock;
        _address = address;
    }

    public event Action<int>? Connected;
    public event Action<int, TransportDisconnectReason>? Disconnected;
    public event TransportReceiveHandler? Received;
#pragma warning disable CS0067 // no socket, so no socket errors
    public event Action<string>? Error;
#pragma warning restore CS0067

    public bool IsActive => _listening || _conns.Count > 0;
    public int LocalPort => _port;
    public string Address => _address;

    /// <summary>Open connection ids on this side.</summary>
    public IEnumerable<int> ConnectionIds => _conns.Keys;

    private enum PacketKind { Connect, Accept, Data, Close }

    private sealed class Packet
    {
        public PacketKind Kind;
        public double DeliverAt;
        public byte[] Bytes = [];
        public Conn? From;
        /// <summary>
        /// Stop's Close packets keep this default; Refuse overwrites it.
        /// </summary>
        public TransportDisconnectReason Reason = TransportDisconnectReason.Remote;
    }

    private sealed class Conn
    {
        public required InMemoryTransport Owner;
        public required int Id;
        /// <summary>
        /// Null on the connecting side until the host's Poll accepts the request.
        /// </summary>
        public Conn? Peer;
        public readonly Queue<Packet> Inbox = new();
        public bool Established;
        public bool Cut;
        public double CutAt;
        public double? Latency;
    }

    public void StartHost(int port)
    {
        if (_listening) throw new InvalidOperationException("Already listening.");
        _port = _network.Bind(this, _address, port);
        _listening = true;
    }

    public int Connect(string address, int port)
    {
        var conn = new Conn { Owner = this, Id = _nextId++ };
        _conns.Add(conn.Id, conn);
        var host = _network.FindHost(address, port);
        if (host == null)
        {
            _conns.Remove(conn.Id);
            // Queued rather than raised here, so the caller has the returned id before
            // Disconnected names it.
            _localEvents.Enqueue((conn.Id, HostNames.NeverResolves(address) ? TransportDisconnectReason.UnknownHost : TransportDisconnectReason.ConnectFailed));
            return conn.Id;
        }
        // With a latency of 0.1 and no jitter, a Connect at 0 is accepted from 0.1 and reported as
        // connected here from 0.2 at the earliest.
        host._connectRequests.Enqueue(new Packet { Kind = PacketKind.Connect, DeliverAt = DueTime(conn), From = conn });
        return conn.Id;
    }

    /// <summary>
    /// At clock 2.0 with latency 0.05, jitter 0.02 and a draw of 0.5, the packet is due at 2.06.
    /// Jitter cannot reorder a link: Poll looks only at the head of the queue, so a later packet
    /// waits behind a slower one.
    /// </summary>
    private double DueTime(Conn c) =>
        _clock() + (c.Latency ?? _network.Latency) + (_network.Jitter > 0 ? _network.Jitter * _network.JitterRandom.NextDouble() : 0);

    public void Send(int connectionId, ReadOnlySpan<byte> data)
    {
        // Bytes sent before Poll has read the Accept are dropped silently, not held back.
        if (!_conns.TryGetValue(connectionId, out var c) || !c.Established || c.Peer == null) return;
        if (c.Cut) return;
        var copy = data.ToArray();
        c.Peer.Inbox.Enqueue(new Packet { Kind = PacketKind.Data, DeliverAt = DueTime(c), Bytes = copy });
        // Receives the same array that waits in the peer's inbox, so changing it there would
        // change what is delivered.
        _network.OnSent(_address, connectionId, copy);
    }

    public void Disconnect(int connectionId) => Refuse(connectionId, TransportDisconnectReason.Remote);

    public void Refuse(int connectionId, TransportDisconnectReason reason)
    {
        if (!_conns.Remove(connectionId, out var c)) return;
        // The Close goes behind data already queued, so the peer still receives that first. With
        // no peer yet nothing is sent; the host drops the request when it finds the id gone.
        if (c.Peer != null && !c.Cut) c.Peer.Inbox.Enqueue(new Packet { Kind = PacketKind.Close, DeliverAt = DueTime(c), Reason = reason });
        _localEvents.Enqueue((connectionId, TransportDisconnectReason.Local));
    }

    /// <summary>Cuts the link of a connection both ways: nothing passes, and each side times out after the network's timeout.</summary>
    public void CutLink(int connectionId)
    {
        if (!_conns.TryGetValue(connectionId, out var c)) return;
        double now = _clock();
        c.Cut = true;
        c.CutAt = now;
        if (c.Peer != null)
        {
            c.Peer.Cut = true;
            // Stamped with the peer's own clock, because its Poll measures the timeout against
            // that clock.
            c.Peer.CutAt = c.Peer.Owner._clock();
        }
    }

    /// <summary>Ends a connection at once as if the other side had closed it; both sides are told on their next poll.</summary>
    public void ForceDisconnect(int connectionId)
    {
        if (!_conns.Remove(connectionId, out var c)) return;
        _localEvents.Enqueue((connectionId, TransportDisconnectReason.Remote));
        // Skips the inboxes and the latency, so undelivered packets are lost. The Remove check
        // keeps a peer that has already closed from being told again.
        if (c.Peer != null && c.Peer.Owner._conns.Remove(c.Peer.Id))
            c.Peer.Owner._localEvents.Enqueue((c.Peer.Id, TransportDisconnectReason.Remote));
    }

    /// <summary>Sets the one-way latency of a connection's outgoing bytes.</summary>
    public void SetLatency(int connectionId, double seconds)
    {
        if (_conns.TryGetValue(connectionId, out var c)) c.Latency = seconds;
    }

    public void Poll()
    {
        double now = _clock();
        while (_localEvents.Count > 0)
        {
            var (id, reason) = _localEvents.Dequeue();
            Disconnected?.Invoke(id, reason);
        }

        while (_listening && _connectRequests.Count > 0 && _connectRequests.Peek().DeliverAt <= now)
        {
            var req = _connectRequests.Dequeue();
            var remote = req.From!;
            if (!remote.Owner._conns.ContainsKey(remote.Id)) continue; // gave up before we answered
            var conn = new Conn { Owner = this, Id = _nextId++, Peer = remote, Established = true };
            remote.Peer = conn;
            _conns.Add(conn.Id, conn);
            // Queued before Connected is raised, so anything the handler sends lands behind the
            // Accept and the other side is established before data reaches it.
            remote.Inbox.Enqueue(new Packet { Kind = PacketKind.Accept, DeliverAt = DueTime(conn) });
            Connected?.Invoke(conn.Id);
        }

        // Iterates a copy because handlers may connect or disconnect during the loop; the check
        // below skips connections they removed.
        foreach (var c in _conns.Values.ToArray())
        {
            if (!_conns.ContainsKey(c.Id)) continue;
            if (c.Cut)
            {
                // Packets sent before the cut are lost too, even if already due. With a timeout of
                // 5, a cut at 10 is reported by the first poll at 15 or later.
                c.Inbox.Clear();
                if (now - c.CutAt >= _network.DisconnectTimeout)
                {
                    _conns.Remove(c.Id);
                    Disconnected?.Invoke(c.Id, TransportDisconnectReason.Timeout);
                }
                continue;
            }
            // Membership is checked again for each packet, so a handler that closes the connection
            // stops the rest of its inbox.
            while (c.Inbox.Count > 0 && c.Inbox.Peek().DeliverAt <= now && _conns.ContainsKey(c.Id))
            {
                var p = c.Inbox.Dequeue();
                switch (p.Kind)
                {
                    case PacketKind.Accept:
                        c.Established = true;
                        Connected?.Invoke(c.Id);
                        break;
                    case PacketKind.Data:
                        Received?.Invoke(c.Id, p.Bytes);
                        break;
                    case PacketKind.Close:
                        _conns.Remove(c.Id);
                        Disconnected?.Invoke(c.Id, p.Reason);
                        break;
                }
            }
        }
    }

    public void Stop()
    {
        foreach (var c in _conns.Values)
            if (c.Peer != null && !c.Cut) c.Peer.Inbox.Enqueue(new Packet { Kind = PacketKind.Close, DeliverAt = DueTime(c) });
        // This side raises no Disconnected for connections ended here, and clearing the local
        // events discards notices still waiting. A second Stop finds nothing left to do.
        _conns.Clear();
        _localEvents.Clear();
        _connectRequests.Clear();
        if (_listening) _network.Unbind(_address, _port);
        _listening = false;
    }

    public void Dispose() => Stop();
}

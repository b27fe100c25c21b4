using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace VeiledTrump.Net.Transport;

/// <summary>
/// The production transport: LiteNetLib with one reliable ordered channel. Events are raised only inside
/// <see cref="Poll"/> (no unsynced events), and received bytes are copied out before LiteNetLib recycles its reader.
/// </summary>
public sealed class LiteNetLibTransport : ITransport
{
    private readonly LiteNetLibSettings _settings;
    private readonly EventBasedLiteNetListener _listener = new();
    private readonly WaitableNetManager _manager;
    private readonly Dictionary<LiteNetPeer, int> _ids = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, LiteNetPeer> _peers = new();
    private readonly Queue<(int Id, TransportDisconnectReason Reason)> _localEvents = new();
    private byte[] _copy = new byte[1024];
    private int _nextId = 1;
    private bool _hosting;

    public LiteNetLibTransport(LiteNetLibSettings settings)
    {
        _settings = settings;
        _manager = new WaitableNetManager(_listener)
        {
            UnsyncedEvents = false,
            AutoRecycle = true,
            IPv6Enabled = settings.IPv6Enabled,
            DisconnectTimeout = settings.DisconnectTimeoutMs,
            PingInterval = settings.PingIntervalMs,
            ReconnectDelay = settings.ReconnectDelayMs,
            MaxConnectAttempts = settings.MaxConnectAttempts,
            UpdateTime = settings.UpdateTimeMs,
        };
        _listener.ConnectionRequestEvent += OnConnectionRequest;
        _listener.PeerConnectedEvent += OnPeerConnected;
        _listener.PeerDisconnectedEvent += OnPeerDisconnected;
        _listener.NetworkReceiveEvent += OnNetworkReceive;
        _listener.NetworkErrorEvent += (endPoint, error) => Error?.Invoke($"{endPoint}: {error}");
        LiteNetLibLog.Attach(this);
    }

    /// <summary>Lines of the library itself, raised as errors at most this many a second (a burst of twice as many first).</summary>
    public const int LibraryLinesPerSecond = 2;

    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _libraryLines = new();
    private readonly System.Diagnostics.Stopwatch _lineClock = System.Diagnostics.Stopwatch.StartNew();
    private double _lineTokens = 2 * LibraryLinesPerSecond;
    private double _lineTokensAt;
    /// <summary>
    /// Raised by the logging thread as well as by the drain, hence the interlocked access.
    /// </summary>
    private int _linesDropped;

    /// <summary>
    /// May run on a library thread, so it touches only the concurrent queue and the interlocked
    /// counter and raises no event.
    /// </summary>
    internal void QueueLibraryLine(string line)
    {
        // Bounded, since the library can write from its own thread faster than frames drain it.
        if (_libraryLines.Count < 64) _libraryLines.Enqueue(line);
        else Interlocked.Increment(ref _linesDropped);
    }

    private void DrainLibraryLines()
    {
        double now = _lineClock.Elapsed.TotalSeconds;
        // A token bucket: one line costs one token, two come back each second, four is the
        // ceiling. Half a second after running dry, one line may pass; after a long quiet spell,
        // four at once.
        _lineTokens = Math.Min(2 * LibraryLinesPerSecond, _lineTokens + (now - _lineTokensAt) * LibraryLinesPerSecond);
        _lineTokensAt = now;
        // Empties the queue even without tokens, so old lines don't hold places that newer ones
        // need; those not shown are counted.
        while (_libraryLines.TryDequeue(out var line))
        {
            if (_lineTokens >= 1)
            {
                _lineTokens -= 1;
                Error?.Invoke(line);
            }
            else Interlocked.Increment(ref _linesDropped);
        }
        // The token test comes first: with no token the count is left alone and keeps growing
        // until a later drain can report it.
        if (_lineTokens >= 1 && Interlocked.Exchange(ref _linesDropped, 0) is > 0 and var dropped)
        {
            _lineTokens -= 1;
            Error?.Invoke($"LiteNetLib: {dropped} more lines not shown.");
        }
    }

    public event Action<int>? Connected;
    public event Action<int, TransportDisconnectReason>? Disconnected;
    public event TransportReceiveHandler? Received;
    public event Action<string>? Error;

    public bool IsActive => _manager.IsRunning;
    public int LocalPort => _manager.LocalPort;

    private void StartSocket(int port)
    {
        // Several Connect calls, or hosting and connecting, share the one running socket.
        if (_manager.IsRunning) return;
        var v4 = _settings.BindAddress == null ? IPAddress.Any : IPAddress.Parse(_settings.BindAddress);
        var v6 = _settings.BindAddressV6 == null ? IPAddress.IPv6Any : IPAddress.Parse(_settings.BindAddressV6);
        bool started = _settings.ManualMode ? _manager.StartInManualMode(v4, v6, port) : _manager.Start(v4, v6, port);
        if (!started) throw new SocketException((int)SocketError.AddressAlreadyInUse);
        // Otherwise the first manual update would count time from before the socket opened.
        _updateClock.Restart();
    }

    public void StartHost(int port)
    {
        // Only the host limits fragments: it is the side that takes bytes from machines it does not trust.
        _manager.MaxFragmentsCount = (ushort)Math.Clamp(_settings.MaxFragmentsCount, 1, ushort.MaxValue);
        _hosting = true;
        StartSocket(port);
    }

    public int Connect(string address, int port)
    {
        StartSocket(0);
        int id = _nextId++;
        if (IPAddress.TryParse(address, out var ip)) ConnectTo(id, ip, port);
        else if (HostNames.NeverResolves(address)) _localEvents.Enqueue((id, TransportDisconnectReason.UnknownHost));
        else
        {
            // Looked up off the game thread: a slow name server must not freeze the window. Nothing is sent for a name
            // that is not found.
            _lookups[id] = (Dns.GetHostAddressesAsync(address), port);
        }
        return id;
    }

    private readonly Dictionary<int, (Task<IPAddress[]> Lookup, int Port)> _lookups = new();

    private void ConnectTo(int id, IPAddress ip, int port)
    {
        var peer = _manager.Connect(new IPEndPoint(ip, port), _settings.ConnectionKey);
        if (peer == null)
        {
            _localEvents.Enqueue((id, TransportDisconnectReason.ConnectFailed));
            return;
        }
        _ids[peer] = id;
        _peers[id] = peer;
    }

    /// <summary>Connects the links whose host names have been looked up; a name with no usable address ends its link.</summary>
    private void FinishLookups()
    {
        if (_lookups.Count == 0) return;
        foreach (var (id, (lookup, port)) in _lookups.ToArray())
        {
            if (!lookup.IsCompleted) continue;
            _lookups.Remove(id);
            var ip = lookup.IsCompletedSuccessfully ? HostNames.Pick(lookup.Result, _settings.IPv6Enabled) : null;
            if (ip == null) Disconnected?.Invoke(id, TransportDisconnectReason.UnknownHost);
            else ConnectTo(id, ip, port);
        }
    }

    private void OnConnectionRequest(LiteConnectionRequest request)
    {
        if (!_hosting || _manager.ConnectedPeersCount >= _settings.MaxConnections)
        {
            request.Reject();
            return;
        }
        // With a wrong key this rejects the request itself and returns null.
        var peer = request.AcceptIfKey(_settings.ConnectionKey);
        // In manual mode the connect event has already come, from inside the accept, and recorded the peer.
        if (peer == null || _ids.ContainsKey(peer)) return;
        Record(peer);
    }

    private int Record(LiteNetPeer peer)
    {
        int id = _nextId++;
        _ids[peer] = id;
        _peers[id] = peer;
        return id;
    }

    private void OnPeerConnected(LiteNetPeer peer)
    {
        // An outgoing peer got its id in Connect; an incoming one may get it here, when this event
        // comes before the accept returns.
        if (_ids.TryGetValue(peer, out int id)) Connected?.Invoke(id);
        else if (_hosting) Connected?.Invoke(Record(peer));
    }

    private readonly System.Diagnostics.Stopwatch _updateClock = new();

    /// <summary>Manual mode: lets LiteNetLib send what is queued, resend, ping and time out, for the time since the last update.</summary>
    private void Update()
    {
        if (!_settings.ManualMode || !_manager.IsRunning) return;
        // Real time since the last update, however often it is called: a poll after 16 ms passes
        // 16, a send 3 ms later passes 3.
        float ms = (float)_updateClock.Elapsed.TotalMilliseconds;
        _updateClock.Restart();
        _manager.ManualUpdate(ms);
    }

    private void OnPeerDisconnected(LiteNetPeer? peer, DisconnectInfo info)
    {
        // A connect that fails inside the library's own call reports a disconnect with no peer: its id was never given out.
        if (peer == null || !_ids.Remove(peer, out int id)) return; // already closed from this side
        _peers.Remove(id);
        var reason = info.Reason switch
        {
            DisconnectReason.Timeout => TransportDisconnectReason.Timeout,
            DisconnectReason.ConnectionRejected => TransportDisconnectReason.Rejected,
            DisconnectReason.RemoteConnectionClose when RefusalIn(info) is { } refusal => refusal,
            DisconnectReason.ConnectionFailed or DisconnectReason.InvalidProtocol
                or DisconnectReason.UnknownHost or DisconnectReason.HostUnreachable or DisconnectReason.NetworkUnreachable
                => TransportDisconnectReason.ConnectFailed,
            DisconnectReason.DisconnectPeerCalled => TransportDisconnectReason.Local,
            _ => TransportDisconnectReason.Remote,
        };
        Disconnected?.Invoke(id, reason);
    }

    private void OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod method)
    {
        // Bytes from a peer already closed on this side are dropped.
        if (!_ids.TryGetValue(peer, out int id)) return;
        // The reader goes back to LiteNetLib's pool when this returns: copy first.
        var span = reader.GetRemainingBytesSpan();
        // Grows at least twofold to keep reallocations rare: from 1024, a 1500-byte message gives
        // 2048 and a 5000-byte one 5000.
        if (_copy.Length < span.Length) _copy = new byte[Math.Max(span.Length, _copy.Length * 2)];
        span.CopyTo(_copy);
        // The next message overwrites this buffer, so a handler must copy what it keeps.
        Received?.Invoke(id, _copy.AsSpan(0, span.Length));
    }

    public void Send(int connectionId, ReadOnlySpan<byte> data)
    {
        // Data for an unknown or not yet connected id is dropped without an error; wait for
        // Connected before sending.
        if (_peers.TryGetValue(connectionId, out var peer) && peer.ConnectionState == ConnectionState.Connected)
        {
            peer.Send(data, DeliveryMethod.ReliableOrdered);
            // Otherwise the bytes wait for the next update.
            if (_settings.ManualMode) Update();
            else if (_settings.FlushOnSend) _manager.TriggerUpdate();
        }
    }

    public void Disconnect(int connectionId)
    {
        if (_lookups.Remove(connectionId))
        {
            _localEvents.Enqueue((connectionId, TransportDisconnectReason.Local));
            return;
        }
        if (!_peers.Remove(connectionId, out var peer)) return;
        _ids.Remove(peer);
        _manager.DisconnectPeer(peer);
        Update();
        _localEvents.Enqueue((connectionId, TransportDisconnectReason.Local));
    }

    public void Refuse(int connectionId, TransportDisconnectReason reason)
    {
        if (_lookups.ContainsKey(connectionId))
        {
            Disconnect(connectionId);
            return;
        }
        if (!_peers.Remove(connectionId, out var peer)) return;
        _ids.Remove(peer);
        // The reason rides in the disconnect packet itself: bytes sent just before it could be dropped with the link.
        _manager.DisconnectPeer(peer, [RefusalTag, (byte)reason]);
        Update();
        _localEvents.Enqueue((connectionId, TransportDisconnectReason.Local));
    }

    private const byte RefusalTag = 0x52;

    private static TransportDisconnectReason? RefusalIn(DisconnectInfo info)
    {
        var data = info.AdditionalData;
        if (data == null || data.AvailableBytes != 2) return null;
        var span = data.GetRemainingBytesSpan();
        if (span[0] != RefusalTag) return null;
        var reason = (TransportDisconnectReason)span[1];
        // A build that does not know a refusal reads it as a plain close, so new reasons can be added at the end.
        return reason is TransportDisconnectReason.RoomFull or TransportDisconnectReason.GameStarted or TransportDisconnectReason.Incompatible
            or TransportDisconnectReason.UnknownTicket ? reason : null;
    }

    public void Poll()
    {
        DrainLibraryLines();
        while (_localEvents.Count > 0)
        {
            var (id, reason) = _localEvents.Dequeue();
            Disconnected?.Invoke(id, reason);
        }
        FinishLookups();
        _manager.PollEvents();
        Update();
    }

    /// <summary>
    /// Manual mode: waits on the socket itself, which only this side reads (an IPv6 socket beside it is taken at the
    /// timeout). With LiteNetLib's own threads the receive thread takes the datagrams, so this only rests.
    /// </summary>
    public bool WaitForTraffic(TimeSpan timeout)
    {
        if (_localEvents.Count > 0 || !_libraryLines.IsEmpty) return true;
        if (_settings.ManualMode && _manager.IsRunning) return _manager.WaitForDatagram(timeout);
        if (timeout > TimeSpan.Zero) Thread.Sleep(timeout);
        return false;
    }

    public void Stop()
    {
        _ids.Clear();
        _peers.Clear();
        _localEvents.Clear();
        _lookups.Clear();
        _hosting = false;
        if (_manager.IsRunning) _manager.Stop(true);
    }

    public void Dispose()
    {
        Stop();
        // The log's static table would otherwise keep this transport reachable and go on queueing
        // lines to it.
        LiteNetLibLog.Detach(this);
    }
}

using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using LiteNetLib;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using VeiledTrump.Net.Online;
using VeiledTrump.Net.Transport;
using VeiledTrump.Server.Hosting;
using VeiledTrump.Server.Metrics;
using VeiledTrump.Server.Rooms;

namespace VeiledTrump.Server.Gateway;

/// <summary>
/// The UDP gateway: LiteNetLib links from players' machines, each bound to one room and seat by what the room said
/// when it joined. A message's sender is its link, never a field of the message. One thread owns the socket, reads
/// from it and owns every link; room calls run on Orleans and post their outcome back to that thread, and a room's
/// news is sent from the room's own turn.
/// </summary>
public sealed class GatewayService : IHostedService, IDisposable
{
    /// <summary>Largest message a machine may send; nothing it sends is bigger.</summary>
    public const int MaxMessageBytes = 512;

    private const int MaxWaiting = 16;

    private readonly ServerOptions _options;
    private readonly IGrainFactory _grains;
    private readonly ServerMetrics _metrics;
    private readonly ILogger<GatewayService> _log;
    private readonly AddressLimits _limits;
    private readonly GatewayCommands _commands;
    private readonly EventBasedLiteNetListener _listener = new();
    private readonly GatewaySocket _manager;
    private readonly Dictionary<LiteNetPeer, Link> _links = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Link> _byId = new();
    private readonly ConcurrentQueue<Action> _inbox = new();
    /// <summary>The open links by number, for the rooms' threads that send to them (the other tables are the gateway thread's).</summary>
    private readonly ConcurrentDictionary<int, Link> _open = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private Thread? _thread;
    private volatile bool _stopping;
    private int _nextId = 1;
    private long _prunedAt;

    public GatewayService(ServerOptions options, IGrainFactory grains, ServerMetrics metrics, ILogger<GatewayService> log)
    {
        _options = options;
        _grains = grains;
        _metrics = metrics;
        _log = log;
        _limits = new AddressLimits(options.LinksPerAddress, options.RoomsPerAddressPerHour, options.WrongCodesPerMinute, options.MessagesPerSecond, options.BytesPerSecond);
        _commands = new GatewayCommands(this, options, grains, metrics, log, _limits);
        _observer = new(() =>
        {
            var self = new GatewayObserver(this);
            return (self, grains.CreateObjectReference<IRoomObserver>(self));
        }, LazyThreadSafetyMode.ExecutionAndPublication);
        _manager = new GatewaySocket(_listener)
        {
            AutoRecycle = true,
            IPv6Enabled = false,
            DisconnectTimeout = 8000,
            // A machine cannot make the gateway hold more than a few kilobytes of one message.
            MaxFragmentsCount = 4,
            // A flood of packets still leaves the thread time for the rooms' outcomes and the deadlines.
            MaxPacketPerManualReceive = 1000,
            // The machines ping every second or faster, which keeps their links alive here; this side's own pings only
            // measure the round trip for the resend delay, and each is two packets for the gateway's thread.
            PingInterval = 5000,
        };
        _listener.ConnectionRequestEvent += OnConnectionRequest;
        _listener.PeerConnectedEvent += OnConnected;
        _listener.PeerDisconnectedEvent += OnDisconnected;
        _listener.NetworkReceiveEvent += OnReceive;
    }

    /// <summary>The UDP port the gateway listens on (useful with port 0).</summary>
    public int Port => _manager.LocalPort;

    /// <summary>Whether the gateway takes links (the health check reads it).</summary>
    public bool Running => _manager.IsRunning && !_stopping;

    internal long NowMs => _clock.ElapsedMilliseconds;

    /// <summary>The links open now (on the gateway's thread).</summary>
    internal IEnumerable<Link> Links => _byId.Values;

    /// <summary>The cluster's gateways, this one first; every link in a room is told when they change.</summary>
    internal IReadOnlyList<string> Gateways
    {
        set => Run(() => _commands.GatewaysChanged(value));
    }

    /// <summary>From any thread: every link in a room takes its seat again (a silo went; its rooms come back elsewhere).</summary>
    internal void ResyncAll() => Run(_commands.ResyncAll);

    public Task StartAsync(CancellationToken cancellationToken)
    {
        var bind = IPAddress.Parse(_options.Bind);
        if (!_manager.StartInManualMode(bind, IPAddress.IPv6Loopback, _options.Port))
            throw new SocketException((int)SocketError.AddressAlreadyInUse);
        // Made here, outside any grain (a grain may not make one), before the first link joins a room.
        _ = Observer;
        _thread = new Thread(Loop) { IsBackground = true, Name = "gateway" };
        _thread.Start();
        _log.LogInformation("Gateway listening on {Bind} UDP port {Port}", _options.Bind, _manager.LocalPort);
        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken)
    {
        // Every accepted move is already stored; the links are told, so their machines come back when the server does.
        _inbox.Enqueue(() =>
        {
            foreach (var l in _links.Values.ToList())
            {
                Send(l, OnlineWire.RoomClosed(Refusal.ShuttingDown));
                Close(l, "shutdown");
            }
        });
        Thread.Sleep(100);
        _stopping = true;
        _thread?.Join(TimeSpan.FromSeconds(5));
        _manager.Stop(true);
        _log.LogInformation("Gateway stopped");
        return Task.CompletedTask;
    }

    public void Dispose()
    {
        if (_manager.IsRunning) _manager.Stop(false);
    }

    private readonly Lazy<(GatewayObserver Self, IRoomObserver Reference)> _observer;

    /// <summary>This gateway as the rooms reach it: one reference for every link, made once the silo runs (the object is held here, as references to it are weak).</summary>
    internal IRoomObserver Observer => _observer.Value.Reference;

    /// <summary>Whether <paramref name="gateway"/> is this gateway (never makes the reference: a grain may not).</summary>
    internal bool IsThis(IRoomObserver gateway) => _observer.IsValueCreated && gateway.Equals(_observer.Value.Reference);

    /// <summary>
    /// From any thread: frames for links, sent in order, at once (a link's sends are safe from any thread): a room's
    /// news goes out from the room's own turn rather than waiting for the gateway's thread to wake.
    /// </summary>
    internal void Post(int[] links, byte[][] frames)
    {
        var sent = new LiteNetPeer[links.Length];
        int n = 0;
        for (int i = 0; i < links.Length; i++)
        {
            if (!_open.TryGetValue(links[i], out var l) || l.Closed) continue;
            l.Peer.Send(frames[i], DeliveryMethod.ReliableOrdered);
            Echoed(l);
            sent[n++] = l.Peer;
        }
        if (n > 0) _manager.Flush(sent.AsSpan(0, n));
    }

    /// <summary>From any thread: runs <paramref name="a"/> on the gateway's thread (within a millisecond).</summary>
    internal void Run(Action a) => _inbox.Enqueue(a);

    /// <summary>Links that were sent a message in this pass: their acks go out at its end, not at the next walk.</summary>
    private readonly List<LiteNetPeer> _received = new();

    private void Loop()
    {
        while (!_stopping)
        {
            try
            {
                _manager.PollEvents();
                if (_received.Count > 0)
                {
                    _manager.Flush(CollectionsMarshal.AsSpan(_received));
                    _received.Clear();
                }
                while (_inbox.TryDequeue(out var a)) a();
                Housekeeping();
                _manager.UpdateIfDue();
            }
            catch (Exception e)
            {
                _log.LogError(e, "Gateway loop");
            }
            // Woken by the next packet; the rooms' outcomes and the periodic walk wait at most a millisecond.
            _manager.WaitForDatagram(TimeSpan.FromMilliseconds(1));
        }
    }

    private long _housekeptAt;

    private void Housekeeping()
    {
        long now = NowMs;
        // Closing and hello deadlines are in hundreds of milliseconds: no need to walk every link each millisecond.
        if (now - _housekeptAt < 50) return;
        _housekeptAt = now;
        List<Link>? due = null;
        foreach (var l in _byId.Values)
        {
            if (l.CloseAtMs > 0 && now >= l.CloseAtMs) (due ??= new()).Add(l);
            else if (!l.Hello && l.CloseAtMs == 0 && now - l.OpenedMs > (long)_options.HelloTimeout.TotalMilliseconds)
            {
                _metrics.Refused(Refusal.NotAllowed);
                (due ??= new()).Add(l);
            }
        }
        if (due != null) foreach (var l in due) Close(l, l.Hello ? "refused" : "no hello");
        _commands.Resyncs();
        if (now - _prunedAt > 10_000)
        {
            _prunedAt = now;
            _limits.Prune(now);
        }
    }

    // ---- LiteNetLib events (on the gateway thread) ----

    private void OnConnectionRequest(LiteConnectionRequest request)
    {
        var address = request.RemoteEndPoint.Address;
        if (_stopping || _links.Count >= _options.MaxLinks)
        {
            _metrics.Refused(Refusal.ServerFull);
            request.Reject([RefusalTag, (byte)Refusal.ServerFull]);
            return;
        }
        if (!_limits.TryOpenLink(address))
        {
            _metrics.Refused(Refusal.TooMany);
            request.Reject([RefusalTag, (byte)Refusal.TooMany]);
            return;
        }
        var peer = request.AcceptIfKey(ConnectionKey);
        if (peer == null)
        {
            _limits.CloseLink(address);
            _metrics.Refused(Refusal.Incompatible);
            return;
        }
        if (!_links.ContainsKey(peer)) Record(peer, address);
    }

    /// <summary>Marks a refusal carried in a reject or disconnect packet: the tag, then the reason.</summary>
    public const byte RefusalTag = 0x4F;

    private string ConnectionKey => Environment.GetEnvironmentVariable("VEILEDTRUMP_CONNECTION_KEY") is { Length: > 0 } k ? k : new LiteNetLibSettings().ConnectionKey;

    private Link Record(LiteNetPeer peer, IPAddress address)
    {
        var l = new Link(_nextId++, peer, address, NowMs);
        _links[peer] = l;
        _byId[l.Id] = l;
        _open[l.Id] = l;
        _metrics.LinkOpened();
        return l;
    }

    private void OnConnected(LiteNetPeer peer)
    {
        // Recorded when accepted.
    }

    private void OnDisconnected(LiteNetPeer peer, DisconnectInfo info)
    {
        // LiteNetLib reuses peer objects: a disconnect queued for an old connection can come after the same object was
        // handed to a new one, which must not be closed for it.
        if (peer.ConnectionState == ConnectionState.Connected) return;
        if (_links.TryGetValue(peer, out var l)) Close(l, info.Reason.ToString());
    }

    private void OnReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod method)
    {
        _received.Add(peer);
        if (!_links.TryGetValue(peer, out var l) || l.Closed || l.CloseAtMs > 0) return;
        _metrics.MessageIn();
        if (reader.AvailableBytes > MaxMessageBytes)
        {
            Refuse(l, Refusal.Malformed);
            return;
        }
        var frame = reader.GetRemainingBytesSpan().ToArray();
        if (!_limits.TrySend(l.Address, frame.Length, NowMs))
        {
            Refuse(l, Refusal.TooMany);
            return;
        }
        if (l.Busy)
        {
            if (l.Waiting.Count >= MaxWaiting)
            {
                Refuse(l, Refusal.TooMany);
                return;
            }
            l.Waiting.Enqueue(frame);
            return;
        }
        _commands.Handle(l, frame);
    }

    /// <summary>The first message to a link after its answer is its echo.</summary>
    private void Echoed(Link l)
    {
        if (l.AnsweredAt == 0) return;
        _metrics.EchoLatency(Stopwatch.GetElapsedTime(l.AnsweredAt).TotalMilliseconds);
        l.AnsweredAt = 0;
    }

    internal void Send(Link l, byte[] frame)
    {
        if (l.Closed) return;
        _metrics.MessageOut();
        l.Peer.Send(frame, DeliveryMethod.ReliableOrdered);
        Echoed(l);
        _manager.Flush(l.Peer);
    }

    /// <summary>Tells a link why it is turned away and closes it shortly after, so that the reason arrives first.</summary>
    internal void Refuse(Link l, Refusal why)
    {
        _metrics.Refused(why);
        Send(l, OnlineWire.Refused(why));
        if (l.CloseAtMs == 0) l.CloseAtMs = NowMs + 300;
    }

    internal void Close(Link l, string why)
    {
        if (l.Closed) return;
        l.Closed = true;
        _links.Remove(l.Peer);
        _byId.Remove(l.Id);
        _open.TryRemove(l.Id, out _);
        _limits.CloseLink(l.Address);
        _metrics.LinkClosed();
        if (l.Peer.ConnectionState == ConnectionState.Connected) _manager.DisconnectPeer(l.Peer);
        if (l.Room != null && l.Hello) _ = l.Room.Leave(l.Seat, Observer, l.Id);
        if (l.Room != null) _log.LogInformation("Link {Id} left room {Code} ({Why})", l.Id, l.Code, why);
    }
}

using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using LiteNetLib;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using VeiledTrump.Net.Codec;
using VeiledTrump.Net.Online;
using VeiledTrump.Net.Transport;
using VeiledTrump.Server.Hosting;
using VeiledTrump.Server.Metrics;
using VeiledTrump.Server.Rooms;

namespace VeiledTrump.Server.Gateway;

/// <summary>
/// The UDP gateway: LiteNetLib links from players' machines, each bound to one room and seat by what the room said
/// when it joined. A message's sender is its link, never a field of the message. One thread owns the socket and
/// every link; room calls run on Orleans and post their outcome back to that thread.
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
    private readonly EventBasedLiteNetListener _listener = new();
    private readonly LiteNetManager _manager;
    private readonly Dictionary<LiteNetPeer, Link> _links = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Link> _byId = new();
    private readonly ConcurrentQueue<Action> _inbox = new();
    private readonly ConcurrentQueue<(int Link, byte[] Frame)> _outbox = new();
    private readonly AutoResetEvent _wake = new(false);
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
        _limits = new AddressLimits(options.LinksPerAddress, options.RoomsPerAddressPerHour, options.WrongCodesPerMinute);
        _manager = new LiteNetManager(_listener)
        {
            UnsyncedEvents = false,
            AutoRecycle = true,
            IPv6Enabled = false,
            DisconnectTimeout = 8000,
            // A machine cannot make the gateway hold more than a few kilobytes of one message.
            MaxFragmentsCount = 4,
            // Sends go out at once (TriggerUpdate); the periodic update only resends, acks and pings, and with thousands
            // of links its cost is per link per update.
            UpdateTime = 40,
            PingInterval = 2000,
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

    private long NowMs => _clock.ElapsedMilliseconds;

    public Task StartAsync(CancellationToken cancellationToken)
    {
        var bind = IPAddress.Parse(_options.Bind);
        if (!_manager.Start(bind, IPAddress.IPv6Loopback, _options.Port))
            throw new SocketException((int)SocketError.AddressAlreadyInUse);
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
            _manager.TriggerUpdate();
        });
        _wake.Set();
        Thread.Sleep(100);
        _stopping = true;
        _wake.Set();
        _thread?.Join(TimeSpan.FromSeconds(5));
        _manager.Stop(true);
        _log.LogInformation("Gateway stopped");
        return Task.CompletedTask;
    }

    public void Dispose() => _wake.Dispose();

    /// <summary>How long a link keeps trying to take its seat again after its room's silo went, before it is refused.</summary>
    private const long ResyncForMs = 30_000;

    private IReadOnlyList<string> _gateways = [];

    /// <summary>The cluster's gateways, this one first; every link in a room is told when they change.</summary>
    internal IReadOnlyList<string> Gateways
    {
        set => Run(() =>
        {
            _gateways = value;
            var frame = OnlineWire.Gateways(value);
            foreach (var l in _byId.Values)
                if (l.Room != null && !l.Closed) Send(l, frame);
        });
    }

    /// <summary>From any thread: every link in a room takes its seat again (a silo went; its rooms come back elsewhere).</summary>
    internal void ResyncAll() => Run(() =>
    {
        long now = NowMs;
        foreach (var l in _byId.Values)
        {
            if (l.Room == null || l.Closed || l.CloseAtMs > 0) continue;
            l.ResyncAtMs = now;
            l.ResyncUntilMs = now + ResyncForMs;
        }
        Resyncs();
    });

    /// <summary>Takes seats again for the links that are due and not waiting on a room call.</summary>
    private void Resyncs()
    {
        long now = NowMs;
        List<Link>? due = null;
        foreach (var l in _byId.Values)
            if (l.ResyncAtMs > 0 && now >= l.ResyncAtMs && !l.Busy && !l.Closed) (due ??= new()).Add(l);
        if (due == null) return;
        foreach (var l in due)
        {
            l.ResyncAtMs = 0;
            var room = l.Room!;
            var code = l.Code!;
            Call(l, room.Join(l.Name, l.Ticket, l.Spectator, Reference(l)), joined => Joined(l, room, code, joined));
        }
    }

    /// <summary>From any thread: a frame for one link.</summary>
    internal void Post(int linkId, byte[] frame)
    {
        _outbox.Enqueue((linkId, frame));
        _wake.Set();
    }

    private void Run(Action a)
    {
        _inbox.Enqueue(a);
        _wake.Set();
    }

    private void Loop()
    {
        while (!_stopping)
        {
            try
            {
                _manager.PollEvents();
                while (_inbox.TryDequeue(out var a)) a();
                bool sent = false;
                while (_outbox.TryDequeue(out var o))
                {
                    if (_byId.TryGetValue(o.Link, out var l) && !l.Closed)
                    {
                        l.Peer.Send(o.Frame, DeliveryMethod.ReliableOrdered);
                        sent = true;
                    }
                }
                if (sent) _manager.TriggerUpdate();
                Housekeeping();
            }
            catch (Exception e)
            {
                _log.LogError(e, "Gateway loop");
            }
            _wake.WaitOne(1);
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
        Resyncs();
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
        if (!_links.TryGetValue(peer, out var l) || l.Closed || l.CloseAtMs > 0) return;
        _metrics.MessageIn();
        if (reader.AvailableBytes > MaxMessageBytes)
        {
            Refuse(l, Refusal.Malformed);
            return;
        }
        var frame = reader.GetRemainingBytesSpan().ToArray();
        if (!TakeToken(l))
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
        Handle(l, frame);
    }

    private bool TakeToken(Link l)
    {
        long now = NowMs;
        double rate = _options.MessagesPerSecond, burst = 2 * rate;
        if (l.Tokens < 0) l.Tokens = burst;
        else l.Tokens = Math.Min(burst, l.Tokens + (now - l.TokensAtMs) / 1000.0 * rate);
        l.TokensAtMs = now;
        if (l.Tokens < 1) return false;
        l.Tokens -= 1;
        return true;
    }

    // ---- messages ----

    private void Handle(Link l, byte[] frame)
    {
        MessageHeader h;
        CreateRequest? create = null;
        JoinRequest? join = null;
        (int Serial, VeiledTrump.Rules.Move Move) answer = default;
        try
        {
            h = OnlineWire.Open(frame, out var r);
            if (h.Kind != MessageKind.Command) throw new NetDecodeException("Only commands go to the server.");
            switch (h.MessageId)
            {
                case OnlineIds.CmdCreateRoom: create = OnlineWire.ReadCreateRoom(ref r); break;
                case OnlineIds.CmdJoinRoom: join = OnlineWire.ReadJoinRoom(ref r); break;
                case OnlineIds.CmdAnswer: answer = OnlineWire.ReadAnswer(ref r); break;
                case OnlineIds.CmdStartNow:
                case OnlineIds.CmdLeave: r.EnsureEnd(); break;
                default: throw new NetDecodeException("No such message: " + h.MessageId);
            }
        }
        catch (IncompatibleVersionException)
        {
            Refuse(l, Refusal.Incompatible);
            return;
        }
        catch (NetDecodeException e)
        {
            _log.LogInformation("Link {Id} from {Address} sent a malformed message ({Error}); closed", l.Id, l.Address, e.Message);
            Refuse(l, Refusal.Malformed);
            return;
        }

        if (create != null || join != null)
        {
            if (l.Hello)
            {
                _metrics.Refused(Refusal.NotAllowed);
                return;
            }
            l.Hello = true;
            if (create != null) Create(l, create);
            else Join(l, join!);
            return;
        }
        if (l.Room == null)
        {
            Refuse(l, Refusal.NotAllowed);
            return;
        }
        var room = l.Room;
        int seat = l.Seat;
        switch (h.MessageId)
        {
            case OnlineIds.CmdAnswer:
                if (seat < 0)
                {
                    _metrics.Refused(Refusal.NotAllowed);
                    Send(l, OnlineWire.AnswerRefused(answer.Serial, Refusal.NotAllowed));
                    return;
                }
                long started = Stopwatch.GetTimestamp();
                Call(l, room.Answer(seat, answer.Serial, (int)answer.Move.Kind, answer.Move.Value), why =>
                {
                    _metrics.AnswerLatency(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                    if (why != Refusal.None) Send(l, OnlineWire.AnswerRefused(answer.Serial, why));
                });
                break;
            case OnlineIds.CmdStartNow:
                Call(l, room.StartNow(seat), why =>
                {
                    if (why != Refusal.None) Send(l, OnlineWire.AnswerRefused(0, why));
                });
                break;
            case OnlineIds.CmdLeave:
                Close(l, "left");
                break;
        }
    }

    private void Create(Link l, CreateRequest req)
    {
        if (req.HumanSeats is < 1 or > 4 || req.Games is < 1 or > 100)
        {
            Refuse(l, Refusal.NotAllowed);
            return;
        }
        if (_metrics.RoomsOpenNow >= _options.MaxRooms)
        {
            Refuse(l, Refusal.ServerFull);
            return;
        }
        if (!_limits.TryCreateRoom(l.Address, NowMs))
        {
            Refuse(l, Refusal.TooMany);
            return;
        }
        ulong seed = _options.AllowClientSeed && req.Seed is { } s ? s : BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8));
        var setup = new RoomSetup(req.HumanSeats, req.Games, seed);
        l.Busy = true;
        _ = CreateAsync(l, setup, req.Name, req.Watch, Reference(l));
    }

    private async Task CreateAsync(Link l, RoomSetup setup, string name, bool watch, IRoomObserver observer)
    {
        try
        {
            for (int attempt = 0; attempt < 8; attempt++)
            {
                var code = RoomCode.New();
                var room = _grains.GetGrain<IRoomGrain>(code);
                if (await room.Create(setup) != Refusal.None) continue;
                var joined = await room.Join(name, "", watch, observer);
                Run(() => Joined(l, room, code, joined));
                return;
            }
            Run(() => { l.Busy = false; Refuse(l, Refusal.ServerFull); });
        }
        catch (Exception e)
        {
            _log.LogError(e, "Creating a room failed");
            Run(() => { l.Busy = false; Refuse(l, Refusal.StorageFailed); });
        }
    }

    private void Join(Link l, JoinRequest req)
    {
        long now = NowMs;
        if (_limits.CodesBlocked(l.Address, now))
        {
            Refuse(l, Refusal.TooManyWrongCodes);
            return;
        }
        var code = RoomCode.Parse(req.Code);
        if (code == null)
        {
            _limits.WrongCode(l.Address, now);
            Refuse(l, Refusal.MalformedCode);
            return;
        }
        var room = _grains.GetGrain<IRoomGrain>(code);
        var observer = Reference(l);
        l.Name = req.Name;
        l.Ticket = req.Ticket;
        l.Spectator = req.Spectator;
        // A seat taken back with its ticket is tried again when its room's silo is not there to answer.
        if (req.Ticket.Length > 0)
        {
            l.Room = room;
            l.Code = code;
        }
        Call(l, room.Join(req.Name, req.Ticket, req.Spectator, observer), joined => Joined(l, room, code, joined));
    }

    private void Joined(Link l, IRoomGrain room, string code, JoinResult joined)
    {
        l.Busy = false;
        if (l.Closed)
        {
            if (joined.Refusal == Refusal.None) _ = room.Leave(joined.Seat, l.Reference!);
            return;
        }
        if (joined.Refusal != Refusal.None)
        {
            if (joined.Refusal is Refusal.NoSuchRoom or Refusal.UnknownTicket) _limits.WrongCode(l.Address, NowMs);
            Refuse(l, joined.Refusal);
            return;
        }
        bool again = l.Room != null && l.Seat == joined.Seat;
        l.Room = room;
        l.Code = code;
        l.Seat = joined.Seat;
        if (joined.Ticket.Length > 0) l.Ticket = joined.Ticket;
        l.Spectator = joined.Seat < 0;
        l.ResyncUntilMs = 0;
        if (_gateways.Count > 0) Send(l, OnlineWire.Gateways(_gateways));
        if (again) _log.LogInformation("Link {Id} from {Address} back in room {Code} at seat {Seat}", l.Id, l.Address, code, joined.Seat);
        else _log.LogInformation("Link {Id} from {Address} in room {Code} at seat {Seat}", l.Id, l.Address, code, joined.Seat);
        Next(l);
    }

    private IRoomObserver Reference(Link l)
    {
        if (l.Reference != null) return l.Reference;
        l.Observer = new LinkObserver(this, l.Id);
        l.Reference = _grains.CreateObjectReference<IRoomObserver>(l.Observer);
        return l.Reference;
    }

    /// <summary>Runs a room call for a link; its outcome comes back on the gateway thread, and the link's next message follows.</summary>
    private void Call<T>(Link l, Task<T> call, Action<T> done)
    {
        l.Busy = true;
        call.ContinueWith(t => Run(() =>
        {
            l.Busy = false;
            if (t.IsCompletedSuccessfully) done(t.Result);
            else
            {
                _log.LogWarning("Room call for link {Id} failed: {Error}", l.Id, t.Exception?.GetBaseException().Message);
                if (l.Closed) return;
                // The room's silo may have gone: the seat is taken again (the room comes back on another silo), and the
                // welcome makes the machine answer its question again, so a lost answer is sent once more.
                long now = NowMs;
                if (l.Room != null && (l.Ticket.Length > 0 || l.Spectator) && (l.ResyncUntilMs == 0 || now < l.ResyncUntilMs))
                {
                    if (l.ResyncUntilMs == 0) l.ResyncUntilMs = now + ResyncForMs;
                    l.ResyncAtMs = now + 500;
                    return;
                }
                Refuse(l, Refusal.StorageFailed);
                return;
            }
            Next(l);
        }), TaskScheduler.Default);
    }

    private void Next(Link l)
    {
        if (l.Closed || l.Busy) return;
        if (l.Waiting.TryDequeue(out var frame)) Handle(l, frame);
    }

    private void Send(Link l, byte[] frame)
    {
        if (l.Closed) return;
        _metrics.MessageOut();
        l.Peer.Send(frame, DeliveryMethod.ReliableOrdered);
        _manager.TriggerUpdate();
    }

    /// <summary>Tells a link why it is turned away and closes it shortly after, so that the reason arrives first.</summary>
    private void Refuse(Link l, Refusal why)
    {
        _metrics.Refused(why);
        Send(l, OnlineWire.Refused(why));
        if (l.CloseAtMs == 0) l.CloseAtMs = NowMs + 300;
    }

    private void Close(Link l, string why)
    {
        if (l.Closed) return;
        l.Closed = true;
        _links.Remove(l.Peer);
        _byId.Remove(l.Id);
        _limits.CloseLink(l.Address);
        _metrics.LinkClosed();
        if (l.Peer.ConnectionState == ConnectionState.Connected) _manager.DisconnectPeer(l.Peer);
        if (l.Room != null && l.Reference != null)
        {
            var reference = l.Reference;
            l.Room.Leave(l.Seat, reference).ContinueWith(_ => _grains.DeleteObjectReference<IRoomObserver>(reference), TaskScheduler.Default);
        }
        else if (l.Reference != null) _grains.DeleteObjectReference<IRoomObserver>(l.Reference);
        if (l.Room != null) _log.LogInformation("Link {Id} left room {Code} ({Why})", l.Id, l.Code, why);
    }
}

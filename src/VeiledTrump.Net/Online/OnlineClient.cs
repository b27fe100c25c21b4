using System.Net;
using System.Net.Sockets;
using VeiledTrump.Net.Codec;
using VeiledTrump.Net.Transport;
using VeiledTrump.Rules;

namespace VeiledTrump.Net.Online;

/// <summary>
/// A machine's link to a room server: it creates or joins a room, keeps what the room tells its seat, sends answers
/// with the serial of the question they answer, and after a lost link connects again and takes its seat back with its
/// ticket. Everything happens inside <see cref="Poll"/>, on the caller's thread.
/// </summary>
public sealed class OnlineClient : IDisposable
{
    private readonly List<ServerAddress> _servers;
    private readonly ServerAddress[] _given;
    private int _at;
    private readonly Func<ITransport> _makeTransport;
    private readonly Func<double> _now;
    private ITransport? _transport;
    private int _conn = -1;
    private byte[]? _hello;
    private JoinRequest? _rejoin;
    private double _retryAt, _giveUpAt;
    private int _lastStep = -1;

    public OnlineClient(ServerAddress server, Func<ITransport>? transport = null, Func<double>? clock = null)
        : this([server], transport, clock)
    {
    }

    /// <summary>A client of a cluster: it starts at the first gateway and goes to the next one when its link is lost.</summary>
    public OnlineClient(IReadOnlyList<ServerAddress> servers, Func<ITransport>? transport = null, Func<double>? clock = null)
    {
        if (servers.Count == 0) throw new ArgumentException("At least one server address.", nameof(servers));
        _given = servers.ToArray();
        _servers = new List<ServerAddress>(servers);
        // Alone, ten seconds of connect attempts: a server on the internet, or a busy one, may take a while to answer.
        // With other gateways to go to, a silent one is given up sooner.
        _makeTransport = transport ?? (() => new LiteNetLibTransport(servers.Count > 1 ? Quick() : LiteNetLibSettings.FromSettings(null).WithConnectAttempts(20)));
        var sw = System.Diagnostics.Stopwatch.StartNew();
        _now = clock ?? (() => sw.Elapsed.TotalSeconds);
    }

    /// <summary>
    /// A gateway that dies says nothing: its link is only found lost when it falls silent. With other gateways to go to,
    /// a ping every half second and 1.5 s of silence find it soon enough for a room to go on within two seconds; a link
    /// that was only slow costs one rejoin with the ticket, nothing more.
    /// </summary>
    private static LiteNetLibSettings Quick() => new()
    {
        ConnectionKey = LiteNetLibSettings.FromSettings(null).ConnectionKey,
        PingIntervalMs = 500,
        DisconnectTimeoutMs = 1500,
        MaxConnectAttempts = 6,
    };

    /// <summary>The gateway this machine talks to now.</summary>
    public ServerAddress Server => _servers[_at];

    /// <summary>Every gateway known: those given, and those the server told.</summary>
    public IReadOnlyList<ServerAddress> Servers => _servers;

    public OnlineStatus Status { get; private set; }

    /// <summary>Why the link ended, as the player reads it (null while it goes on).</summary>
    public string? Problem { get; private set; }

    public Refusal EndReason { get; private set; }

    public Welcome? Welcome { get; private set; }

    /// <summary>The serial of the last question answered (news that still carries it is not asked again).</summary>
    public int AnsweredSerial { get; private set; }

    public RosterSeat[] Roster { get; private set; } = new RosterSeat[4];

    public bool Started { get; private set; }

    /// <summary>The last news told, with the seat's view.</summary>
    public TableNews? Last { get; private set; }

    /// <summary>How long a lost link is tried again before giving up.</summary>
    public double RejoinSeconds { get; set; } = 120;

    public event Action<Welcome>? Welcomed;
    public event Action? RosterChanged;
    public event Action<TableNews>? Told;

    /// <summary>The game's hands scored before this seat took its place again, as the record the room wrote (read by the table).</summary>
    public event Action<int[]>? ScoredHandsTold;
    public event Action<int, Refusal>? AnswerRefused;
    public event Action<string>? Ended;
    public event Action<string>? LinkLost;
    public event Action? LinkBack;

    /// <summary>Asks for a new room; the creator takes seat 0.</summary>
    public void Create(CreateRequest r) => Open(OnlineWire.CreateRoom(r));

    public void Join(JoinRequest r)
    {
        _rejoin = r.Ticket.Length > 0 || r.Spectator ? r : null;
        Open(OnlineWire.JoinRoom(r));
    }

    /// <summary>Answers the question the seat is asked now; false when none is asked.</summary>
    public bool Answer(Move m)
    {
        if (Last is not { Serial: > 0 } last || Status != OnlineStatus.InRoom || last.Serial == AnsweredSerial) return false;
        SendFrame(OnlineWire.Answer(last.Serial, m));
        AnsweredSerial = last.Serial;
        return true;
    }

    /// <summary>Answers the question with this serial (a window answers the question it shows, which may be older than the last news).</summary>
    public bool Answer(int serial, Move m)
    {
        if (serial <= 0 || Status != OnlineStatus.InRoom) return false;
        SendFrame(OnlineWire.Answer(serial, m));
        AnsweredSerial = serial;
        return true;
    }

    public void StartNow() => SendFrame(OnlineWire.StartNow());

    public void Leave()
    {
        SendFrame(OnlineWire.Leave());
        _transport?.Poll();
        End(Refusal.None, "You left the room.");
    }

    private void Open(byte[] hello)
    {
        _hello = hello;
        Status = Status == OnlineStatus.Reconnecting ? OnlineStatus.Reconnecting : OnlineStatus.Connecting;
        Problem = null;
        _transport?.Dispose();
        _dropped?.Dispose();
        _dropped = null;
        _transport = _makeTransport();
        _transport.Connected += OnConnected;
        _transport.Disconnected += OnDisconnected;
        _transport.Received += OnReceived;
        try
        {
            _conn = _transport.Connect(Server.Host, Server.Port);
        }
        catch (SocketException e)
        {
            End(Refusal.None, $"Cannot reach the server {Server}: {e.Message}");
        }
    }

    /// <summary>Sends one framed message as it stands (tests send what a hostile machine would).</summary>
    public void SendFrame(byte[] frame)
    {
        if (_transport != null && _conn >= 0) _transport.Send(_conn, frame);
    }

    public void Poll()
    {
        if (_reopen && _transport == null && _hello != null && Status == OnlineStatus.Connecting)
        {
            _reopen = false;
            Open(_hello);
        }
        if (Status == OnlineStatus.Reconnecting && _transport == null && _now() >= _retryAt)
        {
            if (_now() > _giveUpAt) End(Refusal.None, $"The server {Server} did not come back.");
            else if (_rejoin != null)
            {
                // The next gateway: the one lost may be the one that went.
                _at = (_at + 1) % _servers.Count;
                Open(OnlineWire.JoinRoom(_rejoin));
            }
        }
        _transport?.Poll();
    }

    private void OnConnected(int id)
    {
        if (_hello != null) _transport!.Send(id, _hello);
    }

    private void OnDisconnected(int id, TransportDisconnectReason reason)
    {
        if (Status == OnlineStatus.Ended) return;
        var t = _transport;
        _transport = null;
        _conn = -1;
        // Disposed after this event returns, by the next Open or Dispose.
        _dropped = t;
        if (reason == TransportDisconnectReason.Rejected && Status == OnlineStatus.Connecting)
        {
            End(Refusal.TooMany, "The server refused the connection: it is full, or this address has too many connections.");
            return;
        }
        if (Status == OnlineStatus.Connecting && reason != TransportDisconnectReason.Rejected && ++_tries < 2 * _servers.Count)
        {
            // Nobody at this gateway: the next one of the cluster.
            _at = (_at + 1) % _servers.Count;
            _reopen = true;
            return;
        }
        if (_rejoin == null)
        {
            End(Refusal.None, Status == OnlineStatus.Connecting && reason == TransportDisconnectReason.ConnectFailed
                ? $"Nobody answers at {Server}."
                : Status == OnlineStatus.Connecting ? $"The server at {Server} stopped answering ({reason})." : "The link to the server was lost.");
            return;
        }
        if (Status != OnlineStatus.Reconnecting)
        {
            _giveUpAt = _now() + RejoinSeconds;
            LinkLost?.Invoke("Connection lost, reconnecting...");
        }
        Status = OnlineStatus.Reconnecting;
        // With another gateway to go to, at once; the same one alone is given a second to come back.
        _retryAt = _now() + (_servers.Count > 1 ? 0.05 : 1);
    }

    private ITransport? _dropped;
    private bool _reopen, _toldEarly;
    private int _tries;

    private void OnReceived(int id, ReadOnlySpan<byte> data)
    {
        try
        {
            var h = OnlineWire.Open(data, out var r);
            if (h.Kind != MessageKind.RemoteCall) throw new NetDecodeException("Only remote calls come from the server.");
            switch (h.MessageId)
            {
                case OnlineIds.RpcWelcome:
                    var w = OnlineWire.ReadWelcome(ref r);
                    bool again = Welcome != null;
                    Welcome = w;
                    _tries = 0;
                    // An answer sent just before a lost link may never have arrived: the question is answered again.
                    AnsweredSerial = 0;
                    bool back = Status == OnlineStatus.Reconnecting;
                    Status = OnlineStatus.InRoom;
                    if (w.Seat >= 0 && w.Ticket.Length > 0) _rejoin = new JoinRequest(w.Code, Roster[w.Seat].Name ?? "", w.Ticket, false);
                    // A watcher comes back to watch, as a seat comes back to sit.
                    else if (w.Seat < 0) _rejoin = new JoinRequest(w.Code, "", "", true);
                    // The room counts its news afresh when it comes back after a restart: what it tells from here on is new.
                    _lastStep = -1;
                    if (back) LinkBack?.Invoke();
                    Welcomed?.Invoke(w);
                    // The room's news and its welcome travel separately and the news may come first (a room that came
                    // back on another silo reaches a link by a fresh route): the last news is told again after a welcome
                    // back, without its events, so that a question asked before the welcome is answered after it.
                    if (Last != null && (_toldEarly || again)) Told?.Invoke(Repeat(Last));
                    _toldEarly = false;
                    break;
                case OnlineIds.RpcRefused:
                    var (why, text) = OnlineWire.ReadRefused(ref r);
                    End(why, text.Length > 0 ? text : RefusalText.Of(why));
                    break;
                case OnlineIds.RpcRoster:
                    var (seats, started) = OnlineWire.ReadRoster(ref r);
                    Roster = seats;
                    Started = started;
                    RosterChanged?.Invoke();
                    break;
                case OnlineIds.RpcTold:
                    var news = OnlineWire.ReadTold(ref r);
                    if (news.Step < _lastStep) break;
                    _lastStep = news.Step;
                    Last = news;
                    _toldEarly = Status != OnlineStatus.InRoom;
                    Told?.Invoke(news);
                    break;
                case OnlineIds.RpcScoredHands:
                    ScoredHandsTold?.Invoke(OnlineWire.ReadScoredHands(ref r));
                    break;
                case OnlineIds.RpcAnswerRefused:
                    var (serial, reason) = OnlineWire.ReadAnswerRefused(ref r);
                    AnswerRefused?.Invoke(serial, reason);
                    break;
                case OnlineIds.RpcGateways:
                    TakeGateways(OnlineWire.ReadGateways(ref r));
                    break;
                case OnlineIds.RpcRoomClosed:
                    var closed = OnlineWire.ReadRoomClosed(ref r);
                    if (closed == Refusal.ShuttingDown && _rejoin != null) break; // the link drops next; it comes back
                    End(closed, RefusalText.Of(closed));
                    break;
            }
        }
        catch (NetDecodeException e)
        {
            End(Refusal.Malformed, "The server sent a message this build cannot read: " + e.Message);
        }
    }

    private static TableNews Repeat(TableNews news) => new() { View = news.View, Serial = news.Serial, DeadlineMs = news.DeadlineMs, Step = news.Step };

    /// <summary>The cluster's gateways as the server tells them, then those given that it did not name; the current one stays current.</summary>
    private void TakeGateways(string[] told)
    {
        var current = Server;
        var list = new List<ServerAddress>();
        foreach (var t in told)
            if (ServerAddress.TryParse(t, out var a) && !list.Contains(a)) list.Add(a);
        foreach (var a in _given)
            if (!list.Contains(a)) list.Add(a);
        if (!list.Contains(current)) list.Insert(0, current);
        _servers.Clear();
        _servers.AddRange(list);
        _at = _servers.IndexOf(current);
    }

    private void End(Refusal why, string text)
    {
        if (Status == OnlineStatus.Ended) return;
        Status = OnlineStatus.Ended;
        EndReason = why;
        Problem = text;
        if (_transport != null && _conn >= 0) _transport.Disconnect(_conn);
        Ended?.Invoke(text);
    }

    public void Dispose()
    {
        _transport?.Dispose();
        _dropped?.Dispose();
        _transport = null;
    }
}

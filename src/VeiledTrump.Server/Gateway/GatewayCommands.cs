using System.Diagnostics;
using System.Security.Cryptography;
using Microsoft.Extensions.Logging;
using VeiledTrump.Net.Codec;
using VeiledTrump.Net.Online;
using VeiledTrump.Server.Hosting;
using VeiledTrump.Server.Metrics;
using VeiledTrump.Server.Rooms;

namespace VeiledTrump.Server.Gateway;

/// <summary>
/// What a link asks of the gateway and the room calls that follow: its hello (a create or a join), its answers, a
/// start, a leave. A link's room calls run one at a time, its next message after the last call's outcome, which comes
/// back on the gateway's thread; a link whose room's silo went takes its seat again. Runs on the gateway's thread only.
/// </summary>
internal sealed class GatewayCommands
{
    private readonly GatewayService _gateway;
    private readonly ServerOptions _options;
    private readonly IGrainFactory _grains;
    private readonly ServerMetrics _metrics;
    private readonly ILogger _log;
    private readonly AddressLimits _limits;

    public GatewayCommands(GatewayService gateway, ServerOptions options, IGrainFactory grains, ServerMetrics metrics, ILogger log, AddressLimits limits)
    {
        _gateway = gateway;
        _options = options;
        _grains = grains;
        _metrics = metrics;
        _log = log;
        _limits = limits;
    }

    /// <summary>How long a link keeps trying to take its seat again after its room's silo went, before it is refused.</summary>
    private const long ResyncForMs = 30_000;

    private IReadOnlyList<string> _gateways = [];

    /// <summary>The cluster's gateways, this one first; every link in a room is told when they change.</summary>
    public void GatewaysChanged(IReadOnlyList<string> gateways)
    {
        _gateways = gateways;
        var frame = OnlineWire.Gateways(gateways);
        foreach (var l in _gateway.Links)
            if (l.Room != null && !l.Closed) _gateway.Send(l, frame);
    }

    /// <summary>Every link in a room takes its seat again (a silo went; its rooms come back elsewhere).</summary>
    public void ResyncAll()
    {
        long now = _gateway.NowMs;
        foreach (var l in _gateway.Links)
        {
            if (l.Room == null || l.Closed || l.CloseAtMs > 0) continue;
            l.ResyncAtMs = now;
            l.ResyncUntilMs = now + ResyncForMs;
        }
        Resyncs();
    }

    /// <summary>Takes seats again for the links that are due and not waiting on a room call.</summary>
    public void Resyncs()
    {
        long now = _gateway.NowMs;
        List<Link>? due = null;
        foreach (var l in _gateway.Links)
            if (l.ResyncAtMs > 0 && now >= l.ResyncAtMs && !l.Busy && !l.Closed) (due ??= new()).Add(l);
        if (due == null) return;
        foreach (var l in due)
        {
            l.ResyncAtMs = 0;
            var room = l.Room!;
            var code = l.Code!;
            Call(l, room.Join(l.Name, l.Ticket, l.Spectator, _gateway.Observer, l.Id), joined => Joined(l, room, code, joined));
        }
    }


    public void Handle(Link l, byte[] frame)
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
            _gateway.Refuse(l, Refusal.Incompatible);
            return;
        }
        catch (NetDecodeException e)
        {
            _log.LogInformation("Link {Id} from {Address} sent a malformed message ({Error}); closed", l.Id, l.Address, e.Message);
            _gateway.Refuse(l, Refusal.Malformed);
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
            _gateway.Refuse(l, Refusal.NotAllowed);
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
                    _gateway.Send(l, OnlineWire.AnswerRefused(answer.Serial, Refusal.NotAllowed));
                    return;
                }
                long started = Stopwatch.GetTimestamp();
                l.AnsweredAt = started;
                Call(l, room.Answer(seat, answer.Serial, (int)answer.Move.Kind, answer.Move.Value), why =>
                {
                    _metrics.AnswerLatency(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                    if (why != Refusal.None) _gateway.Send(l, OnlineWire.AnswerRefused(answer.Serial, why));
                });
                break;
            case OnlineIds.CmdStartNow:
                Call(l, room.StartNow(seat), why =>
                {
                    if (why != Refusal.None) _gateway.Send(l, OnlineWire.AnswerRefused(0, why));
                });
                break;
            case OnlineIds.CmdLeave:
                _gateway.Close(l, "left");
                break;
        }
    }

    private void Create(Link l, CreateRequest req)
    {
        if (req.HumanSeats is < 1 or > 4 || req.Games is < 1 or > 100)
        {
            _gateway.Refuse(l, Refusal.NotAllowed);
            return;
        }
        if (_metrics.RoomsOpenNow >= _options.MaxRooms)
        {
            _gateway.Refuse(l, Refusal.ServerFull);
            return;
        }
        if (!_limits.TryCreateRoom(l.Address, _gateway.NowMs))
        {
            _gateway.Refuse(l, Refusal.TooMany);
            return;
        }
        ulong seed = _options.AllowClientSeed && req.Seed is { } s ? s : BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8));
        var setup = new RoomSetup(req.HumanSeats, req.Games, seed);
        l.Busy = true;
        _ = CreateAsync(l, setup, req.Name, req.Watch);
    }

    private async Task CreateAsync(Link l, RoomSetup setup, string name, bool watch)
    {
        try
        {
            for (int attempt = 0; attempt < 8; attempt++)
            {
                var code = RoomCode.New();
                var room = _grains.GetGrain<IRoomGrain>(code);
                if (await room.Create(setup) != Refusal.None) continue;
                var joined = await room.Join(name, "", watch, _gateway.Observer, l.Id);
                _gateway.Run(() => Joined(l, room, code, joined));
                return;
            }
            _gateway.Run(() => { l.Busy = false; _gateway.Refuse(l, Refusal.ServerFull); });
        }
        catch (Exception e)
        {
            _log.LogError(e, "Creating a room failed");
            _gateway.Run(() => { l.Busy = false; _gateway.Refuse(l, Refusal.StorageFailed); });
        }
    }

    private void Join(Link l, JoinRequest req)
    {
        long now = _gateway.NowMs;
        if (_limits.CodesBlocked(l.Address, now))
        {
            _gateway.Refuse(l, Refusal.TooManyWrongCodes);
            return;
        }
        var code = RoomCode.Parse(req.Code);
        if (code == null)
        {
            _limits.WrongCode(l.Address, now);
            _gateway.Refuse(l, Refusal.MalformedCode);
            return;
        }
        var room = _grains.GetGrain<IRoomGrain>(code);
        l.Name = req.Name;
        l.Ticket = req.Ticket;
        l.Spectator = req.Spectator;
        // A seat taken back with its ticket is tried again when its room's silo is not there to answer.
        if (req.Ticket.Length > 0)
        {
            l.Room = room;
            l.Code = code;
        }
        Call(l, room.Join(req.Name, req.Ticket, req.Spectator, _gateway.Observer, l.Id), joined => Joined(l, room, code, joined));
    }

    private void Joined(Link l, IRoomGrain room, string code, JoinResult joined)
    {
        l.Busy = false;
        if (l.Closed)
        {
            if (joined.Refusal == Refusal.None) _ = room.Leave(joined.Seat, _gateway.Observer, l.Id);
            return;
        }
        if (joined.Refusal != Refusal.None)
        {
            if (joined.Refusal is Refusal.NoSuchRoom or Refusal.UnknownTicket) _limits.WrongCode(l.Address, _gateway.NowMs);
            _gateway.Refuse(l, joined.Refusal);
            return;
        }
        bool again = l.Room != null && l.Seat == joined.Seat;
        l.Room = room;
        l.Code = code;
        l.Seat = joined.Seat;
        if (joined.Ticket.Length > 0) l.Ticket = joined.Ticket;
        l.Spectator = joined.Seat < 0;
        l.ResyncUntilMs = 0;
        if (_gateways.Count > 0) _gateway.Send(l, OnlineWire.Gateways(_gateways));
        if (again) _log.LogInformation("Link {Id} from {Address} back in room {Code} at seat {Seat}", l.Id, l.Address, code, joined.Seat);
        else _log.LogInformation("Link {Id} from {Address} in room {Code} at seat {Seat}", l.Id, l.Address, code, joined.Seat);
        Next(l);
    }

    /// <summary>Runs a room call for a link; its outcome comes back on the gateway thread, and the link's next message follows.</summary>
    private void Call<T>(Link l, Task<T> call, Action<T> done)
    {
        l.Busy = true;
        call.ContinueWith(t => _gateway.Run(() =>
        {
            l.Busy = false;
            if (t.IsCompletedSuccessfully) done(t.Result);
            else
            {
                _log.LogWarning("Room call for link {Id} failed: {Error}", l.Id, t.Exception?.GetBaseException().Message);
                if (l.Closed) return;
                // The room's silo may have gone: the seat is taken again (the room comes back on another silo), and the
                // welcome makes the machine answer its question again, so a lost answer is sent once more.
                long now = _gateway.NowMs;
                if (l.Room != null && (l.Ticket.Length > 0 || l.Spectator) && (l.ResyncUntilMs == 0 || now < l.ResyncUntilMs))
                {
                    if (l.ResyncUntilMs == 0) l.ResyncUntilMs = now + ResyncForMs;
                    l.ResyncAtMs = now + 500;
                    return;
                }
                _gateway.Refuse(l, Refusal.StorageFailed);
                return;
            }
            Next(l);
        }), TaskScheduler.Default);
    }

    public void Next(Link l)
    {
        if (l.Closed || l.Busy) return;
        if (l.Waiting.TryDequeue(out var frame)) Handle(l, frame);
    }
}

using VeiledTrump.Net.Online;
using VeiledTrump.Server.Metrics;

namespace VeiledTrump.Server.Rooms;

/// <summary>
/// The links a room tells: the one of each person's seat and the spectators'. What a seat hears comes from the table's
/// news for that seat only; the spectators hear what every seat hears. Frames wait until <see cref="Flush"/>, which
/// hands each gateway everything for its links in one call (a step's four seats are one message, not four).
/// </summary>
internal sealed class RoomLinks(ServerMetrics metrics, Gateway.GatewayService? local)
{
    public const int MaxSpectators = 16;

    /// <summary>Events in one message at most; more go out in several, in order.</summary>
    private const int EventsPerFrame = 64;

    private readonly LinkRoute?[] _seats = new LinkRoute?[4];
    private readonly List<(LinkRoute To, byte[] Frame)> _queued = new();

    public List<LinkRoute> Spectators { get; } = new();

    public LinkRoute? this[int seat]
    {
        get => _seats[seat];
        set => _seats[seat] = value;
    }

    /// <summary>After a step: each link is told what its seat (or the spectators) was told, if anything.</summary>
    public void TellNews(RoomTable table)
    {
        for (int s = 0; s < 4; s++)
        {
            var news = table.News(s);
            if (news != null && _seats[s] is { } o) TellNews(o, news);
        }
        if (Spectators.Count == 0) return;
        var seen = table.News(-1);
        if (seen == null) return;
        foreach (var o in Spectators) TellNews(o, seen);
    }

    /// <summary>Where the game stands, for a link that just came (the table not yet begun: an empty view).</summary>
    public void TellWhereItStands(LinkRoute o, RoomTable? table, int seat)
    {
        var news = table?.News(seat, always: true) ?? new TableNews
        {
            View = new Rules.Observation { Seat = seat, HighestBidder = -1, BidTurn = -1, Turn = -1, RevealSeat = -1, MarriageSeat = -1, TrumpNamed = -1 },
        };
        TellNews(o, news);
    }

    private void TellNews(LinkRoute o, TableNews news)
    {
        if (news.Events.Count <= EventsPerFrame)
        {
            Tell(o, OnlineWire.Told(news));
            return;
        }
        for (int i = 0; i < news.Events.Count; i += EventsPerFrame)
        {
            var part = new TableNews { Step = news.Step, View = news.View, Serial = news.Serial, DeadlineMs = news.DeadlineMs, Pause = news.Pause, PauseMs = news.PauseMs };
            part.Events.AddRange(news.Events.Skip(i).Take(EventsPerFrame));
            Tell(o, OnlineWire.Told(part));
        }
    }

    public void TellRoster(RoomState state) => Broadcast(RosterFrame(state));

    public void TellRoster(LinkRoute o, RoomState state) => Tell(o, RosterFrame(state));

    private byte[] RosterFrame(RoomState state)
    {
        var seats = new RosterSeat[4];
        for (int s = 0; s < 4; s++)
            seats[s] = new RosterSeat(state.Names[s], (SeatKind)state.Kinds[s], state.Kinds[s] == (int)SeatKind.Computer || _seats[s] != null);
        return OnlineWire.Roster(seats, state.Started);
    }

    public void Broadcast(byte[] frame)
    {
        for (int s = 0; s < 4; s++)
            if (_seats[s] is { } o) Tell(o, frame);
        foreach (var o in Spectators) Tell(o, frame);
    }

    public void Tell(LinkRoute o, byte[] frame)
    {
        metrics.MessageOut();
        _queued.Add((o, frame));
    }

    /// <summary>Sends what is queued: one call a gateway, its links' frames in the order they were told.</summary>
    public void Flush()
    {
        while (_queued.Count > 0)
        {
            var gateway = _queued[0].To.Gateway;
            int n = 0;
            foreach (var q in _queued) if (q.To.Gateway.Equals(gateway)) n++;
            var links = new int[n];
            var frames = new byte[n][];
            int k = 0;
            _queued.RemoveAll(q =>
            {
                if (!q.To.Gateway.Equals(gateway)) return false;
                links[k] = q.To.Link;
                frames[k++] = q.Frame;
                return true;
            });
            // This silo's own gateway is handed the frames directly, the others by a one-way call (a gateway that
            // has gone costs the room nothing).
            if (local != null && local.IsThis(gateway)) local.Post(links, frames);
            else _ = gateway.Told(links, frames);
        }
    }
}

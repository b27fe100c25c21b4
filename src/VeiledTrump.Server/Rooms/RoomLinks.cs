using VeiledTrump.Net.Online;
using VeiledTrump.Server.Metrics;

namespace VeiledTrump.Server.Rooms;

/// <summary>
/// The links a room tells: the one of each person's seat and the spectators'. What a seat hears comes from the table's
/// news for that seat only; the spectators hear what every seat hears.
/// </summary>
internal sealed class RoomLinks(ServerMetrics metrics)
{
    public const int MaxSpectators = 16;

    /// <summary>Events in one message at most; more go out in several, in order.</summary>
    private const int EventsPerFrame = 64;

    private readonly IRoomObserver?[] _seats = new IRoomObserver?[4];

    public List<IRoomObserver> Spectators { get; } = new();

    public IRoomObserver? this[int seat]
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
    public void TellWhereItStands(IRoomObserver o, RoomTable? table, int seat)
    {
        var news = table?.News(seat, always: true) ?? new TableNews
        {
            View = new Rules.Observation { Seat = seat, HighestBidder = -1, BidTurn = -1, Turn = -1, RevealSeat = -1, MarriageSeat = -1, TrumpNamed = -1 },
        };
        TellNews(o, news);
    }

    private void TellNews(IRoomObserver o, TableNews news)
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

    public void TellRoster(IRoomObserver o, RoomState state) => Tell(o, RosterFrame(state));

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

    public void Tell(IRoomObserver o, byte[] frame)
    {
        metrics.MessageOut();
        // One-way: a link that has gone costs the room nothing.
        _ = o.Told(frame);
    }
}

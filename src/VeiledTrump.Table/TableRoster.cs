using System.Security.Cryptography;

namespace VeiledTrump.Table;

/// <summary>
/// Who plays each seat of a table and what the seats are told when that changes: timeouts in a row, the computer
/// taking a person's seat over, the person coming back with the ticket issued for the seat.
/// </summary>
internal sealed class TableRoster(SeatSlot[] seats, TableSetup setup)
{
    public ulong IssueTicket(int seat)
    {
        ulong t;
        do t = setup.Tickets?.Invoke() ?? BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8));
        while (t == 0);
        seats[seat].Ticket = t;
        return t;
    }

    public int SeatOfTicket(ulong ticket)
    {
        if (ticket == 0) return -1;
        for (int s = 0; s < 4; s++) if (seats[s].Ticket == ticket) return s;
        return -1;
    }

    public RejoinResult Rejoin(ulong ticket, ISeatPort port, bool gameOver, out int seat)
    {
        seat = SeatOfTicket(ticket);
        if (seat < 0) return RejoinResult.UnknownTicket;
        if (gameOver) return RejoinResult.GameOver;
        var s = seats[seat];
        if (s.Presence != SeatPresence.TakenOver) return RejoinResult.SeatNotTaken;
        s.RejoinPort = port;
        return RejoinResult.Accepted;
    }

    /// <summary>The seat's person answered: timeouts in a row end.</summary>
    public void Answering(int seat)
    {
        if (seats[seat].Timeouts == 0) return;
        seats[seat].Timeouts = 0;
        TellAll(new SeatMessage(SeatMessageKind.SeatChanged) { Seat = seat, Change = SeatChange.Answering });
    }

    /// <summary>A person's seat let its time run out: it is told, or after too many in a row the computer takes the seat.</summary>
    public bool RanOut(int seat, double now)
    {
        if (++seats[seat].Timeouts >= TableDriver.TimeoutsToTakeOver)
        {
            TakeOver(seat, SeatChange.GaveUp, now);
            return false;
        }
        TellAll(new SeatMessage(SeatMessageKind.SeatChanged) { Seat = seat, Change = SeatChange.TimedOut });
        return true;
    }

    /// <summary>The computer plays a person's seat from now on; a question standing for it is answered at once.</summary>
    public void TakeOver(int seat, SeatChange why, double now)
    {
        var s = seats[seat];
        if (s.ByComputer) return;
        s.Presence = SeatPresence.TakenOver;
        s.Timeouts = 0;
        s.StandIn = null;
        setup.History?.SeatChanged("takeover", seat);
        TellAll(new SeatMessage(SeatMessageKind.SeatChanged) { Seat = seat, Change = why });
        if (s.Serial != 0 && !s.HasGiven)
        {
            s.Deadline = double.NaN;
            s.DueAt = now;
        }
    }

    /// <summary>The person back with the seat's ticket plays it again, through the port it came back on.</summary>
    public void HandBack(int seat)
    {
        var s = seats[seat];
        s.Port = s.RejoinPort;
        s.RejoinPort = null;
        s.Presence = SeatPresence.Present;
        s.Timeouts = 0;
        s.StandIn = null;
        setup.History?.SeatChanged("rejoin", seat);
        s.Port?.Tell(new SeatMessage(SeatMessageKind.Resumed) { Seat = seat });
        TellAll(new SeatMessage(SeatMessageKind.SeatChanged) { Seat = seat, Change = SeatChange.Back });
    }

    /// <summary>Spectators' ports: told what every seat knows.</summary>
    public List<ISeatPort> Watchers { get; } = new();

    public void TellAll(in SeatMessage m)
    {
        foreach (var s in seats) s.Port?.Tell(m);
        foreach (var w in Watchers) w.Tell(m);
    }

    /// <summary>A question put to <paramref name="seat"/>: every seat hears of it, the seat asked alone gets the serial.</summary>
    public void TellQuestion(int seat, Rules.Question q, int serial, double deadline)
    {
        for (int k = 0; k < 4; k++)
            if (Listens(k)) seats[k].Port!.Tell(new SeatMessage(SeatMessageKind.Question) { Seat = seat, Question = q, Serial = k == seat ? serial : 0, Deadline = deadline });
        foreach (var w in Watchers) w.Tell(new SeatMessage(SeatMessageKind.Question) { Seat = seat, Question = q, Deadline = deadline });
    }

    /// <summary>A core event, as each seat (and each spectator) may know it.</summary>
    public void TellNews(in Rules.GameEvent e, in Rules.GameState after)
    {
        for (int k = 0; k < 4; k++)
            if (Listens(k) && seats[k].Port is { WantsNews: true } port) port.Tell(SeatNews.For(e, after, k));
        foreach (var w in Watchers) w.Tell(SeatNews.For(e, after, -1));
    }

    /// <summary>Whether a seat's port is told questions and news: a computer seat with no onlooker lets them pass unread.</summary>
    private bool Listens(int seat) => seats[seat].Port is { } port and not Ports.LocalComputerPort { Onlooker: null };
}

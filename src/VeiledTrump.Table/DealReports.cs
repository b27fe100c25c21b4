namespace VeiledTrump.Table;

/// <summary>
/// The reports a table waits for after a deal when its people's machines show the cards at their own pace
/// (<see cref="TableSetup.WaitForShown"/>): one per person's seat, each with its deadline on the answer clock.
/// </summary>
internal sealed class DealReports
{
    private readonly double[] _deadline = new double[4];

    /// <summary>The seats (one bit each) whose report is still awaited.</summary>
    public int Pending { get; private set; }

    public bool IsShowing(int seat) => (Pending & (1 << seat)) != 0;

    public double DeadlineOf(int seat) => IsShowing(seat) ? _deadline[seat] : double.NaN;

    /// <summary>A deal was told: every seat a person plays is to report it.</summary>
    public void Await(SeatSlot[] seats, double deadline)
    {
        for (int seat = 0; seat < 4; seat++)
        {
            if (seats[seat].ByComputer || seats[seat].Port == null) continue;
            Pending |= 1 << seat;
            _deadline[seat] = deadline;
        }
    }

    /// <summary>The seat's report came; false when none was awaited.</summary>
    public bool Take(int seat)
    {
        if (!IsShowing(seat)) return false;
        Pending &= ~(1 << seat);
        return true;
    }

    public void Clear() => Pending = 0;

    /// <summary>
    /// Drops the reports of seats the computer plays now and of those whose time ran out at <paramref name="now"/>;
    /// returns the seats that ran out, and whether anything was dropped.
    /// </summary>
    public int RanOut(SeatSlot[] seats, double now, out bool dropped)
    {
        int late = 0;
        dropped = false;
        for (int seat = 0; seat < 4; seat++)
        {
            if (!IsShowing(seat)) continue;
            bool gone = seats[seat].ByComputer;
            if (!gone && (double.IsNaN(_deadline[seat]) || now < _deadline[seat])) continue;
            Pending &= ~(1 << seat);
            dropped = true;
            if (!gone) late |= 1 << seat;
        }
        return late;
    }
}

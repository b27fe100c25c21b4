namespace VeiledTrump.Table;

/// <summary>A clock moved by hand: simulations jump it to the table's next due time, tests step it.</summary>
public sealed class VirtualClock : ITableClock
{
    public double Now { get; set; }
}

namespace VeiledTrump.Table;

/// <summary>Where a table takes the time from: seconds on a clock that never runs backwards.</summary>
public interface ITableClock
{
    double Now { get; }
}

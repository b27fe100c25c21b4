using VeiledTrump.Rules;

namespace VeiledTrump.Table;

/// <summary>Records each core event at once (history, listeners) and keeps it to tell the seats at the table's pace.</summary>
internal sealed class EventQueue(TableSetup setup, List<(GameEvent Event, GameState After)> told) : IEventSink
{
    public void On(in GameEvent e, in GameState after)
    {
        setup.History?.On(e, after);
        setup.Events?.On(e, after);
        told.Add((e, after));
    }
}

using VeiledTrump.Rules;

namespace VeiledTrump.Table;

/// <summary>
/// Records each core event at once (history, listeners) and keeps it, with the state just after it, to tell the seats
/// at the table's pace. The states are large: each is copied once, into the queue, and read from it in place.
/// </summary>
internal sealed class EventQueue(TableSetup setup) : IEventSink
{
    private (GameEvent Event, GameState After)[] _items = [];

    /// <summary>Events kept and not yet cleared.</summary>
    public int Count { get; private set; }

    public ref readonly (GameEvent Event, GameState After) this[int i] => ref _items[i];

    public void On(in GameEvent e, in GameState after)
    {
        setup.History?.On(e, after);
        setup.Events?.On(e, after);
        if (Count == _items.Length) Array.Resize(ref _items, Math.Max(4, 2 * Count));
        ref var slot = ref _items[Count++];
        slot.Event = e;
        slot.After = after;
    }

    public void Clear() => Count = 0;
}

using VeiledTrump.Rules;

namespace VeiledTrump.Table;

/// <summary>Counts the hands that ended, scored or abandoned.</summary>
public sealed class HandCounter : IEventSink
{
    public int Hands { get; private set; }

    public void On(in GameEvent e, in GameState after)
    {
        if (e.Kind is EventKind.HandScored or EventKind.HandAbandoned) Hands++;
    }
}

namespace VeiledTrump.Rules;

/// <summary>Receives the events of the moves applied to a state, with the state just after each event.</summary>
public interface IEventSink
{
    void On(in GameEvent e, in GameState after);
}

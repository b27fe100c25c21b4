using VeiledTrump.Rules;

namespace VeiledTrump.Net.Online;

/// <summary>
/// What one seat (or a spectator) is told after a step of the room's game: the events it may see, its observation,
/// and the question put to it with its serial and how long it has (0 when nothing is asked).
/// </summary>
public sealed class TableNews
{
    public List<GameEvent> Events { get; } = new();
    public Observation View;
    public int Serial { get; set; }
    public int DeadlineMs { get; set; }

    /// <summary>
    /// Orders the news of a room: the moves it had taken when this was told (times 1,024), plus the news told since the
    /// last move. News with a lower step than news already had is old (messages may overtake one another); a room that
    /// came back after a restart counts afresh after its welcome.
    /// </summary>
    public int Step { get; set; }

    /// <summary>
    /// The pause the table went into with this news (a value of the table's pause kinds: a deal, a full trick, a card's
    /// flight...), 0 for none, and how long it lasts: a window animates it, the next question comes after it.
    /// </summary>
    public int Pause { get; set; }

    public int PauseMs { get; set; }
}

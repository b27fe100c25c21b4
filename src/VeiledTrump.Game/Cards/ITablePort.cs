namespace VeiledTrump.Game.Cards;

/// <summary>
/// What the parts that every table shares (trick area, piles, flying cards, panels, buttons, the human's input)
/// need of the table they stand on: its hand flow and the state it shows. Each table's scene builds its own port,
/// which binds itself (<see cref="TablePort.Bind"/>), so the shared parts never ask which table they are on.
/// </summary>
public interface ITablePort : ITableFlow, ITableState
{
    /// <summary>Whether the table's steps wait while a message that needs OK is open (the networked table keeps the host's pace).</summary>
    bool WaitsForMessages { get; }
}

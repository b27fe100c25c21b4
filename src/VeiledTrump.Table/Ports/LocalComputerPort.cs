using VeiledTrump.Players;

namespace VeiledTrump.Table.Ports;

/// <summary>
/// A computer seat at this table: the table asks its player when an answer is due, from the seat's observation, so
/// that the answers (and the random draws behind them) come in the same order on every run. A new game seats a new
/// player, as a freshly built table does.
/// </summary>
public sealed class LocalComputerPort : ISeatPort
{
    private readonly Func<IComputerPlayer> _create;

    public LocalComputerPort(Func<IComputerPlayer> create)
    {
        _create = create;
        Player = create();
    }

    public IComputerPlayer Player { get; private set; }

    /// <summary>
    /// Whether a player that thinks long decides on a worker thread (the window, a server), the table going on with
    /// other work meanwhile; headless runs decide on the table's thread. Such a player must not touch the table's
    /// random source while it decides.
    /// </summary>
    public bool ThinkAside { get; init; }

    /// <summary>Seats a fresh player for a new game.</summary>
    public void NewGame() => Player = _create();

    /// <summary>
    /// Who watches the table from this seat besides its player (a window showing a table of computer seats), told
    /// what the seat is told; null: nobody, and the news is let pass.
    /// </summary>
    public Action<SeatMessage>? Onlooker { get; init; }

    public bool WantsNews => Onlooker != null;

    /// <summary>A computer seat reads the table from its observation; an onlooker, if any, is told what the seat is.</summary>
    public void Tell(in SeatMessage message) => Onlooker?.Invoke(message);
}

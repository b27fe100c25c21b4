using VeiledTrump.Game.Screens;

namespace VeiledTrump.Game.Network;

/// <summary>
/// Puts every seat's player object at its view on this machine, the own seat at the bottom, and names the ledger's
/// seats from the same side.
/// </summary>
public sealed class TableSeatPlacement
{
    private readonly ClientServerConnector _table;

    public TableSeatPlacement(ClientServerConnector table) => _table = table;

    /// <summary>Binds every seat controller to its view; false while this machine's own player object is not here yet.</summary>
    public bool TryPlace(bool isHost)
    {
        var players = _table.players;
        var all = _table.Controllers();
        var own = all.FirstOrDefault(c => c.isLocalPlayer && !c.isAi) ?? SeatComingBack(all, isHost);
        if (own == null || own.Seat < 0 || players.Length < 4) return false;
        _table.localPlayer = own;
        if (_table.Holder() is { } h) h.projection.OwnSeat = own.Seat;
        foreach (var c in all)
        {
            if (c.Seat < 0) continue;
            players[(c.Seat - own.Seat + 4) % 4].SetController(c);
        }
        // The ledger names the seats from this machine's side, as its table shows them: itself at the bottom.
        if (_table.App.FindObjectOfType<LedgerPanel>(includeInactive: true) is { } ledger)
        {
            var names = Players.Knowledge.LedgerText.SeatNames;
            ledger.names = Enumerable.Range(0, 4).Select(s => names[(s - own.Seat + 4) & 3]).ToArray();
        }
        return true;
    }

    /// <summary>
    /// A machine back with its ticket draws the table from its seat's side at once; the computer plays the seat until
    /// its next question, when the host gives it back.
    /// </summary>
    private MultiplayerPlayerController? SeatComingBack(List<MultiplayerPlayerController> all, bool isHost)
    {
        if (isHost || _table.App.Services.Get<RejoinTicket>() is not { Seat: >= 0 } ticket || _table.RejoinToken != ticket.Token) return null;
        return all.FirstOrDefault(c => c.Seat == ticket.Seat);
    }
}

using VeiledTrump.Net.Lobby;
using VeiledTrump.Net.Objects;
using VeiledTrump.Table;
using VeiledTrump.Table.Ports;

namespace VeiledTrump.Game.Network;

/// <summary>
/// Who sits where at the host's table, on the network's side: the seat objects, the computer seats made for free
/// positions, the rejoin tickets, and what the machines are told when the table's driver hands a seat to the computer
/// or back to its person.
/// </summary>
internal sealed class HostRoster(MultiplayerGameController flow)
{
    public const string ComputerPrefab = MultiplayerPlayerController.Prefab;

    private readonly MultiplayerPlayerController?[] _bySeat = new MultiplayerPlayerController?[4];
    private readonly string[] _names = { "", "", "", "" };
    private RoomLobbyManager? _manager;
    private Action<NetworkConnection>? _onRejoin;

    /// <summary>Machines back for a seat that have not been shown the table yet.</summary>
    private readonly NetworkConnection?[] _showTable = new NetworkConnection?[4];

    /// <summary>Computer seats at the table now (made for free positions, and people's seats taken over).</summary>
    public int AiInGame { get; private set; }

    /// <summary>Machines that came back to their seats this table.</summary>
    public int Rejoins { get; private set; }

    public MultiplayerPlayerController At(int seat) =>
        _bySeat[seat] ?? throw new InvalidOperationException($"Seat {seat} has nobody at it.");

    public IEnumerable<MultiplayerPlayerController> All => _bySeat.Where(c => c != null)!;

    /// <summary>Fills the free positions with computer seats once every machine in the game has its player object; false to try again.</summary>
    public bool TryFill(NetworkEndpoint ep, ClientServerConnector connector)
    {
        var humans = ep.FindBehaviours<MultiplayerPlayerController>();
        var manager = RoomLobbyManager._instance;
        int machines = manager != null ? manager.Seats.Count : humans.Count;
        if (humans.Count < machines || humans.Count == 0 || !humans.Any(h => h.isLocalPlayer)) return false;
        var free = new List<int> { 1, 2, 3, 4 };
        foreach (var h in humans.OrderBy(h => h.netId))
        {
            // Positions come from the lobby; one that is out of range or taken gets the lowest free one.
            if (!free.Contains(h.playerPos)) h.playerPos = free[0];
            free.Remove(h.playerPos);
            h.RpcOnAiStateChanged(false);
            h.isAi = false;
        }
        int n = 0;
        foreach (int pos in free)
        {
            AiInGame++;
            string name = "Computer " + n++.ToString(System.Globalization.CultureInfo.InvariantCulture);
            ep.Spawn(ComputerPrefab, null, go =>
            {
                var c = go.GetComponent<MultiplayerPlayerController>()!;
                c.playerName = name;
                c.playerPos = pos;
            });
        }
        foreach (var c in ep.FindBehaviours<MultiplayerPlayerController>())
            if (c.Seat >= 0) _bySeat[c.Seat] = c;
        connector.RpcAnswerTime((int)Math.Ceiling(flow.answerTimeout));
        connector.RpcAllocatePlayerToTheBoard();
        return true;
    }

    /// <summary>Seats everybody at the driver: people through ports that speak the wire, computer seats decided on the host.</summary>
    public void SitAt(TableDriver driver, HostWire wire)
    {
        for (int seat = 0; seat < 4; seat++)
        {
            var c = At(seat);
            int s = seat;
            _names[seat] = c.playerName;
            driver.Sit(seat, c.isAi ? SeatKind.Computer : SeatKind.Remote, new RemotePort(m => wire.Told(s, m)), c.playerName);
        }
    }

    /// <summary>Every joined machine gets a ticket for its seat, known to it and the host only.</summary>
    public void GiveTickets(TableDriver driver, HostWire wire)
    {
        var m = _manager = RoomLobbyManager._instance;
        if (m != null)
        {
            m.AdmitRejoin = conn => SeatBackFor(driver, conn.RejoinToken) >= 0;
            m.KnowsTicket = t => driver.SeatOfTicket(t) >= 0;
            _onRejoin = conn => RejoinArrived(driver, wire, conn);
            m.RejoinReady += _onRejoin;
        }
        foreach (var c in All)
        {
            if (c.isAi || c.connectionToClient is not { } conn) continue;
            c.RpcSeatTicket(conn, driver.IssueTicket(c.Seat));
        }
    }

    public void Release()
    {
        if (_manager == null) return;
        _manager.AdmitRejoin = null;
        _manager.KnowsTicket = null;
        if (_onRejoin != null) _manager.RejoinReady -= _onRejoin;
        _manager = null;
    }

    /// <summary>The seat a ticket opens while the game runs and the computer holds that seat, or −1.</summary>
    private static int SeatBackFor(TableDriver driver, ulong ticket)
    {
        int seat = driver.SeatOfTicket(ticket);
        return seat >= 0 && !driver.IsGameOver && driver.Seat(seat).Presence == SeatPresence.TakenOver ? seat : -1;
    }

    /// <summary>A machine with a ticket has loaded the table: the driver hands it the seat at the seat's next question.</summary>
    private void RejoinArrived(TableDriver driver, HostWire wire, NetworkConnection conn)
    {
        int seat = SeatBackFor(driver, conn.RejoinToken);
        if (seat < 0) return;
        if (driver.Rejoin(conn.RejoinToken, new RemotePort(m => wire.Told(seat, m, conn)), out _) != RejoinResult.Accepted) return;
        _showTable[seat] = conn;
        ShowWaitingTables(driver);
        flow.App.Log.Log($"Host: {conn} is back for seat {seat}; it takes the seat at its next question.");
    }

    /// <summary>
    /// Shows the table to the machines back for their seats, at a moment when what they are shown reads as a hand:
    /// not while a full trick waits to be judged, nor between hands.
    /// </summary>
    public void ShowWaitingTables(TableDriver driver)
    {
        ref readonly var shown = ref driver.Shown;
        if (shown.TrickCount == 4 || shown.Phase is Rules.Phase.WaitingForDeal or Rules.Phase.Restarting or Rules.Phase.GameOver) return;
        for (int seat = 0; seat < 4; seat++)
        {
            if (_showTable[seat] is not { } conn) continue;
            _showTable[seat] = null;
            if (driver.Seat(seat).Rejoining && conn.IsReady) ShowTableTo(conn, seat, driver.Shown);
        }
    }

    /// <summary>What a machine that missed the table's set-up needs to draw it: which seats are people's, where they sit, the hand so far.</summary>
    private void ShowTableTo(NetworkConnection conn, int seat, in Rules.GameState state)
    {
        foreach (var k in All) if (!k.isAi) k.RpcOnAiStateChanged(conn, false);
        var connector = flow.connector!;
        connector.RpcAnswerTime((int)Math.Ceiling(flow.answerTimeout), conn);
        connector.RpcAllocatePlayerToTheBoard(conn);
        // The hands scored before come first, so that the hand in progress is numbered after them.
        if (flow.Wire is { } wire)
            foreach (var part in wire.HandsToldTo(seat)) connector.RpcScoredHands(conn, part);
        connector.RpcResumeHand(conn, TableResume.Write(state, seat));
    }

    /// <summary>What the driver says became of a seat, told to the machines.</summary>
    public void Changed(int seat, SeatChange change)
    {
        var c = At(seat);
        switch (change)
        {
            case SeatChange.TimedOut:
                flow.LogTimeout(seat, flow.Driver!.Seat(seat).Timeouts);
                c.RpcSeatState(SeatState.TimedOut);
                // The seat's own answer to this question, should it still come, answers nothing now.
                c.ExpireQuestion();
                break;
            case SeatChange.GaveUp:
                flow.LogTimeout(seat, TableDriver.TimeoutsToTakeOver);
                TakenOver(c, SeatState.GaveUp);
                break;
            case SeatChange.Left:
                TakenOver(c, SeatState.Left);
                break;
            case SeatChange.Answering:
                c.RpcSeatState(SeatState.Connected);
                break;
            case SeatChange.Back:
                c.RpcSeatState(SeatState.Back);
                break;
        }
    }

    /// <summary>The computer plays a person's seat now: the machine no longer commands it, and the host holds its hand.</summary>
    private void TakenOver(MultiplayerPlayerController c, SeatState why)
    {
        c.RpcSeatState(why);
        flow.Endpoint?.SetOwner(c.gameObject, null);
        c.RpcOnAiStateChanged(true);
        c.isAi = true;
        c.playerName = SeatNames.TakenOver(c.playerName);
        AiInGame++;
        flow.App.Log.Log($"Host: seat {c.Seat} is now played by the computer.");
        if (c.player is not { } view) return;
        view.cardValue.Clear();
        view.cardValue.AddRange(flow.HeldBy(c.Seat));
        view.Initiate();
    }

    /// <summary>The driver hands the seat back: the machine is told the table's set-up it missed and the hand so far.</summary>
    public void HandBack(int seat, NetworkConnection conn)
    {
        var c = At(seat);
        var ep = flow.Endpoint;
        _showTable[seat] = null;
        if (ep == null || !c.isAi || !ep.Connections.Contains(conn)) return;
        ep.SetPlayerObject(c.gameObject, conn);
        c.isAi = false;
        c.playerName = _names[seat];
        AiInGame--;
        c.player?.cardValue.Clear();
        c.RpcOnAiStateChanged(false);
        // Its own seat now: placed again from the seat it owns, with the hand as it stands.
        ShowTableTo(conn, seat, flow.Driver!.Core);
        Rejoins++;
        flow.App.Log.Log($"Host: seat {seat} is played from {conn} again.");
    }
}

using VeiledTrump.Net.Objects;
using VeiledTrump.Players.History;
using VeiledTrump.Rules;
using VeiledTrump.Table;

namespace VeiledTrump.Game.Network;

/// <summary>
/// The host's side of the wire: what the table driver tells the seats goes out as the networked table's remote calls,
/// in the order and shape the joined machines have always read them. Public news is sent once (as seat 0 hears it);
/// each seat's own cards and the secret trump go only to the machine that may know them.
/// </summary>
internal sealed class HostWire(MultiplayerGameController flow, HostRoster roster)
{
    /// <summary>The serial of the deal round told last (never 0); the machines' card-shown reports carry it back.</summary>
    public ushort DealRound { get; private set; }

    /// <summary>Whether the last four cards of the hand are dealt and nobody has been asked to play yet.</summary>
    public bool SecondRoundOut { get; private set; }

    /// <summary>The public hash of the game after every trick of the current game.</summary>
    public List<ulong> TrickHashes { get; } = new();

    /// <summary>Per seat: a card-shown report came in this deal round.</summary>
    public readonly bool[] Reported = new bool[4];

    /// <summary>Per seat: the trump-missing report is still awaited; the marriage report after a reveal.</summary>
    public readonly bool[] TrumpInfoPending = new bool[4];
    public readonly bool[] MarriagePending = new bool[4];

    /// <summary>Per seat: a restart answer that came before the table put the question.</summary>
    public readonly bool[] EarlyRestart = new bool[4];

    public bool SeventhReported { get; set; }

    private bool _firstPlay;
    private (int Seat, int Plays) _lastPlayAsk = (-1, -1);

    private ref readonly GameState Shown => ref flow.Driver!.Shown;

    /// <summary>The core's record of the current game's hands, as they end (ahead of the table's telling).</summary>
    private readonly List<HandHistoryRecorder.Hand> _hands = new();

    /// <summary>How many of them the table has told: a machine coming back is given these, and hears the rest as news.</summary>
    private int _handsTold;

    /// <summary>Keeps the hands of the game as the core's record ends them.</summary>
    public void Keep(HandHistoryRecorder history) => history.HandFinished += _hands.Add;

    /// <summary>The hands of the game the table has told so far, as seat <paramref name="seat"/> was told them, in records of a few hands each (a message's size is bounded).</summary>
    public List<int[]> HandsToldTo(int seat) =>
        ScoredHands.WriteParts(1, _hands.Take(_handsTold).Select(h => ScoredHands.AsToldTo(h, seat)).ToList());

    /// <summary>What the table tells one seat's port.</summary>
    public void Told(int seat, in SeatMessage m, NetworkConnection? back = null)
    {
        switch (m.Kind)
        {
            case SeatMessageKind.News when seat == 0:
                News(m.Event);
                break;
            case SeatMessageKind.Question when m.Seat == seat:
                Asked(seat, m);
                break;
            case SeatMessageKind.SeatChanged when seat == 0:
                roster.Changed(m.Seat, m.Change);
                break;
            case SeatMessageKind.GameStarted when seat == 0:
                _hands.Clear();
                _handsTold = 0;
                break;
            case SeatMessageKind.Resumed when back != null:
                roster.HandBack(seat, back);
                break;
        }
    }

    private void News(in GameEvent e)
    {
        var holder = flow.Holder();
        var connector = flow.connector!;
        switch (e.Kind)
        {
            case EventKind.HandStarted:
                flow.HandBegun(deal: true);
                ClearHand();
                holder.RpcUpdateDealer();
                break;
            case EventKind.FirstRoundDealt:
                connector.RpcShuffleCard(NextDealRound());
                Deal(0);
                break;
            case EventKind.SecondRoundDealt:
                SecondRoundOut = true;
                connector.RpcGiveCard(NextDealRound());
                Deal(4);
                break;
            case EventKind.TrumpFixedBySeventhCard:
                SendTrump(Shown.Trump);
                break;
            case EventKind.BidMade:
                roster.At(e.Seat).RpcResponseToSetBid(e.Value);
                if (e.Extra == 1) holder.RpcUpdateHeighestBidderAndBid(e.Seat, e.Value);
                break;
            case EventKind.TrumpNamed:
                // The seat that hears this may not know the suit: the core's state says which it is.
                SendTrump(Shown.TrumpNamed);
                break;
            case EventKind.DoubleAnswered:
                holder.RpcSetDouble(e.Value != 0, e.Seat);
                if (e.Value != 0) holder.isDoubled = true;
                break;
            case EventKind.RedoubleAnswered:
                holder.RpcSetReDouble(e.Value != 0, e.Seat);
                if (e.Value != 0) holder.isReDoubled = true;
                break;
            case EventKind.PlayStarted:
                _firstPlay = true;
                break;
            case EventKind.CardPlayed:
                roster.At(e.Seat).RpcPlayCardWithValue(e.Value);
                break;
            case EventKind.TrickWon:
                TrickHashes.Add(StateHash.Public(Shown));
                connector.RpcBoardWonBy(e.Seat, e.Value);
                break;
            case EventKind.HandScored:
                _handsTold++;
                Scored(e);
                break;
            case EventKind.TrumpShown:
                RevealTrump();
                Array.Fill(MarriagePending, true);
                connector.RpcShowTrump();
                break;
            case EventKind.Marriage:
                Married(e.Seat);
                break;
            case EventKind.HandAbandoned:
                _handsTold++;
                flow.HandBegun(deal: false);
                ClearHand();
                connector.RpcRestartHand();
                break;
        }
    }

    private void ClearHand()
    {
        Array.Clear(Reported);
        Array.Clear(TrumpInfoPending);
        Array.Clear(MarriagePending);
        Array.Clear(EarlyRestart);
        SeventhReported = SecondRoundOut = _firstPlay = false;
        _lastPlayAsk = (-1, -1);
    }

    private ushort NextDealRound()
    {
        Array.Clear(Reported);
        return DealRound = (ushort)(DealRound == ushort.MaxValue ? 1 : DealRound + 1);
    }

    /// <summary>Each seat's four cards of a round go to the machine that holds the seat; a computer seat's stay on the host.</summary>
    private void Deal(int from)
    {
        for (int seat = 0; seat < 4; seat++)
        {
            var c = roster.At(seat);
            var four = new int[4];
            for (int k = 0; k < 4; k++) four[k] = CardBits.Code(Shown.Deck[GameRules.DeckIndex(seat, from + k)]);
            c.RpcAddCards(four);
            if (c.isAi) foreach (var v in four) c.player?.AddCard(v);
        }
    }

    private void Asked(int seat, in SeatMessage m)
    {
        var c = roster.At(seat);
        switch (m.Question)
        {
            case Question.Bid or Question.NameTrump:
                c.RpcAsk(m.Question);
                break;
            case Question.Double or Question.Redouble:
                // A computer seat answers on the host; only a person's machine is asked.
                if (!c.isAi) c.RpcAsk(m.Question);
                break;
            case Question.Play:
                AskedToPlay(seat, c);
                break;
            case Question.ConfirmRestart:
                // The machines confirm the restart call by themselves; one that already did is taken at once.
                if (EarlyRestart[seat])
                {
                    EarlyRestart[seat] = false;
                    flow.Driver!.Answer(seat, m.Serial, Move.ConfirmRestart);
                }
                break;
        }
    }

    private void AskedToPlay(int seat, MultiplayerPlayerController c)
    {
        if (_firstPlay)
        {
            _firstPlay = false;
            SecondRoundOut = false;
            flow.connector!.RpcUpdateMessagingPanelOfHighestBidderNadDouble(roster.At(Shown.HighestBidder).playerName + " (" + Shown.HighestBid + ") ");
            // Only machines told the trump (the bidder's, or any once it is shown) can report; the others stay silent.
            for (int s = 0; s < 4; s++) TrumpInfoPending[s] = !roster.At(s).isAi;
            flow.connector.RpcObserveTrumpOnly();
        }
        // Asked again after its own reveal: the machine plays on the question it already has.
        if (_lastPlayAsk == (seat, Shown.PlayCount)) return;
        _lastPlayAsk = (seat, Shown.PlayCount);
        c.RpcAskToPlayACard();
        flow.Holder().RpcUpdateCurrentTurn();
    }

    private void Scored(in GameEvent e)
    {
        var connector = flow.connector!;
        int g1 = Shown.Points[0] + Shown.Points[2], g2 = Shown.Points[1] + Shown.Points[3];
        connector.RpcResetPointAndPointText();
        connector.RpcUpdateHandWinningInfo(Shown.HighestBidder % 2 == 0, false, g1, g2, Shown.HighestBid);
        flow.Holder().RpcUpdateGroupScore(e.Value, e.Extra);
    }

    private void Married(int seat)
    {
        var holder = flow.Holder();
        int bidder = Shown.HighestBidder, b = Shown.HighestBid;
        holder.RpcUpdateHeighestBidderAndBid(bidder, b);
        string info = roster.At(bidder).playerName + " (" + b + ") ";
        flow.connector!.RpcUpdateHighestBidder(info, roster.At(seat).playerName, seat);
    }

    /// <summary>The machine that may know the trump before it is shown: the bidder's, when a person holds that seat.</summary>
    private NetworkConnection? BidderMachine()
    {
        var c = roster.At(Shown.HighestBidder);
        if (c.isAi) return null;
        return c.connectionToClient ?? flow.Endpoint?.LocalConnection;
    }

    /// <summary>The named (or seventh-card) trump goes to the bidder's machine only; the others hear that a trump is set, not which.</summary>
    private void SendTrump(int suit)
    {
        if (flow.Endpoint is not { } ep) return;
        var bidder = BidderMachine();
        foreach (var conn in ep.Connections.ToList())
        {
            if (!conn.IsReady && !conn.IsLocal) continue;
            flow.Holder().RpcSetTrumpTo(conn, conn == bidder ? suit : 0);
        }
    }

    /// <summary>At the reveal the other machines learn the suit; the doubling the trump message clears is told again.</summary>
    private void RevealTrump()
    {
        if (flow.Endpoint is not { } ep) return;
        var bidder = BidderMachine();
        var holder = flow.Holder();
        foreach (var conn in ep.Connections.ToList())
        {
            if (conn == bidder || (!conn.IsReady && !conn.IsLocal)) continue;
            holder.RpcSetTrumpTo(conn, Shown.Trump);
            if (Shown.Doubled) holder.RpcSetDoubleTo(conn, true, redouble: false);
            if (Shown.Redoubled) holder.RpcSetDoubleTo(conn, true, redouble: true);
        }
    }
}

using VeiledTrump.Game.Screens;
using VeiledTrump.Rules;
using VeiledTrump.Table;

namespace VeiledTrump.Game.Single;

/// <summary>
/// Turns what the single-player table tells into what it shows: each question, each piece of news and each pause of
/// the hand become the seats', the trick's and the panels' changes, in the order the table tells them.
/// </summary>
internal sealed class HandNews(GameController table)
{
    private Question _lastAsked;
    private (int Seat, int Serial, int Tricks, int Plays) _onTurn = (-1, 0, 0, 0);

    private MessageOtherInfoPanelController? Panels => table.messagingController ??= MessageOtherInfoPanelController._instance;

    public void On(SeatMessage m, GameState shown)
    {
        switch (m.Kind)
        {
            case SeatMessageKind.News:
                Told(m.Event, shown);
                break;
            case SeatMessageKind.Question:
                Asked(m.Seat, m.Question, shown);
                break;
            case SeatMessageKind.Pause when m.Pause == PauseKind.FullTrick:
                table.IsPausingOverTrick = true;
                Board()?.MarkWinner(table.LastTrick.Index);
                break;
        }
        // A played card counts for what the table shows once it has landed.
        bool flying = m.Kind == SeatMessageKind.News && m.Event.Kind == EventKind.CardPlayed
            || m.Kind == SeatMessageKind.Pause && m.Pause == PauseKind.CardFlight;
        if (!flying) table.CatchUp(shown);
    }

    /// <summary>A hand is about to be shuffled: the game is kept as it stands, and the table is cleared for the deal.</summary>
    public void DealStarting()
    {
        SavedGameKeeper.Save(table);
        table.shuffleStartPoint?.SetActive(true);
        Panels?.SetTrumpSuite(0);
        Panels?.HideHighestBid();
        table.givenCardCount = 0;
        table.cradGivenCounter = 0;
        table.roundPlayed = 0;
        table.floaintCardManager ??= Cards.FloaintCardManager._instance;
        table.HandSerial++;
        HideBidMarkers();
    }

    private void Asked(int seat, Question q, in GameState shown)
    {
        var player = table.players[seat];
        switch (q)
        {
            case Question.Bid:
                player.SetBid();
                break;
            case Question.NameTrump:
                player.AskToSelectTrump();
                break;
            case Question.Double or Question.Redouble:
                // Both seats of a doubling question are asked at once; their answers count from the first.
                if (_lastAsked != q) table.isDaubledCounter = 0;
                if (q == Question.Double) player.AskForDauble();
                else player.AskForReDauble();
                break;
            case Question.Play:
                // The holder's turn names the seat to be asked after this one, as the hand flow moves it on.
                table.Holder().ShowTurn(GameRules.Next(seat));
                // Asked again after its own reveal, the seat is still on the turn it was given.
                var turn = (seat, table.HandSerial, shown.TricksDone, shown.TrickCount);
                if (turn == _onTurn) break;
                _onTurn = turn;
                player.AskToPlayACard();
                break;
        }
        _lastAsked = q;
    }

    private void Told(in GameEvent e, in GameState shown)
    {
        var holder = table.Holder();
        if (e.Seat is >= 0 and < 4 && e.Kind is EventKind.BidMade or EventKind.TrumpNamed or EventKind.DoubleAnswered or EventKind.RedoubleAnswered
            or EventKind.CardPlayed or EventKind.TrumpShown or EventKind.RestartConfirmed)
            table.players[e.Seat].DoneThinking();
        switch (e.Kind)
        {
            case EventKind.FirstRoundDealt:
                table.cards = table.cardCollection?.cards ?? table.cards;
                holder.Show(shown);
                table.Deal.Begin();
                break;
            case EventKind.SecondRoundDealt:
                table.Deal.Begin();
                break;
            case EventKind.BidMade:
                table.players[e.Seat].ShowBid(e.Value, e.Extra == 1);
                holder.Show(shown);
                break;
            case EventKind.BiddingWon:
                // The passes leave the table; the contract's bid stays until the first card is led.
                for (int i = 0; i < table.players.Count; i++) if (i != e.Seat) table.players[i].HideBidMarker();
                break;
            case EventKind.TrumpNamed:
                holder.Show(shown);
                break;
            case EventKind.DoubleAnswered or EventKind.RedoubleAnswered:
                holder.ShowDoubling(e.Kind == EventKind.DoubleAnswered && e.Value != 0, e.Kind == EventKind.RedoubleAnswered && e.Value != 0);
                table.isDaubledCounter += 1;
                break;
            case EventKind.CardPlayed:
                // Every seat's last bid stays readable through the trump naming and the doubling, until the first card is led.
                if (shown.PlayCount == 1) HideBidMarkers();
                table.players[e.Seat].ShowPlayed(e.Value);
                break;
            case EventKind.TrumpShown:
                table.ShowTermCard();
                break;
            case EventKind.Marriage:
                table.marriageAvailableTo = e.Seat;
                Panels?.SetMerriageAvailable(table.players[e.Seat].nameText?.text ?? "");
                holder.Show(shown);
                ShowContract();
                break;
            case EventKind.HandAbandoned:
                Abandon(shown);
                break;
            case EventKind.RestartConfirmed:
                table.resetHandResponse += 1;
                break;
            case EventKind.TrickWon:
                TakeTrick(e.Seat, e.Value);
                break;
            case EventKind.HandScored:
                Score(e.Value, e.Extra);
                break;
        }
    }

    /// <summary>The contract as it stands, with the bid as bid beside it when a marriage moved it.</summary>
    internal void ShowContract()
    {
        ref readonly var core = ref table.Core;
        Panels?.UpdateHighestBidder(HandResultText.ContractPill(table.players[core.HighestBidder].nameText?.text, core.HighestBid, HandResultText.BidAsBid(core)));
    }

    /// <summary>The hand is abandoned: the trick is taken off, the dealer steps back and every seat empties its hand.</summary>
    private void Abandon(in GameState shown)
    {
        table.resetHandResponse = 0;
        Panels?.RestartHand();
        Board()?.RestartHand();
        table.Holder().Show(shown);
        for (int i = 0; i < 4; i++) table.players[i].ResetHandData();
    }

    private void TakeTrick(int winner, int points)
    {
        table.IsPausingOverTrick = false;
        table.roundPlayed += 1;
        table.Holder().ShowTurn(winner);
        var players = table.players;
        players[winner].AddPoint(points);
        Panels?.UpdateGroupPoint(players[0].handPoint + players[2].handPoint, players[1].handPoint + players[3].handPoint);
        var pile = players[winner].winPosition;
        if (pile != null) Board()?.BoardWonBy(pile);
    }

    private void Score(int v1, int v2)
    {
        table.roundPlayed = 0;
        var players = table.players;
        var hp = new int[4];
        for (int i = 0; i < 4; i++) hp[i] = players[i].handPoint;
        for (int i = 0; i < 4; i++) players[i].ResetPointText();
        ref readonly var core = ref table.Core;
        bool group2 = core.HighestBidder % 2 == 1;
        int taken = group2 ? hp[1] + hp[3] : hp[0] + hp[2];
        int r = group2 ? v2 : v1;
        var holder = table.Holder();
        Panels?.ShowHandResult(HandResultText.Title(group2, r > 0), HandResultText.Detail(taken, core.HighestBid, r * holder.GetScoreIncrement(), group2));
        holder.UpdateGroupScore(v1, v2);
    }

    private void HideBidMarkers()
    {
        for (int i = 0; i < table.players.Count; i++) table.players[i].HideBidMarker();
    }

    private Cards.GameBoard? Board() => table.gameBoard ??= Cards.GameBoard._instance;
}

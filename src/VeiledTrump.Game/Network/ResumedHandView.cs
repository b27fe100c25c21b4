using System.Globalization;
using VeiledTrump.Game.Cards;
using VeiledTrump.Game.Localization;
using VeiledTrump.Game.Screens;
using VeiledTrump.Net.Lobby;
using VeiledTrump.Rules;

namespace VeiledTrump.Game.Network;

/// <summary>
/// Draws the hand a machine comes back to mid-game from the host's word: the shared state, the own hand, the scores,
/// the bids or the contract, and the trick in progress.
/// </summary>
public static class ResumedHandView
{
    /// <summary>Every seat shows as many cards as it holds of <paramref name="dealtEach"/> dealt: backs for the others, faces for this machine's own.</summary>
    public static void ShowHeld(ClientServerConnector table, in GameState s, int dealtEach)
    {
        for (int other = 0; other < 4; other++)
        {
            if (table.ViewOf(other) is not { } view) continue;
            view.ResetHandData();
            int held = dealtEach;
            for (int k = 0; k < s.PlayCount; k++) if (s.Plays[k] >> 5 == other) held--;
            view.activeCrads = Math.Max(0, held);
            for (int k = 0; k < view.cards.Count; k++) view.cards[k].gameObject.SetActive(k < held);
        }
    }

    public static void Draw(ClientServerConnector table, MultiplayerInfoHolder holder, MultiplayerPlayerController local, in GameState s)
    {
        var app = table.App;
        int seat = local.Seat;
        // A deal heard before the seat came back is not this machine's to show and report, and nothing of what flew
        // then may land now: the table is drawn afresh from the host's word.
        table.Deal.ClearTable();
        holder.dealer = s.Dealer;
        holder.highestBid = s.HighestBid;
        holder.highestBidder = s.HighestBidder;
        holder.trumpCard = s.Trump;
        holder.isTrampShown = s.TrumpShown;
        holder.isDoubled = s.Doubled;
        holder.isReDoubled = s.Redoubled;
        holder.group1Score = s.Group1Score;
        holder.group2Score = s.Group2Score;
        holder.currentTurn = s.Turn;
        holder.ClearHandRecord();
        for (int i = 0; i < s.TrickCount; i++) holder.trickCards.Add(CardBits.Code(s.TrickCard(i)));
        foreach (var p in table.players) p.Initiate();
        int dealtEach = CardBits.CountOf(s.Dealt[seat]);
        ShowHeld(table, s, dealtEach);
        if (local.player is { } own)
        {
            // Only the rounds dealt so far: the places of a round to come hold no card.
            for (int k = 0; k < dealtEach; k++)
            {
                own.dealtCards.Add(CardBits.Code(s.Deck[GameRules.DeckIndex(seat, k)]));
            }
            foreach (var code in own.dealtCards) if ((s.Hands[seat] & (1u << CardBits.Bit(code))) != 0) own.cardValue.Add(code);
            for (int i = 0; i < own.cards.Count && i < own.cardValue.Count; i++)
            {
                own.cards[i].gameObject.SetActive(true);
                own.cards[i].SetValue(own.cardValue[i]);
            }
        }
        // Every seat's points as the host counts them, and each seat's bid while the bidding runs.
        for (int other = 0; other < 4; other++)
        {
            if (table.ViewOf(other) is not { } view) continue;
            view.ResetPointText();
            if (s.Points[other] != 0) view.AddPoint(s.Points[other]);
        }
        if (s.Phase == Phase.Bidding) ShowBids(table, in s);
        int pos = local.playerPos;
        var panel = table.Panel();
        panel?.UpdateScore(pos % 2 == 1 ? s.Group1Score : s.Group2Score, pos % 2 == 1 ? s.Group2Score : s.Group1Score);
        if (s.TrumpShown) panel?.SetTrumpSuite(s.Trump);
        // In play the contract box and the hand's points show, as the host put them up when play began.
        int bidderSeat = s.HighestBidder;
        if (s.Phase == Phase.Playing && table.Controllers().FirstOrDefault(c => c.Seat == bidderSeat) is { } bidder)
        {
            // The box was put up when play began, when this machine's own seat still went by its player's name.
            string name = bidderSeat == seat ? LobbyNames.Clean(app.Settings.GetString("name", "")) : bidder.playerName;
            panel?.UpdateHighestBidder(name + " (" + s.HighestBid.ToString(CultureInfo.InvariantCulture) + ") ");
        }
        if (app.Services.Get<ToldHands>() is { } told) app.FindObjectOfType<HandReview>()?.Seed(told.Finished);
        // The trick in progress lies on the table, each card on the side of the seat that played it.
        for (int i = 0; i < s.TrickCount; i++) LayOnBoard(table, (s.Leader + i) & 3, CardBits.Code(s.TrickCard(i)));
    }

    private static void LayOnBoard(ClientServerConnector table, int seat, int code)
    {
        if (table.ViewOf(seat) is not { } view || GameBoard._instance is not { } board || table.Cards()?.GetFloatingCard() is not { } card) return;
        card.SetStartPoint(view.gameObject);
        card.SetValue(code);
        card.SetTarget(board.gameObject);
        card.Arrive();
    }

    /// <summary>The last bid of each seat that has bid in this hand, in its bubble.</summary>
    private static void ShowBids(ClientServerConnector table, in GameState s)
    {
        var last = new int[] { -1, -1, -1, -1 };
        for (int i = 0; i < s.BidCount; i++) last[s.Bids[i] >> 5] = s.Bids[i] & 31;
        for (int seat = 0; seat < 4; seat++)
        {
            if (last[seat] < 0 || table.ViewOf(seat) is not { } view) continue;
            view.ActiveBid();
            if (view.BidvalueText != null) view.BidvalueText.text = last[seat] == 0 ? Strings.Current["say.passed"] : last[seat].ToString(CultureInfo.InvariantCulture);
        }
    }
}

using System.Collections;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.Scheduling;
using VeiledTrump.Game.Cards;
using VeiledTrump.Game.Screens;
using VeiledTrump.Game.Seats;

namespace VeiledTrump.Game.Single;

/// <summary>Drives every hand of the single-player table: deal, bidding, trump, doubling, tricks, reveal and score.</summary>
public sealed class GameController : Component, ITableFlow
{
    private static readonly WaitForSeconds DealGap = new(0.25f);
    private static readonly WaitForSeconds AfterDeal = new(0.8f);

    public FloaintCardManager? floaintCardManager;
    public MessageOtherInfoPanelController? messagingController;
    public CardCollection? cardCollection;
    public GameBoard? gameBoard;
    public GameObject? shuffleStartPoint;
    public List<Player> players = new();
    public List<PlayerController>? controllers;
    public int[] cards = Array.Empty<int>();
    public int givenCardCount;
    public bool[] cardShown = new bool[8];
    public GameInfoHolder? infoHolder;
    public int isDaubledCounter;
    public int cradGivenCounter;
    public int roundPlayed;
    public int marriageAvailableTo;
    public int resetHandResponse;

    /// <summary>Counts hands begun (restarts included); events of an abandoned hand compare against it.</summary>
    public int HandSerial { get; private set; }

    protected override void Start()
    {
        App.Platform.NeverSleep = true;
        SetInitial();
        Invoke(nameof(ShuffleCard), 2f);
    }

    public void SetInitial()
    {
        for (int i = 0; i < 4; i++) cardShown[i] = false;
        for (int i = 0; i < players.Count; i++) players[i].SetBoadPositionOfThePlayer(i);
        if (controllers == null) AssignController();
    }

    private void AssignController()
    {
        controllers = App.FindObjectsOfType<PlayerController>();
        foreach (var c in controllers)
        {
            int pos = c.GetControllerPosition();
            if (pos >= 0 && pos < players.Count) players[pos].SetController(c);
        }
    }

    /// <summary>Starts a hand: the dealer moves on, the deck is shuffled and the first four cards go to each seat.</summary>
    public void ShuffleCard()
    {
        shuffleStartPoint?.SetActive(true);
        messagingController ??= MessageOtherInfoPanelController._instance;
        messagingController?.SetTrumpSuite(0);
        messagingController?.HideHighestBid();
        givenCardCount = 0;
        cradGivenCounter = 0;
        roundPlayed = 0;
        infoHolder ??= GameInfoHolder._instance;
        floaintCardManager ??= FloaintCardManager._instance;
        cardCollection ??= CardCollection._instance;
        var holder = infoHolder!;
        holder.UpdateDealer();
        holder.UpdateHeighestBidderAndBid(holder.dealer, 15);
        holder.ResetBidderList();
        cards = cardCollection!.GetShuffledCardSet();
        HandSerial++;
        History()?.HandStarted(holder.dealer, cards);
        GiveCard();
    }

    private void GiveCard()
    {
        cradGivenCounter += 1;
        StartCoroutine(Give4Card());
        Assign4CardsToPlayer();
    }

    private IEnumerator Give4Card()
    {
        int dealer = infoHolder!.dealer;
        for (int i = 0; i < 4; i++)
        {
            var seat = players[(dealer + 1 + i) % 4];
            for (int k = 0; k < 4; k++)
            {
                var card = floaintCardManager!.GetFloatingCard();
                if (card != null)
                {
                    card.SetStartPoint(shuffleStartPoint ?? gameObject);
                    card.SetValue(0);
                    card.SetTarget(seat.gameObject);
                }
                yield return DealGap;
            }
        }
        yield return AfterDeal;
        ShowCard();
    }

    private void Assign4CardsToPlayer()
    {
        for (int seat = 0; seat < 4; seat++)
            for (int k = 0; k < 4; k++)
            {
                players[seat].AddCard(cards[givenCardCount]);
                givenCardCount += 1;
            }
    }

    private void ShowCard()
    {
        for (int i = 0; i < 4; i++) players[i].ShowCard();
    }

    /// <summary>A seat reports that it shows its cards; the fourth report moves the hand on.</summary>
    public void CardShown(int bordPositionOfThePlayer)
    {
        cardShown[bordPositionOfThePlayer] = true;
        for (int i = 0; i < 4; i++) if (!cardShown[i]) return;
        for (int i = 0; i < 4; i++) cardShown[i] = false;
        if (cradGivenCounter == 1)
        {
            AskNextPlayerToBid();
            return;
        }
        shuffleStartPoint?.SetActive(false);
        var holder = infoHolder!;
        messagingController?.UpdateHighestBidder(players[holder.highestBidder].nameText?.text + " (" + holder.highestBid + ") ");
        StartGame();
    }

    private void AskNextPlayerToBid()
    {
        var holder = infoHolder!;
        if (holder.HasNextBidder())
        {
            int seat = holder.GetNextBidder();
            players[seat].SetBid();
        }
        else SelectTrump();
    }

    /// <summary>A seat's answer to the bid request: above the highest bid is a bid, anything else a pass.</summary>
    public void SetBidAs(int bordPositionOfThePlayer, int v)
    {
        History()?.Bid(bordPositionOfThePlayer, v);
        if (infoHolder!.highestBid < v) infoHolder.UpdateHeighestBidderAndBid(bordPositionOfThePlayer, v);
        AskNextPlayerToBid();
    }

    private void SelectTrump()
    {
        History()?.BiddingEnded(infoHolder!.highestBidder, infoHolder.highestBid);
        players[infoHolder!.highestBidder].AskToSelectTrump();
    }

    /// <summary>The bidder names the trump: a suit number 1..4, or 0 for the seventh card.</summary>
    public void SetTrump(int v)
    {
        History()?.TrumpNamed(v);
        infoHolder!.SetTrump(v);
        Invoke(nameof(AskToDouble), 0.5f);
    }

    private void AskToDouble()
    {
        isDaubledCounter = 0;
        int bidder = infoHolder!.highestBidder;
        players[(bidder + 1) % 4].AskForDauble();
        players[(bidder + 3) % 4].AskForDauble();
    }

    public void SetIsDaubled(bool v)
    {
        History()?.Double(v);
        infoHolder!.SetDouble(v);
        isDaubledCounter += 1;
        if (isDaubledCounter == 2)
            Invoke(infoHolder.isDoubled ? nameof(AskToReDouble) : nameof(GiveCard), 0.5f);
    }

    private void AskToReDouble()
    {
        isDaubledCounter = 0;
        int bidder = infoHolder!.highestBidder;
        players[bidder].AskForReDauble();
        players[(bidder + 2) % 4].AskForReDauble();
    }

    public void SetIsReDaubled(bool v)
    {
        History()?.Redouble(v);
        infoHolder!.SetReDouble(v);
        isDaubledCounter += 1;
        if (isDaubledCounter == 2) Invoke(nameof(GiveCard), 0.5f);
    }

    private void StartGame()
    {
        History()?.PlayStarted(infoHolder!.trumpCard);
        AskNextPlayerToPlay();
    }

    /// <summary>Asks the seat on turn for a card, judges a full trick after 3 s, or scores the hand after the eighth.</summary>
    public void AskNextPlayerToPlay()
    {
        if (roundPlayed == 8)
        {
            roundPlayed = 0;
            AssignGroupPoint();
            return;
        }
        gameBoard ??= GameBoard._instance;
        if (gameBoard!.cards.Count < 4)
        {
            players[infoHolder!.currentTurn].AskToPlayACard();
            infoHolder.UpdateCurrentTurn();
        }
        else Invoke(nameof(CalculatePointAndAssignWinner), 3f);
    }

    private void CalculatePointAndAssignWinner()
    {
        roundPlayed += 1;
        var board = gameBoard!.cards;
        var holder = infoHolder!;
        int led = board[0] / 100;
        float best = 0;
        int bestIndex = 0;
        int points = 0;
        for (int i = 0; i < board.Count; i++)
        {
            int code = board[i];
            float w = (code % 100) / 10f;
            float multiplier = code / 100 == led ? 100f
                : holder.isTrampShown && code / 100 == holder.trumpCard ? 1000000f : 1f;
            float value = w * multiplier;
            if (value > best)
            {
                best = value;
                bestIndex = i;
            }
            points += (int)w;
        }
        int winner = (holder.currentTurn + bestIndex) % 4;
        holder.SetCurrentBoardWinner(winner);
        players[winner].AddPoint(points);
        History()?.TrickWon(winner, points);
        messagingController?.UpdateGroupPoint(players[0].handPoint + players[2].handPoint, players[1].handPoint + players[3].handPoint);
        var pile = players[winner].winPosition;
        if (pile != null) gameBoard.BoardWonBy(pile);
    }

    private void AssignGroupPoint()
    {
        var hp = new int[4];
        for (int i = 0; i < 4; i++) hp[i] = players[i].handPoint;
        for (int i = 0; i < 4; i++) players[i].ResetPointText();
        var holder = infoHolder!;
        bool group2 = holder.highestBidder % 2 == 1;
        int taken = group2 ? hp[1] + hp[3] : hp[0] + hp[2];
        int r = taken >= holder.highestBid ? 1 : -1;
        messagingController?.ShowHandResult(HandResultText.Title(group2, r > 0),
            HandResultText.Detail(taken, holder.highestBid, r * holder.GetScoreIncrement()));
        if (group2) holder.UpdateGroupScore(0, r);
        else holder.UpdateGroupScore(r, 0);
    }

    /// <summary>The trump becomes shown to everybody.</summary>
    public void ShowTermCard() => infoHolder!.SetTrampShown();

    /// <summary>True when both seats of one group hold no trump at all.</summary>
    public bool CheckForTrump() =>
        (players[0].isTermMissing && players[2].isTermMissing) || (players[1].isTermMissing && players[3].isTermMissing);

    /// <summary>Finds the first seat holding the trump marriage and announces it.</summary>
    public bool CheckForMarriage()
    {
        for (int i = 0; i < 4; i++)
        {
            if (!players[i].IsMarriageAvailable()) continue;
            marriageAvailableTo = i;
            messagingController?.SetMerriageAvailable(players[i].nameText?.text ?? "");
            return true;
        }
        return false;
    }

    /// <summary>Moves the contract by 4 for the marriage: down for the bidder's group, up for the opponents, within 16..28.</summary>
    public void UpdateHighestBid()
    {
        var holder = infoHolder!;
        int bidder = holder.highestBidder;
        int change = marriageAvailableTo == bidder || marriageAvailableTo == (bidder + 2) % 4 ? -4 : 4;
        int contract = Math.Clamp(holder.highestBid + change, 16, 28);
        holder.UpdateHeighestBidderAndBid(bidder, contract);
        messagingController?.UpdateHighestBidder(players[bidder].nameText?.text + " (" + contract + ") ");
    }

    /// <summary>Abandons the hand: the trick is taken off, the dealer steps back and every seat empties its hand.</summary>
    public void ResetTheHand()
    {
        resetHandResponse = 0;
        History()?.HandAbandoned();
        messagingController?.RestartHand();
        gameBoard ??= GameBoard._instance;
        gameBoard?.RestartHand();
        var holder = infoHolder!;
        holder.UpdateDealer();
        holder.UpdateDealer();
        holder.UpdateDealer();
        for (int i = 0; i < 4; i++) players[i].ResetHandData();
    }

    /// <summary>A seat is ready for the restarted hand; the fourth deals it.</summary>
    public void ResetHandResponse()
    {
        resetHandResponse += 1;
        // The new hand is dealt once the call that revealed the trump has returned, so that
        // nothing of the abandoned hand (its turn counter above all) runs after the new deal.
        if (resetHandResponse == 4) Invoke(nameof(ShuffleCard), 0f);
    }

    private HandHistoryRecorder? History() => App.Services.Get<HandHistoryRecorder>();
}

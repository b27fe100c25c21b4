using System.Collections;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.Scheduling;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Cards;
using VeiledTrump.Game.Screens;
using VeiledTrump.Game.Seats;
using VeiledTrump.Players.History;
using VeiledTrump.Rules;
using VeiledTrump.Table;

namespace VeiledTrump.Game.Single;

/// <summary>
/// Drives every hand of the single-player table: the table itself is a host (<see cref="SingleTableHost"/>, a
/// <see cref="TableDriver"/> holding the core, the deal and the questions with their serials, every seat answering
/// through its port); this component asks the seats in turn and paces what the table shows: the deal's flights, the
/// full trick's pause, the flight to the winner's pile, the score.
/// </summary>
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

    private GameState _shown = GameState.NewGame();
    private SingleTableHost? _host;
    private bool _trickPause;

    /// <summary>Counts hands begun (restarts included); events of an abandoned hand compare against it.</summary>
    public int HandSerial { get; private set; }

    /// <summary>The game as the rules core holds it. What the table shows follows it at the pace of the hand.</summary>
    public ref readonly GameState Core => ref Host().Core;

    /// <summary>The table this component shows: its seats all answer through ports of this component.</summary>
    public TableDriver Table => Host().Driver;

    /// <summary>
    /// The core as the table has shown it: a played card counts once it has landed on the trick, so that what reads the
    /// game for the player (the ledger) never runs ahead of the cards on the felt.
    /// </summary>
    public ref readonly GameState Shown => ref _shown;

    /// <summary>The last trick judged by the core: its winner, points and winning card's index.</summary>
    public (int Winner, int Points, int Index) LastTrick => Host().LastTrick;

    protected override void Start()
    {
        App.Platform.NeverSleep = true;
        SetInitial();
        // A table either carries on the saved game, when the player asked to, or starts a new one in its place.
        var saved = App.Services.Get<SavedGame>();
        if (saved is { ResumeNext: true } && saved.TryLoad(out var snapshot)) Resume(snapshot);
        else saved?.Clear();
        if (saved != null) saved.ResumeNext = false;
        Invoke(nameof(ShuffleCard), Paced(2f));
    }

    /// <summary>Puts the table where a saved game's interrupted hand began; its next deal gives the same cards.</summary>
    public void Resume(SavedGame.Snapshot s)
    {
        var state = GameState.NewGame();
        state.Dealer = s.Dealer;
        state.HandNumber = s.HandNumber;
        state.Group1Score = s.Group1Score;
        state.Group2Score = s.Group2Score;
        LoadState(state);
        cardCollection ??= CardCollection._instance;
        s.Deck.CopyTo(cardCollection!.cards, 0);
        if (App.Random is VeiledTrump.Rules.SeededRandom random) random.Restore(s.Random);
        else App.Log.Log("The random source cannot be restored; the resumed hand is dealt afresh.");
        for (int i = 0; i < players.Count && i < 4; i++) players[i].RestoreRememberedTrump(s.RememberedTrumps[i]);
        // The hands before it come back to the score sheet and the replay.
        App.Services.Get<SavedGame>()!.Resumed = s;
        Replay.CurrentGameHands.Restore(App, s.Hands);
        App.Log.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Resumed the saved game at {s.Group1Score}:{s.Group2Score}, hand {s.HandNumber + 1}."));
    }

    /// <summary>Keeps the game as it stands before this hand's shuffle, when the table keeps one.</summary>
    private void SaveGame()
    {
        var saved = App.Services.Get<SavedGame>();
        if (saved == null || App.Random is not VeiledTrump.Rules.SeededRandom random) return;
        var trumps = new int[4];
        for (int i = 0; i < players.Count && i < 4; i++) trumps[i] = players[i].RememberedTrump;
        ref readonly var core = ref Core;
        saved.Save(new SavedGame.Snapshot(core.Dealer, core.HandNumber, core.Group1Score, core.Group2Score,
            (int[])cardCollection!.cards.Clone(), random.State, trumps) { Hands = Replay.CurrentGameHands.Lines(App) });
    }

    protected override void Update()
    {
        if (!_trickPause) return;
        // A click on the bare table or Space ends the pause over a full trick; not while a panel is open or holds the table.
        var input = App.Input;
        bool space = input.GetKeyDownUnclaimed(Key.Space);
        bool click = input.pointerReleasedThisFrame && input.pointer.X >= 0 && App.Ui.HitTest(input.pointer) == null;
        if (!space && !click) return;
        if (App.Scheduler.IsHeld || (space && App.Ui.IsModalOpen())) return;
        if (space) input.Claim(Key.Space);
        CancelInvoke(nameof(CalculatePointAndAssignWinner));
        CalculatePointAndAssignWinner();
    }

    /// <summary>Whether the table pauses over a full trick before it is taken off.</summary>
    public bool IsPausingOverTrick => _trickPause;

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

    /// <summary>Puts the table's game into a state of the core (a resumed game, or a test's position); the views follow.</summary>
    public void LoadState(in GameState state)
    {
        Load(state);
        _shown = state;
        Holder().Show(state);
        Holder().ShowScores(state);
    }

    /// <summary>Puts the table into the state on the table's deck (its seats asked afresh).</summary>
    private void Load(in GameState state)
    {
        cardCollection ??= CardCollection._instance;
        var host = Host();
        host.Load(state, cardCollection != null ? cardCollection.cards : host.Driver.DeckOrder);
    }

    private SingleTableHost Host() => _host ??= new SingleTableHost(App.Random, () => App.Services.Get<HandHistoryRecorder>());

    /// <summary>Starts a hand: the dealer moves on, the deck is shuffled and the first four cards go to each seat.</summary>
    public void ShuffleCard()
    {
        if (Core.Phase != Phase.WaitingForDeal) return;
        shuffleStartPoint?.SetActive(true);
        messagingController ??= MessageOtherInfoPanelController._instance;
        messagingController?.SetTrumpSuite(0);
        messagingController?.HideHighestBid();
        givenCardCount = 0;
        cradGivenCounter = 0;
        roundPlayed = 0;
        floaintCardManager ??= FloaintCardManager._instance;
        cardCollection ??= CardCollection._instance;
        SaveGame();
        HandSerial++;
        HideBidMarkers();
        Host().Deal(cardCollection!.cards);
        cards = cardCollection.cards;
        _shown = Core;
        Holder().Show(Core);
        GiveCard();
    }

    private void GiveCard()
    {
        cradGivenCounter += 1;
        Holder().Show(Core);
        StartCoroutine(Give4Card());
        Assign4CardsToPlayer();
    }

    private IEnumerator Give4Card()
    {
        int dealer = Core.Dealer;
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
                yield return TablePace.Wait(App.Settings, DealGap);
            }
        }
        yield return TablePace.Wait(App.Settings, AfterDeal);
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
        messagingController?.UpdateHighestBidder(HandResultText.ContractPill(players[Core.HighestBidder].nameText?.text, Core.HighestBid, HandResultText.BidAsBid(Core)));
        StartGame();
    }

    private void AskNextPlayerToBid()
    {
        if (Core.Phase == Phase.Bidding) players[Core.BidTurn].SetBid();
        else SelectTrump();
    }

    /// <summary>A seat's answer to the bid request: above the highest bid is a bid, anything else a pass.</summary>
    public void SetBidAs(int bordPositionOfThePlayer, int v)
    {
        // Any value not above the highest bid is a pass, whatever it is.
        int value = v > Core.HighestBid ? v : Math.Clamp(v, 0, Core.HighestBid);
        if (!Apply(bordPositionOfThePlayer, Move.Bid(value))) return;
        Holder().Show(Core);
        AskNextPlayerToBid();
    }

    private void SelectTrump()
    {
        // The auction is over: the passes leave the table; the contract's bid stays until the first card is led.
        for (int i = 0; i < players.Count; i++) if (i != Core.HighestBidder) players[i].HideBidMarker();
        players[Core.HighestBidder].AskToSelectTrump();
    }

    /// <summary>The bidder names the trump: a suit number 1..4, or 0 for the seventh card.</summary>
    public void SetTrump(int v)
    {
        if (!Apply(Core.HighestBidder, Move.NameTrump(v))) return;
        Holder().Show(Core);
        Invoke(nameof(AskToDouble), Paced(0.5f));
    }

    private void AskToDouble()
    {
        isDaubledCounter = 0;
        int bidder = Core.HighestBidder;
        players[(bidder + 1) % 4].AskForDauble();
        players[(bidder + 3) % 4].AskForDauble();
    }

    /// <summary>An opponent's answer to the double question.</summary>
    public void SetIsDaubled(int seat, bool v)
    {
        if (!Apply(seat, Move.Double(v))) return;
        Holder().ShowDoubling(v, false);
        isDaubledCounter += 1;
        if (isDaubledCounter == 2)
            Invoke(Core.Phase == Phase.Redoubling ? nameof(AskToReDouble) : nameof(GiveCard), Paced(0.5f));
    }

    private void AskToReDouble()
    {
        isDaubledCounter = 0;
        int bidder = Core.HighestBidder;
        players[bidder].AskForReDauble();
        players[(bidder + 2) % 4].AskForReDauble();
    }

    /// <summary>The bidder's or its partner's answer to the redouble question.</summary>
    public void SetIsReDaubled(int seat, bool v)
    {
        if (!Apply(seat, Move.Redouble(v))) return;
        Holder().ShowDoubling(false, v);
        isDaubledCounter += 1;
        if (isDaubledCounter == 2) Invoke(nameof(GiveCard), Paced(0.5f));
    }

    private void StartGame() => AskNextPlayerToPlay();

    /// <summary>Asks the seat on turn for a card, judges a full trick after 3 s, or scores the hand after the eighth.</summary>
    public void AskNextPlayerToPlay()
    {
        // Called once the last played card has landed (or a trick reached its pile): the table has caught up.
        _shown = Core;
        if (roundPlayed == 8)
        {
            roundPlayed = 0;
            AssignGroupPoint();
            return;
        }
        gameBoard ??= GameBoard._instance;
        if (gameBoard!.cards.Count < 4)
        {
            if (Core.Phase != Phase.Playing) return;
            // The holder's turn names the seat to be asked after this one, as the hand flow moves it on.
            int seat = Core.Turn;
            Holder().ShowTurn(GameRules.Next(seat));
            players[seat].AskToPlayACard();
        }
        else
        {
            _trickPause = true;
            gameBoard.MarkWinner(LastTrick.Index);
            Invoke(nameof(CalculatePointAndAssignWinner), Paced(3f));
        }
    }

    /// <summary>Whether the seat may play this card now (the core's legality).</summary>
    public bool IsLegalPlay(int seat, int code) => GameRules.IsLegal(Core, seat, Move.PlayCode(code));

    /// <summary>Whether the seat may ask for the trump now.</summary>
    public bool CanShowTrump(int seat) => GameRules.CanShowTrump(Core, seat);

    /// <summary>A seat plays a card; false (and nothing happens) when the core refuses it.</summary>
    public bool PlayCard(int seat, int code)
    {
        if (!Apply(seat, Move.PlayCode(code))) return false;
        // Every seat's last bid stays readable through the trump naming and the doubling, until the first card is led.
        if (Core.PlayCount == 1) HideBidMarkers();
        return true;
    }

    private void HideBidMarkers()
    {
        for (int i = 0; i < players.Count; i++) players[i].HideBidMarker();
    }

    private void CalculatePointAndAssignWinner()
    {
        _trickPause = false;
        roundPlayed += 1;
        var (winner, points, _) = LastTrick;
        Holder().ShowTurn(winner);
        players[winner].AddPoint(points);
        messagingController?.UpdateGroupPoint(players[0].handPoint + players[2].handPoint, players[1].handPoint + players[3].handPoint);
        var pile = players[winner].winPosition;
        if (pile != null) gameBoard!.BoardWonBy(pile);
    }

    private void AssignGroupPoint()
    {
        var hp = new int[4];
        for (int i = 0; i < 4; i++) hp[i] = players[i].handPoint;
        for (int i = 0; i < 4; i++) players[i].ResetPointText();
        bool group2 = Core.HighestBidder % 2 == 1;
        int taken = group2 ? hp[1] + hp[3] : hp[0] + hp[2];
        var (v1, v2) = Host().Result;
        int r = group2 ? v2 : v1;
        var holder = Holder();
        messagingController?.ShowHandResult(HandResultText.Title(group2, r > 0),
            HandResultText.Detail(taken, Core.HighestBid, r * holder.GetScoreIncrement(), group2));
        holder.UpdateGroupScore(v1, v2);
    }

    /// <summary>A seat asks for the trump. True when the reveal abandoned the hand.</summary>
    public bool RevealTrump(int seat)
    {
        byte restart = 0;
        for (int i = 0; i < players.Count; i++) if (players[i].restart) restart |= (byte)(1 << i);
        if (Core.Options.RestartOnReveal != restart)
        {
            var s = Core;
            s.Options = s.Options with { RestartOnReveal = restart };
            Load(s);
        }
        if (!Apply(seat, Move.ShowTrump)) return false;
        ShowTermCard();
        if (CheckForTrump())
        {
            ResetTheHand();
            return true;
        }
        if (CheckForMarriage()) UpdateHighestBid();
        return false;
    }

    /// <summary>The trump becomes shown to everybody.</summary>
    public void ShowTermCard() => Holder().SetTrampShown();

    /// <summary>True when the reveal abandoned the hand: both seats of one group hold no trump (or the seat restarts).</summary>
    public bool CheckForTrump() => Core.Phase == Phase.Restarting;

    /// <summary>Announces the seat whose marriage the reveal found, if any.</summary>
    public bool CheckForMarriage()
    {
        if (Core.MarriageSeat < 0) return false;
        marriageAvailableTo = Core.MarriageSeat;
        messagingController?.SetMerriageAvailable(players[marriageAvailableTo].nameText?.text ?? "");
        return true;
    }

    /// <summary>Shows the contract the marriage moved: 4 down for the bidder's group, 4 up for the opponents.</summary>
    public void UpdateHighestBid()
    {
        Holder().Show(Core);
        messagingController?.UpdateHighestBidder(HandResultText.ContractPill(players[Core.HighestBidder].nameText?.text, Core.HighestBid, HandResultText.BidAsBid(Core)));
    }

    /// <summary>Abandons the hand: the trick is taken off, the dealer steps back and every seat empties its hand.</summary>
    public void ResetTheHand()
    {
        resetHandResponse = 0;
        messagingController?.RestartHand();
        gameBoard ??= GameBoard._instance;
        gameBoard?.RestartHand();
        Holder().Show(Core);
        for (int i = 0; i < 4; i++) players[i].ResetHandData();
    }

    /// <summary>A seat is ready for the restarted hand; the fourth deals it.</summary>
    public void ResetHandResponse(int seat)
    {
        if (!Apply(seat, Move.ConfirmRestart)) return;
        resetHandResponse += 1;
        // The new hand is dealt once the call that revealed the trump has returned, so that
        // nothing of the abandoned hand runs after the new deal.
        if (Core.Phase == Phase.WaitingForDeal) Invoke(nameof(ShuffleCard), 0f);
    }

    private bool Apply(int seat, Move move)
    {
        if (Host().Answer(seat, move))
        {
            // Bids, answers and the trump request show at once; a card shows when it lands.
            if (move.Kind != MoveKind.Play) _shown = Core;
            return true;
        }
        App.Log.Log($"Refused {move} from seat {seat} in {Core.Phase}.");
        return false;
    }

    /// <summary>A wait of the hand flow at the table's pace.</summary>
    private float Paced(float normalSeconds) => TablePace.Seconds(App.Settings, normalSeconds);

    private GameInfoHolder Holder() => infoHolder ??= GameInfoHolder._instance
        ?? throw new InvalidOperationException("The table has no game state holder.");
}

using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Cards;
using VeiledTrump.Game.Screens;
using VeiledTrump.Game.Seats;
using VeiledTrump.Players;
using VeiledTrump.Players.History;
using VeiledTrump.Rules;
using VeiledTrump.Table;

namespace VeiledTrump.Game.Single;

/// <summary>
/// The single-player table's scene side of its host (<see cref="SingleTableHost"/>, a <see cref="TableDriver"/> whose
/// seats answer through ports): it moves the table on to the scene's time every frame, hands what the table tells to
/// <see cref="HandNews"/> (which turns it into what the table shows), turns the human's input into answers, and says
/// when an animation the table waits for is over.
/// </summary>
public sealed class GameController : Component, ITableFlow
{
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
    private HandNews? _news;
    private TableDeal? _deal;

    /// <summary>Counts hands begun (restarts included).</summary>
    public int HandSerial { get; internal set; }

    /// <summary>The game as the rules core holds it. What the table shows follows it at the pace of the hand.</summary>
    public ref readonly GameState Core => ref Host().Core;

    /// <summary>The table this component shows.</summary>
    public TableDriver Table => Host().Driver;

    /// <summary>
    /// The core as the table has shown it: a played card counts once it has landed on the trick, so that what reads the
    /// game for the player (the ledger) never runs ahead of the cards on the felt.
    /// </summary>
    public ref readonly GameState Shown => ref _shown;

    /// <summary>The last trick judged by the core: its winner, points and winning card's index.</summary>
    public (int Winner, int Points, int Index) LastTrick => Host().LastTrick;

    /// <summary>The last hand's result for each group.</summary>
    internal (int Group1, int Group2) Result => Host().Result;

    /// <summary>Whether the table pauses over a full trick before it is taken off.</summary>
    public bool IsPausingOverTrick { get; internal set; }

    internal TableDeal Deal => _deal ??= new TableDeal(this);

    internal HandNews News => _news ??= new HandNews(this);

    protected override void Start()
    {
        App.Platform.NeverSleep = true;
        SetInitial();
        var host = Host();
        // A table either carries on the saved game, when the player asked to, or starts a new one in its place.
        SavedGameKeeper.ResumeIfAsked(this);
        host.Start();
    }

    /// <summary>Puts the table where a saved game's interrupted hand began; its next deal gives the same cards.</summary>
    public void Resume(SavedGame.Snapshot s) => SavedGameKeeper.Resume(this, s);

    protected override void Update()
    {
        var host = Host();
        host.PaceFactor = TablePace.Factor(App.Settings);
        host.Advance();
        if (!IsPausingOverTrick) return;
        // A click on the bare table or Space ends the pause over a full trick; not while a panel is open or holds the table.
        var input = App.Input;
        bool space = input.GetKeyDownUnclaimed(Key.Space);
        bool click = input.pointerReleasedThisFrame && input.pointer.X >= 0 && App.Ui.HitTest(input.pointer) == null;
        if (!space && !click) return;
        if (App.Scheduler.IsHeld || (space && App.Ui.IsModalOpen())) return;
        if (space) input.Claim(Key.Space);
        host.EndTrickPause();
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

    /// <summary>
    /// Puts the table's game into a state of the core (a resumed game, or a test's position); the views follow. The
    /// seats are asked afresh from it at the table's next step, so that a position may be set up in several edits.
    /// </summary>
    public void LoadState(in GameState state)
    {
        var s = state;
        s.Options = s.Options with { RestartOnReveal = RestartSeats() };
        _shown = s;
        Host().Load(s);
        // Whatever a seat was thinking about is no longer asked.
        foreach (var p in players) p.DoneThinking();
        Holder().Show(s);
        Holder().ShowScores(s);
    }

    /// <summary>Keeps the first hand from being dealt until a position is loaded (a table driven by hand).</summary>
    public void HoldFirstDeal() => Host().HoldFirstDeal();

    private byte RestartSeats()
    {
        byte restart = 0;
        for (int i = 0; i < players.Count; i++) if (players[i].restart) restart |= (byte)(1 << i);
        return restart;
    }

    private SingleTableHost Host()
    {
        if (_host != null) return _host;
        cardCollection ??= CardCollection._instance;
        var deck = cardCollection?.cards ?? TableDeck();
        bool human = App.FindObjectOfType<PlayerController>() != null;
        var news = News;
        _host = new SingleTableHost(App.Random, new SceneClock(App), deck, human, seat => players[seat].AsAsked(),
            App.Services.Get<BackgroundThinking>() != null, () => App.Services.Get<HandHistoryRecorder>(), news.On)
        {
            PaceFactor = TablePace.Factor(App.Settings),
        };
        _host.Driver.DealStarting += _ => news.DealStarting();
        return _host;
    }

    private static int[] TableDeck()
    {
        var deck = new int[CardBits.Count];
        Rules.Deck.FillInitial(deck);
        return deck;
    }

    /// <summary>The table has shown the news up to here: what the ledger reads catches up.</summary>
    internal void CatchUp(in GameState shown) => _shown = shown;

    /// <summary>A seat reports that it shows its cards; the fourth report ends the deal.</summary>
    public void CardShown(int bordPositionOfThePlayer) => Deal.Shown(bordPositionOfThePlayer);

    /// <summary>The human's bid: above the highest bid is a bid, anything else a pass.</summary>
    public void SetBidAs(int bordPositionOfThePlayer, int v)
    {
        // Any value not above the highest bid is a pass, whatever it is.
        int value = v > Core.HighestBid ? v : Math.Clamp(v, 0, Core.HighestBid);
        Apply(bordPositionOfThePlayer, Move.Bid(value));
    }

    /// <summary>The human bidder names the trump: a suit number 1..4, or 0 for the seventh card.</summary>
    public void SetTrump(int v) => Apply(Core.HighestBidder, Move.NameTrump(v));

    /// <summary>The human's answer to the double question.</summary>
    public void SetIsDaubled(int seat, bool v) => Apply(seat, Move.Double(v));

    /// <summary>The human's answer to the redouble question.</summary>
    public void SetIsReDaubled(int seat, bool v) => Apply(seat, Move.Redouble(v));

    /// <summary>
    /// A card, a pile or a restarted hand has arrived where it was flying to: the table, which waited for the flight,
    /// goes on.
    /// </summary>
    public void AskNextPlayerToPlay()
    {
        var host = Host();
        CatchUp(host.Driver.Shown);
        host.Done(host.Followed is PauseKind.CardFlight or PauseKind.ToPile ? host.Followed : PauseKind.None);
    }

    /// <summary>A deal's flights have landed and every seat shows its cards: the table goes on.</summary>
    internal void DealDone() => Host().Done(Host().Followed is PauseKind.FirstDeal or PauseKind.SecondDeal ? Host().Followed : PauseKind.None);

    /// <summary>Whether the seat may play this card now (the core's legality).</summary>
    public bool IsLegalPlay(int seat, int code) => GameRules.IsLegal(Core, seat, Move.PlayCode(code));

    /// <summary>Whether the seat may ask for the trump now.</summary>
    public bool CanShowTrump(int seat) => GameRules.CanShowTrump(Core, seat);

    /// <summary>The human plays a card; false (and nothing happens) when the core refuses it.</summary>
    public bool PlayCard(int seat, int code) => Apply(seat, Move.PlayCode(code));

    /// <summary>The human asks for the trump. True when the reveal abandoned the hand.</summary>
    public bool RevealTrump(int seat)
    {
        byte restart = RestartSeats();
        if (Core.Options.RestartOnReveal != restart) LoadState(Core);
        return Apply(seat, Move.ShowTrump) && Core.Phase == Phase.Restarting;
    }

    /// <summary>The trump becomes shown to everybody.</summary>
    public void ShowTermCard() => Holder().SetTrampShown();

    /// <summary>The human is ready for the restarted hand; once every seat is, it is dealt.</summary>
    public void ResetHandResponse(int seat) => Apply(seat, Move.ConfirmRestart);

    private bool Apply(int seat, Move move)
    {
        if (Host().Answer(seat, move)) return true;
        App.Log.Log($"Refused {move} from seat {seat} in {Core.Phase}.");
        return false;
    }

    internal GameInfoHolder Holder() => infoHolder ??= GameInfoHolder._instance
        ?? throw new InvalidOperationException("The table has no game state holder.");

    /// <summary>The table's time is the scene's own: it stands still while a panel holds the table.</summary>
    private sealed class SceneClock(App app) : ITableClock
    {
        public double Now => app.Scheduler.Now;
    }
}

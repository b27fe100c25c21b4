using VeiledTrump.Engine.Animation;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Cards;
using VeiledTrump.Game.Single;
using VeiledTrump.Players.History;
using VeiledTrump.Game.Localization;

namespace VeiledTrump.Game.Screens;

/// <summary>Everything the table tells or asks the player: question panels, messages, contract, trump, points and scores.</summary>
public sealed class MessageOtherInfoPanelController : Component
{
    /// <summary>
    /// Looked up in the current App's instance registry rather than a static field, so it follows
    /// whichever App is current. Awake registers this object; before that the getter has nothing
    /// from here to return.
    /// </summary>
    public static MessageOtherInfoPanelController? _instance
    {
        get => App.Current.Instances.Get<MessageOtherInfoPanelController>();
        set => App.Current.Instances.Set(value);
    }

    public AnimatedScoreCard? group1;
    public AnimatedScoreCard? group2;
    /// <summary>
    /// Indexed by the trump number, in the same 0 to 4 order as Suits, where 0 means no trump has
    /// been named.
    /// </summary>
    public Sprite?[] trumps = new Sprite?[5];
    public Image? trumpCard;
    public GameObject? messagingViewHolder;
    public GameObject? bidingPanel;
    public GameObject? doublePanel;
    public Text? doubleText;
    public GameObject? marriageAndNoTrumpPanel;
    public Text? marriageAndNoTrumpPanelText;
    public Text? highestBid;
    public Animator? highestBidAnimator;
    public GameObject? trumpPanel;
    public GameObject? gameOverPanel;
    public GameObject? gameOverPartical;
    public Text? gameOverText;
    public Animator? daubleAnimator;
    public Text? doubleMessageText;
    public Animator? groupPointAnimator;
    public Text? group1point;
    public Text? group2point;

    /// <summary>The sliding hand-result panel, its holder and its two texts.</summary>
    public GameObject? handResultHolder;
    public GameObject? handResultPanel;
    public Text? handResultTitle;
    public Text? handResultDetail;

    /// <summary>The running card points of each side, read where they are kept (the seats); the points label shows nothing else.</summary>
    public Func<(int Us, int Them)>? handPoints;

    /// <summary>Raised when the table is left or restarted, so a networked table can leave its game first.</summary>
    public INetworkedTableExit? networkExit;

    protected override void Awake() => _instance = this;

    /// <summary>
    /// An index outside the array is ignored and leaves the previous sprite standing.
    /// </summary>
    public void SetTrumpSuite(int i)
    {
        if (trumpCard != null && i >= 0 && i < trumps.Length) trumpCard.sprite = trumps[i];
    }

    /// <summary>
    /// The card shows the score without its sign, and the sign picks the sprite instead. A
    /// group1Score of -2 shows 2 on sprite 200, while 2 shows 2 on sprite 100; zero counts as
    /// positive. The other side uses 300 and 400 in the same way.
    /// </summary>
    public void UpdateScore(int group1Score, int group2Score)
    {
        var cc = CardCollection._instance;
        group1?.UpdateScoreCrad(Math.Abs(group1Score), cc?.GetCardSprite(group1Score >= 0 ? 100 : 200));
        group2?.UpdateScoreCrad(Math.Abs(group2Score), cc?.GetCardSprite(group2Score >= 0 ? 300 : 400));
    }

    public void SelectTrumpSuite()
    {
        Open(messagingViewHolder);
        Open(trumpPanel);
    }

    /// <summary>
    /// The panel is opened before ActiveBids is called on its script, so the bids are set up on an
    /// active object.
    /// </summary>
    public void ActiveBiddingPanel()
    {
        Open(messagingViewHolder);
        Open(bidingPanel);
        bidingPanel?.GetComponent<BiddingPanelScript>()?.ActiveBids();
    }

    public void ActiveDoubleAndRedoublePanel(string msg)
    {
        Open(messagingViewHolder);
        Open(doublePanel);
        if (doubleText != null) doubleText.text = Strings.Current.Shown(msg);
    }

    public void ActiveMessageOfMarriageAndRestart(string s)
    {
        Open(messagingViewHolder);
        Open(marriageAndNoTrumpPanel);
        if (marriageAndNoTrumpPanelText != null) marriageAndNoTrumpPanelText.text = Strings.Current.Shown(s);
    }

    /// <summary>
    /// The marriage's note: told, not asked, so it stands above the hand where the trick stays in sight, leaves the
    /// table going at its pace and closes by itself; beside it the contract the marriage made.
    /// </summary>
    public GameObject? marriageNote;
    public Text? marriageNoteText;
    public Text? marriageNoteContract;

    public void SetMerriageAvailable(string name)
    {
        string text = Strings.Current.Format("say.marriage", name);
        if (marriageNote == null)
        {
            ActiveMessageOfMarriageAndRestart(text);
            return;
        }
        if (marriageNoteText != null) marriageNoteText.text = text;
        if (marriageNoteContract != null) marriageNoteContract.text = "";
        // Opened afresh, so its time to close starts again.
        marriageNote.SetActive(false);
        marriageNote.SetActive(true);
    }

    public void UpdateHighestBidder(string info)
    {
        if (highestBid != null) highestBid.text = Strings.Current.Shown(info);
        if (marriageNote is { activeSelf: true } && marriageNoteContract != null) marriageNoteContract.text = Strings.Current.Format("table.contractNow", Strings.Current.Shown(info.Trim()));
        highestBidAnimator?.SetBool("show", true);
        groupPointAnimator?.SetBool("show", true);
        // The contract can change in mid-hand (a marriage): the points already taken stay on show.
        var (us, them) = handPoints?.Invoke() ?? (0, 0);
        UpdateGroupPoint(us, them);
        var table = TablePort.Of(App);
        bool redoubled = table?.isReDoubled ?? false, doubled = table?.isDoubled ?? false;
        if (redoubled)
        {
            if (doubleMessageText != null) doubleMessageText.text = Strings.Current["table.redoubledBadge"];
            daubleAnimator?.SetBool("show", true);
        }
        else if (doubled)
        {
            if (doubleMessageText != null) doubleMessageText.text = Strings.Current["table.doubledBadge"];
            daubleAnimator?.SetBool("show", true);
        }
        else if (doubleMessageText != null) doubleMessageText.text = "";
    }

    public void HideHighestBid()
    {
        // The contract leaves the table when a new deal begins, and the last hand's result with it where it waited for that.
        if (handResultHold is { StaysForDeal: true } && gameOverPanel is not { activeSelf: true }) CloseHandResult();
        if (highestBid != null) highestBid.text = "";
        highestBidAnimator?.SetBool("show", false);
        daubleAnimator?.SetBool("show", false);
        groupPointAnimator?.SetBool("show", false);
    }

    /// <summary>
    /// The points last written to the labels, which Update compares with the seats so that the text
    /// is rebuilt only on a change. No points are shown yet at -1.
    /// </summary>
    private int _shownUs = -1, _shownThem = -1;

    public void UpdateGroupPoint(int v1, int v2)
    {
        _shownUs = v1;
        _shownThem = v2;
        if (group1point != null) group1point.text = Strings.Current.Format("table.ourPoints", v1);
        if (group2point != null) group2point.text = Strings.Current.Format("table.theirPoints", v2);
    }

    protected override void Update()
    {
        // The seats hold the points; the label follows them, so the two can never disagree.
        if (handPoints != null && groupPointAnimator != null && groupPointAnimator.GetBool("show"))
        {
            var (us, them) = handPoints();
            if (us != _shownUs || them != _shownThem) UpdateGroupPoint(us, them);
        }
    }

    /// <summary>
    /// Lowering the "show" flags through HideHighestBid also stops the polling in Update, so the
    /// labels keep their last points until the next contract is shown.
    /// </summary>
    public void RestartHand()
    {
        HideHighestBid();
        SetTrumpSuite(0);
        Close(messagingViewHolder);
        Close(bidingPanel);
        Close(doublePanel);
        Close(marriageAndNoTrumpPanel);
    }

    /// <summary>The seat names as the table shows them, by seat.</summary>
    public Func<int, string>? seatName;

    private HandHistoryRecorder? _recorder;
    private HandHistoryRecorder.Hand? _lastFinished;

    protected override void Start()
    {
        // Kept in a field so that OnDestroy unsubscribes from the very recorder subscribed to
        // here; otherwise the recorder would go on holding and calling a destroyed controller.
        _recorder = App.Services.Get<HandHistoryRecorder>();
        if (_recorder != null) _recorder.HandFinished += KeepLast;
    }

    protected override void OnDestroy()
    {
        if (_recorder != null) _recorder.HandFinished -= KeepLast;
    }

    private void KeepLast(HandHistoryRecorder.Hand hand) => _lastFinished = hand;

    /// <summary>Slides in the result of the hand just scored; the panel ends itself, or a click on it does.</summary>
    public void ShowHandResult(string title, string detail)
    {
        if (handResultPanel == null) return;
        if (handResultTitle != null) handResultTitle.text = Strings.Current.Shown(title);
        // The hand as recorded names everything that made the result; without a record the caller's line stands.
        // The hand may already be closed in the record when its result is shown: then it is the last one finished.
        var hand = _recorder?.Current ?? _lastFinished;
        string text = hand != null && seatName != null ? HandSummary(hand, detail) : Strings.Current.Shown(detail);
        if (handResultDetail != null) handResultDetail.text = text;
        LastHandResult = (handResultTitle?.text ?? title, text);
        handResultHolder?.SetActive(true);
        handResultPanel.SetActive(false);
        handResultPanel.SetActive(true);
    }

    /// <summary>What keeps the result up while it is read.</summary>
    public HandResultHold? handResultHold;

    /// <summary>The title and detail of the last hand's result shown, or null before the first.</summary>
    public (string Title, string Detail)? LastHandResult { get; private set; }

    /// <summary>The game-over panel's lines with the last hand's result: the hand that ended the game stays readable there.</summary>
    public Text? gameOverHandTitle;
    public Text? gameOverHandDetail;

    /// <summary>Puts the hand's result away (a click on it, or the next deal).</summary>
    public void CloseHandResult()
    {
        handResultPanel?.SetActive(false);
        handResultHolder?.SetActive(false);
    }

    private string HandSummary(HandHistoryRecorder.Hand hand, string detail)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var holder = GameInfoHolder._instance;
        // The contract as it stands (a marriage may have moved it) and the bid as bid, each named.
        int contract = holder?.highestBid ?? (hand.Reveal is { Marriage: not null } m ? m.Contract : hand.Bid);
        int bid = hand.Bid > 0 ? hand.Bid : contract;
        int trump = holder?.trumpCard ?? hand.Trump;
        var t = Strings.Current;
        string doubling = holder is { isReDoubled: true } || hand.Redoubles.Exists(r => r.Value) ? " · " + t["review.redoubled"]
            : holder is { isDoubled: true } || hand.Doubles.Exists(d => d.Value) ? " · " + t["review.doubled"] : "";
        int us = hand.HandPoints[0] + hand.HandPoints[2], them = hand.HandPoints[1] + hand.HandPoints[3];
        string part = HandResultText.ScorePart(detail);
        string score = part.Length > 0 ? " · " + t.Shown(part) : "";
        string said = t.Shown(HandResultText.BidAndContract(seatName!(hand.Bidder), bid, contract));
        string suit = trump is >= 1 and <= 4 ? t["suitWord." + trump.ToString(inv)] : t["say.notNamed"];
        return t.Format("say.summary", said, suit, doubling, us, them, score);
    }

    public void GameOver(string msg, bool win)
    {
        // The hand that ended the game is read on the game-over panel, not behind it.
        if (LastHandResult is var (title, detail) && gameOverHandTitle != null)
        {
            gameOverHandTitle.text = title;
            if (gameOverHandDetail != null) gameOverHandDetail.text = detail;
            CloseHandResult();
        }
        Open(messagingViewHolder);
        Open(gameOverPanel);
        gameOverPartical?.SetActive(win);
        if (gameOverText != null) gameOverText.text = Strings.Current.Shown(msg);
        ShowAdvert();
    }

    /// <summary>
    /// With a networked exit the restart is left entirely to it, so no scene is loaded here and no
    /// advert is shown.
    /// </summary>
    public void RestartGame()
    {
        var net = Exit();
        if (net != null)
        {
            net.RestartGame();
            return;
        }
        App.Scenes.LoadScene("SinglePlayScene");
        ShowAdvert();
    }

    public void ExitPlay()
    {
        var exit = Exit();
        exit?.ExitGame();
        App.Scenes.LoadScene(exit?.ExitScene ?? "HomeScene");
        ShowAdvert();
    }

    public void ResetGame()
    {
        RestartHand();
        var cc = CardCollection._instance;
        group1?.UpdateScoreCrad(0, cc?.GetCardSprite(200));
        group2?.UpdateScoreCrad(0, cc?.GetCardSprite(400));
        ShowAdvert();
    }

    private void ShowAdvert()
    {
        var ads = GetComponent<AdsScript>();
        if (ads != null && ads.isActiveAndEnabled) ads.ShowInterstitial();
    }

    /// <summary>
    /// A found exit is remembered; while none is found, each call searches the scene again.
    /// </summary>
    private INetworkedTableExit? Exit() => networkExit ??= App.FindObjectOfType<INetworkedTableExit>();

    private static void Open(GameObject? go) => go?.SetActive(true);

    private static void Close(GameObject? go) => go?.SetActive(false);
}

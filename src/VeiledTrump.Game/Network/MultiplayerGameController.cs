using VeiledTrump.Engine.Core;
using VeiledTrump.Game.Cards;
using VeiledTrump.Game.Single;
using VeiledTrump.Net.Lobby;
using VeiledTrump.Net.Objects;

namespace VeiledTrump.Game.Network;

/// <summary>
/// The hand flow of the networked table, on the host alone: fills free seats with computer seats, deals, runs the
/// bidding, trump, double and redouble, play, tricks, marriage, restart and scoring. Every command it gets is checked
/// against the question in progress and its own record of the cards it dealt; a refused one changes nothing.
/// </summary>
public sealed class MultiplayerGameController : Component
{
    public const string ComputerPrefab = MultiplayerPlayerController.Prefab;

    public ClientServerConnector? connector;
    public CardCollection? cardCollection;
    public MultiplayerInfoHolder? infoHolder;
    public GameBoard? gameBoard;
    public MultiplayerPlayerController[] multiplayerPlayer = Array.Empty<MultiplayerPlayerController>();
    public int[] playerPos = new int[4];
    public int[] shuffledCrd = Array.Empty<int>();
    public int cradGivenCounter;
    public int givenCardCount;
    public int AiInGame;
    public int cardShownCount;
    public MultiplayerPlayerController? currentPlayer;
    public int isDaubledCounter;
    public int roundPlayed;
    public int marriageAvailableTo;
    public int resetHandResponse;

    public static MultiplayerGameController? _instance
    {
        get => App.Current.Instances.Get<MultiplayerGameController>();
        set => App.Current.Instances.Set(value);
    }

    /// <summary>Where the hand stands.</summary>
    public HandPhase Phase { get; private set; } = HandPhase.Seating;

    /// <summary>Hands begun, restarts included; the events of an abandoned hand compare against it.</summary>
    public int HandSerial { get; private set; }

    /// <summary>Commands refused so far (each is also logged).</summary>
    public int Refused { get; private set; }

    /// <summary>Deals begun (first four cards each); a restart must add exactly one.</summary>
    public int Deals { get; private set; }

    /// <summary>The seat asked to bid now, or −1.</summary>
    public int AskedBidSeat => _bidSeat;

    /// <summary>The seat asked to play now, or −1.</summary>
    public int PlaySeat => _playSeat;

    /// <summary>The host's record of the cards a seat was dealt this hand and has not played.</summary>
    public IReadOnlyList<int> HeldBy(int seat) => _held[seat];

    public bool HasShown(int seat) => _shown[seat];

    public bool IsAsked(int seat) => _asked[seat];

    public bool TrumpInfoPending(int seat) => _trumpInfoPending[seat];

    /// <summary>The host's whole hand-flow state in one line, for dumps and for checking that a refusal changed nothing.</summary>
    public string StateText()
    {
        var sb = new System.Text.StringBuilder();
        sb.Append(System.Globalization.CultureInfo.InvariantCulture,
            $"{Phase} h{HandSerial} d{Deals} r{cradGivenCounter} g{givenCardCount} t{roundPlayed} bid{_bidSeat} play{_playSeat} dc{isDaubledCounter} rr{resetHandResponse} ");
        for (int s = 0; s < 4; s++)
            sb.Append(System.Globalization.CultureInfo.InvariantCulture,
                $"[{s}:{string.Join(",", _held[s])} {(_shown[s] ? "S" : "")}{(_asked[s] ? "A" : "")}{(_trumpInfoPending[s] ? "T" : "")}{(_marriageHolder[s] ? "M" : "")}{(_restartAnswered[s] ? "R" : "")} p{_points[s]}]");
        sb.Append(System.Globalization.CultureInfo.InvariantCulture,
            $" land{(_expectBoardLanding ? 1 : 0)}{(_expectPileLanding ? 1 : 0)}{(_trickPending ? 1 : 0)} mar{(_marriagePending ? 1 : 0)} seventh{(_seventhApplied ? 1 : 0)} named{_trumpNamed}");
        foreach (var c in multiplayerPlayer) sb.Append(c.isTrumpMissing ? 'x' : '.');
        return sb.ToString();
    }

    private readonly List<int>[] _dealt = { new(), new(), new(), new() };
    private readonly List<int>[] _held = { new(), new(), new(), new() };
    private readonly bool[] _shown = new bool[4];
    private readonly bool[] _asked = new bool[4];
    private readonly bool[] _restartAnswered = new bool[4];
    private readonly bool[] _trumpInfoPending = new bool[4];
    private readonly bool[] _trumpMissingExpected = new bool[4];
    private readonly bool[] _marriageHolder = new bool[4];
    private readonly int[] _points = new int[4];
    private int _bidSeat = -1;
    private int _playSeat = -1;
    private bool _expectBoardLanding;
    private bool _expectPileLanding;
    private bool _trickPending;
    private bool _marriagePending;
    private bool _seventhApplied;
    private int _trumpNamed;
    private bool _seatsFilled;
    private bool _dealScheduled;

    protected override void Start()
    {
        var ep = NetworkEndpoint.Of(App);
        if (ep is not { isServer: true })
        {
            // Only the host runs the rules; elsewhere this object stays idle.
            enabled = false;
            return;
        }
        if (!ep.Registry.IsRegistered(typeof(ClientServerConnector)) || !ep.Registry.IsRegistered(typeof(MultiplayerPlayerController)))
        {
            // A lobby set up with other table classes: there is nothing this table can run on.
            App.Log.Log("Host: the networked table's classes are not registered on this endpoint; the table stays empty.");
            enabled = false;
            return;
        }
        _instance = this;
        ep.Spawn(ClientServerConnector.Prefab);
        ep.Spawn(MultiplayerInfoHolder.Prefab);
        Invoke(nameof(AddPlayerIfNeeded), 1f);
    }

    private NetworkEndpoint? Endpoint => NetworkEndpoint.Of(App);

    private HandHistoryRecorder? History() => App.Services.Get<HandHistoryRecorder>();

    private MultiplayerInfoHolder Holder() => infoHolder ??= MultiplayerInfoHolder._instance
        ?? throw new InvalidOperationException("The networked table has no shared state.");

    private List<MultiplayerPlayerController> AllControllers() => Endpoint?.FindBehaviours<MultiplayerPlayerController>() ?? new();

    /// <summary>Events of an abandoned hand that arrived after it (a card chosen with the reveal, a late tap or report).</summary>
    public int Discarded { get; private set; }

    private void Refuse(MultiplayerPlayerController? from, string what)
    {
        if (Phase == HandPhase.Restarting && what != "a restart answer")
        {
            Discarded++;
            App.Log.Log($"Host: discarded {what} from seat {from?.Seat.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "?"}: its hand was abandoned.");
            return;
        }
        Refused++;
        App.Log.Log($"Host: refused {what} from seat {from?.Seat.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "?"} ({Phase}).");
    }

    private int HumanCount()
    {
        int n = 0;
        foreach (var c in multiplayerPlayer) if (!c.isAi) n++;
        return n;
    }

    // ---- seats ----

    /// <summary>Fills the free positions with computer seats once every machine in the game has its player object.</summary>
    public void AddPlayerIfNeeded()
    {
        if (_seatsFilled) return;
        var ep = Endpoint;
        if (ep == null) return;
        connector ??= ClientServerConnector._instance;
        var humans = AllControllers();
        var manager = RoomLobbyManager._instance;
        int machines = manager != null ? manager.Seats.Count : humans.Count;
        if (connector == null || humans.Count < machines || humans.Count == 0 || !humans.Any(h => h.isLocalPlayer))
        {
            Invoke(nameof(AddPlayerIfNeeded), 0.25f);
            return;
        }
        _seatsFilled = true;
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
        while (free.Count > 0)
        {
            AiInGame += 1;
            int pos = free[0];
            free.RemoveAt(0);
            string name = "Computer " + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            n++;
            ep.Spawn(ComputerPrefab, null, go =>
            {
                var c = go.GetComponent<MultiplayerPlayerController>()!;
                c.playerName = name;
                c.playerPos = pos;
            });
        }
        // The host handles its own remote calls at once, so the seat lists are made before the call that deals.
        multiplayerPlayer = AllControllers().ToArray();
        for (int k = 0; k < 4 && k < multiplayerPlayer.Length; k++) playerPos[k] = multiplayerPlayer[k].playerPos;
        connector.RpcAllocatePlayerToTheBoard();
    }

    public void DoneAllocating()
    {
        cardCollection ??= CardCollection._instance;
        if (Phase == HandPhase.Seating) ShuffleCard();
    }

    public MultiplayerPlayerController FindPlayerAt(int x)
    {
        for (int k = 0; k < multiplayerPlayer.Length; k++)
            if (playerPos[k] == x + 1) return multiplayerPlayer[k];
        return multiplayerPlayer[x];
    }

    // ---- deal ----

    public void ShuffleCard()
    {
        _dealScheduled = false;
        cradGivenCounter = givenCardCount = roundPlayed = 0;
        var holder = Holder();
        connector ??= ClientServerConnector._instance;
        cardCollection ??= CardCollection._instance;
        HandSerial++;
        Deals++;
        ResetHandRecord();
        holder.RpcUpdateDealer();
        shuffledCrd = cardCollection!.GetShuffledCardSet();
        History()?.HandStarted(holder.dealer, shuffledCrd);
        connector!.RpcShuffleCard();
        cradGivenCounter = 1;
        Phase = HandPhase.Dealing;
        Assign4CardsToPlayer();
    }

    private void ResetHandRecord()
    {
        for (int s = 0; s < 4; s++)
        {
            _dealt[s].Clear();
            _held[s].Clear();
            _shown[s] = _asked[s] = _restartAnswered[s] = _trumpInfoPending[s] = _marriageHolder[s] = false;
            _points[s] = 0;
        }
        foreach (var c in multiplayerPlayer) c.isTrumpMissing = false;
        cardShownCount = 0;
        _bidSeat = _playSeat = -1;
        _expectBoardLanding = _expectPileLanding = _trickPending = _marriagePending = _seventhApplied = false;
        _trumpNamed = 0;
    }

    private void Assign4CardsToPlayer()
    {
        // In seat order, as the single-player table deals, so a deck order means the same hands on both tables.
        for (int s = 0; s < 4; s++)
        {
            var c = FindPlayerAt(s);
            var four = new int[4];
            for (int i = 0; i < 4; i++) four[i] = shuffledCrd[givenCardCount++];
            int seat = c.Seat;
            _dealt[seat].AddRange(four);
            _held[seat].AddRange(four);
            // Each hand goes only to the machine that owns the seat; a computer seat's only to the host.
            c.RpcAddCards(four);
            if (c.isAi) foreach (var v in four) c.player?.AddCard(v);
        }
    }

    public void GiveRestCard()
    {
        cradGivenCounter += 1;
        Phase = HandPhase.Dealing;
        Array.Clear(_shown);
        cardShownCount = 0;
        connector!.RpcGiveCard();
        Assign4CardsToPlayer();
    }

    /// <summary>A human machine has shown its dealt cards: once per machine per deal round.</summary>
    public void CardShown(MultiplayerPlayerController from)
    {
        int seat = from.Seat;
        if (Phase != HandPhase.Dealing || from.isAi || seat < 0 || _shown[seat])
        {
            Refuse(from, "a card-shown report");
            return;
        }
        _shown[seat] = true;
        cardShownCount += 1;
        CheckCardsShown();
    }

    private void CheckCardsShown()
    {
        if (Phase != HandPhase.Dealing) return;
        foreach (var c in multiplayerPlayer) if (!c.isAi && !_shown[c.Seat]) return;
        cardShownCount = 0;
        Array.Clear(_shown);
        if (cradGivenCounter == 1)
        {
            AskNextPlayerToBid();
            return;
        }
        var holder = Holder();
        // A bidder that named the seventh card but never said which suit it is: the host knows the card it dealt.
        if (_trumpNamed == 0 && !_seventhApplied && holder.trumpCard == 0) ApplySeventhCard(_dealt[holder.highestBidder][6] / 100);
        string info = FindPlayerAt(holder.highestBidder).playerName + " (" + holder.highestBid + ") ";
        connector!.RpcUpdateMessagingPanelOfHighestBidderNadDouble(info);
        Phase = HandPhase.Playing;
        History()?.PlayStarted(holder.trumpCard);
        Invoke(nameof(WaitedCheckTrunp), 0.2f);
        AskNextPlayerToPlay();
    }

    public void WaitedCheckTrunp()
    {
        if (Phase != HandPhase.Playing) return;
        int t = Holder().trumpCard;
        for (int s = 0; s < 4; s++)
        {
            _trumpInfoPending[s] = true;
            _trumpMissingExpected[s] = !_held[s].Any(c => c / 100 == t);
        }
        connector!.RpcObserveTrumpOnly();
    }

    /// <summary>A seat's report of holding no trump, checked against the cards the host dealt it.</summary>
    public void TrumpMissingReport(MultiplayerPlayerController from, bool isTermMissing)
    {
        int seat = from.Seat;
        if (seat < 0 || !_trumpInfoPending[seat] || _trumpMissingExpected[seat] != isTermMissing)
        {
            Refuse(from, "a trump-missing report");
            return;
        }
        _trumpInfoPending[seat] = false;
        from.isTrumpMissing = isTermMissing;
    }

    // ---- bidding ----

    public void AskNextPlayerToBid()
    {
        var holder = Holder();
        Phase = HandPhase.Bidding;
        if (!holder.HasNextBidder())
        {
            _bidSeat = -1;
            Invoke(nameof(SelectTrump), 1f);
            return;
        }
        currentPlayer = FindPlayerAt(holder.GetNextBidder());
        _bidSeat = currentPlayer.Seat;
        currentPlayer.RpcSetBid();
        if (currentPlayer.isAi) Invoke(nameof(WaitedBid), 1f);
    }

    public void WaitedBid()
    {
        if (Phase != HandPhase.Bidding || currentPlayer is not { isAi: true } c || c.Seat != _bidSeat) return;
        c.player?.AISetBid();
    }

    /// <summary>A bid, only from the seat asked and while it is asked; 0 or anything not above the highest bid is a pass.</summary>
    public void UpdateBid(MultiplayerPlayerController from, int v)
    {
        if (Phase != HandPhase.Bidding || _bidSeat < 0 || from.Seat != _bidSeat || v is < 0 or > 28)
        {
            Refuse(from, $"the bid {v}");
            return;
        }
        var holder = Holder();
        _bidSeat = -1;
        History()?.Bid(from.Seat, v);
        from.RpcResponseToSetBid(v);
        if (holder.highestBid < v) holder.RpcUpdateHeighestBidderAndBid(from.Seat, v);
        Invoke(nameof(AskNextPlayerToBid), 1f);
    }

    // ---- trump ----

    public void SelectTrump()
    {
        if (Phase != HandPhase.Bidding) return;
        var holder = Holder();
        Phase = HandPhase.Trump;
        History()?.BiddingEnded(holder.highestBidder, holder.highestBid);
        var c = FindPlayerAt(holder.highestBidder);
        c.RpcRequestToSetTrump();
        if (c.isAi && c.player != null) c.player.ResponseToSetTrump(c.player.ChooseTrump());
    }

    /// <summary>The trump, only from the bidder while it is asked: a suit 1..4, or 0 for the seventh card.</summary>
    public void SetTrump(MultiplayerPlayerController from, int v)
    {
        if (Phase != HandPhase.Trump || from.Seat != Holder().highestBidder || v is < 0 or > 4)
        {
            Refuse(from, $"the trump {v}");
            return;
        }
        Phase = HandPhase.Doubling;
        _trumpNamed = v;
        Array.Clear(_asked);
        History()?.TrumpNamed(v);
        Holder().RpcSetTrump(v);
        Invoke(nameof(AskToDouble), 0.5f);
    }

    /// <summary>The bidder's seventh card decides the trump: only the bidder, once, and only the suit the host dealt it.</summary>
    public void UpdateTrumpFor7thcard(MultiplayerPlayerController from, int v)
    {
        var holder = Holder();
        int seat = from.Seat;
        bool ok = Phase == HandPhase.Dealing && cradGivenCounter == 2 && _trumpNamed == 0 && !_seventhApplied
            && seat == holder.highestBidder && _dealt[seat].Count == 8 && _dealt[seat][6] / 100 == v;
        if (!ok)
        {
            Refuse(from, $"the seventh-card trump {v}");
            return;
        }
        ApplySeventhCard(v);
    }

    private void ApplySeventhCard(int v)
    {
        _seventhApplied = true;
        Holder().RpcSetTrump(v);
    }

    // ---- double and redouble ----

    public void AskToDouble()
    {
        if (Phase != HandPhase.Doubling) return;
        isDaubledCounter = 0;
        int bidder = Holder().highestBidder;
        int[] seats = { (bidder + 1) % 4, (bidder + 3) % 4 };
        Array.Clear(_asked);
        foreach (var s in seats) _asked[s] = true;
        foreach (var s in seats)
        {
            var c = FindPlayerAt(s);
            if (c.isAi) SetIsDaubled(c, c.player?.RandomDoubleAnswer() ?? false);
            else c.RpcAskForDauble();
        }
    }

    /// <summary>A double answer, only from an opponent asked, once each.</summary>
    public void SetIsDaubled(MultiplayerPlayerController from, bool v)
    {
        int seat = from.Seat;
        if (Phase != HandPhase.Doubling || seat < 0 || !_asked[seat])
        {
            Refuse(from, "a double answer");
            return;
        }
        _asked[seat] = false;
        History()?.Double(seat, v);
        Holder().RpcSetDouble(v);
        if (v) Holder().isDoubled = true;
        isDaubledCounter += 1;
        WaitedCheck();
    }

    public void WaitedCheck()
    {
        if (isDaubledCounter != 2) return;
        if (Holder().isDoubled)
        {
            Phase = HandPhase.Redoubling;
            Array.Clear(_asked);
            Invoke(nameof(AskToReDouble), 0.5f);
        }
        else GiveRestCard();
    }

    public void AskToReDouble()
    {
        if (Phase != HandPhase.Redoubling) return;
        isDaubledCounter = 0;
        int bidder = Holder().highestBidder;
        int[] seats = { bidder, (bidder + 2) % 4 };
        foreach (var s in seats) _asked[s] = true;
        foreach (var s in seats)
        {
            var c = FindPlayerAt(s);
            if (c.isAi) SetIsReDaubled(c, c.player?.RandomDoubleAnswer() ?? false);
            else c.RpcAskForRedauble();
        }
    }

    /// <summary>A redouble answer, only from the bidder or partner asked, once each.</summary>
    public void SetIsReDaubled(MultiplayerPlayerController from, bool v)
    {
        int seat = from.Seat;
        if (Phase != HandPhase.Redoubling || seat < 0 || !_asked[seat])
        {
            Refuse(from, "a redouble answer");
            return;
        }
        _asked[seat] = false;
        History()?.Redouble(seat, v);
        Holder().RpcSetReDouble(v);
        if (v) Holder().isReDoubled = true;
        isDaubledCounter += 1;
        if (isDaubledCounter == 2) GiveRestCard();
    }

    // ---- play ----

    /// <summary>A played card landed on the trick area, or a won trick's fourth card reached its pile.</summary>
    public void CardsLanded()
    {
        if (_expectBoardLanding)
        {
            _expectBoardLanding = false;
            AskNextPlayerToPlay();
        }
        else if (_expectPileLanding)
        {
            _expectPileLanding = false;
            AskNextPlayerToPlay();
        }
    }

    public void AskNextPlayerToPlay()
    {
        if (Phase != HandPhase.Playing) return;
        if (roundPlayed == 8)
        {
            roundPlayed = 0;
            AssignGroupPoint();
            return;
        }
        var holder = Holder();
        if (holder.trickCards.Count > 3)
        {
            _trickPending = true;
            Invoke(nameof(CalculatePointAndAssignWinner), 3f);
            return;
        }
        int serial = HandSerial;
        currentPlayer = FindPlayerAt(holder.currentTurn);
        _playSeat = currentPlayer.Seat;
        currentPlayer.RpcAskToPlayACard();
        if (currentPlayer.isAi) currentPlayer.player?.AISelectACard();
        // A reveal in the same step may have abandoned the hand: its turn counter must not run into the next one.
        if (serial == HandSerial) holder.RpcUpdateCurrentTurn();
    }

    private bool MustFollow(int seat, int code)
    {
        var trick = Holder().trickCards;
        if (trick.Count == 0) return false;
        int led = trick[0] / 100;
        return code / 100 != led && _held[seat].Any(c => c / 100 == led);
    }

    /// <summary>A card, only from the seat on turn: one it was dealt and has not played, following the led suit when it can.</summary>
    public void PlayCard(MultiplayerPlayerController from, int value)
    {
        int seat = from.Seat;
        if (Phase != HandPhase.Playing || _playSeat < 0 || seat != _playSeat || !_held[seat].Contains(value) || MustFollow(seat, value))
        {
            Refuse(from, $"the card {value}");
            return;
        }
        _playSeat = -1;
        _held[seat].Remove(value);
        _expectBoardLanding = true;
        History()?.CardPlayed(seat, value);
        from.RpcPlayCardWithValue(value);
    }

    /// <summary>A trump request, only from the seat on turn that cannot follow, while the trump is hidden.</summary>
    public void ShowTermCard(MultiplayerPlayerController from)
    {
        var holder = Holder();
        int seat = from.Seat;
        var trick = holder.trickCards;
        bool ok = Phase == HandPhase.Playing && seat >= 0 && seat == _playSeat && !holder.isTrampShown
            && trick.Count > 0 && !_held[seat].Any(c => c / 100 == trick[0] / 100);
        if (!ok)
        {
            Refuse(from, "a trump request");
            return;
        }
        int t = holder.trumpCard;
        for (int s = 0; s < 4; s++) _marriageHolder[s] = _held[s].Contains(t * 100 + 3) && _held[s].Contains(t * 100 + 4);
        _marriagePending = true;
        History()?.Revealed(seat, false, null, holder.highestBid);
        connector!.RpcShowTrump();
        if (CheckForTrump())
        {
            var r = History()?.Current?.Reveal;
            if (r != null) r.Reset = true;
            RestartTheHand();
        }
    }

    public bool CheckForTrump()
    {
        var seats = new MultiplayerPlayerController[4];
        for (int s = 0; s < 4; s++) seats[s] = FindPlayerAt(s);
        return (seats[0].isTrumpMissing && seats[2].isTrumpMissing) || (seats[1].isTrumpMissing && seats[3].isTrumpMissing);
    }

    /// <summary>A marriage report after the reveal: applied only when the host dealt that seat both cards and it still holds them.</summary>
    public void MarriageReport(MultiplayerPlayerController from, bool isMarriage)
    {
        if (!isMarriage) return;
        int seat = from.Seat;
        if (Phase != HandPhase.Playing || !_marriagePending || seat < 0 || !_marriageHolder[seat])
        {
            Refuse(from, "a marriage report");
            return;
        }
        _marriagePending = false;
        SetMarriageAvailable(from.playerPos);
    }

    public void SetMarriageAvailable(int pos)
    {
        marriageAvailableTo = pos - 1;
        UpdateHighestBid();
    }

    public void UpdateHighestBid()
    {
        var holder = Holder();
        int bidder = holder.highestBidder;
        int delta = marriageAvailableTo == bidder || marriageAvailableTo == (bidder + 2) % 4 ? -4 : 4;
        int b = Math.Clamp(holder.highestBid + delta, 16, 28);
        holder.RpcUpdateHeighestBidderAndBid(bidder, b);
        var r = History()?.Current?.Reveal;
        if (r != null)
        {
            r.Marriage = marriageAvailableTo;
            r.Contract = b;
        }
        string info = FindPlayerAt(bidder).playerName + " (" + b + ") ";
        connector!.RpcUpdateHighestBidder(info, FindPlayerAt(marriageAvailableTo).playerName);
    }

    // ---- tricks and score ----

    public void CalculatePointAndAssignWinner()
    {
        var holder = Holder();
        var board = holder.trickCards;
        if (Phase != HandPhase.Playing || !_trickPending || board.Count < 4) return;
        _trickPending = false;
        roundPlayed += 1;
        int led = board[0] / 100;
        float best = 0;
        int index = 0, points = 0;
        for (int i = 0; i < 4; i++)
        {
            int code = board[i];
            float w = (code % 100) / 10f;
            float factor = code / 100 == led ? 100f : holder.isTrampShown && code / 100 == holder.trumpCard ? 1e6f : 1f;
            if (w * factor > best)
            {
                best = w * factor;
                index = i;
            }
            points += (int)w;
        }
        int winner = (holder.currentTurn + index) % 4;
        _points[winner] += points;
        History()?.TrickWon(winner, points);
        _expectPileLanding = true;
        connector!.RpcBoardWonBy(winner, points);
    }

    public void AssignGroupPoint()
    {
        var holder = Holder();
        Phase = HandPhase.Scoring;
        int g1 = _points[0] + _points[2], g2 = _points[1] + _points[3];
        connector!.RpcResetPointAndPointText();
        bool group1Holds = holder.highestBidder % 2 == 0;
        connector.RpcUpdateHandWinningInfo(group1Holds, false, g1, g2, holder.highestBid);
        int v1 = 0, v2 = 0;
        if (group1Holds) v1 = g1 >= holder.highestBid ? 1 : -1;
        else v2 = g2 >= holder.highestBid ? 1 : -1;
        int m = holder.GetScoreIncrement();
        int s1 = holder.group1Score + m * v1, s2 = holder.group2Score + m * v2;
        // The history is the host's view: its own team's result.
        int hostPos = connector.localPlayer?.playerPos ?? 1;
        int own = hostPos % 2 == 1 ? s1 : s2, other = hostPos % 2 == 1 ? s2 : s1;
        string? over = own < -5 || other > 5 ? GameInfoHolder.YouLost : other < -5 || own > 5 ? GameInfoHolder.YouWon : null;
        History()?.HandScored(v1, v2, holder.isDoubled, holder.isReDoubled, s1, s2, over);
        holder.RpcUpdateGroupScore(v1, v2);
    }

    /// <summary>The score reached the end of the game on the host.</summary>
    public void GameEnded() => Phase = HandPhase.GameOver;

    // ---- restarts ----

    private void RestartTheHand()
    {
        Phase = HandPhase.Restarting;
        HandSerial++;
        resetHandResponse = 0;
        Array.Clear(_restartAnswered);
        _playSeat = -1;
        _expectBoardLanding = _expectPileLanding = _trickPending = _marriagePending = false;
        History()?.HandAbandoned(Holder().isDoubled, Holder().isReDoubled, Holder().group1Score, Holder().group2Score);
        connector!.RpcRestartHand();
        CheckRestartAnswers();
    }

    /// <summary>A restart answer: each human seat once, only while a restart is pending; the last one deals the hand again.</summary>
    public void ResponseToRestartHand(MultiplayerPlayerController from)
    {
        int seat = from.Seat;
        if (Phase != HandPhase.Restarting || from.isAi || seat < 0 || _restartAnswered[seat])
        {
            Refuse(from, "a restart answer");
            return;
        }
        _restartAnswered[seat] = true;
        resetHandResponse += 1;
        CheckRestartAnswers();
    }

    private void CheckRestartAnswers()
    {
        if (Phase != HandPhase.Restarting || _dealScheduled) return;
        foreach (var c in multiplayerPlayer) if (!c.isAi && !_restartAnswered[c.Seat]) return;
        // Dealt after the current step, so nothing of the abandoned hand runs after the new deal.
        _dealScheduled = true;
        Invoke(nameof(DealRestartedHand), 0f);
    }

    public void DealRestartedHand()
    {
        if (Phase == HandPhase.Restarting && _dealScheduled) ShuffleCard();
    }

    /// <summary>A restart of a finished game, from the host or a machine that holds a seat: only at game over.</summary>
    public void RestartGameRequested(NetworkConnection? from = null)
    {
        bool seated = from is null or { IsLocal: true } || AllControllers().Any(c => c.connectionToClient == from && !c.isAi);
        if (Phase != HandPhase.GameOver || !seated)
        {
            Refuse(null, "a game restart");
            return;
        }
        Phase = HandPhase.Scoring;
        connector!.RpcRestartGame();
    }

    /// <summary>Every machine has reset the game; the first hand of the new game is dealt once, with no restart answers.</summary>
    public void GameRestarted()
    {
        History()?.BeginGame();
        ShuffleCard();
    }

    // ---- a machine lost ----

    /// <summary>A machine's link dropped: its seat becomes a computer seat with the hand the host dealt it, and the game goes on.</summary>
    public void TakeOver(NetworkConnection conn)
    {
        var ep = Endpoint;
        // Before the seats are filled the machine's objects simply go: its position is filled like any free one.
        if (!_seatsFilled) return;
        var c = AllControllers().FirstOrDefault(x => x.connectionToClient == conn && !x.isAi);
        if (ep == null || c == null) return;
        var left = c.playerName.Length > 0 ? c.playerName : "Seat " + (c.Seat + 1);
        App.Instances.Get<TableNotice>()?.Show(left + " left; the computer plays for " + left);
        ep.SetOwner(c.gameObject, null);
        c.RpcOnAiStateChanged(true);
        c.isAi = true;
        c.playerName = "Computer (" + c.playerName + ")";
        AiInGame += 1;
        int seat = c.Seat;
        var view = c.player;
        App.Log.Log($"Host: seat {seat} is now played by the computer.");
        if (view != null)
        {
            view.cardValue.Clear();
            view.cardValue.AddRange(_held[seat]);
            view.maxBid = 15;
            view.Initiate();
        }
        switch (Phase)
        {
            case HandPhase.Dealing:
                CheckCardsShown();
                break;
            case HandPhase.Bidding:
                if (_bidSeat == seat) Invoke(nameof(WaitedBid), 1f);
                break;
            case HandPhase.Trump:
                if (Holder().highestBidder == seat && view != null) view.ResponseToSetTrump(view.ChooseTrump());
                break;
            case HandPhase.Doubling:
                if (_asked[seat]) SetIsDaubled(c, view?.RandomDoubleAnswer() ?? false);
                break;
            case HandPhase.Redoubling:
                if (_asked[seat]) SetIsReDaubled(c, view?.RandomDoubleAnswer() ?? false);
                break;
            case HandPhase.Playing:
                if (_trumpInfoPending[seat]) TrumpMissingReport(c, _trumpMissingExpected[seat]);
                if (_marriagePending && _marriageHolder[seat]) MarriageReport(c, true);
                if (_playSeat == seat) view?.AISelectACard();
                break;
            case HandPhase.Restarting:
                CheckRestartAnswers();
                break;
        }
    }
}

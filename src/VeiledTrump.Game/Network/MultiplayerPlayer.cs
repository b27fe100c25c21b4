using System.Collections;
using System.Globalization;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.Scheduling;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Cards;
using VeiledTrump.Game.Seats;
using VeiledTrump.Game.Localization;

namespace VeiledTrump.Game.Network;

/// <summary>
/// A seat of the networked table: the same views, hand list and legal-play rules as the single-player seat, tied to a
/// networked controller. Its hand is held only on the machine that owns the seat (and on the host for a computer seat).
/// </summary>
public sealed class MultiplayerPlayer : SeatView
{
    private static readonly WaitForSeconds Step = new(0.05f);
    private static readonly WaitForSeconds Look = new(1f);

    public bool isTermMissing { get; private set; }
    public MultiplayerPlayerController? controller;
    public List<int> cardValue = new();

    /// <summary>The cards dealt to this seat this hand, on the machine that holds them: what trump holding is judged on.</summary>
    public List<int> dealtCards = new();
    public CardCollection? cardCollection;
    public FloaintCardManager? floaintCardManager;
    public MultiplayerInfoHolder? infoHolder;
    public GameBoard? gameBoard;
    public List<int> cardWeights = new();
    public int trump;
    public int maxBid = 15;
    public int seventhCard;

    /// <summary>Shown on the name plate while the host's computer plays the seat; the name makes room for it.</summary>
    public GameObject? computerIcon;

    protected override void Update()
    {
        bool computer = controller is { isAi: true };
        if (computerIcon != null && computerIcon.activeSelf != computer)
        {
            computerIcon.SetActive(computer);
            if (nameText != null)
            {
                var at = nameText.gameObject.transform.localPixels;
                // The name's box starts right of the icon, and ends where it always does.
                nameText.gameObject.transform.localPixels = new System.Numerics.Vector2(computer ? 7 : -4, at.Y);
                nameText.gameObject.size = new System.Numerics.Vector2(computer ? 76 : 98, nameText.gameObject.size.Y);
            }
        }
        ShowPlate();
    }

    private string _plateName = "", _platePresence = "", _plateText = "";

    /// <summary>
    /// The plate's text: a seat the computer took over shows its person's name, since the icon beside it already says
    /// who plays ("Computer (Zoë Núñez)" would not fit and hid whose seat it is); then the state, if any.
    /// </summary>
    private void ShowPlate()
    {
        if (nameText == null) return;
        if (Name != _plateName || _presence != _platePresence)
        {
            _plateName = Name;
            _platePresence = _presence;
            string shown = computerIcon != null && controller is { isAi: true } ? SeatNames.PersonOf(Name) : Name;
            _plateText = _presence.Length == 0 ? shown : shown + " · " + Strings.Current.Shown(_presence);
        }
        if (nameText.text != _plateText) nameText.text = _plateText;
    }

    /// <summary>The seat index of the controller, or −1 before the seats are placed.</summary>
    public int Seat => controller?.Seat ?? -1;

    private int _showSerial;

    private string _presence = "";

    /// <summary>The name plate's state after the name ("thinking", "timed out", "computer"), empty for a seat simply connected.</summary>
    public string Presence => _presence;

    public void ShowPresence(string state)
    {
        _presence = state;
        ShowPlate();
    }

    public void SetController(MultiplayerPlayerController c)
    {
        controller = c;
        c.AssignPlayerToBeControlled(this);
        SetName(c.playerName);
    }

    public void Initiate()
    {
        if (bid != null && bid.activeSelf) bid.SetActive(false);
        if (cardCollection == null)
        {
            cardCollection = CardCollection._instance;
            if (cardCollection != null) FillCardWeights();
        }
        infoHolder = MultiplayerInfoHolder._instance;
        gameBoard = GameBoard._instance;
    }

    private void FillCardWeights()
    {
        cardWeights.Clear();
        foreach (var w in cardCollection!.weights) cardWeights.Add((int)(w * 10f));
        cardWeights.Sort();
        cardWeights.Reverse();
    }

    public void AddCard(int v)
    {
        cardValue.Add(v);
        if (dealtCards.Count >= 8) dealtCards.Clear();
        dealtCards.Add(v);
        maxBid = 15;
        if (cardValue.Count != 8) return;
        handPoint = 0;
        seventhCard = 0;
        var holder = MultiplayerInfoHolder._instance;
        // A person's bidder names its seventh card; the host fixes a computer bidder's from the deal itself.
        if (controller is { IsOwnHumanSeat: true } && holder != null && holder.trumpCard == 0 && controller.playerPos == holder.highestBidder + 1)
        {
            controller.CmdUpdateTrumpFor7thcard(cardValue[6] / 100);
            seventhCard = cardValue[6];
        }
    }

    public void PermissionGrantedToShowCard()
    {
        int serial = ++_showSerial;
        StartCoroutine(Unarrangeacrd(serial));
    }

    /// <summary>Shows the hand face up in its current order, then arranges it and reports to the host.</summary>
    private IEnumerator Unarrangeacrd(int serial)
    {
        for (int i = 0; i < cardValue.Count; i++)
        {
            if (serial != _showSerial) yield break;
            if (i < cards.Count) cards[i].SetValue(cardValue[i]);
            yield return Step;
        }
        yield return Look;
        for (int i = 0; i < cardValue.Count; i++)
        {
            if (serial != _showSerial) yield break;
            if (i < cards.Count) cards[i].SetValue(0);
            yield return Step;
        }
        cardValue.Sort();
        cardValue.Reverse();
        for (int i = 0; i < cardValue.Count; i++)
        {
            if (serial != _showSerial) yield break;
            if (i < cards.Count)
            {
                cards[i].SetValue(cardValue[i]);
                cards[i].ColorMultiplier(cardValue[i] == seventhCard ? seventhCardColor : regularColor);
            }
            yield return Step;
        }
        // A hand restarted or a game restarted while the cards were being arranged: this report belongs to nothing.
        if (serial != _showSerial || controller == null) yield break;
        var auto = App.Services.Get<NetworkAutoAnswer>();
        if (auto != null) auto.CardsShown(controller);
        else controller.CmdCardShown();
    }

    /// <summary>The seat is asked to bid: its bubble says it is thinking, except under this machine's own bid panel.</summary>
    public void ActiveBid(bool ownPanel = false)
    {
        if (bid != null) bid.SetActive(!ownPanel);
        if (BidvalueText != null) BidvalueText.text = Strings.Current["say.thinking"];
    }

    public void ResponseToSetBid(int v)
    {
        bid?.SetActive(true);
        var holder = MultiplayerInfoHolder._instance;
        if (holder != null && v > holder.highestBid)
        {
            if (BidvalueText != null) BidvalueText.text = v.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            var img = bid?.GetComponent<Image>();
            if (img != null) img.color = InactiveColor;
            if (BidvalueText != null) BidvalueText.text = Strings.Current["say.passed"];
        }
    }

    public void ActivePlayer()
    {
        IsOnTurn = true;
        if (activeIndicator != null) activeIndicator.sprite = activePlayerSprite;
        activeCrads -= 1;
    }

    /// <summary>The view to take out when the seat plays <paramref name="value"/>: the matching shown view, else the last shown one.</summary>
    public Card? FindCardWithValue(int value)
    {
        Card? last = null;
        foreach (var c in cards)
        {
            if (!c.gameObject.activeSelf) continue;
            if (c.Value == value) return c;
            last = c;
        }
        return last;
    }

    /// <summary>Plays the echoed card: its view leaves the hand and a flying card takes the code to the trick area.</summary>
    public void ResponseToPlayACard(Card? c, int value)
    {
        // The seat stays lit while its card leaves the hand.
        Invoke(InactiveThisPLayer, 0.5f);
        floaintCardManager ??= FloaintCardManager._instance;
        var from = c != null ? c.gameObject.transform.position : gameObject.transform.position;
        if (c != null)
        {
            c.SetValue(0);
            c.gameObject.SetActive(false);
        }
        cardValue.Remove(value);
        var flying = floaintCardManager?.GetFloatingCard();
        if (flying == null) return;
        flying.transform.position = new System.Numerics.Vector3(from.X, from.Y, 0);
        flying.SetValue(value);
        gameBoard ??= GameBoard._instance;
        flying.SetTarget(gameBoard?.gameObject);
    }

    public void ResetPointText()
    {
        handPoint = 0;
        if (pointText != null) pointText.text = "0";
    }

    public void ClearCardValue()
    {
        cardValue.Clear();
        dealtCards.Clear();
    }

    public void Observer() => controller?.CmdUpdateMarriageInfo(IsMarriageAvailable());

    public void ObserveTrump() => CheckIfTermMissing();

    public void ShowTrumpCard() => controller?.CmdShowTermCard();

    public void ResetHandData()
    {
        _showSerial++;
        cardValue.Clear();
        dealtCards.Clear();
        activeCrads = 0;
        handPoint = 0;
        IsOnTurn = false;
        if (pointText != null) pointText.text = "0";
        if (bid != null) bid.SetActive(false);
        if (activeIndicator != null) activeIndicator.sprite = inactivePlayerSprite;
        for (int i = 0; i < cards.Count && i < 8; i++)
        {
            cards[i].gameObject.SetActive(false);
            cards[i].SetValue(0);
        }
        if (controller is { IsOwnHumanSeat: true })
        {
            var human = App.FindObjectOfType<PlayerController>();
            if (human != null) human.myTurn = false;
        }
    }

    /// <summary>What this machine was told, where the rules judge its own seat's cards.</summary>
    private static TableProjection? Told() => MultiplayerInfoHolder._instance?.projection is { OwnSeat: >= 0 } p ? p : null;

    public bool IsMarriageAvailable() => Told() is { } p && Rules.GameRules.MarriageHolder(p.State) == p.OwnSeat;

    /// <summary>The cards of the current trick as the host echoed them; a card still flying counts as played.</summary>
    public List<int> TrickCards() => MultiplayerInfoHolder._instance?.trickCards ?? new List<int>();

    /// <summary>Whether a card is led and the own seat holds its suit (a card still flying counts as played).</summary>
    public bool IsFirstCardAvailable() =>
        Told() is { State.TrickCount: > 0 } p && (p.State.Hands[p.OwnSeat] & Rules.CardBits.SuitMask(p.State.LedSuit)) != 0;

    public bool IsFirstCardType(int v) => Told() is { State.TrickCount: > 0 } p && v == p.State.LedSuit;

    public bool CanShowTrump() => Told() is { } p && Rules.GameRules.CanShowTrump(p.State, p.OwnSeat);

    /// <summary>Judged on the eight cards dealt, not on what is left: a seat that led its only trump still holds trump.</summary>
    private void CheckIfTermMissing()
    {
        int t = MultiplayerInfoHolder._instance?.trumpCard ?? 0;
        // A machine that is not told the trump has nothing to report.
        if (t == 0) return;
        isTermMissing = true;
        foreach (var c in dealtCards)
        {
            if (c / 100 != t) continue;
            isTermMissing = false;
            break;
        }
        controller?.CmdUpdateTrumpInfo(isTermMissing);
    }
}

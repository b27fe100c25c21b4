using System.Collections;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.Scheduling;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Cards;
using VeiledTrump.Game.Single;
using VeiledTrump.Rules;
using VeiledTrump.Game.Localization;

namespace VeiledTrump.Game.Seats;

/// <summary>
/// One seat of the single-player table: its hand, card views, name, points, turn indicator and bid marker.
/// A seat with a controller passes questions to the human and the human's answers to the table; without one its
/// computer player answers through the table, and the seat shows what it decided when the table tells it.
/// </summary>
public sealed partial class Player : SeatView
{
    private static readonly WaitForSeconds Step = new(0.05f);
    private static readonly WaitForSeconds Look = new(1f);

    public bool isTermMissing { get; private set; }
    public PlayerController? controller;
    public List<int> cardValue = new();
    public GameController? gameController;
    public CardCollection? cardCollection;
    public FloaintCardManager? floaintCardManager;
    public GameInfoHolder? infoHolder;
    public GameBoard? gameBoard;
    public int bordPositionOfThePlayer;
    public List<int> cardWeights = new();
    public bool restart;
    public int trump;
    public int maxBid = 15;
    public bool cardReseted = true;
    public int seventhCard;

    protected override void Awake()
    {
        cardValue.Clear();
        activeCrads = 0;
    }

    public void SetBoadPositionOfThePlayer(int i) => bordPositionOfThePlayer = i;

    public void SetController(PlayerController c)
    {
        controller = c;
        c.AssignPlayerToBeControlled(this);
    }

    public void AddCard(int v)
    {
        if (!cardReseted)
        {
            cardReseted = true;
            cardValue.Clear();
        }
        cardValue.Add(v);
        maxBid = 15;
        if (cardValue.Count != 8) return;
        cardReseted = false;
        seventhCard = 0;
        handPoint = 0;
        // The core fixed the trump from the bidder's seventh card when it dealt the second round; the table shows
        // it now, as the card arrives in the hand.
        ref readonly var core = ref Controller().Core;
        if (core.TrumpNamed == 0 && core.HighestBidder == bordPositionOfThePlayer && core.Trump != 0)
        {
            GameInfoHolder._instance?.ShowSeventhCardTrump(cardValue[6] / 100);
            seventhCard = cardValue[6];
        }
    }

    public void ShowCard()
    {
        gameController ??= App.FindObjectOfType<GameController>();
        if (cardCollection == null)
        {
            cardCollection = CardCollection._instance;
            if (cardCollection != null) FillCardWeights();
        }
        infoHolder ??= GameInfoHolder._instance;
        if (cardValue.Count == 8) CheckIfTermMissing();
        if (controller != null)
        {
            controller.RequestingPermissionToShowCardSet();
            return;
        }
        cardValue.Sort();
        gameController?.CardShown(bordPositionOfThePlayer);
    }

    private void FillCardWeights()
    {
        cardWeights.Clear();
        foreach (var w in cardCollection!.weights) cardWeights.Add((int)(w * 10f));
        cardWeights.Sort();
        cardWeights.Reverse();
    }

    public void PermissionGrantedToShowCard() => StartCoroutine(Unarrangeacrd());

    /// <summary>
    /// Shows the hand face up, already in its order (from the highest code to the lowest): the player never reads a
    /// hand that is about to change under the eyes, after the first deal or the second. Then ends the arrangement.
    /// </summary>
    internal IEnumerator Unarrangeacrd()
    {
        cardValue.Sort();
        cardValue.Reverse();
        for (int i = 0; i < cardValue.Count; i++)
        {
            if (i < cards.Count) cards[i].SetValue(cardValue[i]);
            yield return TablePace.Wait(App.Settings, Step);
        }
        StartCoroutine(Rearrangeacrd());
    }

    /// <summary>Gives the player a look at the hand; turns it face down and shows it again only when its order changed meanwhile.</summary>
    private IEnumerator Rearrangeacrd()
    {
        yield return TablePace.Wait(App.Settings, Look);
        var before = cardValue.ToArray();
        cardValue.Sort();
        cardValue.Reverse();
        if (before.SequenceEqual(cardValue))
        {
            for (int i = 0; i < cardValue.Count && i < cards.Count; i++)
                cards[i].ColorMultiplier(cardValue[i] == seventhCard ? seventhCardColor : regularColor);
            gameController ??= App.FindObjectOfType<GameController>();
            gameController?.CardShown(bordPositionOfThePlayer);
            yield break;
        }
        for (int i = 0; i < cardValue.Count; i++)
        {
            if (i < cards.Count) cards[i].SetValue(0);
            yield return TablePace.Wait(App.Settings, Step);
        }
        for (int i = 0; i < cardValue.Count; i++)
        {
            if (i < cards.Count)
            {
                cards[i].SetValue(cardValue[i]);
                cards[i].ColorMultiplier(cardValue[i] == seventhCard ? seventhCardColor : regularColor);
            }
            yield return TablePace.Wait(App.Settings, Step);
        }
        gameController ??= App.FindObjectOfType<GameController>();
        gameController?.CardShown(bordPositionOfThePlayer);
    }

    /// <summary>Takes the seat's bid marker off the table: the first card of the hand is led, or a new hand begins.</summary>
    public void HideBidMarker()
    {
        if (bid != null && bid.activeSelf) bid.SetActive(false);
    }

    public void SetBid()
    {
        if (bid != null)
        {
            bid.SetActive(true);
            var img = bid.GetComponent<Image>();
            if (img != null) img.color = ActiveColor;
        }
        if (BidvalueText != null) BidvalueText.text = Strings.Current["say.thinking"];
        // The player's own bid panel is open: nothing under it says the player is thinking.
        if (controller != null) bid?.SetActive(false);
        controller?.RequestingToSetBid();
    }

    /// <summary>The human's bid (any value not above the highest bid passes).</summary>
    public void ResponseToSetBid(int v) => Controller().SetBidAs(bordPositionOfThePlayer, v);

    /// <summary>The table took the seat's bid: the marker shows it, or the pass.</summary>
    public void ShowBid(int v, bool raised)
    {
        DoneThinking();
        bid?.SetActive(true);
        if (raised)
        {
            if (BidvalueText != null) BidvalueText.text = v.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return;
        }
        var img = bid?.GetComponent<Image>();
        if (img != null) img.color = InactiveColor;
        if (BidvalueText != null) BidvalueText.text = Strings.Current["say.passed"];
    }

    public void AskToSelectTrump()
    {
        controller?.RequestingToSetTrump();
    }

    public void ResponseToSetTrump(int v) => Controller().SetTrump(v);

    public void AskForDauble()
    {
        controller?.RequestingToSetDauble();
    }

    public void AskForReDauble()
    {
        controller?.RequestingToSetReDauble();
    }

    public void ResponseToSetDouble(bool v) => Controller().SetIsDaubled(bordPositionOfThePlayer, v);

    public void ResponseToSetRedouble(bool v) => Controller().SetIsReDaubled(bordPositionOfThePlayer, v);

    public void AskToPlayACard()
    {
        IsOnTurn = true;
        if (activeIndicator != null) activeIndicator.sprite = activePlayerSprite;
        activeCrads -= 1;
        gameBoard ??= App.FindObjectOfType<GameBoard>();
        if (controller == null) return;
        controller.myTurn = true;
        if (TablePace.AutoPlay(App.Settings) && OnlyLegalCard() != null) Invoke(PlayOnlyLegalCard, TablePace.Seconds(App.Settings, 0.4f));
    }

    /// <summary>The one card view the seat may play now, or null when it has a choice (asking for the trump is one).</summary>
    internal Card? OnlyLegalCard()
    {
        if (CanShowTrump()) return null;
        Card? only = null;
        foreach (var c in cards)
        {
            if (!c.gameObject.activeSelf || c.Value == 0 || !IsLegal(c.Value)) continue;
            if (only != null) return null;
            only = c;
        }
        return only;
    }

    /// <summary>Plays the only legal card for the human, through the same path as a touch on it.</summary>
    private void PlayOnlyLegalCard()
    {
        if (controller is not { myTurn: true }) return;
        var only = OnlyLegalCard();
        if (only != null) controller.OnSelectCard(only);
    }

    /// <summary>The human plays the card with code <paramref name="value"/> (view <paramref name="c"/>); the table shows it once it takes it.</summary>
    public void ResponseToPlayACard(Card c, int value)
    {
        if (c.Value == value) Controller().PlayCard(bordPositionOfThePlayer, value);
    }

    /// <summary>
    /// The table took the seat's card: its view leaves the hand and the card flies to the trick, from where it lay in
    /// the human's hand, or from a computer seat.
    /// </summary>
    public void ShowPlayed(int value)
    {
        DoneThinking();
        Card? c = null;
        foreach (var v in cards)
            if (v.gameObject.activeSelf && (controller == null || v.Value == value)) { c = v; break; }
        c ??= cards.Count > 0 ? cards[0] : null;
        if (c == null) return;
        Invoke(InactiveThisPLayer, TablePace.Seconds(App.Settings, 0.5f));
        floaintCardManager ??= FloaintCardManager._instance;
        var from = c.gameObject.transform.position;
        c.SetValue(0);
        c.gameObject.SetActive(false);
        cardValue.Remove(value);
        var flying = floaintCardManager?.GetFloatingCard();
        if (flying == null) return;
        // A human's card leaves from where it lay in the hand; a computer seat's from the seat.
        if (controller != null) flying.transform.position = new System.Numerics.Vector3(from.X, from.Y, 0);
        else flying.SetStartPoint(gameObject);
        flying.SetValue(value);
        gameBoard ??= GameBoard._instance;
        flying.SetTarget(gameBoard?.gameObject);
    }

    public void ResetPointText()
    {
        if (pointText != null) pointText.text = "0";
    }

    /// <summary>The human asks for the trump.</summary>
    public void ShowTrumpCard() => Controller().RevealTrump(bordPositionOfThePlayer);

    public void ResetHandData()
    {
        cardValue.Clear();
        activeCrads = 0;
        handPoint = 0;
        IsOnTurn = false;
        if (activeIndicator != null) activeIndicator.sprite = inactivePlayerSprite;
        for (int i = 0; i < cards.Count && i < 8; i++)
        {
            cards[i].gameObject.SetActive(false);
            cards[i].SetValue(0);
        }
        // A computer seat confirms through the table by itself; the human reads the message first.
        controller?.RequestToRestartHand();
    }

    public void PermissionToResetHand() => Controller().ResetHandResponse(bordPositionOfThePlayer);

    /// <summary>The seat still holds the trump's K and Q.</summary>
    public bool IsMarriageAvailable()
    {
        ref readonly var core = ref Controller().Core;
        int t = core.Trump;
        if (t == 0) return false;
        uint pair = (1u << CardBits.Bit(t * 100 + 3)) | (1u << CardBits.Bit(t * 100 + 4));
        return (core.Hands[bordPositionOfThePlayer] & pair) == pair;
    }

    /// <summary>A card is led and the seat holds its suit.</summary>
    public bool IsFirstCardAvailable()
    {
        ref readonly var core = ref Controller().Core;
        return core.TrickCount > 0 && (core.Hands[bordPositionOfThePlayer] & CardBits.SuitMask(core.LedSuit)) != 0;
    }

    public bool IsFirstCardType(int v) => v == Controller().Core.LedSuit;

    /// <summary>The seat may ask for the trump: a card is led that it cannot follow, and the trump is hidden.</summary>
    public bool CanShowTrump() => Controller().CanShowTrump(bordPositionOfThePlayer);

    /// <summary>Whether a card of the hand may be played now: the led suit must be followed when it can be.</summary>
    public bool IsLegal(int code) => Controller().IsLegalPlay(bordPositionOfThePlayer, code);

    private void CheckIfTermMissing() =>
        isTermMissing = (Controller().Core.TrumpMissing & (1 << bordPositionOfThePlayer)) != 0;

    private GameController Controller() => gameController ??= App.FindObjectOfType<GameController>()
        ?? throw new InvalidOperationException("The table has no hand flow controller.");
}

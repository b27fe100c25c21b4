using System.Globalization;
using VeiledTrump.Engine.Core;
using VeiledTrump.Game.Cards;
using VeiledTrump.Game.Screens;
using VeiledTrump.Game.Single;

namespace VeiledTrump.Game.Seats;

/// <summary>The human's side of a seat: questions become panels, and touches on panels and cards become answers.</summary>
public sealed class PlayerController : Component
{
    public delegate void Response();
    public delegate void DoubleResponse(bool v);

    public Player? player;
    public string Name = "You";
    public int controllerPosition;
    public Response? response;
    public DoubleResponse? doubleResponse;
    public MessageOtherInfoPanelController? messageController;
    public bool myTurn;

    /// <summary>The networked table's channel; null on the single-player table.</summary>
    public INetworkedTableInput? network;

    protected override void Awake()
    {
        // A player who gave no name is "you" in the game's language.
        string you = Localization.Strings.Of(App)["say.you"];
        Name = App.Settings.HasKey("name") ? App.Settings.GetString("name", you) : you;
    }

    public int GetControllerPosition() => controllerPosition;

    public void AssignPlayerToBeControlled(Player p)
    {
        player = p;
        p.Name = Name;
        if (p.nameText != null) p.nameText.text = Name;
    }

    public void RequestingPermissionToShowCardSet() => player?.PermissionGrantedToShowCard();

    public void RequestingToSetBid() => Panel()?.ActiveBiddingPanel();

    public void RequestingToSetTrump() => Panel()?.SelectTrumpSuite();

    public void RequestingToSetDauble() => AskDouble("Do u want to double?\nHighest bid is ", redouble: false);

    public void RequestingToSetReDauble() => AskDouble("Do u want to redouble?\nHighest bid is ", redouble: true);

    private void AskDouble(string question, bool redouble)
    {
        var panel = Panel();
        int h;
        if (player != null)
        {
            h = TablePort.Of(App)?.highestBid ?? 15;
            doubleResponse = redouble ? player.ResponseToSetRedouble : player.ResponseToSetDouble;
        }
        else
        {
            var net = Network();
            h = net?.highestBid ?? 15;
            if (net != null) doubleResponse = redouble ? net.SetReDauble : net.SetDauble;
        }
        panel?.ActiveDoubleAndRedoublePanel(question + h.ToString(CultureInfo.InvariantCulture));
    }

    public void RequestingToPlayACard() => myTurn = true;

    public void RequestToRestartHand()
    {
        myTurn = false;
        if (player != null) response = player.PermissionToResetHand;
        Panel()?.ActiveMessageOfMarriageAndRestart("One of the team has no trump suite.\nReseting board.");
    }

    public void OnMessageOkPressed() => response?.Invoke();

    public void OnDouble(bool b) => doubleResponse?.Invoke(b);

    public void OnPressBid(int i)
    {
        if (player != null) player.ResponseToSetBid(i);
        else Network()?.SetBidToLocalPlayer(i);
    }

    public void OnPressTrump(int i)
    {
        if (player != null) player.ResponseToSetTrump(i);
        else Network()?.ResponseToSetTrump(i);
    }

    /// <summary>Whether touching this card now would play it.</summary>
    public bool CanPlay(Card card)
    {
        if (!myTurn) return false;
        if (player != null) return !player.IsFirstCardAvailable() || player.IsFirstCardType(card.Value / 100);
        return Network()?.CheckCardToThrow(card.Value / 100) ?? false;
    }

    /// <summary>Raised with the reason when a touched card may not be played on the human's turn ("Follow hearts").</summary>
    public event Action<string>? CardRefused;

    public void OnSelectCard(Card card)
    {
        if (!CanPlay(card))
        {
            if (myTurn && LedSuit() is int led and >= 1 and <= 4) CardRefused?.Invoke("Follow " + SuitWords[led]);
            return;
        }
        myTurn = false;
        if (player != null) player.ResponseToPlayACard(card, card.Value);
        else Network()?.ResponseToPlayACard(card, card.Value);
    }

    /// <summary>Whether the show-trump button would reveal the trump now.</summary>
    public bool CanShowTrump()
    {
        if (!myTurn) return false;
        if (player != null) return player.CanShowTrump();
        var net = Network();
        // Only a seat that cannot follow the led suit may ask; a suit other than the led one is allowed exactly then.
        return net != null && !net.isTrampShown && LedSuit() is int led && net.CheckCardToThrow(led % 4 + 1);
    }

    private static readonly string[] SuitWords = { "", "hearts", "clubs", "diamonds", "spades" };

    /// <summary>The suit of the card that leads the trick on the table, or null when none lies there.</summary>
    private static int? LedSuit() => GameBoard._instance is { cards.Count: > 0 } b ? b.cards[0] / 100 : null;

    public void ShowTrump()
    {
        if (!CanShowTrump()) return;
        if (player != null) player.ShowTrumpCard();
        else Network()?.ShowTrump();
    }

    private MessageOtherInfoPanelController? Panel() => messageController ??= MessageOtherInfoPanelController._instance;

    private INetworkedTableInput? Network() => network ??= App.FindObjectOfType<INetworkedTableInput>();
}

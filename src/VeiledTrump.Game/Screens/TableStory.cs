using System.Globalization;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Seats;
using VeiledTrump.Game.Single;
using VeiledTrump.Players.History;
using VeiledTrump.Game.Localization;

namespace VeiledTrump.Game.Screens;

/// <summary>
/// Tells the player what just happened at the table, from the hand as it is recorded: who doubled or redoubled,
/// who asked for the trump and what it is ("West asked: trump is spades"), and, while the player's own seat holds
/// the contract, which trump it named and that it is still hidden.
/// </summary>
public sealed class TableStory : Component
{
    public const float BannerSeconds = 3.5f;
    public static readonly string[] Suits = { "no trump", "hearts", "clubs", "diamonds", "spades" };

    public Text? banner;
    public GameObject? bannerBox;
    public Text? reminder;
    public GameObject? reminderBox;

    /// <summary>The seat names as shown at the table, by seat.</summary>
    public Func<int, string>? seatName;

    /// <summary>
    /// Where the table keeps no single-player state (the networked table): the suit of the player's own hidden trump
    /// while its seat holds the contract in play, else 0.
    /// </summary>
    public Func<int>? ownHiddenTrump;

    private HandHistoryRecorder.Hand? _hand;
    private int _doubles, _redoubles;
    private bool _revealTold;
    private double _bannerUntil = -1;

    private HandHistoryRecorder? History() => App.Services.Get<HandHistoryRecorder>();

    protected override void Start()
    {
        bannerBox?.SetActive(false);
        reminderBox?.SetActive(false);
    }

    /// <summary>A suit's word in the running App's language ("no trump" for none).</summary>
    public static string SuitWord(int suit) => suit is >= 1 and <= 4
        ? Strings.Current["suitWord." + suit.ToString(CultureInfo.InvariantCulture)] : Strings.Current["say.noTrump"];

    public string Name(int seat) => seatName?.Invoke(seat) ?? "Seat " + seat.ToString(CultureInfo.InvariantCulture);

    protected override void Update()
    {
        var hand = History()?.Current;
        if (!ReferenceEquals(hand, _hand))
        {
            _hand = hand;
            _doubles = _redoubles = 0;
            _revealTold = false;
        }
        if (hand != null)
        {
            for (; _doubles < hand.Doubles.Count; _doubles++)
                if (hand.Doubles[_doubles].Value) Show(Strings.Current.Format("story.doubled", Name(hand.Doubles[_doubles].Seat)));
            for (; _redoubles < hand.Redoubles.Count; _redoubles++)
                if (hand.Redoubles[_redoubles].Value) Show(Strings.Current.Format("story.redoubled", Name(hand.Redoubles[_redoubles].Seat)));
            if (!_revealTold && hand.Reveal is { } r)
            {
                _revealTold = true;
                int trump = GameInfoHolder._instance?.trumpCard ?? hand.Trump;
                Show(Strings.Current.Format("story.asked", Name(r.Seat), SuitWord(trump)));
            }
        }
        if (_bannerUntil >= 0 && App.Time.time >= _bannerUntil)
        {
            _bannerUntil = -1;
            bannerBox?.SetActive(false);
        }
        Remind();
    }

    /// <summary>Shows a line for a few seconds; a newer line replaces it.</summary>
    public void Show(string text)
    {
        if (banner != null) banner.text = text;
        bannerBox?.SetActive(true);
        _bannerUntil = App.Time.time + BannerSeconds;
    }

    private string? _reminderShown;

    private void Remind()
    {
        // The single-player table knows the contract's trump at this seat; the player's seat is seat 0.
        var h = GameInfoHolder._instance;
        string? text = null;
        if (ownHiddenTrump != null)
        {
            if (ownHiddenTrump() is int own and >= 1 and <= 4) text = Strings.Current.Format("story.yourTrump", SuitWord(own));
        }
        else if (h != null && _hand != null && h.highestBidder == 0 && h.highestBid > 15 && !h.isTrampShown && _hand.Bidder == 0 && h.trumpCard is >= 1 and <= 4
            && _hand.Trump != 0)
            text = Strings.Current.Format("story.yourTrump", SuitWord(h.trumpCard));
        if (text == _reminderShown) return;
        _reminderShown = text;
        if (reminder != null) reminder.text = text ?? "";
        reminderBox?.SetActive(text != null);
    }
}

using System.Globalization;
using System.Text;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Cards;
using VeiledTrump.Game.Single;

namespace VeiledTrump.Game.Screens;

/// <summary>
/// Looking back at the game: the last trick with who played what (on demand), and the score sheet of the game's hands
/// (dealer, bidder, contract, trump, doubling, points, result, running score), both from the recorded hands.
/// </summary>
public sealed class HandReview : Component
{
    public GameObject? lastTrickPanel;
    public Image?[] trickCards = new Image?[4];
    public Text?[] trickNames = new Text?[4];
    public Text? trickCaption;
    public GameObject? sheetPanel;
    public Text? sheetText;
    public Func<int, string>? seatName;

    private readonly List<HandHistoryRecorder.Hand> _hands = new();
    private HandHistoryRecorder? _recorder;
    private HandHistoryRecorder.Trick? _lastOfFinished;

    /// <summary>The hands finished at this table so far, in order.</summary>
    public IReadOnlyList<HandHistoryRecorder.Hand> Hands => _hands;

    protected override void Start()
    {
        _recorder = App.Services.Get<HandHistoryRecorder>();
        if (_recorder != null) _recorder.HandFinished += OnHandFinished;
    }

    protected override void OnDestroy()
    {
        if (_recorder != null) _recorder.HandFinished -= OnHandFinished;
    }

    private void OnHandFinished(HandHistoryRecorder.Hand hand)
    {
        if (!hand.Abandoned) _hands.Add(hand);
        _lastOfFinished = LastDone(hand);
    }

    private static HandHistoryRecorder.Trick? LastDone(HandHistoryRecorder.Hand? hand)
    {
        if (hand == null) return null;
        for (int i = hand.Tricks.Count - 1; i >= 0; i--)
            if (hand.Tricks[i].Winner != null) return hand.Tricks[i];
        return null;
    }

    /// <summary>The last trick taken: in the hand being played, else the last one of the hand before.</summary>
    public HandHistoryRecorder.Trick? LastTrick => LastDone(_recorder?.Current) ?? _lastOfFinished;

    private string Name(int seat) => seatName?.Invoke(seat) ?? seat.ToString(CultureInfo.InvariantCulture);

    public void ShowLastTrick()
    {
        if (lastTrickPanel == null) return;
        var trick = LastTrick;
        var cc = CardCollection._instance;
        for (int s = 0; s < 4; s++)
        {
            int code = 0;
            if (trick != null) foreach (var (seat, c) in trick.Cards) if (seat == s) code = c;
            if (trickCards[s] is { } img)
            {
                img.gameObject.SetActive(code != 0);
                img.sprite = code != 0 ? cc?.GetCardSprite(code) : null;
            }
            if (trickNames[s] is { } t) t.text = Name(s);
        }
        if (trickCaption != null)
            trickCaption.text = trick is { Winner: int w }
                ? Name(w) + " took it · " + trick.Points.ToString(CultureInfo.InvariantCulture) + " points · " + Name(trick.Leader) + " led"
                : "No trick has been taken yet";
        lastTrickPanel.SetActive(true);
    }

    public void CloseLastTrick() => lastTrickPanel?.SetActive(false);

    public void ToggleLastTrick()
    {
        if (lastTrickPanel is { activeSelf: true }) CloseLastTrick();
        else ShowLastTrick();
    }

    public void ShowSheet()
    {
        if (sheetPanel == null) return;
        if (sheetText != null) sheetText.text = Sheet();
        sheetPanel.SetActive(true);
    }

    public void CloseSheet() => sheetPanel?.SetActive(false);

    private static readonly string[] Suits = { "-", "hearts", "clubs", "diamonds", "spades" };

    private static string Signed(int v) => v > 0 ? "+" + v.ToString(CultureInfo.InvariantCulture) : v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The score sheet as lines of text, the latest hands last (at most the last twelve).</summary>
    public string Sheet()
    {
        if (_hands.Count == 0) return "No hand has been scored yet in this game.";
        var sb = new StringBuilder();
        sb.Append("#   Dealer · Bidder · Contract · Trump · Doubling · Points us/them · Result · Score");
        int from = Math.Max(0, _hands.Count - 12);
        for (int i = from; i < _hands.Count; i++)
        {
            var h = _hands[i];
            string doubling = h.Redoubled ? "x4" : h.Doubled ? "x2" : "-";
            int us = h.HandPoints[0] + h.HandPoints[2], them = h.HandPoints[1] + h.HandPoints[3];
            int mult = h.Redoubled ? 4 : h.Doubled ? 2 : 1;
            sb.Append('\n').Append(string.Create(CultureInfo.InvariantCulture,
                $"{i + 1,-3} {Name(h.Dealer)} · {Name(h.Bidder)} · {h.Bid} · {Suits[Math.Clamp(h.Trump, 0, 4)]} · {doubling} · {us}/{them} · {Signed(h.Result[0] * mult)}/{Signed(h.Result[1] * mult)} · {h.Scores[0]} : {h.Scores[1]}"));
        }
        return sb.ToString();
    }
}

using System.Globalization;
using System.Text;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Cards;
using VeiledTrump.Game.Single;
using VeiledTrump.Players.History;

using VeiledTrump.Game.Localization;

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

    /// <summary>The sheet's columns, each one text of a line per hand under its heading.</summary>
    public Text?[] sheetColumns = Array.Empty<Text?>();

    /// <summary>The bid as bid and the contract it became (a marriage moves it), each under its own name.</summary>
    public static string[] SheetHeadings => Strings.Current["review.headings"].Split('|');
    public Func<int, string>? seatName;

    /// <summary>What the sheet says for a trump the player was never told (a networked table's hidden trump).</summary>
    public string untoldTrump = "-";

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

    private bool _restored;

    /// <summary>A resumed game's earlier hands come first on the sheet, so it goes on counting from them.</summary>
    private void TakeRestored()
    {
        if (_restored) return;
        _restored = true;
        if (App.Services.Get<Replay.CurrentGameHands>() is not { Restored.Count: > 0 } kept) return;
        var before = kept.Restored.Where(h => !h.Abandoned).ToList();
        _hands.InsertRange(0, before);
        _restoredCount = before.Count;
    }

    /// <summary>How many of the sheet's first hands came from the saved game (they belong to the game on the table, whatever its number was when saved).</summary>
    private int _restoredCount;

    /// <summary>The sheet of a table built again mid-game (a networked machine back at its seat) holds the hands before, as the host has them.</summary>
    public void Seed(IEnumerable<HandHistoryRecorder.Hand> hands)
    {
        _hands.Clear();
        HandHistoryRecorder.Hand? last = null;
        foreach (var h in hands)
        {
            if (!h.Abandoned) _hands.Add(h);
            last = h;
        }
        _lastOfFinished = LastDone(last);
        if (sheetPanel is { activeSelf: true }) ShowSheet();
    }

    private void OnHandFinished(HandHistoryRecorder.Hand hand)
    {
        TakeRestored();
        // A table that starts a new game in place (the networked one) begins a new sheet.
        if (_hands.Count > _restoredCount && _hands[^1].Game != hand.Game)
        {
            _hands.Clear();
            _restoredCount = 0;
        }
        if (!hand.Abandoned) _hands.Add(hand);
        _lastOfFinished = LastDone(hand);
        // An open sheet takes the hand just scored (the networked table deals on while it is open).
        if (sheetPanel is { activeSelf: true }) ShowSheet();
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
                // The card that took the trick is ringed, not only named in the caption.
                bool won = trick is { Winner: int by } && by == s;
                img.outlineColor = won ? Color32.Hex(0xFFD54F) : Color32.Clear;
                img.outlineWidth = won ? 4f : 0f;
            }
            if (trickNames[s] is { } t) t.text = Name(s);
        }
        if (trickCaption != null)
            trickCaption.text = trick is { Winner: int w }
                ? Strings.Current.Format("review.took", Name(w), trick.Points, Name(trick.Leader))
                : Strings.Current["review.noTrick"];
        lastTrickPanel.SetActive(true);
        // Over every button made after the panels (the ledger's), as a modal panel must be.
        lastTrickPanel.SetAsLastSibling();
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
        TakeRestored();
        if (sheetText != null) sheetText.text = _hands.Count == 0 ? Strings.Current["review.noHand"] : "";
        var rows = Rows();
        var headings = SheetHeadings;
        for (int c = 0; c < sheetColumns.Length; c++)
        {
            if (sheetColumns[c] is not { } t) continue;
            var sb = new StringBuilder(headings[c]);
            // Every column has the same number of lines, so the rows line up; blank lines keep them at the top.
            for (int r = 0; r < MaxRows; r++) sb.Append('\n').Append(r < rows.Count ? rows[r][c] : "");
            t.text = _hands.Count == 0 ? "" : sb.ToString();
        }
        sheetPanel.SetActive(true);
        sheetPanel.SetAsLastSibling();
    }

    public void CloseSheet() => sheetPanel?.SetActive(false);


    private static string Signed(int v) => v > 0 ? "+" + v.ToString(CultureInfo.InvariantCulture) : v.ToString(CultureInfo.InvariantCulture);

    public const int MaxRows = 12;

    /// <summary>The sheet's rows (the last <see cref="MaxRows"/> hands), one cell per heading.</summary>
    public List<string[]> Rows()
    {
        var rows = new List<string[]>();
        var inv = CultureInfo.InvariantCulture;
        for (int i = Math.Max(0, _hands.Count - MaxRows); i < _hands.Count; i++)
        {
            var h = _hands[i];
            int us = h.HandPoints[0] + h.HandPoints[2], them = h.HandPoints[1] + h.HandPoints[3];
            int mult = h.Redoubled ? 4 : h.Doubled ? 2 : 1;
            rows.Add(new[]
            {
                (i + 1).ToString(inv), Name(h.Dealer), Name(h.Bidder), h.Bid.ToString(inv), h.Trump is >= 1 and <= 4 ? Strings.Current["suitWord." + h.Trump.ToString(inv)] : untoldTrump,
                (h.Reveal is { Marriage: not null } m ? m.Contract : h.Bid).ToString(inv),
                h.Redoubled ? Strings.Current["review.redoubled"] : h.Doubled ? Strings.Current["review.doubled"] : "-",
                us.ToString(inv) + "/" + them.ToString(inv),
                Signed(h.Result[0] * mult) + "/" + Signed(h.Result[1] * mult),
                h.Scores[0].ToString(inv) + " : " + h.Scores[1].ToString(inv),
            });
        }
        return rows;
    }
}

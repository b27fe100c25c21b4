using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Scenes;
using VeiledTrump.Players.Knowledge;
using VeiledTrump.Rules;
using VeiledTrump.Game.Localization;

namespace VeiledTrump.Game.Screens;

/// <summary>
/// The knowledge ledger that the player can open at any moment (key K): built from the observation of one seat only, refreshed
/// when that observation moves on; after a hand it adds the trump post-mortem, solved off the game thread.
/// </summary>
public sealed class LedgerPanel : Component
{
    public const int LineCount = 15;

    /// <summary>The seat's observation now, or null when there is no game to show.</summary>
    public Func<Observation?>? observe;

    /// <summary>The odds of the hidden trump; null for the expert's worlds (a new judge per ledger, off the game thread).</summary>
    public ITrumpBelief? belief;
    public IReadOnlyList<string> names = LedgerText.SeatNames;
    public GameObject? box;
    public readonly Text[] lines = new Text[LineCount];

    private long _stamp = -1;
    private Task<List<string>>? _filling;
    private bool _refill;
    private Observation _inPlay;
    private int _postMortemHand = -1;
    private Task<List<string>>? _postMortem;
    private List<string>? _postMortemLines;

    public bool IsOpen => box?.activeSelf == true;

    public void Toggle() => SetOpen(!IsOpen);

    public void SetOpen(bool open)
    {
        box?.SetActive(open);
        _stamp = -1;
    }

    /// <summary>The lines shown now (for tests and the replay).</summary>
    public IEnumerable<string> Shown => lines.Where(l => l != null && l.text.Length > 0).Select(l => l.text);

    protected override void Update()
    {
        var o = observe?.Invoke();
        if (o is not { } obs) return;
        if (obs.Phase == Phase.Playing) _inPlay = obs;
        // Worked out ahead for a player who may open the panel; a machine nobody sits at (its own seat answered by the
        // computer) works it out only once the panel is open.
        if (IsOpen || App.Services.Get<Network.NetworkAutoAnswer>() == null) StartPostMortem(obs);
        if (!IsOpen) return;
        bool done = _postMortem is { IsCompleted: true } && _postMortemLines == null;
        if (done) _postMortemLines = _postMortem!.IsCompletedSuccessfully ? _postMortem.Result : ["The post-mortem failed."];
        if (_filling is { IsCompleted: true } f)
        {
            _filling = null;
            if (f.IsCompletedSuccessfully) Show(f.Result);
            else
            {
                // Said on the panel and in the log rather than left standing as if nothing had changed.
                App.Log.Log($"The ledger could not be worked out: {f.Exception?.GetBaseException()}");
                Show(["The ledger could not be worked out for this moment."]);
            }
        }
        long stamp = Stamp(obs);
        if (stamp != _stamp || done) _refill = true;
        // One ledger is worked out at a time, off the game thread (the expert's worlds take a few milliseconds).
        if (!_refill || _filling != null) return;
        _refill = false;
        _stamp = stamp;
        var copy = obs;
        var pm = _postMortemLines;
        var b = belief;
        // The seats' names and the ledger's own words in the player's language; the rest is translated as it is shown.
        var words = Strings.Current;
        var n = names.Select(words.Shown).ToArray();
        var lacks = words["ledger.lacks"];
        _filling = Task.Run(() => Lines(copy, b ?? new ExpertTrumpBelief(), n, lacks, pm));
    }

    private void StartPostMortem(in Observation o)
    {
        if (o.Phase is not (Phase.WaitingForDeal or Phase.GameOver) || o.PlayCount != CardBits.Count || o.HandNumber == _postMortemHand) return;
        _postMortemHand = o.HandNumber;
        _postMortemLines = null;
        var after = o;
        var during = _inPlay;
        _postMortem = Task.Run(() => TrumpPostMortem.Of(after, during, DoubleDummy.Create())?.Lines().ToList() ?? []);
    }

    private static List<string> Lines(Observation o, ITrumpBelief belief, IReadOnlyList<string> names, string lacks, List<string>? postMortem)
    {
        var text = LedgerText.Lines(KnowledgeLedger.Of(o, belief), names, lacks);
        if (o.Phase is Phase.WaitingForDeal or Phase.GameOver && o.PlayCount == CardBits.Count)
        {
            text.Add("Last hand, every hand open:");
            if (postMortem == null) text.Add("working it out…");
            else text.AddRange(postMortem);
        }
        return text;
    }

    private void Show(List<string> text)
    {
        for (int i = 0; i < LineCount; i++)
        {
            if (lines[i] == null) continue;
            lines[i].text = i < text.Count ? Strings.Current.Shown(text[i]) : "";
        }
    }

    /// <summary>A number that changes whenever the observation shows something new.</summary>
    private static long Stamp(in Observation o) =>
        ((long)o.HandNumber << 40) ^ ((long)o.Phase << 32) ^ ((long)o.PlayCount << 24) ^ ((long)o.BidCount << 16)
        ^ ((long)o.Pending << 12) ^ (o.TrumpShown ? 1L << 11 : 0) ^ ((long)o.Trump << 8) ^ (long)o.DealtCount ^ ((long)o.Group1Score << 48) ^ ((long)o.Group2Score << 54);

    /// <summary>
    /// Builds the panel (closed) and a button that opens it with K. Open, it is a dialog over the table: it takes every
    /// key and click until it is closed (K or Esc), so nothing under it is played by mistake; its backdrop is light, so
    /// the table stays in sight beside it.
    /// </summary>
    public static LedgerPanel Build(App app, Func<Observation?> observe, float x = 228, float y = 440, bool withButton = true)
    {
        var root = app.CreateObject("LedgerPanel");
        var panel = root.AddComponent<LedgerPanel>();
        panel.observe = observe;
        // The button first, so that the open panel is drawn over it.
        if (withButton)
        {
            var b = Ui.Button(app, "LedgerButton", root, 1010, 160, 96, 44, Strings.Of(app)["ledger.button"], panel.Toggle, Color32.Hex(0x0E1A14, 210), 18, Key.K);
            b.hint = "K";
        }
        var shade = Ui.Rect(app, "LedgerPanel.Shade", root, 640, 360, 1280, 720, Color32.Hex(0x000000, 70));
        shade.raycastTarget = true;
        shade.gameObject.AddComponent<Modal>();
        var box = Ui.Panel(app, "LedgerPanel.Box", shade.gameObject, x - 640, y - 360, 440, 410);
        Ui.Label(app, "LedgerPanel.Title", box.gameObject, 0, -183, 400, 30, Strings.Of(app)["ledger.title"], 19, Ui.Gold, bold: true);
        var close = Ui.Button(app, "LedgerPanel.Close", box.gameObject, 170, -183, 80, 32, Strings.Of(app)["common.close"], panel.Toggle, Ui.ButtonAlt, 15, Key.Escape);
        close.hotkey2 = Key.K;
        close.hint = "Esc";
        for (int i = 0; i < LineCount; i++)
        {
            var t = Ui.Label(app, "LedgerPanel.Line" + i, box.gameObject, 0, -156 + 23.5f * i, 416, 24, "", 15f, align: TextAlign.Left);
            t.shrinkToFit = true;
            panel.lines[i] = t;
        }
        panel.box = shade.gameObject;
        shade.gameObject.SetActive(false);
        return panel;
    }
}

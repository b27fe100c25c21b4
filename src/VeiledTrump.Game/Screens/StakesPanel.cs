using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Scenes;
using VeiledTrump.Players.Knowledge;
using VeiledTrump.Rules;
using VeiledTrump.Game.Localization;

namespace VeiledTrump.Game.Screens;

/// <summary>While the seat is asked to double or redouble: what the answer puts at stake, from its observation.</summary>
public sealed class StakesPanel : Component
{
    public const int LineCount = 6;

    public Func<Observation?>? observe;

    /// <summary>The judge of the bidder's chance; null for the expert's (a new one per question, off the game thread).</summary>
    public IContractOdds? odds;
    public GameObject? box;
    public readonly Text[] lines = new Text[LineCount];
    private long _shown = -1;
    private Task<double?>? _chance;
    private long _chanceKey = -1;

    public bool IsOpen => box?.activeSelf == true;

    protected override void Update()
    {
        if (_chance is { IsCompleted: true } t)
        {
            _chance = null;
            if (IsOpen && _chanceKey == _shown)
            {
                if (t.IsCompletedSuccessfully && t.Result is double p) Show(DoubleStakes.Of(_pending, new Known(p)));
                // Said plainly rather than shown as a figure nobody worked out.
                else Show(DoubleStakes.Of(_pending), NoEstimate);
            }
        }
        var o = observe?.Invoke();
        // With the question itself: the table may show the answer before its observation catches up, or the question later.
        var question = MessageOtherInfoPanelController._instance?.doublePanel;
        bool asked = o is { Question: Question.Double or Question.Redouble } && (question == null || question.activeInHierarchy);
        if (!asked)
        {
            if (IsOpen) box!.SetActive(false);
            _shown = -1;
            return;
        }
        var obs = o!.Value;
        long key = ((long)obs.HandNumber << 8) | (long)obs.Phase;
        if (key == _shown) return;
        _shown = key;
        Show(DoubleStakes.Of(obs), Working);
        box!.SetActive(true);
        // The bidder's chance comes from the expert's worlds, off the game thread, as one estimate the hint shares;
        // the stakes show at once without it.
        _chance = SharedContractChance.Of(App).For(obs, odds);
        _pending = obs;
        _chanceKey = key;
    }

    private Observation _pending;

    public const string Working = "Chance the bidder makes it: working it out…";
    public const string NoEstimate = "Chance the bidder makes it: no estimate (no deal fits what was seen)";

    private void Show(DoubleStakes? stakes, string? chanceLine = null)
    {
        var text = stakes?.Lines().ToList() ?? [];
        // In the place of the chance's own line, before the lapse.
        if (chanceLine != null && stakes != null) text.Insert(Math.Min(4, text.Count), chanceLine);
        for (int i = 0; i < LineCount; i++) lines[i].text = i < text.Count ? Strings.Current.Shown(text[i]) : "";
    }

    /// <summary>A judge that gives an answer already worked out.</summary>
    private sealed class Known(double chance) : IContractOdds
    {
        public bool TryChance(in Observation observation, out double c)
        {
            c = chance;
            return true;
        }
    }

    public static StakesPanel Build(App app, Func<Observation?> observe, IContractOdds? odds = null)
    {
        var root = app.CreateObject("StakesPanel");
        var panel = root.AddComponent<StakesPanel>();
        panel.observe = observe;
        panel.odds = odds;
        // Under the double question and above the hand: the cards the answer is about stay in sight.
        var box = Ui.Panel(app, "StakesPanel.Box", root, 640, TablePanels.DoublePanelY + 83 + 72, 640, 140);
        box.raycastTarget = false;
        Ui.Label(app, "StakesPanel.Title", box.gameObject, 0, -56, 600, 22, Strings.Of(app)["stakes.title"], 16, Ui.Gold, bold: true);
        for (int i = 0; i < LineCount; i++)
        {
            panel.lines[i] = Ui.Label(app, "StakesPanel.Line" + i, box.gameObject, 0, -36 + 19 * i, 620, 20, "", 15f);
            panel.lines[i].shrinkToFit = true;
        }
        panel.box = box.gameObject;
        box.gameObject.SetActive(false);
        return panel;
    }
}

using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Scenes;
using VeiledTrump.Players.Knowledge;
using VeiledTrump.Rules;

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
            if (t.IsCompletedSuccessfully && t.Result is double p && IsOpen && _chanceKey == _shown) Show(DoubleStakes.Of(_pending, new Known(p)));
        }
        var o = observe?.Invoke();
        bool asked = o is { Question: Question.Double or Question.Redouble };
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
        Show(DoubleStakes.Of(obs));
        box!.SetActive(true);
        // The bidder's chance comes from the expert's worlds, off the game thread; the stakes show at once without it.
        var copy = obs;
        var judge = odds;
        _chance = Task.Run(() => (judge ?? new ExpertContractOdds()).TryChance(copy, out double c) ? c : (double?)null);
        _pending = copy;
        _chanceKey = key;
    }

    private Observation _pending;

    private void Show(DoubleStakes? stakes)
    {
        var text = stakes?.Lines().ToList() ?? [];
        for (int i = 0; i < LineCount; i++) lines[i].text = i < text.Count ? text[i] : "";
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
        Ui.Label(app, "StakesPanel.Title", box.gameObject, 0, -56, 600, 22, "At stake", 16, Ui.Gold, bold: true);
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

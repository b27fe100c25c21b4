using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Knowledge;
using VeiledTrump.Game.Scenes;
using VeiledTrump.Rules;

namespace VeiledTrump.Game.Screens;

/// <summary>While the seat is asked to double or redouble: what the answer puts at stake, from its observation.</summary>
public sealed class StakesPanel : Component
{
    public const int LineCount = 6;

    public Func<Observation?>? observe;
    public IContractOdds? odds;
    public GameObject? box;
    public readonly Text[] lines = new Text[LineCount];
    private long _shown = -1;

    public bool IsOpen => box?.activeSelf == true;

    protected override void Update()
    {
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
        var stakes = DoubleStakes.Of(obs, odds);
        var text = stakes?.Lines().ToList() ?? [];
        for (int i = 0; i < LineCount; i++) lines[i].text = i < text.Count ? text[i] : "";
        box!.SetActive(true);
    }

    public static StakesPanel Build(App app, Func<Observation?> observe, IContractOdds? odds = null)
    {
        var root = app.CreateObject("StakesPanel");
        var panel = root.AddComponent<StakesPanel>();
        panel.observe = observe;
        panel.odds = odds;
        var box = Ui.Panel(app, "StakesPanel.Box", root, 640, 610, 720, 180);
        box.raycastTarget = false;
        Ui.Label(app, "StakesPanel.Title", box.gameObject, 0, -70, 680, 28, "At stake", 18, Ui.Gold, bold: true);
        for (int i = 0; i < LineCount; i++)
            panel.lines[i] = Ui.Label(app, "StakesPanel.Line" + i, box.gameObject, 0, -44 + 24 * i, 680, 24, "", 16.5f);
        panel.box = box.gameObject;
        box.gameObject.SetActive(false);
        return panel;
    }
}

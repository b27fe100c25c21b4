using System.Globalization;
using VeiledTrump.Engine.Animation;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;

namespace VeiledTrump.Game.Screens;

/// <summary>Shows the size of a team's score, following the score card's "point" animation.</summary>
public sealed class ScoreValueLabel : Component
{
    private PopAnimation? _pop;
    private int _shown = int.MinValue;
    private static readonly string[] Numbers = Enumerable.Range(0, 40).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    public Text? label;

    protected override void Awake() => _pop = GetComponent<PopAnimation>();

    protected override void Update()
    {
        if (_pop == null || label == null || _pop.shownValue == _shown) return;
        _shown = _pop.shownValue;
        label.text = _shown >= 0 && _shown < Numbers.Length ? Numbers[_shown] : _shown.ToString(CultureInfo.InvariantCulture);
    }
}

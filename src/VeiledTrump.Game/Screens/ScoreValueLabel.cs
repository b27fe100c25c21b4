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

    /// <summary>The score card's picture, and the pictures that mean a negative score, so the number can carry its sign too.</summary>
    public Image? card;
    public Sprite[] negative = Array.Empty<Sprite>();

    protected override void Awake() => _pop = GetComponent<PopAnimation>();

    protected override void Update()
    {
        if (_pop == null || label == null) return;
        int v = _pop.shownValue;
        if (v != 0 && card?.sprite != null && Array.IndexOf(negative, card.sprite) >= 0) v = -v;
        if (v == _shown) return;
        _shown = v;
        label.text = v >= 0 && v < Numbers.Length ? Numbers[v] : v.ToString(CultureInfo.InvariantCulture);
    }
}

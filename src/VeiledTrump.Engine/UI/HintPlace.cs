namespace VeiledTrump.Engine.UI;

/// <summary>Where a button's key badge is drawn.</summary>
public enum HintPlace
{
    /// <summary>Straddling the top edge at the right corner.</summary>
    TopRight,

    /// <summary>Above the top edge at the left corner: the part of a control that stays in sight when the next one in a
    /// fan of overlapping controls covers its right side.</summary>
    AboveLeft,
}

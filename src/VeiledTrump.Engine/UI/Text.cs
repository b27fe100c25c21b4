namespace VeiledTrump.Engine.UI;

public enum TextAlign { Left, Center, Right }

/// <summary>A text drawn in the object's rectangle; \n breaks lines.</summary>
public sealed class Text : Graphic
{
    public string text { get; set; } = "";
    public float fontSize { get; set; } = 24f;
    public TextAlign alignment { get; set; } = TextAlign.Center;
    public bool bold { get; set; }

    /// <summary>Break long lines at spaces to fit the rectangle's width.</summary>
    public bool wrap { get; set; }

    /// <summary>Draw a one-line text smaller (down to 60 %) when it is wider than the rectangle, rather than overflow.</summary>
    public bool shrinkToFit { get; set; }

    /// <summary>Optional drop shadow colour.</summary>
    public Color32 shadow { get; set; } = Color32.Clear;
}

namespace VeiledTrump.Engine.UI;

/// <summary>A picture tinted by its colour; without a picture, a rounded rectangle filled with the colour.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite { get; set; }

    /// <summary>Corner radius in design pixels for a plain filled rectangle.</summary>
    public float cornerRadius { get; set; }

    /// <summary>Border drawn around a plain rectangle; width 0 draws none.</summary>
    public Color32 outlineColor { get; set; } = Color32.Clear;
    public float outlineWidth { get; set; }

    /// <summary>Keep the picture's aspect inside the rectangle.</summary>
    public bool preserveAspect { get; set; }
}

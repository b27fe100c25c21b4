using VeiledTrump.Engine.Core;

namespace VeiledTrump.Engine.UI;

/// <summary>Something drawn in the object's rectangle.</summary>
public abstract class Graphic : Component
{
    /// <summary>Tint colour.</summary>
    public Color32 color { get; set; } = Color32.White;

    /// <summary>Multiplies the colour's red, green and blue: below 1 darkens (a dimmed card), above 1 lightens.</summary>
    public float brightness { get; set; } = 1f;

    /// <summary>Whether the pointer hits this graphic (and so is stopped by it).</summary>
    public bool raycastTarget { get; set; }
}

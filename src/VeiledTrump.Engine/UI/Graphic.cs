using VeiledTrump.Engine.Core;

namespace VeiledTrump.Engine.UI;

/// <summary>Something drawn in the object's rectangle.</summary>
public abstract class Graphic : Component
{
    /// <summary>Tint colour.</summary>
    public Color32 color { get; set; } = Color32.White;

    /// <summary>Whether the pointer hits this graphic (and so is stopped by it).</summary>
    public bool raycastTarget { get; set; }
}

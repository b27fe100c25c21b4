namespace VeiledTrump.Engine.UI;

/// <summary>
/// A picture, named by a key that a drawing backend knows how to paint (for example "card:130" or "card:back").
/// Pictures are compared by reference; a backend paints each one once and caches it.
/// </summary>
public sealed class Sprite
{
    public Sprite(string key) => Key = key;

    public string Key { get; }

    /// <summary>Width over height of the picture, for layout.</summary>
    public float Aspect { get; init; } = 1f;

    public override string ToString() => Key;
}

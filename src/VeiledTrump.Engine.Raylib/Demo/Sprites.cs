using VeiledTrump.Engine.UI;

namespace VeiledTrump.Engine.Raylib.Demo;

/// <summary>One sprite object per key, shared as a scene's pictures would be.</summary>
internal sealed class Sprites
{
    private readonly Dictionary<string, Sprite> _items = new(StringComparer.Ordinal);

    public Sprite Get(string key)
    {
        if (!_items.TryGetValue(key, out var s))
        {
            s = new Sprite(key) { Aspect = key.StartsWith("card:", StringComparison.Ordinal) ? 0.69f : 1f };
            _items[key] = s;
        }
        return s;
    }
}

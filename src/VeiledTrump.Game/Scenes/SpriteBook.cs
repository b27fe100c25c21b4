using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;

namespace VeiledTrump.Game.Scenes;

/// <summary>One picture object per key for the whole App, so a drawing backend paints each picture once.</summary>
public sealed class SpriteBook
{
    private readonly Dictionary<string, Sprite> _sprites = new();

    public Sprite Get(string key, float aspect = 1f)
    {
        if (!_sprites.TryGetValue(key, out var s))
        {
            s = new Sprite(key) { Aspect = aspect };
            _sprites[key] = s;
        }
        return s;
    }

    /// <summary>The card picture for a code (0 = the back).</summary>
    public Sprite Card(int code) => Get(code == 0 ? "card:back" : "card:" + code, CardAspect);

    public const float CardAspect = 0.69f;

    public static SpriteBook Of(App app)
    {
        var book = app.Services.Get<SpriteBook>();
        if (book == null)
        {
            book = new SpriteBook();
            app.Services.Set(book);
        }
        return book;
    }
}

using Raylib_cs;
using VeiledTrump.Engine.Services;
using VeiledTrump.Engine.UI;
using RL = Raylib_cs.Raylib;

namespace VeiledTrump.Engine.Raylib.Painting;

/// <summary>Every picture the game names, painted the first time it is asked for and kept.</summary>
internal sealed class SpriteAtlas : IDisposable
{
    private readonly Dictionary<Sprite, Texture2D> _bySprite = new();
    private readonly Dictionary<string, Texture2D> _byKey = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedUnknown = new(StringComparer.Ordinal);
    private readonly PaintFonts _fonts = new();
    private readonly CardPainter _cards;
    private readonly IconPainter _icons;
    private readonly IDebugLog? _log;
    private Texture2D _placeholder;

    public SpriteAtlas(IDebugLog? log)
    {
        _log = log;
        _cards = new CardPainter(_fonts);
        _icons = new IconPainter(_fonts);
    }

    /// <summary>The texture of a sprite that has been painted, without painting.</summary>
    public bool TryGet(Sprite sprite, out Texture2D tex)
    {
        if (_bySprite.TryGetValue(sprite, out tex)) return true;
        if (_byKey.TryGetValue(sprite.Key, out tex))
        {
            _bySprite[sprite] = tex;
            return true;
        }
        return false;
    }

    /// <summary>The texture of a sprite, painting it now if needed. Must not run while drawing to the window.</summary>
    public Texture2D Get(Sprite sprite)
    {
        if (TryGet(sprite, out var tex)) return tex;
        tex = Get(sprite.Key);
        _bySprite[sprite] = tex;
        return tex;
    }

    public Texture2D Get(string key)
    {
        if (_byKey.TryGetValue(key, out var tex)) return tex;
        tex = Paint(SpriteKey.Parse(key), key);
        _byKey[key] = tex;
        return tex;
    }

    public Texture2D Placeholder
    {
        get
        {
            if (_placeholder.Id == 0) _placeholder = IconPainter.PaintPlaceholder();
            return _placeholder;
        }
    }

    private Texture2D Paint(SpriteKey k, string key)
    {
        switch (k.Kind)
        {
            case SpriteKind.CardFace: return _cards.PaintFace(k.Suit, k.Rank);
            case SpriteKind.CardBack: return key == "card:back" ? Get("card:0") : _cards.PaintBack();
            case SpriteKind.ScoreCard: return _cards.PaintScoreCard(k.Suit);
            case SpriteKind.Trump: return _icons.PaintTrump(k.Suit);
            case SpriteKind.Suit: return _icons.PaintSuit(k.Suit);
            case SpriteKind.Icon:
                return k.Icon switch
                {
                    "indicator-on" => _icons.PaintIndicator(true),
                    "indicator-off" => _icons.PaintIndicator(false),
                    "sound-on" => _icons.PaintSound(true),
                    "sound-off" => _icons.PaintSound(false),
                    "deck" => _icons.PaintDeck(Get("card:0")),
                    "felt" => IconPainter.PaintFelt(),
                    _ => _icons.PaintDealer(),
                };
            default:
                if (_reportedUnknown.Add(key)) _log?.Log("sprite: no picture for '" + key + "'");
                return Placeholder;
        }
    }

    public void Dispose()
    {
        var seen = new HashSet<uint>();
        foreach (var t in _byKey.Values)
            if (seen.Add(t.Id)) RL.UnloadTexture(t);
        if (_placeholder.Id != 0 && seen.Add(_placeholder.Id)) RL.UnloadTexture(_placeholder);
        _byKey.Clear();
        _bySprite.Clear();
        _fonts.Dispose();
    }
}

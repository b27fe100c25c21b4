using System.Diagnostics;
using Raylib_cs;
using VeiledTrump.Engine.Raylib.Text;
using VeiledTrump.Engine.Services;
using VeiledTrump.Engine.UI;
using RL = Raylib_cs.Raylib;

namespace VeiledTrump.Engine.Raylib.Painting;

/// <summary>
/// Every picture the game names, painted once and kept. Pictures are painted ahead of need, a few per frame
/// (<see cref="PaintAhead"/>), so that a screen change or a card first seen mid-game finds its picture ready.
/// </summary>
internal sealed class SpriteAtlas : IDisposable
{
    private readonly Dictionary<Sprite, Texture2D> _bySprite = new();
    private readonly Dictionary<string, Texture2D> _byKey = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedUnknown = new(StringComparer.Ordinal);
    private readonly FontFiles _files;
    private PaintFonts? _fonts;
    private CardPainter? _cards;
    private IconPainter? _icons;
    private readonly IDebugLog? _log;
    private Texture2D _placeholder;
    private int _ahead;

    public SpriteAtlas(IDebugLog? log, FontFiles? files = null)
    {
        _log = log;
        _files = files ?? FontFiles.None;
    }

    /// <summary>Every picture the game can name, the table's first: what <see cref="PaintAhead"/> works through.</summary>
    public static readonly string[] AllKeys = BuildAllKeys();

    private static string[] BuildAllKeys()
    {
        var keys = new List<string> { "ui:felt", "card:0", "ui:deck", "ui:indicator-on", "ui:indicator-off", "ui:dealer", "ui:sound-on", "ui:sound-off" };
        for (int i = 0; i <= 4; i++) keys.Add("trump:" + i);
        for (int s = 1; s <= 4; s++) keys.Add("suit:" + s);
        for (int s = 1; s <= 4; s++) keys.Add("card:" + (s * 100));
        int[] ranks = { 30, 20, 12, 11, 4, 3, 2, 1 };
        foreach (var r in ranks)
            for (int s = 1; s <= 4; s++) keys.Add("card:" + (s * 100 + r));
        return keys.ToArray();
    }

    /// <summary>True once every picture of <see cref="AllKeys"/> has been painted.</summary>
    public bool AllPainted => _ahead >= AllKeys.Length;

    /// <summary>Paints pictures not yet needed, in order, until the time budget is spent (at least one). Returns how many.</summary>
    public int PaintAhead(double budgetMs)
    {
        int n = 0;
        var clock = Stopwatch.StartNew();
        while (_ahead < AllKeys.Length)
        {
            var key = AllKeys[_ahead];
            if (!_byKey.ContainsKey(key))
            {
                if (n > 0 && clock.Elapsed.TotalMilliseconds >= budgetMs) break;
                Get(key);
                n++;
            }
            _ahead++;
        }
        return n;
    }

    private PaintFonts Fonts => _fonts ??= new PaintFonts(_files);
    private CardPainter Cards => _cards ??= new CardPainter(Fonts);
    private IconPainter Icons => _icons ??= new IconPainter(Fonts);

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
            case SpriteKind.CardFace: return Cards.PaintFace(k.Suit, k.Rank);
            case SpriteKind.CardBack: return key == "card:back" ? Get("card:0") : Cards.PaintBack();
            case SpriteKind.ScoreCard: return Cards.PaintScoreCard(k.Suit);
            case SpriteKind.Trump: return Icons.PaintTrump(k.Suit);
            case SpriteKind.Suit: return Icons.PaintSuit(k.Suit);
            case SpriteKind.Icon:
                return k.Icon switch
                {
                    "indicator-on" => Icons.PaintIndicator(true),
                    "indicator-off" => Icons.PaintIndicator(false),
                    "sound-on" => Icons.PaintSound(true),
                    "sound-off" => Icons.PaintSound(false),
                    "deck" => Icons.PaintDeck(Get("card:0")),
                    "felt" => IconPainter.PaintFelt(),
                    _ => Icons.PaintDealer(),
                };
            default:
                if (_reportedUnknown.Add(key)) _log?.Log("sprite: no picture for '" + key + "'");
                return Placeholder;
        }
    }

    /// <summary>Drops every picture painted (the palette changed): each is painted again when next shown or ahead.</summary>
    public void Repaint()
    {
        var seen = new HashSet<uint>();
        foreach (var t in _byKey.Values)
            if (seen.Add(t.Id)) RL.UnloadTexture(t);
        _byKey.Clear();
        _bySprite.Clear();
        _ahead = 0;
    }

    public void Dispose()
    {
        var seen = new HashSet<uint>();
        foreach (var t in _byKey.Values)
            if (seen.Add(t.Id)) RL.UnloadTexture(t);
        if (_placeholder.Id != 0 && seen.Add(_placeholder.Id)) RL.UnloadTexture(_placeholder);
        _byKey.Clear();
        _bySprite.Clear();
        _fonts?.Dispose();
    }
}

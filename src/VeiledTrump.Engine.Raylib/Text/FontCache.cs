using Raylib_cs;
using RL = Raylib_cs.Raylib;
using VeiledTrump.Engine.Services;

namespace VeiledTrump.Engine.Raylib.Text;

/// <summary>
/// The system font rasterised at the pixel sizes the screen needs, so text is drawn one texel per pixel
/// and stays sharp at any window size. Holds ASCII from the start; any other character
/// a text on screen uses is added when first seen (from the main face, or the fallback face for scripts it lacks),
/// and the faces are made again with it. Falls back to raylib's built-in font.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private const int MaxSizesPerStyle = 48;

    /// <summary>The characters every face holds from the start.</summary>
    internal static readonly int[] BaseCodepoints = BuildCodepoints();
    private static readonly HashSet<int> BaseSet = new(BaseCodepoints);

    private readonly FontFiles _files;
    private readonly Dictionary<int, FontFace> _regular = new();
    private readonly Dictionary<int, FontFace> _bold = new();
    private readonly List<FontFace> _retired = new();
    private readonly SortedSet<int> _extraMain = new();
    private readonly SortedSet<int> _extraFallback = new();
    private readonly HashSet<int> _seen = new();
    private int[] _mainCodepoints = BaseCodepoints;
    private int[] _fallbackCodepoints = Array.Empty<int>();
    private int _version;
    private readonly IDebugLog? _log;
    private FacesAhead? _ahead;

    /// <param name="ahead">Faces rasterised ahead (with the base characters only), taken instead of rasterising them.</param>
    public FontCache(FontFiles files, IDebugLog? log, FacesAhead? ahead = null)
    {
        _files = files;
        _log = log;
        _ahead = ahead;
        if (files.Regular == null) _log?.Log("font: no TrueType font found, using the built-in font");
    }

    public FontCache(string? regularPath, string? boldPath, IDebugLog? log)
        : this(new FontFiles { Regular = regularPath, Bold = boldPath ?? regularPath }, log)
    {
    }

    public bool HasTrueType => _files.Regular != null;

    /// <summary>Extra characters taken in so far (beyond ASCII and Latin-1).</summary>
    public int ExtraCount => _extraMain.Count + _extraFallback.Count;

    /// <summary>
    /// Makes sure the faces hold every character of a text; call before drawing starts. A character neither face
    /// holds is shown as "?". Cheap when nothing is new.
    /// </summary>
    public void Require(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c < 127 || char.IsSurrogate(c) || BaseSet.Contains(c) || !_seen.Add(c)) continue;
            // Without fontconfig's list, the main face is taken to hold the European scripts it usually does.
            bool main = _files.RegularChars.IsEmpty ? _files.Regular != null && c < 0x0530 : _files.RegularChars.Contains(c);
            if (main) _extraMain.Add(c);
            else if (_files.FallbackChars.Contains(c)) _extraFallback.Add(c);
            else continue;
            _version++;
        }
    }

    /// <summary>
    /// Characters beyond ASCII that the game's own texts use (Latin-1, dashes, quotes, arrows, suit signs): taken in
    /// ahead, on the second frame with the pictures painted ahead, so that no face is made again when one first shows
    /// up mid-game.
    /// </summary>
    public static readonly string CommonExtras = BuildCommonExtras();

    private static string BuildCommonExtras()
    {
        var sb = new System.Text.StringBuilder();
        for (char c = '\u00A0'; c <= '\u00FF'; c++) sb.Append(c);
        sb.Append("\u2013\u2014\u2018\u2019\u201C\u201D\u2022\u2026\u2190\u2191\u2192\u2193\u2212\u2264\u2265\u25B6\u25C0\u2660\u2663\u2665\u2666\u03B5");
        return sb.ToString();
    }

    public FontFace Get(bool bold, float pixels)
    {
        int px = FontSizes.Quantize(pixels);
        var map = bold ? _bold : _regular;
        if (map.TryGetValue(px, out var face))
        {
            if (face.Version == _version) return face;
            // Drawn this frame with the old textures still: they go after the frame.
            _retired.Add(face);
            map.Remove(px);
        }
        else if (map.Count >= MaxSizesPerStyle) return Nearest(map, px);
        face = Load(bold, px);
        map[px] = face;
        return face;
    }

    /// <summary>Frees faces replaced during the last frame; call when no drawing is pending.</summary>
    public void ReleaseRetired()
    {
        foreach (var f in _retired) Unload(f);
        _retired.Clear();
    }

    /// <summary>
    /// Makes every face again that lacks characters taken in since it was made. Call between frames, after
    /// <see cref="Require"/>: no texture is then made or freed while a frame is being drawn.
    /// </summary>
    public void Refresh()
    {
        ReleaseRetired();
        if (_version != 0) ReleaseAhead();
        Remake(_regular, bold: false);
        Remake(_bold, bold: true);
    }

    /// <summary>The faces made so far, by style and pixel size.</summary>
    public IEnumerable<(bool Bold, int Pixels)> Made =>
        _regular.Keys.Select(px => (false, px)).Concat(_bold.Keys.Select(px => (true, px)));

    /// <summary>Frees the faces rasterised ahead and not taken: once other characters are taken in, none can be.</summary>
    private void ReleaseAhead()
    {
        _ahead?.Dispose();
        _ahead = null;
    }

    private void Remake(Dictionary<int, FontFace> map, bool bold)
    {
        List<int>? stale = null;
        foreach (var (px, f) in map) if (f.Version != _version) (stale ??= new()).Add(px);
        if (stale == null) return;
        foreach (var px in stale)
        {
            Unload(map[px]);
            map[px] = Load(bold, px);
        }
    }

    private static FontFace Nearest(Dictionary<int, FontFace> map, int px)
    {
        FontFace? best = null;
        foreach (var f in map.Values)
            if (best == null || Math.Abs(f.PixelSize - px) < Math.Abs(best.PixelSize - px)) best = f;
        return best!;
    }

    private FontFace Load(bool bold, int px)
    {
        var path = bold ? _files.Bold : _files.Regular;
        if (_mainCodepoints.Length != BaseCodepoints.Length + _extraMain.Count)
            _mainCodepoints = BaseCodepoints.Concat(_extraMain).ToArray();
        if (_fallbackCodepoints.Length != _extraFallback.Count) _fallbackCodepoints = _extraFallback.ToArray();
        if (path != null)
        {
            // A face rasterised ahead holds the base characters only.
            var ahead = _extraMain.Count == 0 ? _ahead?.Take(bold, px) : null;
            var font = ahead != null ? ahead.ToFont() : RL.LoadFontEx(path, px, _mainCodepoints, _mainCodepoints.Length);
            if (RL.IsFontValid(font) && font.GlyphCount > 0)
            {
                RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                Font? fallback = null;
                if (_files.Fallback != null && _fallbackCodepoints.Length > 0)
                {
                    var fb = RL.LoadFontEx(_files.Fallback, px, _fallbackCodepoints, _fallbackCodepoints.Length);
                    if (RL.IsFontValid(fb) && fb.GlyphCount > 0)
                    {
                        RL.SetTextureFilter(fb.Texture, TextureFilter.Bilinear);
                        fallback = fb;
                    }
                }
                return new FontFace(font, px, owned: true, fallback, _version);
            }
            _log?.Log("font: could not load " + path);
        }
        return new FontFace(RL.GetFontDefault(), px, owned: false, version: _version);
    }

    private static void Unload(FontFace f)
    {
        if (!f.Owned) return;
        RL.UnloadFont(f.Font);
        if (f.FallbackFont is { } fb) RL.UnloadFont(fb);
    }

    /// <summary>ASCII only: every other character is taken in when a text first uses it, so the first frame rasterises few glyphs.</summary>
    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        return list.ToArray();
    }

    public void Dispose()
    {
        ReleaseRetired();
        ReleaseAhead();
        foreach (var f in _regular.Values) Unload(f);
        foreach (var f in _bold.Values) Unload(f);
        _regular.Clear();
        _bold.Clear();
    }
}

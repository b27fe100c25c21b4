/*
 * Keeps a font's characters as inclusive code point ranges, which Parse reads and sorts and
 * Contains searches by halving. FontCache uses it to choose the face for a new character.
 */
using System.Globalization;

namespace VeiledTrump.Engine.Raylib.Text;

/// <summary>The characters a font holds, as fontconfig prints them: hexadecimal code points and ranges ("20-7e a0-17f").</summary>
internal sealed class Charset
{
    private readonly (int From, int To)[] _ranges;

    private Charset((int, int)[] ranges) => _ranges = ranges;

    public static Charset Empty { get; } = new(Array.Empty<(int, int)>());

    public bool IsEmpty => _ranges.Length == 0;

    public static Charset Parse(string text)
    {
        var list = new List<(int, int)>();
        foreach (var part in text.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int dash = part.IndexOf('-');
            var a = dash < 0 ? part : part[..dash];
            // A part without a dash is a range of one: "41" becomes 0x41 to 0x41.
            var b = dash < 0 ? part : part[(dash + 1)..];
            // Parts that are not hexadecimal or run backwards are dropped without an error.
            if (int.TryParse(a, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int from)
                && int.TryParse(b, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int to) && to >= from)
                list.Add((from, to));
        }
        // Tuples sort by start, then end; the search in Contains relies on this order.
        list.Sort();
        return new Charset(list.ToArray());
    }

    public bool Contains(int cp)
    {
        int lo = 0, hi = _ranges.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            var (from, to) = _ranges[mid];
            if (cp < from) hi = mid - 1;
            else if (cp > to) lo = mid + 1;
            else return true;
        }
        return false;
    }
}

namespace VeiledTrump.Engine.Raylib.Text;

/// <summary>A one-line text too long for its box even at its smallest size: cut at the end with an ellipsis, never inside a character.</summary>
public static class TextCut
{
    public const string Ellipsis = "…";

    /// <summary>The longest start of <paramref name="s"/> that fits <paramref name="maxWidth"/> with the ellipsis after it (the text itself when it fits).</summary>
    public static string Fit(string s, float maxWidth, Func<string, float> width)
    {
        if (width(s) <= maxWidth) return s;
        int n = s.Length;
        while (n > 0)
        {
            n--;
            // A surrogate pair is one character: it stays whole or goes.
            if (n > 0 && char.IsLowSurrogate(s[n]) && char.IsHighSurrogate(s[n - 1])) n--;
            string cut = s[..n].TrimEnd() + Ellipsis;
            if (width(cut) <= maxWidth) return cut;
        }
        return Ellipsis;
    }
}

namespace VeiledTrump.Engine.Raylib.Text;

/// <summary>A text broken into lines: each line is a slice of the string and its width.</summary>
internal sealed class TextLayout
{
    public TextLayout(string text, int[] starts, int[] lengths, float[] widths)
    {
        Text = text;
        Starts = starts;
        Lengths = lengths;
        Widths = widths;
    }

    public string Text { get; }
    public int[] Starts { get; }
    public int[] Lengths { get; }
    public float[] Widths { get; }
    public int LineCount => Starts.Length;

    public ReadOnlySpan<char> Line(int i) => Text.AsSpan(Starts[i], Lengths[i]);

    public float MaxWidth
    {
        get
        {
            float w = 0;
            foreach (var x in Widths) w = MathF.Max(w, x);
            return w;
        }
    }

    /// <summary>
    /// Breaks at every \n and, when <paramref name="maxWidth"/> is positive, at spaces so that each line fits.
    /// A single word wider than the limit keeps a line of its own rather than being cut.
    /// </summary>
    public static TextLayout Build(string text, float maxWidth, IGlyphMetrics metrics)
    {
        var starts = new List<int>();
        var lengths = new List<int>();
        var widths = new List<float>();
        int paraStart = 0;
        while (true)
        {
            int nl = text.IndexOf('\n', paraStart);
            int paraEnd = nl < 0 ? text.Length : nl;
            BreakParagraph(text, paraStart, paraEnd, maxWidth, metrics, starts, lengths, widths);
            if (nl < 0) break;
            paraStart = nl + 1;
        }
        return new TextLayout(text, starts.ToArray(), lengths.ToArray(), widths.ToArray());
    }

    private static void BreakParagraph(string s, int start, int end, float maxWidth, IGlyphMetrics m,
        List<int> starts, List<int> lengths, List<float> widths)
    {
        if (end > start && s[end - 1] == '\r') end--;
        if (maxWidth <= 0 || Width(s, start, end, m) <= maxWidth)
        {
            Add(s, start, end, m, starts, lengths, widths);
            return;
        }
        int lineStart = start;
        while (lineStart < end)
        {
            // Take words while they fit; the first word always goes in.
            int lineEnd = NextWordEnd(s, lineStart, end);
            while (lineEnd < end)
            {
                int candidate = NextWordEnd(s, lineEnd, end);
                if (Width(s, lineStart, candidate, m) > maxWidth) break;
                lineEnd = candidate;
            }
            Add(s, lineStart, lineEnd, m, starts, lengths, widths);
            lineStart = lineEnd;
            while (lineStart < end && s[lineStart] == ' ') lineStart++;
        }
    }

    /// <summary>End of the word that follows <paramref name="i"/>, spaces before it included.</summary>
    private static int NextWordEnd(string s, int i, int end)
    {
        while (i < end && s[i] == ' ') i++;
        while (i < end && s[i] != ' ') i++;
        return i;
    }

    private static void Add(string s, int start, int end, IGlyphMetrics m, List<int> starts, List<int> lengths, List<float> widths)
    {
        int e = end;
        while (e > start && s[e - 1] == ' ') e--;
        starts.Add(start);
        lengths.Add(e - start);
        widths.Add(Width(s, start, e, m));
    }

    private static float Width(string s, int start, int end, IGlyphMetrics m)
    {
        float w = 0;
        for (int i = start; i < end; i++) w += m.Advance(s[i]);
        return w;
    }
}

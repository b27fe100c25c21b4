/*
 * Checks line breaking by TextLayout.Build against a made-up font with equal widths, so no font or
 * window is needed. The layout is read back through its line count, line texts, lengths and
 * widths.
 */
using VeiledTrump.Engine.Raylib.Text;

namespace VeiledTrump.Engine.Raylib.Tests;

public sealed class TextLayoutTests
{
    /// <summary>Every character is 10 units wide, so widths are easy to read off.</summary>
    private sealed class Mono : IGlyphMetrics
    {
        public float Advance(char c) => 10f;
    }

    /// <summary>
    /// Width 0 turns wrapping off. "one two" measures 70, so it fits at exactly 70 and breaks at
    /// 69. Spaces at a break or at the end are dropped, and a blank line is kept.
    /// </summary>
    [Theory]
    [InlineData("hello", 0, "hello")]
    [InlineData("a\nbc\n\nd", 0, "a|bc||d")]
    [InlineData("one two three", 0, "one two three")]
    [InlineData("one two three", 75, "one two|three")]
    [InlineData("one two three", 70, "one two|three")]
    [InlineData("one two three", 69, "one|two|three")]
    [InlineData("one  two", 30, "one|two")]
    [InlineData("unbreakable word", 50, "unbreakable|word")]
    [InlineData("wrap me please\nnext", 80, "wrap me|please|next")]
    [InlineData("trailing   ", 0, "trailing")]
    [InlineData("", 100, "")]
    [InlineData("crlf\r\nline", 0, "crlf|line")]
    public void Breaks_lines_at_newlines_and_spaces(string text, float width, string expected)
    {
        var layout = TextLayout.Build(text, width, new Mono());
        var lines = new List<string>();
        for (int i = 0; i < layout.LineCount; i++) lines.Add(layout.Line(i).ToString());
        Assert.Equal(expected, string.Join("|", lines));
        // A dropped space must not count towards the width, or aligned text would sit off its
        // place.
        for (int i = 0; i < layout.LineCount; i++) Assert.Equal(layout.Lengths[i] * 10f, layout.Widths[i]);
    }

    [Theory]
    [InlineData("the quick brown fox jumps over the lazy dog", 90)]
    [InlineData("a bb ccc dddd eeeee ffffff", 60)]
    public void Wrapped_lines_fit_unless_a_word_alone_is_wider(string text, float width)
    {
        var layout = TextLayout.Build(text, width, new Mono());
        for (int i = 0; i < layout.LineCount; i++)
            Assert.True(layout.Widths[i] <= width || !layout.Line(i).Contains(' '));
        // With spaces removed, the joined lines must equal the text, so no character is lost,
        // repeated or moved by wrapping.
        Assert.Equal(text.Replace(" ", ""), string.Concat(Enumerable.Range(0, layout.LineCount).Select(i => layout.Line(i).ToString().Replace(" ", ""))));
    }
}

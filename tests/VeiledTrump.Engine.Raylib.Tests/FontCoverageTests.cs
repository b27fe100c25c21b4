/*
 * Checks how the characters a font holds are read from fontconfig's charset text, and that asking
 * fontconfig in process gives the same answer as running its command. The last test looks up the
 * window's real faces and checks their coverage; the tests that need installed fonts return early
 * where there are none.
 */
using VeiledTrump.Engine.Raylib.Text;

namespace VeiledTrump.Engine.Raylib.Tests;

public sealed class FontCoverageTests
{
    /// <summary>
    /// Ranges and single values are hexadecimal and need not be in order: U+0390 falls in the gap
    /// between 17f and 400, and in "zz 41" the unreadable part is skipped while 41 still gives 'A'.
    /// </summary>
    [Theory]
    [InlineData("20-7e a0-17f 400-4ff", 'A', true)]
    [InlineData("20-7e a0-17f 400-4ff", 'ł', true)]
    [InlineData("20-7e a0-17f 400-4ff", 'Ж', true)]
    [InlineData("20-7e a0-17f 400-4ff", '李', false)]
    [InlineData("20-7e a0-17f 400-4ff", '\u0390', false)]
    [InlineData("4e00-9fa5 20", '李', true)]
    [InlineData("4e00-9fa5 20", ' ', true)]
    [InlineData("", 'A', false)]
    [InlineData("zz 41", 'A', true)]
    public void A_fontconfig_charset_tells_which_characters_a_face_holds(string charset, char c, bool held)
    {
        Assert.Equal(held, Charset.Parse(charset).Contains(c));
    }

    [Theory]
    [InlineData("DejaVu Sans", "%{file}\n%{charset}")]
    [InlineData("DejaVu Sans:bold", "%{file}")]
    [InlineData("DejaVu Serif:bold", "%{file}")]
    [InlineData("Droid Sans Fallback", "%{family}\n%{file}\n%{charset}")]
    public void Fontconfig_asked_in_process_answers_as_fc_match_does(string pattern, string format)
    {
        // Both the library and the command must answer, as the command's output is the expected
        // value.
        if (!Fontconfig.Available || SystemFonts.QueryProcess(pattern, format) is not { } printed) return; // nothing to compare here
        Assert.Equal(printed, Fontconfig.Match(pattern, format));
    }

    [Fact]
    public async Task The_window_faces_are_found_once_with_what_they_hold()
    {
        var files = await FontFiles.LookUpAsync();
        if (files.Regular == null) return; // a machine without fontconfig or DejaVu draws with the built-in font
        Assert.True(files.RegularChars.Contains('ő'));
        Assert.True(files.RegularChars.Contains('Ж'));
        Assert.NotNull(files.Bold);
        // Only a real fallback family counts; fontconfig's nearest match (DejaVu again) is not one.
        if (files.Fallback != null)
        {
            Assert.NotEqual(files.Regular, files.Fallback);
            Assert.True(files.FallbackChars.Contains('李'));
        }
    }
}

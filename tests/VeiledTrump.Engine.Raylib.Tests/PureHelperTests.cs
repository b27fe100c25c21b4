/*
 * Checks the parts of the window layer that work without a window: key mapping, font size
 * rounding, button tints, synthesised sounds, the filter on addresses to open, and cutting text to
 * a width. Each test calls a static helper and looks only at its result, so no order or shared
 * state is involved.
 */
using Raylib_cs;
using VeiledTrump.Engine.Raylib.Audio;
using VeiledTrump.Engine.Raylib.Drawing;
using VeiledTrump.Engine.Raylib.Input;
using VeiledTrump.Engine.Raylib.Text;
using VeiledTrump.Engine.UI;

namespace VeiledTrump.Engine.Raylib.Tests;

public sealed class PureHelperTests
{
    /// <summary>
    /// F1 stands for the keys the game does not use; they map to Key.None.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.Zero, Key.D0)]
    [InlineData(KeyboardKey.Five, Key.D5)]
    [InlineData(KeyboardKey.Nine, Key.D9)]
    [InlineData(KeyboardKey.A, Key.A)]
    [InlineData(KeyboardKey.M, Key.M)]
    [InlineData(KeyboardKey.Z, Key.Z)]
    [InlineData(KeyboardKey.Enter, Key.Enter)]
    [InlineData(KeyboardKey.KpEnter, Key.KeypadEnter)]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.Backspace, Key.Backspace)]
    [InlineData(KeyboardKey.F11, Key.F11)]
    [InlineData(KeyboardKey.Left, Key.Left)]
    [InlineData(KeyboardKey.Down, Key.Down)]
    [InlineData(KeyboardKey.F1, Key.None)]
    public void Window_keys_map_to_game_keys(KeyboardKey window, Key game) => Assert.Equal(game, KeyMap.ToGame(window));

    [Fact]
    public void Every_game_key_comes_from_exactly_one_window_key()
    {
        foreach (var k in Enum.GetValues<Key>())
        {
            // Counting table entries catches both a game key that was forgotten and one bound
            // twice; Key.None must not appear in the table.
            int n = KeyMap.Table.Count(e => e.Game == k);
            Assert.True(n == (k == Key.None ? 0 : 1), $"{k} is mapped {n} times");
        }
    }

    /// <summary>
    /// Results are held within 6..256, and NaN gives the smallest size. Up to 40 the nearest whole
    /// pixel is used; above that sizes step, so 41 becomes 42 and 97 becomes 100.
    /// </summary>
    [Theory]
    [InlineData(3f, 6)]
    [InlineData(13.4f, 13)]
    [InlineData(13.6f, 14)]
    [InlineData(40f, 40)]
    [InlineData(41f, 42)]
    [InlineData(95f, 96)]
    [InlineData(97f, 100)]
    [InlineData(1000f, 256)]
    [InlineData(float.NaN, 6)]
    public void Font_sizes_are_exact_when_small_and_stepped_when_large(float px, int expected) =>
        Assert.Equal(expected, FontSizes.Quantize(px));

    /// <summary>
    /// Sweeps the range rather than picking samples, because a size that shrank while the scale
    /// grew would make text jump.
    /// </summary>
    [Fact]
    public void Font_size_steps_never_go_down_and_stay_within_a_few_percent()
    {
        int last = 0;
        // A quarter is exact in binary, so the sum does not drift over the sweep.
        for (float px = 6; px < 256; px += 0.25f)
        {
            int q = FontSizes.Quantize(px);
            Assert.True(q >= last);
            // Half a pixel at most where sizes are exact, a few percent where they step.
            Assert.True(Math.Abs(q - px) <= Math.Max(0.5f, px * 0.05f), $"{px} -> {q}");
            last = q;
        }
    }

    private static readonly Color32 Blue = new(46, 110, 190);

    [Fact]
    public void Button_states_change_brightness_and_opacity_in_the_expected_direction()
    {
        static int Sum(Color32 c) => c.r + c.g + c.b;
        Assert.Equal(Blue, ButtonTint.Apply(Blue, true, false, false));
        Assert.True(Sum(ButtonTint.Apply(Blue, true, true, false)) > Sum(Blue));
        Assert.True(Sum(ButtonTint.Apply(Blue, true, true, true)) < Sum(Blue));
        // The other two flags stay true to show that a disabled button ignores them.
        var off = ButtonTint.Apply(Blue, false, true, true);
        Assert.True(off.a < Blue.a);
        // Dimmed toward grey: the channels move closer together.
        Assert.True(off.b - off.r < Blue.b - Blue.r);
    }

    [Theory]
    [InlineData("flight")]
    [InlineData("click")]
    [InlineData("win")]
    [InlineData("deal")]
    public void Sounds_are_loud_enough_never_clip_and_start_and_end_silent(string clip)
    {
        // The length must lie between a fiftieth of a second and two seconds of samples.
        var pcm = SoundSynth.Make(clip);
        Assert.InRange(pcm.Length, SoundSynth.SampleRate / 50, SoundSynth.SampleRate * 2);
        // Widened to int first, because Math.Abs throws on the lowest 16-bit value; widened, it
        // becomes 32768 and fails the range below.
        int peak = pcm.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, 8000, 32767);
        // A first or last sample far from zero would be heard as a click.
        Assert.True(Math.Abs((int)pcm[0]) < 200 && Math.Abs((int)pcm[^1]) < 200);
    }

    /// <summary>
    /// An unknown name yields no samples rather than an exception.
    /// </summary>
    [Fact]
    public void An_unknown_sound_is_empty() => Assert.Empty(SoundSynth.Make("boom"));

    /// <summary>
    /// The scheme decides, so a bare host name is refused, and a line break spoils an otherwise
    /// good address.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/page?a=1&b=2", true)]
    [InlineData("http://example.org", true)]
    [InlineData("mailto:someone@example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.org", false)]
    [InlineData("https://example.org/\nrm -rf", false)]
    [InlineData("", false)]
    public void Only_web_and_mail_addresses_are_opened(string url, bool ok) => Assert.Equal(ok, RaylibPlatform.IsOpenable(url));

    /// <summary>Each character 10 px wide, the ellipsis too.</summary>
    [Theory]
    [InlineData("Computer (Zoë)", 200, "Computer (Zoë)")]
    [InlineData("Computer (Zoë Núñez)", 100, "Computer…")]
    [InlineData("Ana Bee", 50, "Ana…")]
    [InlineData("ab\U0001F600cd", 40, "ab…")]
    [InlineData("abc", 5, "…")]
    public void A_text_too_long_for_its_box_is_cut_with_an_ellipsis_never_inside_a_character(string s, float max, string shown) =>
        Assert.Equal(shown, Text.TextCut.Fit(s, max, t => 10f * t.Length));
}

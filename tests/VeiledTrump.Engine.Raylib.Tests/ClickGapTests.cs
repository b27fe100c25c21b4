using VeiledTrump.Engine.Raylib.Input;

namespace VeiledTrump.Engine.Raylib.Tests;

/// <summary>
/// One click of the X server is one click of the window, however its raw events and the window library's looks
/// interleave. Each step is a frame: what the window library saw ("p" pressed, "d" down, "r" released, "-" nothing),
/// then the raw events read after its look ("P" press, "R" release).
/// </summary>
public sealed class ClickGapTests
{
    [Theory]
    [InlineData("- PR | - | -", 1)]     // both between two looks, the window library never sees the button move
    [InlineData("- P | - R | -", 1)]    // raw press and release on different frames, still unseen
    [InlineData("p PR | r | -", 0)]     // seen press, then seen release, while ours read both after the press
    [InlineData("- PR | p | r | -", 0)] // ours ran a frame ahead of a click the window library saw whole
    [InlineData("p | d PR | r | -", 0)] // a held click
    [InlineData("- PR | - PR | -", 2)]  // two quick clicks, each between two looks
    [InlineData("- R | - | -", 0)]      // a release with no press (the press came before the window opened)
    public void Each_click_counts_once(string frames, int missedClicks)
    {
        var gap = new ClickGap();
        int missed = 0;
        foreach (var frame in frames.Split('|', StringSplitOptions.TrimEntries))
        {
            var parts = frame.Split(' ');
            string seen = parts[0], raw = parts.Length > 1 ? parts[1] : "";
            if (gap.Missed(seen == "p", seen == "r", seen == "d")) missed++;
            foreach (char c in raw)
                if (c == 'P') gap.RawPress();
                else gap.RawRelease();
        }
        Assert.Equal(missedClicks, missed);
    }
}

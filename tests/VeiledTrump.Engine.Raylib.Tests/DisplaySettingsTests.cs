/*
 * Draws small scenes in a real window with chosen display settings and checks the pixels of a
 * snapshot, then checks the contrast and scale rules directly without a window. WithSettings puts
 * the three settings into an in-memory store and hands it to a new App, so no scene inherits
 * settings from another. Positions and sizes are in a 1280 by 720 layout with objects placed by
 * their centre, and the regions counted and points sampled follow from that.
 */
using System.Numerics;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.Raylib.Drawing;
using VeiledTrump.Engine.Services;
using VeiledTrump.Engine.UI;

namespace VeiledTrump.Engine.Raylib.Tests;

/// <summary>The player's display settings as the window draws them: deck colours, high contrast, UI scale.</summary>
[Collection(WindowCollection.Name)]
public sealed class DisplaySettingsTests
{
    /// <summary>
    /// Nothing else in the text scenes is drawn in this colour, so counting its pixels measures the
    /// text alone.
    /// </summary>
    private static readonly Color32 Ink = new(250, 240, 40);

    private static App WithSettings(int fourColour = 0, int contrast = 0, int scale = 100)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(DisplaySettings.FourColourKey, fourColour);
        settings.SetInt(DisplaySettings.HighContrastKey, contrast);
        settings.SetInt(DisplaySettings.UiScaleKey, scale);
        return new App(new AppServices { Settings = settings });
    }

    private static void Label(App app, string text, Vector2 at, Vector2 box)
    {
        var go = app.CreateObject("label");
        go.transform.pixels = at;
        go.size = box;
        var t = go.AddComponent<VeiledTrump.Engine.UI.Text>();
        t.text = text;
        t.fontSize = 24;
        t.color = Ink;
    }

    [WindowFact]
    public void A_larger_scale_draws_text_larger_where_its_box_has_room_and_never_past_the_box()
    {
        // Draws both captions at one scale and returns the ink in the roomy box. That box is 600
        // by 120 around (640, 200), which gives the counted region 340..940 by 140..260.
        int Ink100(int scale, out int outside)
        {
            var app = WithSettings(scale: scale);
            Label(app, "Roomy", new Vector2(640, 200), new Vector2(600, 120));
            Label(app, "A long caption in a tight box", new Vector2(640, 500), new Vector2(330, 40));
            var snap = Snapshot.Take(app);
            // Ink in the lower part of the window minus ink in the tight box, which spans 475..805
            // by 480..520. The margin of 2 px sideways and 4 px up and down allows for glyph
            // edges; whatever remains has left the box.
            outside = snap.Count(0, 420, 1280, 720, Ink) - snap.Count(475 - 2, 480 - 4, 805 + 2, 520 + 4, Ink);
            return snap.Count(340, 140, 940, 260, Ink);
        }
        int normal = Ink100(100, out int out100);
        int large = Ink100(200, out int out200);
        int small = Ink100(75, out _);
        // Twice the scale doubles width and height, so about four times the ink is expected;
        // asking for more than three leaves room for blended glyph edges.
        Assert.True(large > normal * 3, $"200 %: {large} ink pixels against {normal} at 100 %");
        Assert.True(small < normal, $"75 %: {small} against {normal}");
        Assert.Equal(0, out100);
        Assert.Equal(0, out200);
    }

    [WindowFact]
    public void High_contrast_draws_the_table_black_and_gives_every_button_a_white_edge()
    {
        var app = WithSettings(contrast: 1);
        var felt = app.CreateObject("felt");
        felt.transform.pixels = new Vector2(640, 360);
        felt.size = new Vector2(1280, 720);
        felt.AddComponent<Image>().sprite = new Sprite("ui:felt") { Aspect = 16f / 9f };
        var b = app.CreateObject("button");
        b.transform.pixels = new Vector2(640, 360);
        b.size = new Vector2(300, 100);
        b.AddComponent<Image>().color = new Color32(47, 107, 79);
        b.AddComponent<Button>();
        var snap = Snapshot.Take(app);
        // (100, 100) lies on the felt, well away from the button.
        Assert.True(Snapshot.Near(snap.At(100, 100), new Color32(0, 0, 0), 4), "the felt: " + snap.At(100, 100));
        // The button is 300 wide around x = 640, so its left edge is at 490 and x = 491 falls just
        // inside the border.
        Assert.True(Snapshot.Near(snap.At(491, 360), new Color32(255, 255, 255), 30), "the edge: " + snap.At(491, 360));
        var fill = snap.At(640, 360);
        // The button's own green is 107, so a value under 60 shows the darkening, while green
        // above red shows it has not gone to plain grey or black.
        Assert.True(fill.G < 60 && fill.G > fill.R, "the fill is darker and keeps its hue: " + fill);
    }

    [WindowFact]
    public void The_four_colour_deck_paints_clubs_green_and_diamonds_blue_and_switches_back()
    {
        (Raylib_cs.Color Clubs, Raylib_cs.Color Diamonds) Suits(int four)
        {
            // Suit 2 is drawn at x = 400 and suit 3 at x = 880, and the centre pixel of each is
            // returned as clubs and diamonds.
            var app = WithSettings(fourColour: four);
            foreach (var (suit, x) in new[] { (2, 400f), (3, 880f) })
            {
                var go = app.CreateObject("suit" + suit);
                go.transform.pixels = new Vector2(x, 360);
                go.size = new Vector2(200, 200);
                go.AddComponent<Image>().sprite = new Sprite("suit:" + suit);
            }
            var snap = Snapshot.Take(app);
            return (snap.At(400, 360), snap.At(880, 360));
        }
        var four = Suits(1);
        Assert.True(four.Clubs.G > four.Clubs.R + 40 && four.Clubs.G > four.Clubs.B, "clubs: " + four.Clubs);
        Assert.True(four.Diamonds.B > four.Diamonds.R + 60, "diamonds: " + four.Diamonds);
        // Drawn second in the same test on purpose: a suit image kept from the four-colour scene
        // and reused here would show up as green clubs or blue diamonds.
        var two = Suits(0);
        Assert.True(two.Clubs.R < 60 && two.Clubs.G < 60, "clubs: " + two.Clubs);
        Assert.True(two.Diamonds.R > two.Diamonds.B + 60, "diamonds: " + two.Diamonds);
    }

    /// <summary>
    /// The two greys bracket the turning point: 128 has to go lighter and 120 darker.
    /// </summary>
    [Theory]
    [InlineData(232, 193, 90, true)]
    [InlineData(20, 36, 28, false)]
    [InlineData(128, 128, 128, true)]
    [InlineData(120, 120, 120, false)]
    public void High_contrast_pushes_each_colour_to_its_own_end_and_keeps_alpha(byte r, byte g, byte b, bool light)
    {
        var c = new Color32(r, g, b, 77);
        var p = Contrast.Push(c);
        Assert.Equal(77, p.a);
        // No channel may move the wrong way, and the strict comparison of the sums demands that at
        // least one really moves.
        if (light) Assert.True(p.r >= r && p.g >= g && p.b >= b && p.r + p.g + p.b > r + g + b);
        else Assert.True(p.r <= r && p.g <= g && p.b <= b && p.r + p.g + p.b < r + g + b);
    }

    [Theory]
    [InlineData(100, 125)]
    [InlineData(175, 200)]
    [InlineData(200, 75)]
    [InlineData(130, 150)]
    [InlineData(500, 75)]
    public void The_scale_setting_steps_through_the_offered_scales_and_holds_an_edited_value_in_range(int stored, int next)
    {
        // The range is checked before cycling, because cycling overwrites the stored value. A
        // stored 130 moves up to 150, while 500 reads as something within 75..200 and then wraps
        // to 75, just as 200 does. The last check reads the new scale back from the store.
        var s = new MemorySettingsStore();
        s.SetInt(DisplaySettings.UiScaleKey, stored);
        Assert.InRange(DisplaySettings.UiScale(s), 75, 200);
        Assert.Equal(next, DisplaySettings.CycleUiScale(s));
        Assert.Equal(next, DisplaySettings.UiScale(s));
    }
}

/*
 * Builds small App scenes, draws each one in a real window through Snapshot.Take, and judges the
 * result by the pixels read back. Objects are placed and probed in the same 1280 x 720 design
 * coordinates; Snapshot turns a probe into a position in the saved picture. The tests build their
 * own App but share the process's one window, which is why the class belongs to the window
 * collection. Colours are compared by range or tolerance, because blending, smoothing and rounding
 * can shift a channel by a few levels.
 */
using System.Numerics;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.Services;
using VeiledTrump.Engine.UI;

namespace VeiledTrump.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class DrawingTests
{
    /// <summary>
    /// Ink and Red differ by 210 in green, far beyond the tolerances used here, so a pixel of one
    /// cannot pass for the other.
    /// </summary>
    private static readonly Color32 Ink = new(250, 240, 40);
    private static readonly Color32 Red = new(220, 30, 30);

    /// <summary>
    /// Makes a flat coloured rectangle: an Image with a colour and no sprite. The position is the
    /// centre, so a box at 300 with width 200 covers 200 to 400.
    /// </summary>
    private static GameObject Box(App app, Vector2 at, Vector2 size, Color32 color, GameObject? parent = null)
    {
        var go = app.CreateObject("box", parent);
        go.transform.pixels = at;
        go.size = size;
        go.AddComponent<Image>().color = color;
        return go;
    }

    [WindowFact]
    public void A_dimmed_card_is_drawn_darker_and_a_sprite_the_same_way_as_a_plain_box()
    {
        var app = new App(new AppServices());
        var bright = app.CreateObject("bright");
        bright.transform.pixels = new Vector2(400, 360);
        bright.size = new Vector2(120, 170);
        bright.AddComponent<Image>().sprite = new Sprite("card:130");
        var dim = app.CreateObject("dim");
        dim.transform.pixels = new Vector2(880, 360);
        dim.size = new Vector2(120, 170);
        var img = dim.AddComponent<Image>();
        img.sprite = new Sprite("card:130");
        img.brightness = 0.55f;
        var box = Box(app, new Vector2(640, 600), new Vector2(100, 60), new Color32(200, 200, 200));
        box.GetComponent<Image>()!.brightness = 0.5f;

        var snap = Snapshot.Take(app);
        // The white of the card's face, near a corner away from any pip or letter.
        var a = snap.At(400 + 10, 360 + 60);
        // The same spot on the dimmed card, 480 units to the right, so both probes read the same
        // part of the face.
        var b = snap.At(880 + 10, 360 + 60);
        Assert.True(a.R > 230, "the undimmed card's face is white: " + a);
        // Paper of about 252 times 0.55 gives about 139; the range leaves room for rounding but
        // excludes an undimmed or black card.
        Assert.InRange(b.R, 110, 160);
        // The plain box takes the same path to 200 x 0.5 = 100, which shows that brightness does
        // not depend on having a sprite.
        Assert.InRange(snap.At(640, 600).R, 90, 110);
    }

    [WindowFact]
    public void Letters_beyond_latin_1_are_drawn_not_question_marks()
    {
        // The same width for "?" and for a glyph the font has would mean a stand-in was drawn.
        var app = new App(new AppServices());
        string[] texts = { "????", "ŁŐЖЖ" };
        for (int i = 0; i < 2; i++)
        {
            var go = app.CreateObject("t" + i);
            go.transform.pixels = new Vector2(640, 200 + i * 200);
            go.size = new Vector2(900, 100);
            var t = go.AddComponent<VeiledTrump.Engine.UI.Text>();
            t.text = texts[i];
            t.fontSize = 60;
            t.color = Ink;
        }
        var snap = Snapshot.Take(app);
        // Each rectangle is the text object's own box: 640 ± 450 across and 50 above and below the
        // row's centre, at 200 and then 400.
        int q = snap.Count(190, 150, 1090, 250, Ink);
        int w = snap.Count(190, 350, 1090, 450, Ink);
        // Both rows must hold ink first; an empty second row would otherwise pass the comparison
        // below.
        Assert.True(q > 100 && w > 100);
        // With 1000 inked pixels in the first row, a second row of 900 to 1100 counts as the same
        // picture and fails.
        Assert.NotInRange(w, q * 0.9, q * 1.1);
    }

    /// <summary>
    /// The two numbers are flags for ink in the left and right thirds; both zero means the middle
    /// third.
    /// </summary>
    [WindowTheory]
    [InlineData(TextAlign.Left, 1, 0)]
    [InlineData(TextAlign.Center, 0, 0)]
    [InlineData(TextAlign.Right, 0, 1)]
    public void Text_lands_on_the_side_its_alignment_names(TextAlign align, int leftThird, int rightThird)
    {
        var app = new App(new AppServices());
        var go = app.CreateObject("label");
        go.transform.pixels = new Vector2(640, 360);
        go.size = new Vector2(900, 80);
        var t = go.AddComponent<VeiledTrump.Engine.UI.Text>();
        t.text = "HHHH";
        t.fontSize = 40;
        t.alignment = align;
        t.color = Ink;

        var snap = Snapshot.Take(app);
        // The 900 wide box runs from 190 to 1090 and is cut into three columns of 300.
        int left = snap.Count(190, 320, 490, 400, Ink);
        int middle = snap.Count(490, 320, 790, 400, Ink);
        int right = snap.Count(790, 320, 1090, 400, Ink);
        // Comparing two booleans checks absence as well: right-aligned text must leave no more
        // than 50 inked pixels in the left column.
        Assert.Equal(leftThird == 1, left > 50);
        Assert.Equal(rightThird == 1, right > 50);
        Assert.Equal(leftThird == 0 && rightThird == 0, middle > 50);
        // Nothing outside the line's height.
        Assert.Equal(0, snap.Count(190, 250, 1090, 310, Ink));
    }

    [WindowFact]
    public void Children_draw_over_parents_and_inactive_or_transparent_branches_do_not_draw()
    {
        var app = new App(new AppServices());
        var parent = Box(app, new Vector2(300, 360), new Vector2(200, 200), Red);
        // The local position replaces the one Box has just set and puts the child's centre on the
        // parent's, so it covers 260 to 340 across.
        Box(app, new Vector2(0, 0), new Vector2(80, 80), Ink, parent).transform.localPixels = Vector2.Zero;
        var hidden = Box(app, new Vector2(700, 360), new Vector2(200, 200), Red);
        hidden.SetActive(false);
        var clear = Box(app, new Vector2(1000, 360), new Vector2(200, 200), Red);
        clear.alpha = 0f;

        var snap = Snapshot.Take(app);
        Assert.True(Snapshot.Near(snap.At(300, 360), Ink));
        // 230 lies inside the parent (200 to 400) but left of the child, so the parent's own
        // colour must show there.
        Assert.True(Snapshot.Near(snap.At(230, 360), Red));
        // The tolerance is wide because this is a negative check: even a roughly red pixel would
        // mean the branch was drawn.
        Assert.False(Snapshot.Near(snap.At(700, 360), Red, 60));
        Assert.False(Snapshot.Near(snap.At(1000, 360), Red, 60));
    }

    [WindowFact]
    public void A_rotated_image_turns_about_its_centre()
    {
        var app = new App(new AppServices());
        // A wide bar turned a quarter: it now covers the points above and below its centre, not beside it.
        Box(app, new Vector2(640, 360), new Vector2(400, 40), Red).transform.angle = 90f;

        var snap = Snapshot.Take(app);
        // After the turn the bar covers 620 to 660 across and 160 to 560 down. The points at 480
        // and 800 below were inside the unturned bar, which ran from 440 to 840.
        Assert.True(Snapshot.Near(snap.At(640, 200), Red));
        Assert.True(Snapshot.Near(snap.At(640, 520), Red));
        Assert.False(Snapshot.Near(snap.At(480, 360), Red, 60));
        Assert.False(Snapshot.Near(snap.At(800, 360), Red, 60));
    }

    [WindowFact]
    public void Half_alpha_halves_the_colour_over_black()
    {
        var app = new App(new AppServices());
        // A black box over the whole canvas gives the blend a known background. It is created
        // first so that the grey box is drawn over it.
        Box(app, new Vector2(640, 360), new Vector2(1280, 720), Color32.Black);
        var go = Box(app, new Vector2(640, 360), new Vector2(300, 300), new Color32(200, 200, 200));
        go.alpha = 0.5f;

        var c = Snapshot.Take(app).At(640, 360);
        // 200 x 0.5 + 0 x 0.5 = 100, give or take rounding.
        Assert.InRange((int)c.R, 95, 105);
    }

    [WindowFact]
    public void Card_faces_are_painted_and_unknown_pictures_show_magenta_and_are_logged_once()
    {
        // The test keeps hold of the log it passes to the app, so it can read what drawing wrote
        // there.
        var log = new DebugLog();
        var app = new App(new AppServices { Log = log });
        var card = app.CreateObject("card");
        card.transform.pixels = new Vector2(400, 360);
        card.size = new Vector2(200, 290);
        card.AddComponent<Image>().sprite = new Sprite("card:312");
        // Two objects share the bad key, so logging per object, or per frame, would leave more
        // than one line.
        for (int i = 0; i < 2; i++)
        {
            var bad = app.CreateObject("bad");
            bad.transform.pixels = new Vector2(900 + i * 200, 360);
            bad.size = new Vector2(120, 120);
            bad.AddComponent<Image>().sprite = new Sprite("card:999");
        }

        var snap = Snapshot.Take(app);
        // The ace of diamonds: paper near the corner, the suit's red in the middle.
        Assert.True(Snapshot.Near(snap.At(400, 250), new Color32(252, 250, 244), 8));
        Assert.True(Snapshot.Near(snap.At(400, 360), new Color32(200, 24, 44), 20));
        // The square is the middle 80 x 80 of the first bad picture, whose centre is at 900, 360.
        Assert.True(snap.Count(860, 320, 940, 400, new Color32(255, 0, 255), 10) > 100);
        // Fails on no line as well as on two.
        Assert.Single(log.Lines, l => l.Contains("card:999", StringComparison.Ordinal));
    }
}

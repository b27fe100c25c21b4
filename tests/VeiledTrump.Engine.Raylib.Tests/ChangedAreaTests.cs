/*
 * Compares two screenshots of one scene, one reached by redrawing changed areas frame by frame and
 * one drawn whole in its end state. Build makes the scene, Step puts it into the state of a given
 * frame, and Shot runs it in a real window and reads the saved picture back. The test then
 * compares the pixels. It relies on Step depending on nothing but the frame number, so that both
 * runs end in the same state.
 */
using System.Numerics;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;

namespace VeiledTrump.Engine.Raylib.Tests;

/// <summary>Frames drawn by their changed areas only must end up as the same picture as frames drawn whole.</summary>
[Collection(WindowCollection.Name)]
public sealed class ChangedAreaTests
{
    /// <summary>
    /// Holds the objects that Step changes. The felt is not kept, because it stays the same
    /// throughout.
    /// </summary>
    private sealed class Scene
    {
        public required App App { get; init; }
        public required GameObject Flying { get; init; }
        public required GameObject Turning { get; init; }
        public required GameObject Leaving { get; init; }
        public required UI.Text Label { get; init; }
        public required GameObject Front { get; init; }
    }

    /// <summary>
    /// Each Shot builds its own scene, so no state passes from one run to the other.
    /// </summary>
    private static Scene Build()
    {
        var app = new App(new AppServices());
        GameObject Picture(string name, string key, Vector2 at, Vector2 size)
        {
            var go = app.CreateObject(name);
            go.transform.pixels = at;
            go.size = size;
            go.AddComponent<Image>().sprite = new Sprite(key);
            return go;
        }
        Picture("felt", "ui:felt", new Vector2(640, 360), new Vector2(1280, 720));
        var flying = Picture("flying", "card:130", new Vector2(100, 200), new Vector2(90, 130));
        var turning = Picture("turning", "card:0", new Vector2(640, 520), new Vector2(90, 130));
        var leaving = Picture("leaving", "card:211", new Vector2(1000, 200), new Vector2(90, 130));
        var text = app.CreateObject("label");
        text.transform.pixels = new Vector2(640, 80);
        text.size = new Vector2(200, 40);
        var label = text.AddComponent<UI.Text>();
        label.text = "Start";
        label.fontSize = 28;
        label.shadow = new Color32(0, 0, 0, 160);
        var front = app.CreateObject("front");
        front.transform.pixels = new Vector2(620, 500);
        front.size = new Vector2(160, 60);
        var plate = front.AddComponent<Image>();
        plate.color = new Color32(30, 40, 35);
        plate.cornerRadius = 14;
        return new Scene { App = app, Flying = flying, Turning = turning, Leaving = leaving, Label = label, Front = front };
    }

    /// <summary>The scene as it stands after <paramref name="frame"/> frames of the same changes.</summary>
    private static void Step(Scene s, int frame)
    {
        // A card crossing the screen and another turning, a card taken away, a text growing wider than its box,
        // and a plate moved from under the cards to over them.
        s.Flying.transform.pixels = new Vector2(100 + 37 * frame, 200 + 11 * frame);
        // Values are computed from the frame number, not added to the previous ones, so a single
        // call with 24 matches calls 1 to 24: the flying card stands at (988, 464) and this angle
        // is 216. Changing this to increments would break the comparison.
        s.Turning.transform.angle = 9 * frame;
        // Visible up to frame 9 and gone from frame 10, so the stepped run has to repaint what was
        // behind the card.
        s.Leaving.SetActive(frame < 10);
        s.Label.text = frame < 12 ? "Start" : "A much longer line than its box";
        if (frame >= 14) s.Front.SetAsLastSibling();
    }

    /// <summary>
    /// With changedOnly the scene advances by one step per tick; otherwise every tick sets the
    /// state of atFrame. For frame 24 the screenshot is due at 0.4 seconds of fixed 1/60 steps, and
    /// MaxFrames leaves five frames to spare.
    /// </summary>
    private static Raylib_cs.Color[] Shot(bool changedOnly, int atFrame)
    {
        var s = Build();
        // A fresh GUID in the name keeps runs from reading or overwriting each other's picture.
        var path = Path.Combine(Path.GetTempPath(), "vt-changed-" + Guid.NewGuid().ToString("N") + ".png");
        // Captured by BeforeTick and raised before use, so the first step is frame 1.
        int frame = 0;
        var host = new RaylibHost(new RaylibHostOptions
        {
            VSync = false,
            FixedDeltaTime = 1f / 60f,
            MaxFrames = atFrame + 5,
            MaxWallSeconds = 30,
            DrawChangedOnly = changedOnly,
            ScreenshotPath = path,
            ScreenshotAtSeconds = atFrame / 60.0,
            BeforeTick = _ => Step(s, changedOnly ? ++frame : atFrame),
        });
        // The host runs on another thread so that the test can give up waiting. The 60 seconds
        // exceed the host's own 30-second limit, which should end a slow run first.
        var run = Task.Factory.StartNew(() => host.Run(s.App), TaskCreationOptions.LongRunning);
        Assert.True(run.Wait(TimeSpan.FromSeconds(60)), "the window did not finish");
        // Confirms that the picture was saved before it is read.
        Assert.Equal(path, host.ScreenshotSaved);
        try
        {
            return Snapshot.ReadPixels(path, out _, out _);
        }
        finally
        {
            // Removes the picture even when reading it fails.
            File.Delete(path);
        }
    }

    [WindowFact]
    public void A_frame_drawn_by_its_changes_matches_the_same_frame_drawn_whole()
    {
        // Step by step, drawing only what changed each frame, against the end state drawn whole from the start.
        var stepped = Shot(changedOnly: true, atFrame: 24);
        var whole = Shot(changedOnly: false, atFrame: 24);
        // Must hold before the loop, which uses one index for both arrays.
        Assert.Equal(whole.Length, stepped.Length);
        int differing = 0;
        for (int i = 0; i < whole.Length; i++)
        {
            var a = whole[i];
            var b = stepped[i];
            // Allows a difference of up to 2 per colour channel, so 100 against 102 passes and 103
            // does not. Alpha is not compared.
            if (Math.Abs(a.R - b.R) > 2 || Math.Abs(a.G - b.G) > 2 || Math.Abs(a.B - b.B) > 2) differing++;
        }
        // No pixel may exceed the tolerance; even a small patch left unpainted fails the test.
        Assert.Equal(0, differing);
    }
}

/*
 * Runs whole apps in a real window through WindowRunner to check two things: where a button lands
 * when the window's shape differs from the canvas, and that the app can end its own run. The first
 * test reads the saved screenshot directly, working out positions with Letterbox and the host's
 * pixel ratio. Both use the process's one window, so the class belongs to the window collection.
 */
using System.Numerics;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.Raylib.Drawing;
using VeiledTrump.Engine.UI;
using RL = Raylib_cs.Raylib;

namespace VeiledTrump.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class WindowTests
{
    private static readonly Color32 ButtonColor = new(200, 40, 60);

    [WindowFact]
    public void A_button_is_drawn_at_the_centre_of_a_letterboxed_window()
    {
        var app = new App(new AppServices { Name = "window-test" });
        var go = app.CreateObject("button");
        go.transform.pixels = new Vector2(640, 360);
        go.size = new Vector2(400, 200);
        go.AddComponent<Image>().color = ButtonColor;
        go.AddComponent<Button>();

        // A fresh name for each run keeps a leftover picture from being taken for this one.
        var shot = Path.Combine(Path.GetTempPath(), "vt-window-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            // 1000 x 800 leaves bars above and below the canvas.
            var host = WindowRunner.Run(app, frames: 30, width: 1000, height: 800, screenshot: shot, screenshotAt: 3 / 60.0);
            Assert.Equal(shot, host.ScreenshotSaved);
            Assert.True(File.Exists(shot));

            var img = RL.LoadImage(shot);
            try
            {
                // The picture is measured in physical pixels, the window in its own units; the
                // ratio joins them.
                Assert.Equal((int)(host.WindowSize.X * host.PixelRatio), img.Width);
                // The bars are equal, so the picture's middle is the design centre, 640, 360,
                // whatever the window's shape.
                var centre = RL.GetImageColor(img, img.Width / 2, img.Height / 2);
                // The pointer of a fresh display may rest on the button, which then shows its hover tint.
                var hovered = ButtonTint.Apply(ButtonColor, true, true, false);
                Assert.True(Near(centre, ButtonColor) || Near(centre, hovered), $"centre pixel {centre}");

                // The top bar is 118.75 window units high, so row 4 is well inside it.
                var bar = RL.GetImageColor(img, img.Width / 2, 4);
                Assert.True(Near(bar, Color32.Hex(new RaylibHostOptions().BarColor)), $"bar pixel {bar}");
                // Just below the top bar the canvas starts: empty canvas is the clear colour too, so check the box math instead.
                var box = Letterbox.Fit(host.WindowSize.X, host.WindowSize.Y);
                // The button's top edge is at 360 - 100 = 260, so 262 is just inside. It maps to
                // 262 x 0.78125 + 118.75, about 323 in the window; a wrong scale or offset would
                // miss the button.
                var buttonTop = box.ToWindow(new Vector2(640, 262)) * host.PixelRatio;
                var inside = RL.GetImageColor(img, (int)buttonTop.X, (int)buttonTop.Y);
                Assert.True(Near(inside, ButtonColor) || Near(inside, hovered), $"button top pixel {inside}");
            }
            finally
            {
                RL.UnloadImage(img);
            }
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [WindowFact]
    public void Quitting_from_the_app_ends_the_run()
    {
        var app = new App(new AppServices { Name = "quit-test" });
        int frames = 0;
        // 600 frames is only the upper limit; a quit that did nothing would run on to it and fail
        // the check below.
        var host = WindowRunner.Run(app, frames: 600, onFrame: h =>
        {
            frames++;
            if (frames == 3) app.Platform.Quit();
        });
        // The run must end with the frame that asked for it, without drawing another.
        Assert.Equal(3, host.FrameIndex);
    }

    /// <summary>
    /// A few levels of slack per channel absorb rounding; alpha is not compared.
    /// </summary>
    private static bool Near(Raylib_cs.Color c, Color32 e) =>
        Math.Abs(c.R - e.r) <= 3 && Math.Abs(c.G - e.g) <= 3 && Math.Abs(c.B - e.b) <= 3;
}

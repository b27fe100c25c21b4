/*
 * Take runs the app through WindowRunner, has the host save a screenshot to a temporary file, and
 * loads that into an array. At and Count then answer questions about it. A design point passes
 * through two scales: the Letterbox turns it into window coordinates, and the pixel ratio turns
 * those into picture pixels.
 */
using System.Numerics;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.Raylib.Drawing;
using VeiledTrump.Engine.UI;
using RL = Raylib_cs.Raylib;

namespace VeiledTrump.Engine.Raylib.Tests;

/// <summary>One frame of an App drawn in a real window, read back as pixels addressed in design coordinates.</summary>
public sealed class Snapshot
{
    /// <summary>
    /// Row by row from the top: the pixel at x, y is at y * width + x.
    /// </summary>
    private readonly Raylib_cs.Color[] _pixels;
    private readonly int _width;
    private readonly int _height;
    private readonly Letterbox _box;
    /// <summary>
    /// Picture pixels per window unit; above 1 the screenshot is larger than the window size.
    /// </summary>
    private readonly float _ratio;

    private Snapshot(Raylib_cs.Color[] pixels, int width, int height, Letterbox box, float ratio)
    {
        _pixels = pixels;
        _width = width;
        _height = height;
        _box = box;
        _ratio = ratio;
    }

    public static Snapshot Take(App app, int width = 1280, int height = 720)
    {
        var path = Path.Combine(Path.GetTempPath(), "vt-snap-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            // The shot is due at 2/60 s of virtual time, and the 20 frames leave room for it
            // before the run ends.
            var host = WindowRunner.Run(app, frames: 20, width, height, path, screenshotAt: 2 / 60.0);
            // Stops here if no screenshot was saved, before trying to load one.
            Assert.Equal(path, host.ScreenshotSaved);
            var pixels = ReadPixels(path, out int w, out int h);
            return new Snapshot(pixels, w, h, Letterbox.Fit(host.WindowSize.X, host.WindowSize.Y), host.PixelRatio);
        }
        finally
        {
            // File.Delete accepts a missing file, so a run that failed before saving keeps its own
            // exception.
            File.Delete(path);
        }
    }

    public Raylib_cs.Color At(float designX, float designY)
    {
        var p = _box.ToWindow(new Vector2(designX, designY)) * _ratio;
        // Design x = 1280 can map to one past the last column; clamping reads the edge pixel
        // instead.
        int x = Math.Clamp((int)p.X, 0, _width - 1), y = Math.Clamp((int)p.Y, 0, _height - 1);
        return _pixels[y * _width + x];
    }

    /// <summary>How many pixels of a design rectangle are within a few levels of a colour.</summary>
    public int Count(float x0, float y0, float x1, float y1, Color32 color, int tolerance = 40)
    {
        int n = 0;
        var a = _box.ToWindow(new Vector2(x0, y0)) * _ratio;
        var b = _box.ToWindow(new Vector2(x1, y1)) * _ratio;
        // The rectangle is clipped to the picture and excludes its right and bottom edges, so one
        // wholly outside counts 0.
        for (int y = Math.Max(0, (int)a.Y); y < Math.Min(_height, (int)b.Y); y++)
            for (int x = Math.Max(0, (int)a.X); x < Math.Min(_width, (int)b.X); x++)
                if (Near(_pixels[y * _width + x], color, tolerance)) n++;
        return n;
    }

    /// <summary>
    /// Each channel must be within the tolerance on its own; alpha is ignored.
    /// </summary>
    public static bool Near(Raylib_cs.Color c, Color32 e, int tolerance = 3) =>
        Math.Abs(c.R - e.r) <= tolerance && Math.Abs(c.G - e.g) <= tolerance && Math.Abs(c.B - e.b) <= tolerance;

    /// <summary>A saved picture's pixels, row by row from the top.</summary>
    public static Raylib_cs.Color[] ReadPixels(string path, out int width, out int height)
    {
        // The image lives in native memory, so its pixels are copied out and it is unloaded even
        // if that fails.
        var img = RL.LoadImage(path);
        try
        {
            width = img.Width;
            height = img.Height;
            var pixels = new Raylib_cs.Color[img.Width * img.Height];
            for (int y = 0; y < img.Height; y++)
                for (int x = 0; x < img.Width; x++)
                    pixels[y * img.Width + x] = RL.GetImageColor(img, x, y);
            return pixels;
        }
        finally
        {
            RL.UnloadImage(img);
        }
    }
}

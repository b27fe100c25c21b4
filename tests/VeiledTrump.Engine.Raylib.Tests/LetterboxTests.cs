/*
 * Checks the arithmetic that fits the 1280 x 720 design canvas into a window of another shape,
 * without opening one. Letterbox.Fit yields a scale and offsets, and ToWindow and ToDesign use
 * them to convert points in either direction.
 */
using System.Numerics;
using VeiledTrump.Engine.Raylib.Drawing;

namespace VeiledTrump.Engine.Raylib.Tests;

public sealed class LetterboxTests
{
    [Theory]
    // window w, h -> scale, offset x, offset y
    [InlineData(1280, 720, 1.0, 0, 0)]
    [InlineData(1920, 1080, 1.5, 0, 0)]
    [InlineData(1000, 800, 0.78125, 0, 118.75)]
    [InlineData(1600, 720, 1.0, 160, 0)]
    [InlineData(640, 720, 0.5, 0, 180)]
    [InlineData(2560, 1600, 2.0, 0, 80)]
    public void Fits_the_canvas_uniformly_and_centres_it(float w, float h, double scale, double ox, double oy)
    {
        // The smaller of the two ratios wins. For 1000 x 800 these are 0.78125 and 1.11, so the
        // canvas is 562.5 high and the spare 237.5 is split into bars of 118.75.
        var box = Letterbox.Fit(w, h);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(ox, box.OffsetX, 3);
        Assert.Equal(oy, box.OffsetY, 3);
        // The canvas touches two opposite window edges and stays inside the other two.
        Assert.True(Math.Abs(box.CanvasWidth - w) < 0.01 || Math.Abs(box.CanvasHeight - h) < 0.01);
        Assert.True(box.CanvasWidth <= w + 0.01 && box.CanvasHeight <= h + 0.01);
    }

    [Theory]
    [InlineData(1000, 800, 0, 0, 0, 118.75)]
    [InlineData(1000, 800, 1280, 720, 1000, 681.25)]
    [InlineData(1600, 720, 640, 360, 800, 360)]
    public void Maps_design_corners_and_centre_to_the_window(float w, float h, float dx, float dy, double wx, double wy)
    {
        var p = Letterbox.Fit(w, h).ToWindow(new Vector2(dx, dy));
        Assert.Equal(wx, p.X, 3);
        Assert.Equal(wy, p.Y, 3);
    }

    [Theory]
    [InlineData(1000, 800, 500, 400)]
    [InlineData(1920, 1080, 17, 1003)]
    [InlineData(777, 333, 400, 1)]
    public void Window_to_design_undoes_design_to_window(float w, float h, float x, float y)
    {
        var box = Letterbox.Fit(w, h);
        // Starts from a window point, so an error in either direction, or a missing offset, shows
        // in the result.
        var back = box.ToWindow(box.ToDesign(new Vector2(x, y)));
        Assert.Equal(x, back.X, 3);
        Assert.Equal(y, back.Y, 3);
    }

    [Fact]
    public void A_point_on_a_bar_falls_outside_the_design_canvas()
    {
        // The top bar is 118.75 high, so y = 50 becomes (50 - 118.75) / 0.78125 = -88.
        var d = Letterbox.Fit(1000, 800).ToDesign(new Vector2(500, 50));
        Assert.True(d.Y < 0);
    }

    [Fact]
    public void A_minimised_window_has_no_canvas()
    {
        // A zero scale cannot be divided by, so ToDesign answers with a fixed point outside the
        // canvas.
        var box = Letterbox.Fit(0, 0);
        Assert.Equal(0, box.Scale);
        Assert.Equal(new Vector2(-1, -1), box.ToDesign(new Vector2(10, 10)));
    }
}

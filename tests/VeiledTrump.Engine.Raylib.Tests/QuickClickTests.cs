using System.Numerics;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using RL = Raylib_cs.Raylib;
using static VeiledTrump.Engine.Raylib.Tests.XTest;

namespace VeiledTrump.Engine.Raylib.Tests;

/// <summary>
/// A click with no hold time (the X server gets press and release at once, which the window library alone loses)
/// clicks the button under it, and a held click still clicks once.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class QuickClickTests
{
    [WindowTheory]
    [InlineData(0)]
    [InlineData(6)]
    public void A_press_and_release_clicks_the_button_once_however_short_the_hold(int holdFrames)
    {
        var app = new App(new AppServices { Name = "quick-click" });
        var go = app.CreateObject("button");
        go.transform.pixels = new Vector2(640, 360);
        go.size = new Vector2(400, 200);
        go.AddComponent<Image>().color = new Color32(200, 40, 60);
        int clicks = 0;
        go.AddComponent<Button>().AddListener(() => clicks++);

        var x = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, x);
        int sent = 0;
        long stopAt = -1;
        try
        {
            RaylibHost? host = null;
            host = new RaylibHost(new RaylibHostOptions
            {
                Width = 1280,
                Height = 720,
                FixedDeltaTime = 1f / 60f,
                VSync = false,
                // A loaded X server may take a while to hand the faked events over: run until both clicks came (and 30
                // frames more, where a doubled click would show), or 20 s.
                MaxWallSeconds = 20,
                OnFrame = h =>
                {
                    if (clicks >= 2 && stopAt < 0) stopAt = h.FrameIndex + 30;
                    if (stopAt >= 0 && h.FrameIndex >= stopAt) h.RequestStop();
                },
                BeforeTick = a =>
                {
                    // Frames 20 and 50: the pointer onto the button's centre and a press; the release with it, or frames later.
                    long f = host!.FrameIndex;
                    if (f is 20 or 50)
                    {
                        var at = RL.GetWindowPosition() + new Vector2(640, 360) * host.WindowSize / new Vector2(1280, 720);
                        XTestFakeMotionEvent(x, -1, (int)at.X, (int)at.Y, 0);
                        XTestFakeButtonEvent(x, 1, 1, 0);
                        sent++;
                    }
                    if (f == 20 + holdFrames || f == 50 + holdFrames) XTestFakeButtonEvent(x, 1, 0, 0);
                    XFlush(x);
                },
            });
            host.Run(app);
        }
        finally
        {
            XCloseDisplay(x);
        }
        Assert.Equal(2, sent);
        Assert.Equal(2, clicks);
    }
}

using System.Numerics;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using RL = Raylib_cs.Raylib;
using static VeiledTrump.Engine.Raylib.Tests.XTest;

namespace VeiledTrump.Engine.Raylib.Tests;

/// <summary>
/// A key tapped with no hold time (the X server gets press and release at once, which the window library's key state
/// alone loses) still presses the button it is the hot key of, once; a held key presses it once too.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class QuickKeyTests
{
    [WindowTheory]
    [InlineData(0)]
    [InlineData(6)]
    public void A_key_tap_presses_the_hot_key_once_however_short_the_hold(int holdFrames)
    {
        var app = new App(new AppServices { Name = "quick-key" });
        var go = app.CreateObject("button");
        go.transform.pixels = new Vector2(640, 360);
        go.size = new Vector2(400, 200);
        go.AddComponent<Image>().color = new Color32(40, 60, 200);
        int presses = 0;
        var button = go.AddComponent<Button>();
        button.hotkey = Key.H;
        var pressFrames = new List<long>();
        RaylibHost? host = null;
        button.AddListener(() => { presses++; pressFrames.Add(host?.FrameIndex ?? -1); });

        var x = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, x);
        int sent = 0;
        long stopAt = -1, secondAt = -1, releaseAt = -1;
        byte h = XKeysymToKeycode(x, 0x68);
        Assert.NotEqual(0, h);
        try
        {
            host = new RaylibHost(new RaylibHostOptions
            {
                Width = 1280,
                Height = 720,
                FixedDeltaTime = 1f / 60f,
                VSync = false,
                MaxWallSeconds = 90,
                OnFrame = hh =>
                {
                    if (presses >= 2 && stopAt < 0) stopAt = hh.FrameIndex + 30;
                    if (stopAt >= 0 && hh.FrameIndex >= stopAt) hh.RequestStop();
                },
                BeforeTick = a =>
                {
                    long f = host!.FrameIndex;
                    // Keys go to the window under the pointer where no window manager gives the focus; the pointer is
                    // moved again on every frame before the first key, since a window mapped late may move.
                    if (f is >= 10 and < 20)
                    {
                        var at = RL.GetWindowPosition() + new Vector2(640, 360) * host.WindowSize / new Vector2(1280, 720);
                        XTestFakeMotionEvent(x, -1, (int)at.X, (int)at.Y, 0);
                    }
                    // The second tap waits until the first has come through: frames run unpaced here, and a loaded X
                    // server can hand over both taps within one frame, which is one press to any reader of a frame.
                    if (sent == 1 && presses == 1 && secondAt < 0) secondAt = f + 10;
                    if (f == 20 || f == secondAt)
                    {
                        XTestFakeKeyEvent(x, h, 1, 0);
                        releaseAt = f + holdFrames;
                        sent++;
                    }
                    if (f == releaseAt) XTestFakeKeyEvent(x, h, 0, 0);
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
        Assert.True(presses == 2, $"presses at frames {string.Join(',', pressFrames)}");
    }
}

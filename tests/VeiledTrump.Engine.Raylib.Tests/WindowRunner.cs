using VeiledTrump.Engine.Core;

namespace VeiledTrump.Engine.Raylib.Tests;

/// <summary>Runs an App in a real window for a bounded number of frames of fixed virtual time.</summary>
public static class WindowRunner
{
    public static RaylibHost Run(App app, int frames, int width = 1280, int height = 720, string? screenshot = null,
        double screenshotAt = 0, Action<RaylibHost>? onFrame = null)
    {
        var host = new RaylibHost(new RaylibHostOptions
        {
            Width = width,
            Height = height,
            VSync = false,
            FixedDeltaTime = 1f / 60f,
            MaxFrames = frames,
            MaxWallSeconds = 30,
            ScreenshotPath = screenshot,
            ScreenshotAtSeconds = screenshotAt,
            OnFrame = onFrame,
        });
        // The host stops itself by frames and wall time; the outer wait only guards a stuck driver.
        var run = Task.Factory.StartNew(() => host.Run(app), TaskCreationOptions.LongRunning);
        if (!run.Wait(TimeSpan.FromSeconds(60))) throw new TimeoutException("The window did not finish within 60 s.");
        return host;
    }
}

using VeiledTrump.Engine.Core;

namespace VeiledTrump.Engine.Raylib;

/// <summary>How a <see cref="RaylibHost"/> opens its window and when it stops.</summary>
public sealed class RaylibHostOptions
{
    public string Title { get; init; } = "Veiled Trump";

    /// <summary>Initial window size in logical pixels.</summary>
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    public bool VSync { get; init; } = true;

    /// <summary>
    /// Work that needs no window (building the first scene), run on a worker thread while the window opens, and
    /// finished before the first frame.
    /// </summary>
    public Action? WhileWindowOpens { get; init; }

    /// <summary>
    /// A file that keeps the sizes of the faces the first frame draws with; the next start rasterises those while the
    /// window opens. None: every face is rasterised when first drawn.
    /// </summary>
    public string? FaceListPath { get; init; }

    /// <summary>Real-time runs (no <see cref="FixedDeltaTime"/>) are held to the display's refresh rate, 60 when it is unknown.</summary>
    public bool CapFrames { get; init; } = true;

    /// <summary>Real-time runs skip drawing a frame that would show exactly what the last one showed, and sleep instead.</summary>
    public bool SkipStillFrames { get; init; } = true;

    /// <summary>Under software GL, draw only the areas of a frame that changed since the last one drawn.</summary>
    public bool DrawChangedOnly { get; init; } = Environment.GetEnvironmentVariable("VEILEDTRUMP_FULL_FRAMES") != "1";

    /// <summary>4x multisampling of the window's edges.</summary>
    public bool Msaa { get; init; } = true;

    /// <summary>When set, every frame advances virtual time by exactly this much (deterministic screenshots); otherwise the real frame time, capped at 0.1 s.</summary>
    public float? FixedDeltaTime { get; init; }

    /// <summary>When set, the frame at which virtual time reaches <see cref="ScreenshotAtSeconds"/> is saved to this PNG file and the host stops.</summary>
    public string? ScreenshotPath { get; init; }

    public double ScreenshotAtSeconds { get; init; }

    /// <summary>Stop after this many frames (0: no limit).</summary>
    public long MaxFrames { get; init; }

    /// <summary>Stop after this much real time (0: no limit); keeps tests and benchmarks bounded.</summary>
    public double MaxWallSeconds { get; init; }

    /// <summary>Called inside the App's scope after the window's input is read and before the App's frame runs,
    /// so a test can add clicks and keys that take the same way through the App as the player's.</summary>
    public Action<App>? BeforeTick { get; init; }

    /// <summary>Called after each frame is shown, on the window's thread.</summary>
    public Action<RaylibHost>? OnFrame { get; init; }

    /// <summary>Colour of the bars beside the letterboxed canvas, as 0xRRGGBB.</summary>
    public uint BarColor { get; init; } = 0x0B0F0D;
}

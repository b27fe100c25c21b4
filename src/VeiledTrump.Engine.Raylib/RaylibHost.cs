using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.Raylib.Drawing;
using VeiledTrump.Engine.Raylib.Input;
using VeiledTrump.Engine.Raylib.Painting;
using VeiledTrump.Engine.Raylib.Text;
using VeiledTrump.Engine.UI;
using RL = Raylib_cs.Raylib;

namespace VeiledTrump.Engine.Raylib;

/// <summary>
/// Runs an App in a native window: maps the window's input to the App's input in design pixels,
/// ticks it, and draws its object tree letterboxed at the window's real resolution.
/// One host (one window) at a time per process.
/// </summary>
public sealed class RaylibHost
{
    private readonly RaylibHostOptions _options;
    private bool _stopRequested;
    private string? _pendingShot;

    public RaylibHost(RaylibHostOptions? options = null) => _options = options ?? new RaylibHostOptions();

    /// <summary>Whether a window could be opened here at all (an X11 or Wayland display is set).</summary>
    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
        || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS();

    /// <summary>Frames shown so far in this run.</summary>
    public long FrameIndex { get; private set; }

    /// <summary>Virtual time step of the last frame, in seconds.</summary>
    public float LastDeltaTime { get; private set; }

    /// <summary>Where the last screenshot went, or null.</summary>
    public string? ScreenshotSaved { get; private set; }

    /// <summary>Current window size in logical pixels and the framebuffer pixels per logical pixel.</summary>
    public Vector2 WindowSize { get; private set; }
    public float PixelRatio { get; private set; } = 1f;

    /// <summary>Ends the run after the current frame.</summary>
    public void RequestStop() => _stopRequested = true;

    /// <summary>Saves the next frame drawn to a PNG file (absolute path).</summary>
    public void RequestScreenshot(string path) => _pendingShot = Path.GetFullPath(path);

    /// <summary>Opens the window, runs until it is closed, the App quits, or a limit of the options is reached; then closes it.</summary>
    public void Run(App app)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (_options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        if (_options.VSync) flags |= ConfigFlags.VSyncHint;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(flags);
        RL.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!RL.IsWindowReady() && (flags & ConfigFlags.Msaa4xHint) != 0)
        {
            // Some displays offer no multisampled visual; a window without it beats no window.
            RL.SetConfigFlags(flags & ~ConfigFlags.Msaa4xHint);
            RL.InitWindow(_options.Width, _options.Height, _options.Title);
        }
        if (!RL.IsWindowReady()) throw new InvalidOperationException("Could not open a window.");
        // Escape belongs to the game (it closes panels), not to the window.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(320, 180);

        var renderer = new UiRenderer(new SpriteAtlas(app.Log), new TextRenderer(FontCache.FromSystem(app.Log)));
        string? shotPath = _options.ScreenshotPath != null ? Path.GetFullPath(_options.ScreenshotPath) : null;
        var bars = Canvas.C(Color32.Hex(_options.BarColor));
        var wall = Stopwatch.StartNew();
        try
        {
            while (!_stopRequested && !RL.WindowShouldClose() && !app.Platform.QuitRequested)
            {
                float dt = _options.FixedDeltaTime ?? MathF.Min(RL.GetFrameTime(), 0.1f);
                LastDeltaTime = dt;
                var box = Measure();
                using (app.Enter())
                {
                    ReadInput(app, box);
                    _options.BeforeTick?.Invoke(app);
                    app.Tick(dt);
                    renderer.Prepare(app);

                    RL.BeginDrawing();
                    RL.ClearBackground(bars);
                    renderer.Draw(app, box, PixelRatio);
                    UiRenderer.DrawBars(box, bars);
                    bool due = shotPath != null && app.Time.time + 1e-9 >= _options.ScreenshotAtSeconds;
                    if (due) { Capture(shotPath!); _stopRequested = true; }
                    if (_pendingShot != null) { Capture(_pendingShot); _pendingShot = null; }
                    RL.EndDrawing();
                }
                FrameIndex++;
                _options.OnFrame?.Invoke(this);
                if (_options.MaxFrames > 0 && FrameIndex >= _options.MaxFrames) break;
                if (_options.MaxWallSeconds > 0 && wall.Elapsed.TotalSeconds >= _options.MaxWallSeconds) break;
            }
        }
        finally
        {
            renderer.Dispose();
            RL.CloseWindow();
        }
    }

    private Letterbox Measure()
    {
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        int rw = RL.GetRenderWidth();
        WindowSize = new Vector2(w, h);
        PixelRatio = w > 0 && rw > 0 ? (float)rw / w : 1f;
        return Letterbox.Fit(w, h);
    }

    private static void ReadInput(App app, Letterbox box)
    {
        var input = app.Input;
        var p = box.ToDesign(RL.GetMousePosition());
        input.MovePointer(p);
        if (RL.IsMouseButtonPressed(MouseButton.Left)) input.PointerDown(p);
        if (RL.IsMouseButtonReleased(MouseButton.Left)) input.PointerUp(p);

        var table = KeyMap.Table;
        for (int i = 0; i < table.Length; i++)
        {
            var (w, g) = table[i];
            if (RL.IsKeyPressed(w)) input.KeyDown(g);
            else if (KeyMap.Repeats(g) && RL.IsKeyPressedRepeat(w)) { input.KeyUp(g); input.KeyDown(g); }
            if (RL.IsKeyReleased(w)) input.KeyUp(g);
        }
        if (RL.IsKeyPressed(KeyboardKey.F11)) app.Platform.ToggleFullscreen();

        int cp;
        while ((cp = RL.GetCharPressed()) != 0)
            if (cp is > 0 and < 0xD800 or > 0xDFFF and < 0x10000) input.TypeChar((char)cp);
    }

    private void Capture(string path)
    {
        // Read the back buffer before it is swapped; written where asked, not in the working folder.
        Rlgl.DrawRenderBatchActive();
        var img = RL.LoadImageFromScreen();
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        bool ok = RL.ExportImage(img, path);
        RL.UnloadImage(img);
        if (ok) ScreenshotSaved = path;
    }
}

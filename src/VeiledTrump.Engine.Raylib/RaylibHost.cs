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

    /// <summary>
    /// Starts loading the window's native libraries in the background (call first thing when a window will open): the
    /// window then finds them loaded.
    /// </summary>
    public static void LoadNativeAhead()
    {
        if (HasDisplay) GlDriverPin.PinAhead();
    }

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

    /// <summary>Frames actually drawn and presented (a still screen skips drawing; see <see cref="RaylibHostOptions.SkipStillFrames"/>).</summary>
    public long DrawnFrames { get; private set; }

    /// <summary>The frame rate real-time runs are held to: the display's refresh rate, else 60.</summary>
    public int TargetFps { get; private set; } = 60;

    /// <summary>Opens the window, runs until it is closed, the App quits, or a limit of the options is reached; then closes it.</summary>
    public void Run(App app) => Run(Task.FromResult(app));

    /// <summary>
    /// As <see cref="Run(App)"/>, for an App still being made on a worker: the window opens meanwhile, and the App is
    /// waited for once it is open (an error making it comes out of here).
    /// </summary>
    public void Run(Task<App> making)
    {
        // The font look-ups run while the window opens.
        var fontFiles = FontFiles.LookUpAsync();
        // So are the faces the first frame drew with last time.
        var ahead = _options.FaceListPath is { } list ? FacesAhead.Start(fontFiles, list, FontCache.BaseCodepoints) : null;
        // The first scene is built while the window opens: neither waits for the other.
        var early = _options.WhileWindowOpens is { } work ? Task.Run(work) : Task.CompletedTask;
        JitWarmUp.Start();
        ConfigFlags flags;
        bool software;
        string gl;
        App app;
        try
        {
            OpenWindow(out flags, out software, out gl);
        }
        catch
        {
            ahead?.Dispose();
            throw;
        }
        try
        {
            app = making.GetAwaiter().GetResult();
            early.GetAwaiter().GetResult();
        }
        catch
        {
            RL.CloseWindow();
            ahead?.Dispose();
            throw;
        }
        app.Log.Log("Window: " + _options.Width + "x" + _options.Height + ", GL " + gl);
        // The fonts take the faces made ahead, and free them.
        Loop(app, fontFiles.Result, ahead, flags, software);
    }

    /// <summary>Opens the window with the options' size and this display's best flags; throws when it cannot.</summary>
    private void OpenWindow(out ConfigFlags flags, out bool software, out string gl)
    {
        flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        software = SoftwareGl.Likely();
        if (_options.Msaa && !software) flags |= ConfigFlags.Msaa4xHint;
        if (_options.VSync) flags |= ConfigFlags.VSyncHint;
        if (!X11Display.Answers())
            throw new WindowUnavailableException($"Could not open a window on display {Environment.GetEnvironmentVariable("DISPLAY")}: is its server running?");
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(flags);
        GlDriverPin.WindowOpens();
        RL.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!RL.IsWindowReady() && (flags & ConfigFlags.Msaa4xHint) != 0)
        {
            // Some displays offer no multisampled visual; a window without it beats no window.
            RL.SetConfigFlags(flags & ~ConfigFlags.Msaa4xHint);
            RL.InitWindow(_options.Width, _options.Height, _options.Title);
        }
        if (!RL.IsWindowReady())
        {
            string display = Environment.GetEnvironmentVariable("DISPLAY") ?? Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") ?? "";
            throw new WindowUnavailableException(display.Length > 0
                ? $"Could not open a window on display {display}: is its server running?"
                : "Could not open a window.");
        }
        // Pinned once the window has loaded them (when they were not loaded ahead): then it costs nothing.
        GlDriverPin.Pin();
        gl = GlInfo.Describe();
        // Clicks too short for the window library to see (press and release between two frames) are counted here.
        _rawButtons = RawButtons.Shared;
        // Escape belongs to the game (it closes panels), not to the window.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(320, 180);

        // Real-time runs are held to the display's rate (a software GL or a driver without vsync would otherwise
        // draw as fast as it can); fixed-step runs (tests, benchmarks, screenshots) go as fast as they can.
        bool realTime = _options.FixedDeltaTime == null;
        if (realTime && _options.CapFrames)
        {
            int hz = RL.GetMonitorRefreshRate(RL.GetCurrentMonitor());
            TargetFps = hz is >= 30 and <= 500 ? hz : 60;
            RL.SetTargetFPS(TargetFps);
        }
    }

    private void Loop(App app, FontFiles files, FacesAhead? ahead, ConfigFlags flags, bool software)
    {
        bool realTime = _options.FixedDeltaTime == null;
        bool skipStill = realTime && _options.SkipStillFrames;
        var fonts = new FontCache(files, app.Log, ahead);
        var renderer = new UiRenderer(new SpriteAtlas(app.Log, files), new TextRenderer(fonts))
        {
            FeltByBlit = (flags & ConfigFlags.Msaa4xHint) == 0,
            // Mesa's software GL copies its back buffer to the window and keeps it; a GPU's swap chain does not.
            Partial = software && (flags & ConfigFlags.Msaa4xHint) == 0 && _options.DrawChangedOnly,
        };
        string? shotPath = _options.ScreenshotPath != null ? Path.GetFullPath(_options.ScreenshotPath) : null;
        var bars = Canvas.C(Color32.Hex(_options.BarColor));
        var wall = Stopwatch.StartNew();
        var frameClock = Stopwatch.StartNew();
        double lastDrawn = -1;
        int lastPicture = 0;
        bool still = false;
        try
        {
            while (!_stopRequested && !RL.WindowShouldClose() && !app.Platform.QuitRequested)
            {
                float dt = _options.FixedDeltaTime ?? (float)Math.Min(frameClock.Elapsed.TotalSeconds, 0.1);
                frameClock.Restart();
                LastDeltaTime = dt;
                var box = Measure();
                bool drawn;
                using (app.Enter())
                {
                    bool input = ReadInput(app, box);
                    _options.BeforeTick?.Invoke(app);
                    app.Tick(dt);
                    // Pictures are painted from the second frame on, so the first frame shows at once; pictures not yet shown
                    // are painted ahead, several per still frame and one per moving frame, so that none is first painted
                    // when a card turns up mid-hand.
                    int picture = renderer.Prepare(app, paint: FrameIndex > 0, aheadBudgetMs: still ? AheadBudgetMs : MovingAheadBudgetMs);

                    bool due = shotPath != null && app.Time.time + 1e-9 >= _options.ScreenshotAtSeconds;
                    double now = wall.Elapsed.TotalSeconds;
                    drawn = !skipStill || FrameIndex < 2 || input || due || _pendingShot != null || picture != lastPicture
                        || RL.IsWindowResized() || now - lastDrawn >= StillRedrawSeconds;
                    still = picture == lastPicture && !input;
                    lastPicture = picture;
                    if (drawn)
                    {
                        lastDrawn = now;
                        RL.BeginDrawing();
                        if (!renderer.DrawChanged(app, box, PixelRatio, bars))
                        {
                            RL.ClearBackground(bars);
                            renderer.Draw(app, box, PixelRatio);
                            UiRenderer.DrawBars(box, bars);
                        }
                        if (due) { Capture(shotPath!); _stopRequested = true; }
                        if (_pendingShot != null) { Capture(_pendingShot); _pendingShot = null; }
                        RL.EndDrawing();
                        if (FrameIndex == 0) ahead?.Keep(fonts.Made);
                        DrawnFrames++;
                    }
                }
                if (!drawn)
                {
                    // Nothing on screen would change: look at the input and sleep out the frame instead of drawing it.
                    RL.PollInputEvents();
                    double left = 1.0 / TargetFps - frameClock.Elapsed.TotalSeconds;
                    if (left > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(left));
                }
                FrameIndex++;
                if (FrameIndex == 2) JitWarmUp.StartScenes(app);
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

    /// <summary>Time a still frame may spend painting pictures ahead of need.</summary>
    private const double AheadBudgetMs = 8;

    /// <summary>A frame that moves paints one picture ahead (the least <see cref="SpriteAtlas.PaintAhead"/> paints).</summary>
    private const double MovingAheadBudgetMs = 0.001;

    /// <summary>A still screen is drawn again this often anyway, so a window uncovered by another shows its picture.</summary>
    private const double StillRedrawSeconds = 2;

    private Letterbox Measure()
    {
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        int rw = RL.GetRenderWidth();
        WindowSize = new Vector2(w, h);
        PixelRatio = w > 0 && rw > 0 ? (float)rw / w : 1f;
        return Letterbox.Fit(w, h);
    }

    /// <summary>Maps this frame's window input to the App's; true when a button, key or character came (not a mere move).</summary>
    private RawButtons? _rawButtons;
    private readonly HashSet<KeyboardKey> _seenPressed = new();

    private bool ReadInput(App app, Letterbox box)
    {
        var input = app.Input;
        var mouse = RL.GetMousePosition();
        var p = box.ToDesign(mouse);
        input.MovePointer(p);
        bool any = false;
        bool pressed = RL.IsMouseButtonPressed(MouseButton.Left), released = RL.IsMouseButtonReleased(MouseButton.Left);
        if (pressed) { input.PointerDown(p); any = true; }
        if (released) { input.PointerUp(p); any = true; }
        // A press and its release within one frame leave the window library's button state as it was: the X server's
        // own record of them still makes the click, when it happened over this window.
        bool down = RL.IsMouseButtonDown(MouseButton.Left);
        if (_rawButtons != null && _rawButtons.MissedClick(pressed, released, down)
            && RL.IsWindowFocused() && mouse.X >= 0 && mouse.Y >= 0 && mouse.X < RL.GetScreenWidth() && mouse.Y < RL.GetScreenHeight())
        {
            input.Click(p);
            any = true;
        }

        var table = KeyMap.Table;
        for (int i = 0; i < table.Length; i++)
        {
            var (w, g) = table[i];
            if (RL.IsKeyPressed(w)) { input.KeyDown(g); any = true; }
            else if (KeyMap.Repeats(g) && RL.IsKeyPressedRepeat(w)) { input.KeyUp(g); input.KeyDown(g); any = true; }
            if (RL.IsKeyReleased(w)) { input.KeyUp(g); any = true; }
        }
        bool fullscreen = RL.IsKeyPressed(KeyboardKey.F11);
        // A key pressed and released between two frames leaves the window library's key state as it was; its queue of
        // presses still has it, so it still makes a key press (and a key let go and pressed again, a new press).
        int queued;
        _seenPressed.Clear();
        while ((queued = RL.GetKeyPressed()) != 0)
        {
            var w = (KeyboardKey)queued;
            var g = KeyMap.ToGame(w);
            if (g == Key.None) continue;
            // The first queued press of a key the state reported as pressed this frame is that press.
            if (RL.IsKeyPressed(w) && _seenPressed.Add(w)) continue;
            if (RL.IsKeyDown(w)) { input.KeyUp(g); input.KeyDown(g); }
            else { input.KeyDown(g); input.KeyUp(g); }
            if (g == Key.F11) fullscreen = true;
            any = true;
        }
        if (fullscreen) { app.Platform.ToggleFullscreen(); any = true; }

        int cp;
        while ((cp = RL.GetCharPressed()) != 0)
        {
            any = true;
            if (cp is > 0 and < 0xD800 or > 0xDFFF and < 0x10000) input.TypeChar((char)cp);
        }
        return any;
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

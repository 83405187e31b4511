using Korvantis.Engine.Automation;
using Korvantis.Engine.Rendering;
using Korvantis.Engine.UI;

namespace Korvantis.Engine.Hosts.Raylib;

using Raylib_cs;
using Rl = Raylib_cs.Raylib;

/// <summary>Settings of the window host.</summary>
public sealed class RaylibHostOptions
{
    /// <summary>Window width in pixels at start.</summary>
    public int Width { get; set; } = 1280;
    /// <summary>Window height in pixels at start.</summary>
    public int Height { get; set; } = 720;
    /// <summary>Window title.</summary>
    public string Title { get; set; } = "Korvantis";
    /// <summary>Wait for the display's refresh before presenting.</summary>
    public bool VSync { get; set; }

    /// <summary>Go full screen as the window opens, before its first frame.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>The quality preset: 4× multisampling for smooth edges and the sun's shadows at <see cref="GraphicsQuality.High"/>, and at <see cref="GraphicsQuality.Auto"/> unless OpenGL is drawn in software (there each costs a large part of the frame).</summary>
    public GraphicsQuality Quality { get; set; } = GraphicsQuality.Auto;

    /// <summary>
    /// Advance the game by a fixed 1/target-rate per frame instead of the measured frame time
    /// (scripts and screenshots, so they show the same moment on any machine).
    /// </summary>
    public bool FixedStep { get; set; }

    /// <summary>Draw as fast as possible whatever frame rate the world asks for (benchmarks).</summary>
    public bool Uncapped { get; set; }

    /// <summary>Sun shadows on or off whatever the preset; null leaves them to <see cref="Quality"/>.</summary>
    public bool? Shadows { get; set; }

    /// <summary>
    /// A line drawn on the backdrop as the window's first frame, as soon as it opens and before the
    /// shaders are built, to show while the first scene is built (where the start-up screen shows its
    /// subtitle); null draws no card.
    /// </summary>
    public string? StartCard { get; set; }

    /// <summary>Folder holding fonts/ and textures/ (default: assets beside the program).</summary>
    public string? AssetsFolder { get; set; }
}

/// <summary>
/// Runs a world in a native window: 1280×720 by default and resizable, F11 or Alt+Enter for full
/// screen, the world's target frame rate, VSync as a setting. Each frame it copies the window's input
/// into the world, runs the frame (which draws through <see cref="RaylibRenderer"/>) and presents
/// it. Closing the window ends the run with the saved values committed. F3 shows the frame-time
/// overlay (frames a second, median and 99th-percentile frame, bytes allocated a frame).
/// Needs a display: check <see cref="DisplayAvailable"/> first (raylib aborts the process without one).
/// </summary>
public sealed class RaylibHost : IFrameDriver, IScriptStepSource, IWindowDisplay, IDisposable
{
    private readonly RaylibHostOptions _options;
    private readonly UiInput _ui = new();
    private readonly Action _processUi;
    private int _appliedFps = -1;
    private bool _vsync;
    private bool _closed;
    private readonly FrameTimeRecorder _overlayTimes = new(1024);
    private bool _overlayOn;

    /// <summary>Opens the window for <paramref name="world"/> and makes the window renderer the world's.</summary>
    public RaylibHost(GameWorld world, RaylibHostOptions? options = null)
    {
        World = world;
        _options = options ?? new RaylibHostOptions();
        if (!DisplayAvailable) throw new InvalidOperationException("no display to open a window on (DISPLAY is not set)");
        _vsync = _options.VSync;
        Rl.SetTraceLogLevel(TraceLogLevel.Error);
        var assets = _options.AssetsFolder ?? Path.Combine(AppContext.BaseDirectory, "assets");
        var fonts = RaylibRenderer.StartFonts(assets); // rasterised while the window opens
        var cardFace = _options.StartCard is { } cardLine ? StartCardPainter.Face(assets, cardLine) : null;
        OpenWindow(_options.Quality == GraphicsQuality.High);
        GlRenderer = GlInfo.Renderer();
        bool software = GlInfo.IsSoftware(GlRenderer);
        if (_options.Quality == GraphicsQuality.Auto && !software)
        {
            // multisampling is chosen before the window exists, the renderer is known only after
            Rl.CloseWindow();
            OpenWindow(true);
        }
        Antialiasing = QualityPreset.Antialiasing(_options.Quality, software);
        var shading = QualityPreset.Shading(_options.Quality, software);
        // the sun's shadow pass costs about what smoothing does, so the preset switches both
        Shadows = _options.Shadows ?? Antialiasing;
        Log.Info("window: OpenGL renderer \"" + GlRenderer + "\", anti-aliasing " + (Antialiasing ? "4x" : "off") + ", sun shadows " + (Shadows ? "on" : "off")
                 + ", lighting " + (shading == ShadingPath.PerVertex ? "per vertex" : "per pixel"));
        Rl.SetWindowMinSize(320, 180);
        Rl.SetExitKey(KeyboardKey.Null); // Esc belongs to the game (back, pause)
        ApplyFrameRate();
        if (_options.Fullscreen) ToggleFullscreen();
        if (_options.StartCard is { } line && cardFace is not null)
        {
            StartCardPainter.Draw(cardFace, line);
            cardFace.Unload();
            _startCardShown = true;
            LogSinceStart("first frame drawn {0:0} ms after the process started (the start card)");
        }
        // the map is made only while the world's settings ask for shadows (the display settings may turn them on later)
        Renderer = new RaylibRenderer(assets, shading, fonts) { ShadowMapSize = ShadowMapTexels };
        world.Graphics.shadows = Shadows ? ShadowQuality.High : ShadowQuality.Off;
        world.Renderer = Renderer;
        world.Window = this;
        _processUi = () => _ui.Process(World);
        world.BeforeRender += _processUi;
    }

    private void OpenWindow(bool multisample)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (multisample) flags |= ConfigFlags.Msaa4xHint;
        if (_options.VSync) flags |= ConfigFlags.VSyncHint;
        Rl.SetConfigFlags(flags);
        Rl.InitWindow(Math.Max(320, _options.Width), Math.Max(180, _options.Height), _options.Title);
    }

    /// <summary>The OpenGL renderer string of the window ("" when it could not be read).</summary>
    public string GlRenderer { get; }

    /// <summary>Whether the window was opened with 4× multisampling.</summary>
    public bool Antialiasing { get; }

    /// <summary>Whether the sun casts shadows (the preset's choice, or <see cref="RaylibHostOptions.Shadows"/>).</summary>
    public bool Shadows { get; }

    /// <summary>Texels along a side of the sun's shadow map when shadows are on.</summary>
    public const int ShadowMapTexels = 2048;

    /// <summary>
    /// Scripts run in the window get `screenshot FILE` and `window WIDTH HEIGHT` (resize, for layout
    /// checks at other sizes).
    /// </summary>
    public void AddStepsTo(ScriptRunner runner)
    {
        runner.AddStep("screenshot", (_, t) => t.Length < 2 ? "screenshot needs a file name" : Screenshot(t[1]));
        runner.AddStep("window", (_, t) =>
        {
            if (t.Length < 3 || !int.TryParse(t[1], out int w) || !int.TryParse(t[2], out int h) || w < 320 || h < 180)
                return "window needs a width and a height of at least 320 x 180";
            Rl.SetWindowSize(w, h);
            Step();
            return null;
        });
    }

    /// <summary>Whether a window can be opened here (an X or Wayland display is named).</summary>
    public static bool DisplayAvailable
        => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
           || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <inheritdoc/>
    public GameWorld World { get; }
    /// <summary>The renderer that draws the world into this window.</summary>
    public RaylibRenderer Renderer { get; }
    /// <summary>Mouse and touch input on the UI canvas, copied into the world each frame.</summary>
    public UiInput Ui => _ui;

    /// <inheritdoc/>
    public float FrameTime => 1f / Math.Max(1, World.Time.targetFrameRate > 0 ? World.Time.targetFrameRate : 60);

    /// <summary>Wait for the display's refresh before presenting.</summary>
    public bool VSync
    {
        get => _vsync;
        set
        {
            if (_vsync == value) return;
            _vsync = value;
            if (value) Rl.SetWindowState(ConfigFlags.VSyncHint);
            else Rl.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    /// <summary>Whether the window was closed (by the player or by <see cref="Dispose"/>).</summary>
    public bool CloseRequested => _closed || Rl.WindowShouldClose();

    private void ApplyFrameRate()
    {
        int fps = _options.Uncapped ? 0 : World.Time.targetFrameRate;
        if (fps == _appliedFps) return;
        _appliedFps = fps;
        Rl.SetTargetFPS(fps > 0 ? fps : 0);
    }

    private bool _focusSeen;

    // The window's focus, as the world hears it. Until the window has had the focus once (a display
    // without a window manager never gives it) nothing is reported, so the game is not told it went
    // to the background when it never came to the front.
    private void ReportFocus()
    {
        bool focused = Rl.IsWindowFocused();
        _focusSeen |= focused;
        if (_focusSeen) World.SetFocus(focused);
    }

    /// <summary>One frame: window keys, input, the world's frame (drawing included), present.</summary>
    public void Step()
    {
        if (Rl.IsKeyPressed(KeyboardKey.F11)
            || (Rl.IsKeyPressed(KeyboardKey.Enter) && (Rl.IsKeyDown(KeyboardKey.LeftAlt) || Rl.IsKeyDown(KeyboardKey.RightAlt))))
            ToggleFullscreen();
        if (Rl.IsKeyPressed(KeyboardKey.F3)) ToggleOverlay();
        ApplyFrameRate();
        ReportFocus();
        RaylibInput.Read(World.Input);
        float dt = _options.FixedStep ? FrameTime : Math.Clamp(Rl.GetFrameTime(), 0f, 0.25f);
        Renderer.Presented = false;
        World.Frame(dt);
        if (!Renderer.Presented)
        {
            // the world's renderer was swapped out: keep the window alive anyway
            Rl.BeginDrawing();
            Rl.ClearBackground(new Raylib_cs.Color(12, 20, 38, 255));
            Rl.EndDrawing();
        }
        if (_overlayOn) UpdateOverlay();
        if (!_firstFrameReported) ReportFirstFrame();
    }

    private bool _firstFrameReported, _startCardShown;

    // launch time as the player sees it: from the process starting to the first picture on screen
    private void ReportFirstFrame()
    {
        _firstFrameReported = true;
        LogSinceStart(_startCardShown ? "first frame of the scene drawn {0:0} ms after the process started" : "first frame drawn {0:0} ms after the process started");
    }

    private static void LogSinceStart(string format)
    {
        var started = System.Diagnostics.Process.GetCurrentProcess().StartTime;
        Log.Info("window: " + string.Format(System.Globalization.CultureInfo.InvariantCulture, format, (DateTime.Now - started).TotalMilliseconds));
    }

    private void ToggleOverlay()
    {
        _overlayOn = !_overlayOn;
        Renderer.Overlay = _overlayOn ? "frame times: measuring…" : null;
        _overlayTimes.Restart();
    }

    // the text changes twice a second, so the overlay's own allocation stays out of the figures it shows
    private void UpdateOverlay()
    {
        _overlayTimes.FrameDone();
        if (_overlayTimes.ElapsedSeconds < 0.5) return;
        var s = _overlayTimes.Summarise();
        Renderer.Overlay = string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{s.Fps:0.0} fps  p50 {s.P50Ms:0.00} ms  p99 {s.P99Ms:0.00} ms  {s.AllocBytesPerFrame:0} B/frame  {Renderer.DrawCalls} draws");
        _overlayTimes.Restart();
    }

    /// <inheritdoc/>
    public bool Fullscreen
    {
        get => Rl.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set { if (value != Fullscreen) ToggleFullscreen(); }
    }

    bool IWindowDisplay.VSync { get => VSync; set => VSync = value; }

    /// <inheritdoc/>
    public (int Width, int Height) Size => (Rl.GetScreenWidth(), Rl.GetScreenHeight());

    /// <inheritdoc/>
    public (int Width, int Height) ScreenSize
    {
        get
        {
            int m = Rl.GetCurrentMonitor();
            return (Rl.GetMonitorWidth(m), Rl.GetMonitorHeight(m));
        }
    }

    /// <inheritdoc/>
    public void Resize(int width, int height)
    {
        Fullscreen = false;
        var (sw, sh) = ScreenSize;
        if (sw > 0) width = Math.Min(width, sw);
        if (sh > 0) height = Math.Min(height, sh);
        Rl.SetWindowSize(Math.Max(320, width), Math.Max(180, height));
    }

    /// <summary>Switches between a window and full screen (F11, Alt+Enter).</summary>
    public void ToggleFullscreen()
    {
        // borderless full screen keeps the desktop's video mode (no flicker, alt-tab friendly)
        Rl.ToggleBorderlessWindowed();
    }

    /// <summary>Runs until the window is closed or the game quits.</summary>
    public void Run()
    {
        while (!CloseRequested && !World.QuitRequested) Step();
    }

    /// <summary>Saves the next frame to <paramref name="path"/>; null on success, else why it failed.</summary>
    public string? Screenshot(string path)
    {
        Renderer.RequestScreenshot(path);
        Step();
        if (Renderer.ScreenshotPending) return "the frame was not drawn";
        return Renderer.LastScreenshotError;
    }

    /// <summary>
    /// Runs until <paramref name="atSeconds"/> of unscaled game time have passed, saves a screenshot
    /// and returns null, or the reason it could not.
    /// </summary>
    public string? RunAndScreenshot(string path, float atSeconds)
    {
        while (World.Time.unscaledTime + 1e-4f < atSeconds)
        {
            if (CloseRequested || World.QuitRequested) return "the window closed before " + atSeconds + " s";
            Step();
        }
        return Screenshot(path);
    }

    /// <summary>Commits the world's saved values and closes the window.</summary>
    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        World.BeforeRender -= _processUi;
        if (ReferenceEquals(World.Window, this)) World.Window = null;
        World.Shutdown();
        if (ReferenceEquals(World.Renderer, Renderer)) World.Renderer = null;
        Rl.CloseWindow();
    }
}

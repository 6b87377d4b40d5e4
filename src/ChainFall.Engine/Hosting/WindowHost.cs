using System.Globalization;
using ChainFall.Engine.Rendering;
using ChainFall.Engine.Rendering.Gpu;
using Raylib_cs;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Hosting;

/// <summary>
/// A real window driving the frame loop: one <see cref="GameRuntime.Step"/> per frame, at the runtime's
/// target frame rate. In the Render phase it begins drawing at order −10000, draws the 3D scene at 0
/// (the UI draws on top at 1000) and ends drawing, taking any screenshot, at 10000. It keeps the
/// runtime's <see cref="Screen"/> at the window size and reports focus changes to <see cref="WindowFocus"/>.
/// One window can be open at a time per process; it must be used from the thread that opened it.
/// </summary>
public sealed class WindowHost : IDisposable
{
    public const int BeginDrawingOrder = -10000;
    public const int SceneOrder = 0;
    public const int UiOrder = 1000;
    public const int EndDrawingOrder = 10000;

    private static int _openCount;

    private readonly WindowOptions _options;
    private readonly SceneRenderer _renderer;
    private readonly List<IDisposable> _hooks = new();
    private readonly WindowFocus _focus;
    private string? _pendingScreenshot;
    private bool _closeAfterScreenshot;
    private bool _screenshotRunFailed;
    private bool _disposed;
    private int _appliedFrameRate = int.MinValue;
    // The window's place and size while it is not full screen: what a toggle back restores and what is kept.
    private ((int X, int Y) At, int Width, int Height) _windowed;
    private const int PlacementSteadyFrames = 30;
    private WindowPlacement? _kept, _pendingPlacement;
    private int _placementSteadyFrames;

    /// <summary>
    /// Opens the window. Throws <see cref="NoDisplayException"/> when no display is reachable; when the
    /// graphics library fails to start its window after the display answered, the process exits with
    /// code 2 and says why (the library would crash otherwise).
    /// </summary>
    public WindowHost(GameRuntime runtime, WindowOptions? options = null)
    {
        Runtime = runtime;
        _options = options ?? new WindowOptions();
        if (WindowDisplay.Problem() is { } problem) throw new NoDisplayException(problem);
        if (Interlocked.Increment(ref _openCount) != 1)
        {
            Interlocked.Decrement(ref _openCount);
            throw new InvalidOperationException("a window is already open in this process; close it first");
        }

        var flags = _options.Antialias ? ConfigFlags.Msaa4xHint : 0;
        if (_options.Resizable) flags |= ConfigFlags.ResizableWindow;
        try { NativeWindow.Open(_options.Width, _options.Height, _options.Title, flags, runtime.Log); }
        catch
        {
            Interlocked.Decrement(ref _openCount);
            throw;
        }
        Raylib.SetWindowMinSize(160, 240);
        Raylib.SetExitKey(KeyboardKey.Null);
        if (_options.Position is { } at) Raylib.SetWindowPosition(at.X, at.Y);
        _windowed = (_options.Position ?? WindowPosition(), _options.Width, _options.Height);
        if (_options.Fullscreen) EnterFullscreen();

        Screen = Screen.Of(runtime);
        View = new WindowView(_options.ContentAspect);
        runtime.SetService(View);
        FitView();
        Screen.Dpi = Screen.DefaultDpi * Raylib.GetWindowScaleDPI().X;
        _focus = WindowFocus.Of(runtime);
        try { _renderer = new SceneRenderer(runtime); }
        catch
        {
            NativeWindow.Close();
            Interlocked.Decrement(ref _openCount);
            throw;
        }
        runtime.SetService(this);

        _hooks.Add(runtime.Hook(FramePhase.Input, PollWindow, -10000));
        // After the keyboard's reading, so a press of this frame toggles in this frame.
        _hooks.Add(runtime.Hook(FramePhase.Input, ToggleFullscreenOnKey, Input.KeyboardInput.InputOrder + 1));
        _hooks.Add(runtime.Hook(FramePhase.Render, BeginFrame, BeginDrawingOrder));
        _hooks.Add(runtime.Hook(FramePhase.Render, DrawScene, SceneOrder));
        _hooks.Add(runtime.Hook(FramePhase.Render, EndFrame, EndDrawingOrder));
        // The UI overlay (mouse as pointer, drawing at UiOrder) and the audio device live with the window.
        _hooks.Add(UI.Drawing.WindowUi.Install(runtime));
        _hooks.Add(Audio.RaylibAudioPlayer.Install(runtime));

        if (_options.ScreenshotPath is not null) { _closeAfterScreenshot = true; }
    }

    public GameRuntime Runtime { get; }
    public Screen Screen { get; }
    /// <summary>Where in the window the game draws.</summary>
    public WindowView View { get; }
    /// <summary>
    /// While true the 3D scene is not drawn, only what the UI draws over the cleared window: for a screen that
    /// covers the whole window opaquely (a splash while the game loads), under which none of the scene would show.
    /// </summary>
    public bool SceneCovered { get; set; }

    /// <summary>Draw calls and instances of the last frame.</summary>
    public RenderStats Stats => _renderer.Stats;

    /// <summary>The window's GPU copies of textures and meshes, shared with the UI overlay.</summary>
    internal GpuResources Gpu => _renderer.Gpu;
    /// <summary>False once the window was asked to close (its close button, or a screenshot run finished).</summary>
    public bool IsOpen { get; private set; } = true;

    /// <summary>Raised with the path of every screenshot saved.</summary>
    public event Action<string>? ScreenshotSaved;

    /// <summary>Raised with a message naming the file when a screenshot could not be saved.</summary>
    public event Action<string>? ScreenshotFailed;

    /// <summary>
    /// Runs frames until the window closes; returns the exit code: 0, or 1 when the screenshot a
    /// screenshot run was opened for could not be saved.
    /// </summary>
    public int Run()
    {
        while (Frame()) { }
        return _screenshotRunFailed ? 1 : 0;
    }

    /// <summary>
    /// Asked when the window's close button is pressed: false keeps the window open (a tool with unsaved
    /// work asks the user first, and closes itself once answered). Without it the window closes.
    /// </summary>
    public Func<bool>? CloseRequested { get; set; }

    /// <summary>Lets <see cref="Run"/> end after this frame, as the close button would.</summary>
    public void Close() => IsOpen = false;

    /// <summary>Runs one frame; false when the window is closing.</summary>
    public bool Frame()
    {
        if (_disposed || !IsOpen) return false;
        ApplyFrameRate();
        float dt = _options.FixedFrameTime > 0f ? _options.FixedFrameTime : Raylib.GetFrameTime();
        if (Runtime.Time.FrameCount == 0 && dt <= 0f) dt = 1f / Math.Max(1, Runtime.Time.TargetFrameRate);
        if (_closeAfterScreenshot && _pendingScreenshot is null && Runtime.Time.FrameCount + 1 >= _options.ScreenshotFrames)
            _pendingScreenshot = _options.ScreenshotPath;
        Runtime.Step(dt);
        if (_closeAfterScreenshot && Runtime.Time.FrameCount >= _options.ScreenshotFrames && _pendingScreenshot is null) IsOpen = false;
        if (Raylib.WindowShouldClose() && (CloseRequested?.Invoke() ?? true)) IsOpen = false;
        return IsOpen;
    }

    /// <summary>Saves a PNG of the next frame drawn to <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path) => _pendingScreenshot = path;

    private void ApplyFrameRate()
    {
        int rate = Runtime.Time.TargetFrameRate;
        if (rate == _appliedFrameRate) return;
        Raylib.SetTargetFPS(Math.Max(0, rate));
        _appliedFrameRate = rate;
    }

    private void PollWindow()
    {
        if (Raylib.IsWindowResized()) FitView();
        // A window stepping a fixed frame time plays a script (a test, a screenshot run) whose frames must
        // not hang on which window the display happens to focus; only a player's window stands still.
        if (_options.FixedFrameTime <= 0f) _focus.Report(Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized());
        KeepPlacement(now: false);
        if (Raylib.IsKeyPressed(KeyboardKey.F12) && _options.ScreenshotFolder is { } folder)
            _pendingScreenshot = Path.Combine(folder, "screenshot-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png");
    }

    /// <summary>True while the window fills its monitor.</summary>
    public bool IsFullscreen => Raylib.IsWindowFullscreen();

    /// <summary>Full screen to a window or back, as F11 and Alt+Enter do; the window comes back where and as big as it was.</summary>
    public void ToggleFullscreen()
    {
        if (Raylib.IsWindowFullscreen())
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(_windowed.Width, _windowed.Height);
            Raylib.SetWindowPosition(_windowed.At.X, _windowed.At.Y);
        }
        else
        {
            _windowed = (WindowPosition(), Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            EnterFullscreen();
        }
        FitView();
    }

    private static void EnterFullscreen()
    {
        int monitor = Raylib.GetCurrentMonitor();
        Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        Raylib.ToggleFullscreen();
    }

    private static (int X, int Y) WindowPosition()
    {
        var p = Raylib.GetWindowPosition();
        return ((int)p.X, (int)p.Y);
    }

    private void ToggleFullscreenOnKey()
    {
        var keys = Input.Keyboard.Of(Runtime);
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        int toggles = keys.TimesPressed(Input.Key.F11) + (alt ? keys.TimesPressed(Input.Key.Enter) : 0);
        for (int i = 0; i < toggles; i++) ToggleFullscreen();
    }

    // The player's window is kept as it was left: its windowed place and size, and whether it was full
    // screen. It is written once it has stayed the same for a moment after a change (not at every step of
    // a drag), and at the close, so a game that is killed keeps it too.
    private void KeepPlacement(bool now)
    {
        if (_options.PlacementFile is not { } file) return;
        var placement = CurrentPlacement();
        if (placement == _kept) { _placementSteadyFrames = 0; return; }
        if (placement != _pendingPlacement) { _pendingPlacement = placement; _placementSteadyFrames = 0; }
        if (!now && ++_placementSteadyFrames < PlacementSteadyFrames) return;
        if (placement.Save(file, Runtime.Log)) _kept = placement;
    }

    private WindowPlacement CurrentPlacement()
    {
        bool fullscreen = Raylib.IsWindowFullscreen();
        ((int X, int Y) At, int Width, int Height) windowed = fullscreen ? _windowed : (WindowPosition(), Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        return new WindowPlacement(windowed.At.X, windowed.At.Y, windowed.Width, windowed.Height, fullscreen);
    }

    private void FitView()
    {
        View.Layout(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
        Screen.Resize(View.Width, View.Height);
    }

    private void DrawScene()
    {
        if (!SceneCovered) _renderer.DrawScene();
    }

    private void BeginFrame()
    {
        Raylib.BeginDrawing();
        _renderer.Stats.BeginFrame();
        if (View.ContentAspect > 0f) Raylib.ClearBackground(Raylib_cs.Color.Black);
        View.Apply();
        View.Clear(new Raylib_cs.Color(20, 24, 32, 255));
    }

    private void EndFrame()
    {
        if (_pendingScreenshot is { } path)
        {
            _pendingScreenshot = null;
            SaveScreenshot(path);
        }
        Raylib.EndDrawing();
    }

    private void SaveScreenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportScreenshotFailure(path, $"screenshot not saved: cannot create the folder of '{path}': {e.Message}");
            return;
        }
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (!ok) { ReportScreenshotFailure(path, $"screenshot not saved: '{path}' could not be written"); return; }
        Runtime.Log.Write($"screenshot saved to {path}");
        ScreenshotSaved?.Invoke(path);
    }

    // A screenshot run exists to leave its picture behind; without it the run has failed.
    private void ReportScreenshotFailure(string path, string message)
    {
        if (_closeAfterScreenshot && path == _options.ScreenshotPath) _screenshotRunFailed = true;
        Runtime.Log.Write(message);
        ScreenshotFailed?.Invoke(message);
    }

    /// <summary>Closes the window and frees what it put on the GPU.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        IsOpen = false;
        KeepPlacement(now: true);
        foreach (var h in _hooks) h.Dispose();
        _hooks.Clear();
        _renderer.Dispose();
        NativeWindow.Close();
        Interlocked.Decrement(ref _openCount);
    }
}

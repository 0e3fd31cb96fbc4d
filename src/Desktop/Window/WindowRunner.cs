using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using SkyCrowd.Game;
using SkyCrowd.Platform;

namespace SkyCrowd.Desktop;

/// <summary>
/// Runs the game in a native window: the host on a real clock (a steady one when the run has a frame limit), drawn by <see cref="RaylibRenderBackend"/>, fed by
/// <see cref="WindowInput"/>. Esc pauses and resumes, F11 toggles full screen, F12 saves a screenshot into the data
/// folder, F3 shows the frame panel, F1 the developer panel, F5 rebuilds the runner's levels from their files
/// (as a change in the levels folder does) and F6 loads the current scene again. With a replay the recorded input drives the
/// game and the window's own is not fed to it. Closing the window (or reaching the frame limit) runs the quit hooks and closes the
/// stored settings.
/// </summary>
internal sealed class WindowRunner : IDisposable
{
    private readonly RunOptions _options;
    private readonly WindowInput _input;
    private readonly FrameStats _stats = new();
    private readonly HapticFlash _flash = new();
    private readonly DebugOverlay _overlay = new();
    private readonly DevPanel _devPanel = new();
    private GameSession? _session;
    private readonly Stopwatch _frameWatch = new();
    private GameHost? _host;
    private GpuResources? _resources;
    private UiFont? _font;
    private RaylibRenderBackend? _backend;
    private CanvasPainter? _canvas;
    private bool _paused;
    private bool _pendingScreenshot;
    private bool _reloadAsked;
    private int _appliedFps = int.MinValue;

    private WindowRunner(RunOptions options)
    {
        _options = options;
        _input = new WindowInput(pointer: !options.Autoplay);
    }

    /// <summary>
    /// Opens the window, plays until it is closed, the frame limit is reached or a stop signal comes, and reports how the
    /// run ended.
    /// </summary>
    public static RunReport Run(RunOptions options, StopSignals stop)
    {
        if (DisplayCheck.Problem() is { } problem) throw new WindowUnavailableException(problem);
        using var runner = new WindowRunner(options);
        return runner.Play(stop);
    }

    private RunReport Play(StopSignals stop)
    {
        // The data folder first: a folder another game holds ends the run before a window flashes open.
        // A run with a frame limit is a recording: it steps a steady 1/60 s a frame, so its pictures repeat run after run.
        GameClock clock = _options.FrameLimit != null ? new FixedClock(1.0 / 60.0) : new RealClock();
        var host = _host = _options.OpenHost(clock);
        var replaying = _options.Replay != null;
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint;
        if (_options.Fps == null) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(_options.Width, _options.Height, "SkyCrowd");
        if (!Raylib.IsWindowReady()) throw new WindowUnavailableException("No window could be opened (is a display available?).");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 320);

        _font = UiFont.Load();
        host.Logger.Info($"Window {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, font {_font.Source}");
        _resources = new GpuResources();
        host.Graphics.TextureReleased += _resources.Forget;
        _backend = new RaylibRenderBackend(_resources, _stats, _font);
        host.Graphics.Backend = _backend;
        _canvas = new CanvasPainter(_resources, _font, _stats);
        // A replay keeps the screen it recorded and its own input: the game sees what it saw then, whatever this window does.
        if (!replaying)
        {
            SyncScreen(host);
            host.FrameInput += _input.Feed;
        }
        host.Render += DrawScreenLayer;
        host.Haptics.Played += _flash.Pulse;
        using var sound = new SoundPlayer(host.Audio, host.Logger);

        var session = _session = GameSession.Start(host, _options.Session);
        foreach (var command in _options.Commands) session.RunCommand(command);
        if (_options.DevPanel) _devPanel.Toggle(host);
        using var watcher = LevelWatcher.Start(_options.LevelsFolder ?? LevelFileLoader.DefaultFolder, host.Logger);
        var frames = 0;
        var limit = session.Replayer?.Frames ?? _options.FrameLimit;
        while (!Raylib.WindowShouldClose() && !stop.Requested && (limit == null || frames < limit))
        {
            HandleWindowKeys(host, replaying);
            if (!replaying) SyncScreen(host);
            if (watcher?.TakeChange() == true || _reloadAsked) RequestLevelReload(host);
            ApplyFrameRate(host);
            _frameWatch.Restart();
            Raylib.BeginDrawing();
            _stats.Begin();
            _resources.Frame = frames;
            if (_paused)
            {
                host.Graphics.RenderFrame();
                DrawScreenLayer(host);
                DrawPaused(host);
            }
            else host.Step();
            sound.Update();
            frames++;
            if (frames == limit && _options.Screenshot != null) SaveScreenshot(host, _options.Screenshot);
            _resources.Sweep();
            Raylib.EndDrawing();
            _overlay.Measure(_frameWatch.Elapsed.TotalSeconds);
        }
        if (stop.Received is { } signal) host.Logger.Info("Stopping on " + signal + " after " + frames + " frames, as if the window were closed.");
        if (limit == null && _options.Screenshot != null) host.Logger.Info("The window was closed before a frame limit; no screenshot written.");

        session.FinishRecording();
        host.Quit();
        return RunReport.Of(session, frames);
    }

    private void HandleWindowKeys(GameHost host, bool replaying)
    {
        // Esc first lets a captured pointer go; only a free pointer pauses.
        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            if (host.Input.CursorLocked) host.Input.CursorLocked = false;
            else
            {
                _paused = !_paused;
                // A replay holds its frames without telling the game, which was never paused in the run recorded.
                if (!replaying)
                {
                    host.Pause(_paused);
                    _session?.InputRecorder?.NotePause(_paused);
                }
            }
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) _overlay.Visible = !_overlay.Visible;
        if (Raylib.IsKeyPressed(KeyboardKey.F12)) _pendingScreenshot = true;
        if (Raylib.IsKeyPressed(KeyboardKey.F1)) _devPanel.Toggle(host);
        if (Raylib.IsKeyPressed(KeyboardKey.F5)) _reloadAsked = true;
        if (Raylib.IsKeyPressed(KeyboardKey.F6)) host.LoadScene(host.Scene.BuildIndex);
        _devPanel.HandleMouse(_session!, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        _input.PointerBlocked = _devPanel.Visible;
    }

    /// <summary>After the cameras: the canvas, the haptic glow, the frame panel, and a pending F12 screenshot.</summary>
    private void DrawScreenLayer(GameHost host)
    {
        var dt = host.Time.UnscaledDeltaTime;
        var w = Raylib.GetRenderWidth();
        var h = Raylib.GetRenderHeight();
        _canvas!.Draw(host.Scene, h);
        _flash.Draw(dt, w, h);
        _overlay.Draw(_font!, _stats, host, dt);
        _devPanel.Draw(_font!, w, h);
        if (!_pendingScreenshot) return;
        _pendingScreenshot = false;
        var folder = host.DataFolderPath ?? Environment.CurrentDirectory;
        SaveScreenshot(host, Path.Combine(folder, "screenshot-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png"));
    }

    private static void SaveScreenshot(GameHost host, string path)
    {
        try
        {
            ScreenCapture.Save(path);
            host.Logger.Info("Screenshot written to " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            host.Logger.Error("Screenshot not written to " + path + ": " + e.Message);
        }
    }

    /// <summary>The runner's level reloader rebuilds the levels at its next start screen; other scenes have none.</summary>
    private void RequestLevelReload(GameHost host)
    {
        _reloadAsked = false;
        var reloader = host.Scene.FindObjectOfType<LevelReloader>();
        if (reloader != null) reloader.RequestReload();
        else host.Logger.Info("Levels are reloaded in the runner scene only.");
    }

    private void DrawPaused(GameHost host)
    {
        var w = Raylib.GetRenderWidth();
        var h = Raylib.GetRenderHeight();
        Raylib.DrawRectangle(0, 0, w, h, new Raylib_cs.Color(0, 0, 0, 110));
        var size = Math.Max(24f, h / 16f);
        var extent = _font!.Measure("Paused", size);
        _font.Draw("Paused", new System.Numerics.Vector2((w - extent.X) / 2f, (h - extent.Y) / 2f), size, new Raylib_cs.Color(255, 255, 255, 255));
        _overlay.Draw(_font, _stats, host, 0f);
    }

    private static void SyncScreen(GameHost host)
    {
        var screen = host.Screen;
        screen.SetSize(Math.Max(Raylib.GetRenderWidth(), 1), Math.Max(Raylib.GetRenderHeight(), 1));
        screen.Dpi = 96f * Raylib.GetWindowScaleDPI().X;
        screen.FullScreen = Raylib.IsWindowFullscreen() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        var monitor = Raylib.GetCurrentMonitor();
        var rate = Raylib.GetMonitorRefreshRate(monitor);
        if (rate > 0) screen.RefreshRate = rate;
        screen.Orientation = screen.Width > screen.Height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
    }

    /// <summary>--fps wins; otherwise the game's own target frame rate, or vertical sync alone.</summary>
    private void ApplyFrameRate(GameHost host)
    {
        var fps = _options.Fps ?? (host.Graphics.VSyncCount == 0 && host.Graphics.TargetFrameRate > 0 ? host.Graphics.TargetFrameRate : 0);
        if (fps == _appliedFps) return;
        _appliedFps = fps;
        Raylib.SetTargetFPS(fps);
    }

    public void Dispose()
    {
        _backend?.Dispose();
        _canvas?.Dispose();
        _resources?.Dispose();
        _font?.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
        _session?.Dispose();
        _host?.Dispose();
    }
}

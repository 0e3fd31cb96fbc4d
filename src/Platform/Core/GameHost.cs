namespace SkyCrowd.Platform;

/// <summary>
/// Runs one scene frame by frame. The order of a frame is fixed, and tests rely on it:
/// <list type="number">
/// <item>input is read for the frame (<see cref="InputState"/>, then the <see cref="FrameInput"/> feeders);</item>
/// <item>pending Start hooks run; the canvases are laid out and the event system turns pointers into user-interface
/// events (clicks, enter and exit, typed text); then, while the accumulator holds a physics step: FixedUpdate, the physics step with its
/// contact callbacks, and routines waiting for the physics step;</item>
/// <item>pending Start hooks; Update; routines waiting for a frame, for seconds or for a custom wait;</item>
/// <item>animators and clip players, then particle systems, advance by the frame's delta;</item>
/// <item>LateUpdate;</item>
/// <item>the canvases are laid out for the screen and cameras of this frame;</item>
/// <item>the render callback (the window draws here);</item>
/// <item>routines waiting for the end of the frame;</item>
/// <item>deferred destroys that are due;</item>
/// <item>a scene load asked for during the frame: the old scene is torn down and the new one built in edit mode;</item>
/// <item>the frame counter grows by one.</item>
/// </list>
/// A scene loaded at the end of a frame starts playing at the very start of the next one, before its input.
/// The window drives it with a <see cref="RealClock"/>; tests and the headless run use a <see cref="FixedClock"/>.
/// </summary>
public sealed class GameHost : IDisposable
{
    private const int MaxFixedStepsPerFrame = 16;
    private double _accumulator;
    private bool _disposed;
    private SceneEntry? _pendingLoad;
    private bool _pendingWake;
    private Action? _wake;
    private DataFolderLock? _folderLock;

    /// <param name="clock">Frame deltas; a <see cref="FixedClock"/> when absent.</param>
    /// <param name="seed">Seed of the one random generator of the game.</param>
    /// <param name="prefs">Stored settings; an in-memory store when absent. The host closes it when disposed.</param>
    /// <param name="logger">The log; one that only captures lines in memory when absent. <see cref="LogCapture"/> is added to it.</param>
    /// <param name="analytics">The analytics SDK layer; memory only when absent.</param>
    /// <param name="sceneName">Name of the scene the host runs.</param>
    public GameHost(GameClock? clock = null, int seed = 0, Prefs? prefs = null, Logger? logger = null, AnalyticsSdk? analytics = null,
        string sceneName = "Game")
    {
        Clock = clock ?? new FixedClock();
        Time = new GameTime();
        DeviceClock = Clock is RealClock ? new SystemDeviceClock() : new HostDeviceClock(Time, HostDeviceClock.DefaultStart);
        LogCapture = new MemoryLogSink();
        Logger = logger ?? new Logger();
        Logger.AddSink(LogCapture);
        Current = this;
        Log.Current = Logger;
        Prefs = prefs ?? new Prefs(new MemoryPrefsStore());
        Random = new GameRandom(seed);
        Analytics = analytics ?? new AnalyticsSdk(logger: Logger);
        Haptics = new Haptics(() => Time.FrameCount);
        Audio = new Audio(() => Time.FrameCount);
        Scene = new Scene(this, sceneName);
        Input = new InputState();
        Screen = new ScreenInfo();
        Graphics = new GraphicsDevice(this);
    }

    /// <summary>
    /// A host over the player's data folder (explicit path, else SKYCROWD_DATA_DIR, else the user's data folder): stored settings in
    /// SQLite, the log on the console and in "skycrowd.log", progression events appended to "analytics.jsonl". The folder is
    /// locked for this host until it is disposed, before anything in it is read (<see cref="DataFolderLock"/>); a folder that
    /// another process holds throws <see cref="DataFolderInUseException"/>.
    /// </summary>
    public static GameHost OpenDataFolder(string? dataDir, GameClock clock, int seed)
    {
        var folder = DataFolder.Resolve(dataDir);
        var folderLock = DataFolderLock.Acquire(folder);
        Logger? logger = null;
        try
        {
            logger = new Logger(new ConsoleLogSink(), FileLogSink.InFolder(folder));
            var prefs = new Prefs(SqlitePrefsStore.InFolder(folder, logger));
            return new GameHost(clock, seed, prefs, logger, AnalyticsSdk.InFolder(folder, logger)) { DataFolderPath = folder, _folderLock = folderLock };
        }
        catch
        {
            logger?.Dispose();
            folderLock.Dispose();
            throw;
        }
    }

    /// <summary>The host whose frame is running, or the one created last; game code reaches the engine through it.</summary>
    public static GameHost? Current { get; private set; }

    public GameClock Clock { get; }

    /// <summary>
    /// The device's wall clock and stopwatch: the machine's with a <see cref="RealClock"/>, otherwise the frame time from
    /// <see cref="HostDeviceClock.DefaultStart"/>, so runs on a fixed clock repeat. Tests may put another in place.
    /// </summary>
    public DeviceClock DeviceClock { get; set; }

    /// <summary>
    /// Set for runs that must repeat frame for frame, such as the headless run: a routine waiting on work outside the
    /// frame loop (a web request) holds its frame until that work is over, so the frame it resumes at does not depend on
    /// the machine's speed. Off by default: the window and in-process games go on drawing frames meanwhile.
    /// </summary>
    public bool WaitsForOutsideWork { get; set; }

    public GameTime Time { get; }
    public Scene Scene { get; }
    public InputState Input { get; }

    /// <summary>The display: size, density, safe area; the window sets it.</summary>
    public ScreenInfo Screen { get; }

    /// <summary>Cameras, lights, render targets and frame-rate settings; its cameras draw at the render point of each frame.</summary>
    public GraphicsDevice Graphics { get; }

    /// <summary>The engine's stored settings.</summary>
    public Prefs Prefs { get; }
    public Logger Logger { get; }

    /// <summary>Every line logged through this host, for tests and the debug overlay.</summary>
    public MemoryLogSink LogCapture { get; }

    /// <summary>The one seeded random generator of the game.</summary>
    public GameRandom Random { get; }
    public AnalyticsSdk Analytics { get; }
    public Haptics Haptics { get; }

    /// <summary>Sound effects and the music switch; the window plays them, a headless run only records them.</summary>
    public Audio Audio { get; }

    /// <summary>The player's data folder, when the host was opened over one.</summary>
    public string? DataFolderPath { get; private init; }

    /// <summary>When set, a failing hook or routine throws out of <see cref="Step"/> instead of being logged.</summary>
    public bool RethrowScriptErrors { get; set; }

    /// <summary>Hook and routine failures seen so far.</summary>
    public int ScriptErrorCount { get; internal set; }

    /// <summary>Called at the start of each frame, before anything else, to feed the frame's input.</summary>
    public event Action<GameHost>? FrameInput;

    /// <summary>Called between LateUpdate and the end-of-frame routines; the window draws here.</summary>
    public event Action<GameHost>? Render;

    public bool IsQuitting { get; private set; }

    /// <summary>The scenes <see cref="LoadScene(int)"/> can load.</summary>
    public SceneCatalogue Catalogue { get; set; } = new();

    /// <summary>The scene a load asked for this frame will bring up at its end, or null.</summary>
    public SceneEntry? PendingLoad => _pendingLoad;

    /// <summary>
    /// Asks for the catalogue scene <paramref name="buildIndex"/> at the end of this frame, in place of the current one
    /// (the same index loads it again from scratch). The last request of a frame wins. A missing index logs an error and
    /// changes nothing.
    /// </summary>
    public bool LoadScene(int buildIndex) =>
        Queue(Catalogue.Find(buildIndex), $"Cannot load scene {buildIndex}: no scene has that build index");

    /// <summary>As <see cref="LoadScene(int)"/>, by the scene's name.</summary>
    public bool LoadScene(string name) => Queue(Catalogue.Find(name), $"Cannot load scene '{name}': no scene has that name");

    private bool Queue(SceneEntry? entry, string missing)
    {
        if (entry == null)
        {
            Logger.Error(missing);
            return false;
        }
        _pendingLoad = entry;
        return true;
    }

    /// <summary>
    /// Brings up a catalogue scene at once, in place of the current one, and starts its play: how a game starts before its
    /// first frame.
    /// </summary>
    public void StartScene(SceneEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        MakeCurrent();
        _pendingLoad = null;
        BuildScene(entry);
        WakeScene();
    }

    private void BuildScene(SceneEntry entry)
    {
        Scene.Unload();
        Scene.Name = entry.Name;
        Scene.BuildIndex = entry.BuildIndex;
        Scene.IsPlaying = false;
        _wake = null;
        _pendingWake = true;
        try { _wake = entry.Build(this); }
        catch (Exception e) when (ReportSceneError(entry, "build", e)) { }
    }

    private void WakeScene()
    {
        _pendingWake = false;
        var wake = _wake;
        _wake = null;
        Logger.Info($"Scene {Scene.BuildIndex} {Scene.Name} is playing");
        Scene.StartPlaying();
        try { wake?.Invoke(); }
        catch (Exception e) when (ReportSceneError(null, "wake", e)) { }
    }

    private bool ReportSceneError(SceneEntry? entry, string step, Exception e)
    {
        ScriptErrorCount++;
        if (RethrowScriptErrors) return false;
        Logger.Error($"Scene {entry?.BuildIndex ?? Scene.BuildIndex} '{entry?.Name ?? Scene.Name}' failed to {step}: {e}");
        return true;
    }

    /// <summary>Makes this host the one that static engine entry points use.</summary>
    public void MakeCurrent()
    {
        Current = this;
        Log.Current = Logger;
    }

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        MakeCurrent();
        var real = Math.Min(Clock.NextFrameDelta(), Time.MaximumDeltaTime);
        var scaled = real * Time.TimeScale;
        Time.UnscaledDeltaTime = (float)real;
        Time.UnscaledTime += real;
        Time.FrameDeltaTime = (float)scaled;
        Time.FrameTimeAsDouble += scaled;
        if (_pendingWake) WakeScene();

        FrameInput?.Invoke(this);
        Input.BeginFrame();

        var life = Scene.Lifecycle;
        life.RunPendingStarts();
        Scene.UI.ProcessEvents();
        RunFixedSteps(scaled);

        life.RunPendingStarts();
        life.RunUpdate();
        Scene.Routines.RunUpdatePhase();
        Scene.Animation.Update(Time.FrameDeltaTime);
        Scene.Particles.Update(Time.FrameDeltaTime);
        life.RunLateUpdate();
        Scene.UI.UpdateLayout();

        Render?.Invoke(this);

        Scene.Routines.RunEndOfFramePhase();
        Scene.FlushDestroys(Time.FrameTimeAsDouble);
        if (_pendingLoad is { } load)
        {
            _pendingLoad = null;
            BuildScene(load);
        }
        Time.FrameCount++;
    }

    private void RunFixedSteps(double scaled)
    {
        var dt = Time.FixedDeltaTime;
        _accumulator += scaled;
        var steps = 0;
        // A small tolerance keeps exact multiples of the step (e.g. 0.02 per frame) from drifting a step behind.
        while (_accumulator >= dt - 1e-7 && steps < MaxFixedStepsPerFrame)
        {
            _accumulator -= dt;
            steps++;
            Time.InFixedStep = true;
            Time.FixedTimeAsDouble += dt;
            try
            {
                Scene.Lifecycle.RunFixedUpdate();
                Scene.Physics.Step(dt);
                Scene.Routines.RunFixedPhase();
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }
        if (steps == MaxFixedStepsPerFrame) _accumulator = 0;
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps until <paramref name="condition"/> holds; returns the frames run, or throws after <paramref name="maxFrames"/>.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Step();
        }
        if (condition()) return maxFrames;
        throw new TimeoutException($"Condition not met within {maxFrames} frames.");
    }

    /// <summary>Tells every component the application pauses or resumes.</summary>
    public void Pause(bool paused)
    {
        Current = this;
        Scene.Lifecycle.Broadcast(paused ? static c => c.OnApplicationPause(true) : static c => c.OnApplicationPause(false));
    }

    /// <summary>Runs the quit hooks of every component, once.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        Current = this;
        Scene.Lifecycle.Broadcast(static c => c.OnApplicationQuit());
    }

    public void Dispose()
    {
        if (_disposed) return;
        MakeCurrent();
        Scene.DestroyAll();
        Scene.Routines.Clear();
        Scene.Physics.Dispose();
        Prefs.Dispose();
        _disposed = true;
        Current = null;
        Log.Current = null;
        Logger.Dispose();
        _folderLock?.Dispose();
    }
}

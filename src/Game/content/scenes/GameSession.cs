using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// The one way into the game, for the window, the headless run and the tests: a host (over the player's data folder, or
/// one given), the scene catalogue, the start scene woken before the first frame, a recorder of the levels played (and
/// the bot, when asked) kept across scene loads, and what a run's report reads at the end.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly RunnerSceneBuilder _runner;
    private readonly List<DevCommandResult> _commands = new();

    private GameSession(GameHost host, RunnerSceneBuilder runner, LevelRunRecorder recorder, InputRecorder? input, InputReplayer? replay)
    {
        Host = host;
        _runner = runner;
        Recorder = recorder;
        InputRecorder = input;
        Replayer = replay;
    }

    /// <summary>Writes the run's input down, when the session was asked to record it.</summary>
    public InputRecorder? InputRecorder { get; }

    /// <summary>Feeds a recorded run's input, when the session replays one; the run is over once it <see cref="InputReplayer.IsOver"/>.</summary>
    public InputReplayer? Replayer { get; }

    public GameHost Host { get; }
    public SceneCatalogue Catalogue => Host.Catalogue;
    public LevelRunRecorder Recorder { get; }

    /// <summary>The trades made at the market, kept across scene loads.</summary>
    public TradeRecorder Trades { get; private init; } = null!;

    /// <summary>The runner scene while it is the scene loaded, else null.</summary>
    public GameScene? Runner => _runner.Current is { } runner && runner.MainData.IsAlive ? runner : null;

    /// <summary>The developer commands run through <see cref="RunCommand"/>, in order.</summary>
    public IReadOnlyList<DevCommandResult> Commands => _commands;

    /// <summary>A problem with <paramref name="startScene"/> as a sentence, or null when the catalogue has that scene.</summary>
    public static string? CheckStartScene(string startScene)
    {
        var catalogue = GameCatalogue.Create(new RunnerSceneBuilder());
        return catalogue.Resolve(startScene) != null ? null : $"no scene '{startScene}'; the scenes are {catalogue.Describe()}";
    }

    /// <summary>
    /// Starts the game on <paramref name="host"/>; a start scene the catalogue lacks throws <see cref="ArgumentException"/>,
    /// and a runner start scene without a single level to play throws <see cref="NoPlayableLevelException"/>.
    /// </summary>
    public static GameSession Start(GameHost host, GameSessionOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        options ??= new GameSessionOptions();
        if (options.Replay is { } replay)
        {
            replay.Header.RestorePrefs(host.Prefs);
            host.Screen.SetSize(replay.Header.Width, replay.Header.Height);
            options = options with
            {
                StartScene = replay.Header.Info[RunRecording.SceneKey],
                Level = RunRecording.Level(replay) + 1,
                Autoplay = false,
            };
        }
        var prefsAtStart = options.RecordTo != null ? ReplayHeader.Snapshot(host.Prefs) : null;
        var runner = new RunnerSceneBuilder { Configure = options.ConfigureRunner, LevelsFolder = options.LevelsFolder };
        host.Catalogue = (options.Catalogue ?? GameCatalogue.Create)(runner);
        var entry = host.Catalogue.Resolve(options.StartScene)
            ?? throw new ArgumentException($"no scene '{options.StartScene}'; the scenes are {host.Catalogue.Describe()}", nameof(options));
        host.StartScene(entry);
        if (runner.Current is { } built && built.EditorDatabase.levelDatas.Count == 0)
            throw new NoPlayableLevelException(Path.GetFullPath(options.LevelsFolder ?? LevelFileLoader.DefaultFolder));
        if (options.Level is { } level && runner.Current is { } scene) scene.MainData.currentLevel = level - 1;

        var recorder = Keep<LevelRunRecorder>(host, "LevelRunRecorder");
        var trades = Keep<TradeRecorder>(host, "TradeRecorder");
        if (options.Autoplay)
        {
            Keep<AutoplayBot>(host, "AutoplayBot");
            Keep<MarketAutoplayBot>(host, "MarketAutoplayBot");
            Keep<PaintAutoplay>(host, "PaintAutoplay");
            Keep<ArenaFighterBot>(host, "ArenaFighterBot");
        }
        InputRecorder? input = null;
        if (options.RecordTo is { } stream)
        {
            var clock = host.Clock as RecordingClock ?? throw new ArgumentException("A recorded session needs a host on a recording clock.", nameof(host));
            var startLevel = runner.Current?.MainData.currentLevel ?? CacheUtil.Get(MainData.CurrentLevelKey, 0);
            var info = RunRecording.Info(entry.Name, startLevel, runner.LevelsFolder ?? LevelFileLoader.DefaultFolder);
            input = new InputRecorder(host, clock, stream, new ReplayHeader(RunRecording.Version, host.Random.Seed, host.Screen.Width, host.Screen.Height,
                info, prefsAtStart!));
        }
        var replayer = options.Replay is { } file ? new InputReplayer(host, file) : null;
        var session = new GameSession(host, runner, recorder, input, replayer) { Trades = trades };
        if (replayer != null) replayer.RunCommand = text => session.RunCommand(text);
        return session;
    }

    private static T Keep<T>(GameHost host, string name) where T : Component, new()
    {
        var obj = new SceneObject(name, host.Scene);
        SceneObject.DontDestroyOnLoad(obj);
        return obj.AddComponent<T>();
    }

    /// <summary>Runs a developer command "Path/To/Object:Component.Command" on the scene now loaded and records how it went.</summary>
    public DevCommandResult RunCommand(string text)
    {
        Host.MakeCurrent();
        InputRecorder?.NoteCommand(text);
        var result = DevCommands.Run(Host.Scene, text);
        _commands.Add(result);
        return result;
    }

    /// <summary>The name of the scene now loaded.</summary>
    public string SceneName => Host.Scene.Name;

    /// <summary>The game state of the scene's game data, or "None" in a scene without one.</summary>
    public string State => Data()?.gameState.ToString() ?? "None";

    /// <summary>Money held: the game data's, or the stored amount in a scene without game data.</summary>
    public double Money => Data()?.money ?? WithHost(() => CacheUtil.Get(MainData.MoneyKey, 0d));

    /// <summary>The zero-based level counter: the game data's, or the stored one in a scene without game data.</summary>
    public int CurrentLevel => Data()?.currentLevel ?? WithHost(() => CacheUtil.Get(MainData.CurrentLevelKey, 0));

    private MainData? Data()
    {
        Host.MakeCurrent();
        return Host.Scene.FindObjectOfType<MainData>(includeInactive: true);
    }

    private T WithHost<T>(Func<T> read)
    {
        Host.MakeCurrent();
        return read();
    }

    /// <summary>Closes the recording with its end line, so a replay knows it is whole.</summary>
    public void FinishRecording() => InputRecorder?.Finish();

    public void Dispose()
    {
        InputRecorder?.Dispose();
        Replayer?.Dispose();
        Host.Dispose();
    }
}

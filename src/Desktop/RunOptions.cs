using SkyCrowd.Game;
using SkyCrowd.Platform;

namespace SkyCrowd.Desktop;

/// <summary>What the command line asked for.</summary>
/// <param name="Headless">Run without a window.</param>
/// <param name="DataDir">The data folder; the default location when null.</param>
/// <param name="Seed">Seed of the game's random generator.</param>
/// <param name="Frames">Frames to run before the game quits.</param>
/// <param name="FrameLimit">Frames the window runs before it closes; null to run until the player closes it.</param>
/// <param name="Screenshot">PNG file the window writes on its last frame.</param>
/// <param name="Fps">Frame-rate limit of the window; vertical sync when null.</param>
/// <param name="Width">Window width in pixels.</param>
/// <param name="Height">Window height in pixels.</param>
/// <param name="Level">Level number to start at, from 1; the stored progress when null.</param>
/// <param name="Autoplay">Let the bot play.</param>
/// <param name="Scene">The scene to start at, by build index or name.</param>
/// <param name="TimeServer">Address asked for the network time; empty for none; null when not given on the command line.</param>
internal sealed record RunOptions(bool Headless, string? DataDir, int Seed, int Frames, int? FrameLimit = null, string? Screenshot = null,
    int? Fps = null, int Width = RunOptions.DefaultWidth, int Height = RunOptions.DefaultHeight,
    int? Level = null, bool Autoplay = false, string Scene = "0", string? TimeServer = null)
{
    /// <summary>Developer commands "Path/To/Object:Component.Command" to run once the start scene is awake.</summary>
    public IReadOnlyList<string> Commands { get; init; } = [];

    /// <summary>Open the window's developer panel from the first frame, as F1 does.</summary>
    public bool DevPanel { get; init; }

    /// <summary>Where the run's input is written for a replay (opened by the command line, owned by the session).</summary>
    public Stream? RecordTo { get; init; }

    /// <summary>The recorded run to play back, already read and checked.</summary>
    public ReplayFile? Replay { get; init; }

    /// <summary>The folder of level files; the game's own when null.</summary>
    public string? LevelsFolder { get; init; }

    /// <summary>How the game session starts.</summary>
    public GameSessionOptions Session => new()
    {
        StartScene = Scene,
        Level = Level,
        Autoplay = Autoplay,
        LevelsFolder = LevelsFolder,
        RecordTo = RecordTo,
        Replay = Replay,
        // A recorded or replayed run asks no time server, whose answers would not come at the same frames again.
        ConfigureRunner = runner => runner.AroundLevels.TimeManager.timeServer = RecordTo != null || Replay != null ? "" : TimeServerToAsk,
    };

    /// <summary>The clock of a run: the recording's in a replay; wrapped to be written down when recording.</summary>
    public GameClock Clock(GameClock clock) =>
        Replay != null ? new ReplayClock(Replay) : RecordTo != null ? new RecordingClock(clock) : clock;

    /// <summary>
    /// The host of a run: for a replay one that touches no data folder (the session fills its settings from the
    /// recording); for any other run one over the player's data folder.
    /// </summary>
    public GameHost OpenHost(GameClock clock) => Replay != null
        ? new GameHost(Clock(clock), Replay.Header.Seed, new Prefs(new MemoryPrefsStore()), Logger.ConsoleOnly())
        : GameHost.OpenDataFolder(DataDir, Clock(clock), Seed);

    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>The server the game asks for the time: the one given; else none without a window, so a headless run never
    /// reaches the network unasked, and the game's own server in a window.</summary>
    public string TimeServerToAsk => TimeServer ?? (Headless ? "" : Game.TimeManager.DefaultTimeServer);
}

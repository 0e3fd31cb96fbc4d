using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>How a game session starts.</summary>
public sealed record GameSessionOptions
{
    /// <summary>The scene to start at: a build index or a scene name.</summary>
    public string StartScene { get; init; } = "0";

    /// <summary>Level number to start the runner at, from 1; the stored progress when null.</summary>
    public int? Level { get; init; }

    /// <summary>Let the bot play the runner.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Runs on each build of the runner after the designers' values are set and before anything wakes.</summary>
    public Action<GameScene>? ConfigureRunner { get; init; }

    /// <summary>The folder of level files; the game's own when null.</summary>
    public string? LevelsFolder { get; init; }

    /// <summary>
    /// Where to write the run's input for a replay; the host must run on a <see cref="RecordingClock"/>. The session owns
    /// and closes the stream.
    /// </summary>
    public Stream? RecordTo { get; init; }

    /// <summary>
    /// A recorded run to play back instead of a player or the bot; the host must run on its <see cref="ReplayClock"/>
    /// over empty settings, which the session fills with those the run started with. The start scene and level come from
    /// the recording.
    /// </summary>
    public ReplayFile? Replay { get; init; }

    /// <summary>Makes the catalogue around the runner's builder; the game's own (<see cref="GameCatalogue.Create"/>) when null.</summary>
    public Func<RunnerSceneBuilder, SceneCatalogue>? Catalogue { get; init; }
}

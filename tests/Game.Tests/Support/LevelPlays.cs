using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

/// <summary>
/// Every shipped level played through the pointer by the autoplay bot and by its two losing players, from the start screen
/// to the end of the run, on the headless host. Each game is played once on a worker, all of them started when the first
/// test reads one, and every test that reads the same player on the same level reads that one game.
/// </summary>
internal static class LevelPlays
{
    /// <summary>Longest a level may take: its flight plus the start, run-up and end screens, with room to spare.</summary>
    public const int MaxFrames = 64 * 60;

    /// <summary>The pose hashes are taken this many frames (one second) after the end.</summary>
    public const int PoseFrames = 64;

    public const int Levels = 10;

    /// <summary>The levels whose poses are pinned; the bot's play of them runs on to the pose frame, and a second copy is played.</summary>
    public static readonly int[] PinnedLevels = [0, 9];

    private static readonly Lazy<Dictionary<PlayKey, Task<Outcome>>> Plays = new(StartAll);

    /// <summary>
    /// What the tests read of a game: the states it went through, the recorder's record of the level, the loaded level, the
    /// clock when the level started and when it ended, the crowd, the script errors and the sound effects played up to the
    /// end, then the poses <see cref="PlayKey.AfterEnd"/> frames later.
    /// </summary>
    public sealed record Outcome(string States, LevelRunRecorder.LevelRun Run, string LevelName, MainData.GameState State,
        double Tapped, double Time, int CountFollowers, int ScriptErrors, Audio.SoundEvent[] Sounds, ulong PoseHash);

    /// <summary>One game: a player on a level (a list index), run on for some frames after the end; a second copy is a game of its own.</summary>
    public sealed record PlayKey(int Index, AutoplayBot.PlayerModel Model, int AfterEnd, int Copy = 0);

    /// <summary>The bot's play of level <paramref name="index"/>, run on to the pose frame when its poses are pinned.</summary>
    public static PlayKey Best(int index, int copy = 0) =>
        new(index, AutoplayBot.PlayerModel.Best, Array.IndexOf(PinnedLevels, index) >= 0 ? PoseFrames : 0, copy);

    /// <summary>A losing player's play of level <paramref name="index"/>.</summary>
    public static PlayKey Losing(int index, AutoplayBot.PlayerModel model) => new(index, model, 0);

    public static PlayKey Of(int index, AutoplayBot.PlayerModel model) =>
        model == AutoplayBot.PlayerModel.Best ? Best(index) : Losing(index, model);

    /// <summary>The outcome of a game of the table, waited for.</summary>
    public static Outcome Played(PlayKey key) => IsolatedGames.Await(Plays.Value[key]);

    /// <summary>Every game of the table, started at once, longest first (the later levels).</summary>
    private static Dictionary<PlayKey, Task<Outcome>> StartAll()
    {
        var keys = new List<PlayKey>();
        for (var index = Levels - 1; index >= 0; index--)
        {
            keys.Add(Best(index));
            if (Array.IndexOf(PinnedLevels, index) >= 0) keys.Add(Best(index, copy: 1));
            keys.Add(Losing(index, AutoplayBot.PlayerModel.NeverSteer));
            keys.Add(Losing(index, AutoplayBot.PlayerModel.IntoWalls));
        }

        var plays = new Dictionary<PlayKey, Task<Outcome>>();
        foreach (var key in keys)
            plays[key] = IsolatedGames.Run<Outcome>(typeof(LevelPlays), nameof(Play), key.Index, (int)key.Model, key.AfterEnd);
        return plays;
    }

    /// <summary>
    /// Plays level <paramref name="index"/> from a store that holds it as the current one, with one player, until it is won
    /// or lost, then <paramref name="afterEnd"/> frames more. The recorder stops writing a level's record once it has
    /// ended, so the record is the same with or without them.
    /// </summary>
    private static Outcome Play(int index, int model, int afterEnd)
    {
        using var game = new TestGame(store: TestGame.Seeded(("currentLevel", index)));
        new SceneObject("AutoplayBot", game.Host.Scene).AddComponent<AutoplayBot>().model = (AutoplayBot.PlayerModel)model;
        var recorder = new SceneObject("LevelRunRecorder", game.Host.Scene).AddComponent<LevelRunRecorder>();

        var states = new List<string>();
        var tapped = -1.0;
        for (var frame = 0; frame < MaxFrames; frame++)
        {
            game.Host.Step();
            var state = game.Data.gameState;
            if (states.Count == 0 || states[^1] != state.ToString()) states.Add(state.ToString());
            if (tapped < 0 && state == MainData.GameState.PlayingAnimation) tapped = game.Host.Time.Time;
            if (state is MainData.GameState.LevelComplete or MainData.GameState.LevelFail) break;
        }

        var levelName = Level.Instance!.SceneObject.Name;
        var (end, time) = (game.Data.gameState, game.Host.Time.Time);
        var (followers, errors) = (PositionSpaceSystem.Instance?.countFollowers ?? 0, game.Host.ScriptErrorCount);
        var sounds = game.Host.Audio.Events.ToArray();
        game.Host.RunFrames(afterEnd);
        return new Outcome(string.Join(" ", states), recorder.runs[0], levelName, end, tapped, time, followers, errors, sounds,
            PoseHash.Of(game.Host.Scene));
    }
}

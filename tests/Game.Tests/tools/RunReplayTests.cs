/*
 * Checks that a recording holds enough to repeat a game exactly. The first theory case to read
 * Plays starts a separate game for each row; there RecordAndReplay lets a bot play a level, then
 * feeds the recorded bytes to a second session with a replay clock. Both sessions are reduced to
 * an Outcome, and the test awaits its pair and compares the two. Rows, keys and the arguments
 * passed to RecordAndReplay have to stay in step.
 */
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

/// <summary>
/// Whole levels recorded through a game session and played back from the recording alone. The games are played apart
/// from the in-process tests, both cases started when the first test here reads one.
/// </summary>
[Collection(IsolatedGames.Collection + nameof(RunReplayTests))]
public sealed class RunReplayTests
{
    private static readonly Lazy<Dictionary<string, Task<RecordedRun>>> Plays = new(StartAll);

    /// <summary>
    /// Records compare by value, but a list inside would compare by reference; the runs are
    /// therefore flattened into a string.
    /// </summary>
    private sealed record Outcome(string Runs, double Money, int Level, ulong Poses);

    /// <summary>A recorded run and its replay, with what the replay check found wrong with the recording (null for nothing).</summary>
    private sealed record RecordedRun(Outcome Recorded, string? Problem, Outcome Replayed);

    /// <summary>
    /// Each run becomes index:result:crowds:finish count:frames, joined by semicolons, so a
    /// difference in any of these or in the final poses breaks the equality.
    /// </summary>
    private static Outcome Of(GameSession session) =>
        new(string.Join(";", session.Recorder.runs.Select(r => $"{r.index}:{r.result}:{string.Join(",", r.crowdAfterGates)}:{r.finishCount}:{r.frames}")),
            session.Money, session.CurrentLevel, PoseHash.Of(session.Host.Scene));

    private static (Outcome Outcome, byte[] Recording) Record(AutoplayBot.PlayerModel model, int level, int frames)
    {
        var store = new MemoryPrefsStore();
        // Starts the player with money that a fresh store would not hold. The replay is given no
        // such store, so the sums agree only if the recording carries the opening amount.
        store.SetString(MainData.MoneyKey, "950");
        var host = new GameHost(new RecordingClock(new FixedClock()), 11, new Prefs(store));
        var recording = new MemoryStream();
        using var session = GameSession.Start(host, new GameSessionOptions { Level = level, RecordTo = recording });
        var bot = new SceneObject("Player", host.Scene).AddComponent<AutoplayBot>();
        bot.model = model;
        host.RunFrames(frames);
        // The recording is finished before its bytes are taken. The outcome is read in the return
        // expression, while the session is still undisposed.
        session.FinishRecording();
        return (Of(session), recording.ToArray());
    }

    private static (string? Problem, Outcome Outcome) Replay(byte[] recording)
    {
        // The closing line break is trimmed, as splitting would otherwise add an empty last line
        // for the parser.
        var lines = System.Text.Encoding.UTF8.GetString(recording).TrimEnd('\n').Split('\n');
        var file = ReplayFile.Parse("run", lines);
        var problem = RunRecording.Problem(file, LevelFileLoader.DefaultFolder);
        using var session = GameSession.Start(new GameHost(new ReplayClock(file), file.Header.Seed), new GameSessionOptions { Replay = file });
        // Runs exactly the number of frames the recording holds, so both outcomes are taken at the
        // same point.
        session.Host.RunFrames(session.Replayer!.Frames);
        return (problem, Of(session));
    }

    /// <summary>
    /// Found by its name from StartAll, with the arguments handed over separately. The model
    /// travels as an int and is cast back here, so a changed parameter list must be matched there,
    /// where the compiler does not check it.
    /// </summary>
    private static RecordedRun RecordAndReplay(int model, int level, int frames)
    {
        var (recorded, recording) = Record((AutoplayBot.PlayerModel)model, level, frames);
        var (problem, replayed) = Replay(recording);
        return new RecordedRun(recorded, problem, replayed);
    }

    /// <summary>
    /// Used both to store and to look up a game; the expected result is not part of it, so two rows
    /// differing only in that would share one game.
    /// </summary>
    private static string Key(AutoplayBot.PlayerModel model, int level, int frames) => $"{model} {level} {frames}";

    /// <summary>Every case of the table, started at once.</summary>
    private static Dictionary<string, Task<RecordedRun>> StartAll()
    {
        var plays = new Dictionary<string, Task<RecordedRun>>();
        foreach (var row in Cases)
        {
            var (model, level, frames) = ((AutoplayBot.PlayerModel)row[0], (int)row[1], (int)row[2]);
            plays[Key(model, level, frames)] = IsolatedGames.Run<RecordedRun>(typeof(RunReplayTests), nameof(RecordAndReplay), (int)model, level, frames);
        }
        return plays;
    }

    public static TheoryData<AutoplayBot.PlayerModel, int, int, string> Cases => new()
    {
        { AutoplayBot.PlayerModel.Best, 2, 2400, "won" },
        { AutoplayBot.PlayerModel.IntoWalls, 4, 1800, "lost" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ARecordedLevelReplaysToTheSameResultsMoneyAndPoses(AutoplayBot.PlayerModel model, int level, int frames, string result)
    {
        var run = IsolatedGames.Await(Plays.Value[Key(model, level, frames)]);
        // Levels count from 1 and run indices from 0, so a win in level 2 begins with 1:won. Only
        // the first run is checked here; later ones may follow in the string.
        Assert.StartsWith($"{level - 1}:{result}", run.Recorded.Runs);

        Assert.Null(run.Problem);
        Assert.Equal(run.Recorded, run.Replayed);
    }
}

using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

/// <summary>Whole levels recorded through a game session and played back from the recording alone.</summary>
public sealed class RunReplayTests
{
    private sealed record Outcome(string Runs, double Money, int Level, ulong Poses);

    private static Outcome Of(GameSession session) =>
        new(string.Join(";", session.Recorder.runs.Select(r => $"{r.index}:{r.result}:{string.Join(",", r.crowdAfterGates)}:{r.finishCount}:{r.frames}")),
            session.Money, session.CurrentLevel, PoseHash.Of(session.Host.Scene));

    private static (Outcome Outcome, byte[] Recording) Record(AutoplayBot.PlayerModel model, int level, int frames)
    {
        var store = new MemoryPrefsStore();
        store.SetString(MainData.MoneyKey, "950");
        var host = new GameHost(new RecordingClock(new FixedClock()), 11, new Prefs(store));
        var recording = new MemoryStream();
        using var session = GameSession.Start(host, new GameSessionOptions { Level = level, RecordTo = recording });
        var bot = new SceneObject("Player", host.Scene).AddComponent<AutoplayBot>();
        bot.model = model;
        host.RunFrames(frames);
        session.FinishRecording();
        return (Of(session), recording.ToArray());
    }

    private static Outcome Replay(byte[] recording)
    {
        var lines = System.Text.Encoding.UTF8.GetString(recording).TrimEnd('\n').Split('\n');
        var file = ReplayFile.Parse("run", lines);
        Assert.Null(RunRecording.Problem(file, LevelFileLoader.DefaultFolder));
        using var session = GameSession.Start(new GameHost(new ReplayClock(file), file.Header.Seed), new GameSessionOptions { Replay = file });
        session.Host.RunFrames(session.Replayer!.Frames);
        return Of(session);
    }

    [Theory]
    [InlineData(AutoplayBot.PlayerModel.Best, 2, 2400, "won")]
    [InlineData(AutoplayBot.PlayerModel.IntoWalls, 4, 1800, "lost")]
    public void ARecordedLevelReplaysToTheSameResultsMoneyAndPoses(AutoplayBot.PlayerModel model, int level, int frames, string result)
    {
        var (recorded, recording) = Record(model, level, frames);
        Assert.StartsWith($"{level - 1}:{result}", recorded.Runs);

        Assert.Equal(recorded, Replay(recording));
    }
}

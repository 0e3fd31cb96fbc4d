using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

/// <summary>
/// Whole levels played through the pointer by the autoplay bot and by its two losing players, from the start screen to the
/// end of the run, on the headless host.
/// </summary>
public sealed class AutoplayTests
{
    /// <summary>Longest a level may take: its flight plus the start, run-up and end screens, with room to spare.</summary>
    private const int MaxFrames = 64 * 60;

    /// <summary>The poses of every follower (it has no rocks) one second after level 1's finish, as the bot plays it.</summary>
    private const ulong Level1PoseHash = 5217133391551822077UL;

    /// <summary>The poses of every follower and rock one second after level 10's finish, as the bot plays it.</summary>
    private const ulong Level10PoseHash = 8055219045614564901UL;

    public static TheoryData<int> LevelIndexes
    {
        get
        {
            var data = new TheoryData<int>();
            for (var i = 0; i < 10; i++) data.Add(i);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(LevelIndexes))]
    public void EachLevelIsWonByTheBotAndLostByAPlayerWhoNeverSteersOrSteersIntoWalls(int index)
    {
        var best = Play(index, AutoplayBot.PlayerModel.Best);
        Assert.Equal("TapToStartWindow PlayingAnimation PlayingGame LevelComplete", best.States);
        Assert.Equal(LevelRunRecorder.Result.won, best.Run.result);
        Assert.Equal((index, index), (best.Run.index, best.Run.counter));
        Assert.NotEmpty(best.Run.crowdAfterGates);
        Assert.True(best.Run.finishCount > 0, $"level {index + 1}: none reached the finish");

        foreach (var model in new[] { AutoplayBot.PlayerModel.NeverSteer, AutoplayBot.PlayerModel.IntoWalls })
        {
            var lost = Play(index, model);
            Assert.True(lost.States == "TapToStartWindow PlayingAnimation PlayingGame LevelFail",
                $"level {index + 1}, {model}: {lost.States}, crowd after the gates {string.Join(",", lost.Run.crowdAfterGates)}");
            Assert.Equal(LevelRunRecorder.Result.lost, lost.Run.result);
        }
    }

    /// <summary>
    /// The camera shows the living crowd in every flight frame the bot wins; a player who loses the crowd sees it up to the
    /// moment it is lost, so every frame before the last follower falls shows one.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelIndexes))]
    public void TheCameraKeepsTheLivingCrowdInViewThroughEveryFlight(int index)
    {
        var best = Play(index, AutoplayBot.PlayerModel.Best);
        Assert.True(best.Run.crowdInView == 1.0,
            $"level {index + 1}: a living follower was in view in {best.Run.crowdInViewFrames} of {best.Run.flightFrames} flight frames");
    }

    [Fact]
    public void AfterALossTheBotTapsRestartAndTheSameLevelBeginsAgain()
    {
        using var game = new TestGame();
        game.Data.currentLevel = 2;
        var (bot, recorder) = Players(game, AutoplayBot.PlayerModel.NeverSteer);

        game.Host.RunUntil(() => game.Data.gameState == MainData.GameState.LevelFail, MaxFrames);
        game.RunSeconds(bot.thinkSeconds + 0.25);

        Assert.Equal(MainData.GameState.TapToStartWindow, game.Data.gameState);
        Assert.Equal(2, recorder.runs.Count);
        Assert.Equal((LevelRunRecorder.Result.lost, 2, 2), (recorder.runs[0].result, recorder.runs[0].index, recorder.runs[0].counter));
        Assert.Equal((LevelRunRecorder.Result.unfinished, 2, 2), (recorder.runs[1].result, recorder.runs[1].index, recorder.runs[1].counter));
        Assert.Equal("started:3 failed started:3", game.Analytics);
    }

    /// <summary>
    /// Pinned poses one second after the end: the same in every process, so a simulation that follows anything seeded per
    /// process (Jitter's pair hashes are) fails here even when two runs in one process agree. Level 10 drops rocks onto
    /// the crowd.
    /// </summary>
    [Theory]
    [InlineData(0, Level1PoseHash)]
    [InlineData(9, Level10PoseHash)]
    public void AnAutoplayedLevelEndsWithEveryFollowerAndRockInTheSamePoseEachTime(int index, ulong expected)
    {
        var first = Play(index, AutoplayBot.PlayerModel.Best, afterEnd: 64);
        var second = Play(index, AutoplayBot.PlayerModel.Best, afterEnd: 64);

        Assert.Equal(first.PoseHash, second.PoseHash);
        Assert.Equal(expected, first.PoseHash);
    }

    private sealed record Outcome(string States, LevelRunRecorder.LevelRun Run, ulong PoseHash);

    /// <summary>Plays level <paramref name="index"/> with one player until it is won or lost, then <paramref name="afterEnd"/> frames more.</summary>
    private static Outcome Play(int index, AutoplayBot.PlayerModel model, int afterEnd = 0)
    {
        using var game = new TestGame();
        game.Data.currentLevel = index;
        var (bot, recorder) = Players(game, model);

        var states = new List<string>();
        for (var frame = 0; frame < MaxFrames; frame++)
        {
            game.Host.Step();
            var state = game.Data.gameState.ToString();
            if (states.Count == 0 || states[^1] != state) states.Add(state);
            if (game.Data.gameState is MainData.GameState.LevelComplete or MainData.GameState.LevelFail) break;
        }
        game.Host.RunFrames(afterEnd);
        return new Outcome(string.Join(" ", states), recorder.runs[0], PoseHash.Of(game.Host.Scene));
    }

    private static (AutoplayBot Bot, LevelRunRecorder Recorder) Players(TestGame game, AutoplayBot.PlayerModel model)
    {
        var bot = new SceneObject("AutoplayBot", game.Host.Scene).AddComponent<AutoplayBot>();
        bot.model = model;
        var recorder = new SceneObject("LevelRunRecorder", game.Host.Scene).AddComponent<LevelRunRecorder>();
        return (bot, recorder);
    }
}

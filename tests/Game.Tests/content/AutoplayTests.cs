using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

/// <summary>
/// Whole levels played through the pointer by the autoplay bot and by its two losing players, from the start screen to the
/// end of the run, on the headless host: the games of <see cref="LevelPlays"/>, which other tests read too.
/// </summary>
[Collection(IsolatedGames.Collection + nameof(AutoplayTests))]
public sealed class AutoplayTests
{
    /// <summary>The poses of every follower (it has no rocks) one second after level 1's finish, as the bot plays it.</summary>
    private const ulong Level1PoseHash = 1841585830722455285UL;

    /// <summary>The poses of every follower and rock one second after level 10's finish, as the bot plays it.</summary>
    private const ulong Level10PoseHash = 2842566795126570741UL;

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
        var best = LevelPlays.Played(LevelPlays.Best(index));
        Assert.Equal("TapToStartWindow PlayingAnimation PlayingGame LevelComplete", best.States);
        Assert.Equal(LevelRunRecorder.Result.won, best.Run.result);
        Assert.Equal((index, index), (best.Run.index, best.Run.counter));
        Assert.NotEmpty(best.Run.crowdAfterGates);
        Assert.True(best.Run.finishCount > 0, $"level {index + 1}: none reached the finish");

        foreach (var model in new[] { AutoplayBot.PlayerModel.NeverSteer, AutoplayBot.PlayerModel.IntoWalls })
        {
            var lost = LevelPlays.Played(LevelPlays.Losing(index, model));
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
        var best = LevelPlays.Played(LevelPlays.Best(index));
        Assert.True(best.Run.crowdInView == 1.0,
            $"level {index + 1}: a living follower was in view in {best.Run.crowdInViewFrames} of {best.Run.flightFrames} flight frames");
    }

    [Fact]
    public void AfterALossTheBotTapsRestartAndTheSameLevelBeginsAgain()
    {
        var restart = IsolatedGames.Await(IsolatedGames.Run<RestartOutcome>(typeof(AutoplayTests), nameof(PlayToRestart)));

        Assert.Equal(MainData.GameState.TapToStartWindow, restart.State);
        Assert.Equal(2, restart.Runs.Length);
        Assert.Equal((LevelRunRecorder.Result.lost, 2, 2), (restart.Runs[0].result, restart.Runs[0].index, restart.Runs[0].counter));
        Assert.Equal((LevelRunRecorder.Result.unfinished, 2, 2), (restart.Runs[1].result, restart.Runs[1].index, restart.Runs[1].counter));
        Assert.Equal("started:3 failed started:3", restart.Analytics);
    }

    /// <summary>
    /// Pinned poses one second after the end: the same in every process, so a simulation that follows anything seeded per
    /// process (Jitter's pair hashes are) fails here even when two runs in one process agree. Level 10 drops rocks onto
    /// the crowd. The first play is the bot's play of the level the other tests read, the second one is played for this.
    /// </summary>
    [Theory]
    [InlineData(0, Level1PoseHash)]
    [InlineData(9, Level10PoseHash)]
    public void AnAutoplayedLevelEndsWithEveryFollowerAndRockInTheSamePoseEachTime(int index, ulong expected)
    {
        var first = LevelPlays.Played(LevelPlays.Best(index));
        var second = LevelPlays.Played(LevelPlays.Best(index, copy: 1));

        Assert.Equal(first.PoseHash, second.PoseHash);
        Assert.Equal(expected, first.PoseHash);
    }

    private sealed record RestartOutcome(MainData.GameState State, LevelRunRecorder.LevelRun[] Runs, string Analytics);

    /// <summary>Level 3 lost by a player who never steers, then the bot's think time and a little more.</summary>
    private static RestartOutcome PlayToRestart()
    {
        using var game = new TestGame();
        game.Data.currentLevel = 2;
        var (bot, recorder) = Players(game, AutoplayBot.PlayerModel.NeverSteer);

        game.Host.RunUntil(() => game.Data.gameState == MainData.GameState.LevelFail, LevelPlays.MaxFrames);
        game.RunSeconds(bot.thinkSeconds + 0.25);

        return new RestartOutcome(game.Data.gameState, recorder.runs.ToArray(), game.Analytics);
    }

    private static (AutoplayBot Bot, LevelRunRecorder Recorder) Players(TestGame game, AutoplayBot.PlayerModel model)
    {
        var bot = new SceneObject("AutoplayBot", game.Host.Scene).AddComponent<AutoplayBot>();
        bot.model = model;
        var recorder = new SceneObject("LevelRunRecorder", game.Host.Scene).AddComponent<LevelRunRecorder>();
        return (bot, recorder);
    }
}

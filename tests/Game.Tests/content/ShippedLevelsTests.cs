using SkyCrowd.Platform;
using State = SkyCrowd.Game.MainData.GameState;

namespace SkyCrowd.Game.Tests;

/// <summary>Every shipped level played through the pointer by the bot: won when it plays well, lost when it never steers or steers into walls.</summary>
public sealed class ShippedLevelsTests
{
    private const int MaxSeconds = 60;

    public static TheoryData<int, AutoplayBot.PlayerModel> Runs()
    {
        var runs = new TheoryData<int, AutoplayBot.PlayerModel>();
        foreach (var model in Enum.GetValues<AutoplayBot.PlayerModel>())
            for (var level = 1; level <= 10; level++) runs.Add(level, model);
        return runs;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void ALevelIsWonInTwentyToFortySecondsByGoodPlayAndLostByBadPlay(int level, AutoplayBot.PlayerModel model)
    {
        using var game = new TestGame(store: TestGame.Seeded(("currentLevel", level - 1)));
        game.Host.Step();
        new SceneObject("Bot").AddComponent<AutoplayBot>().model = model;

        var tapped = -1.0;
        while (game.Host.Time.Time < MaxSeconds)
        {
            game.Host.Step();
            var state = game.Data.gameState;
            if (tapped < 0 && state == State.PlayingAnimation) tapped = game.Host.Time.Time;
            if (state is State.LevelComplete or State.LevelFail) break;
        }

        Assert.Equal("level" + level.ToString("00") + "(Clone)", Level.Instance!.SceneObject.Name);
        if (model == AutoplayBot.PlayerModel.Best)
        {
            Assert.Equal(State.LevelComplete, game.Data.gameState);
            Assert.InRange(game.Host.Time.Time - tapped, 20.0, 40.0);
            Assert.True(PositionSpaceSystem.Instance!.countFollowers > 0);
        }
        else
        {
            Assert.Equal(State.LevelFail, game.Data.gameState);
        }
        Assert.Equal(0, game.Host.ScriptErrorCount);
    }
}

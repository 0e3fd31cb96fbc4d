using State = SkyCrowd.Game.MainData.GameState;

namespace SkyCrowd.Game.Tests;

/// <summary>
/// Every shipped level played through the pointer by the bot, from a store that holds it as the current one: won when it
/// plays well, lost when it never steers or steers into walls. The games are those of <see cref="LevelPlays"/>.
/// </summary>
[Collection(IsolatedGames.Collection + nameof(ShippedLevelsTests))]
public sealed class ShippedLevelsTests
{
    public static TheoryData<int, AutoplayBot.PlayerModel> Runs()
    {
        var runs = new TheoryData<int, AutoplayBot.PlayerModel>();
        foreach (var model in Enum.GetValues<AutoplayBot.PlayerModel>())
            for (var level = 1; level <= LevelPlays.Levels; level++) runs.Add(level, model);
        return runs;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void ALevelIsWonInTwentyToFortySecondsByGoodPlayAndLostByBadPlay(int level, AutoplayBot.PlayerModel model)
    {
        var game = LevelPlays.Played(LevelPlays.Of(level - 1, model));

        Assert.Equal("level" + level.ToString("00") + "(Clone)", game.LevelName);
        if (model == AutoplayBot.PlayerModel.Best)
        {
            Assert.Equal(State.LevelComplete, game.State);
            Assert.InRange(game.Time - game.Tapped, 20.0, 40.0);
            Assert.True(game.CountFollowers > 0);
        }
        else
        {
            Assert.Equal(State.LevelFail, game.State);
        }
        Assert.Equal(0, game.ScriptErrors);
    }
}

using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

public sealed class LevelPlayTests
{
    [Fact]
    public void TheFirstLevelPlayedThroughThePointerRunsFliesLandsAndFinishes()
    {
        using var game = new TestGame();
        game.Host.Step();
        new SceneObject("Bot").AddComponent<AutoplayBot>();
        var states = new List<MainData.GameState> { game.Data.gameState };

        for (var frame = 0; frame < 64 * 40 && game.Data.gameState != MainData.GameState.LevelComplete; frame++)
        {
            game.Host.Step();
            if (states[^1] != game.Data.gameState) states.Add(game.Data.gameState);
        }

        Assert.Equal([MainData.GameState.TapToStartWindow, MainData.GameState.PlayingAnimation, MainData.GameState.PlayingGame,
            MainData.GameState.LevelComplete], states);
        var crowd = PositionSpaceSystem.Instance!;
        Assert.True(crowd.countFollowers > 3, $"{crowd.countFollowers} followers finished");
        Assert.All(crowd.followersList, f => Assert.Equal(IStates.State.Win, f.state));
        Assert.True(game.Log.Contains("Финишировало: " + crowd.countFollowers));
        Assert.Equal(0, game.Host.ScriptErrorCount);
    }
}

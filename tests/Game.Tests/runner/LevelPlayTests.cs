/*
 * Plays whole levels with the autoplay bot and checks what happens on the way. Each test builds a
 * game, steps it once so the scene is up, adds the bot and then steps frame by frame, for at most
 * 64 × 40 frames, so a stuck run ends in a failed assertion and not in a hang. RanApart comes
 * first, and the body is left at once when it reports that the test has run elsewhere.
 */
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

[Collection(IsolatedGames.Collection + nameof(LevelPlayTests))]
public sealed class LevelPlayTests
{
    [Fact]
    public void TheFirstLevelPlayedThroughThePointerRunsFliesLandsAndFinishes()
    {
        if (IsolatedGames.RanApart(this)) return;

        using var game = new TestGame();
        game.Host.Step();
        new SceneObject("Bot").AddComponent<AutoplayBot>();
        var states = new List<MainData.GameState> { game.Data.gameState };

        for (var frame = 0; frame < 64 * 40 && game.Data.gameState != MainData.GameState.LevelComplete; frame++)
        {
            game.Host.Step();
            // Only changes are recorded, so a state that lasts hundreds of frames appears once and
            // the list can be compared with the exact sequence below.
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

    // The hero crosses each level's switch, which sets off its rock fall (third level) or its shooter (fifth level).
    [Theory]
    [InlineData(2, "Rock(Clone)")]
    [InlineData(4, "Bird(Clone)")]
    public void TheHeroCrossingALevelsSwitchSetsOffWhatItDrives(int level, string dropped)
    {
        if (IsolatedGames.RanApart(this, [level, dropped])) return;

        using var game = new TestGame(store: TestGame.Seeded(("currentLevel", level)));
        game.Host.Step();
        new SceneObject("Bot").AddComponent<AutoplayBot>();

        var seen = 0;
        for (var frame = 0; frame < 64 * 40 && seen == 0 && game.Data.gameState != MainData.GameState.LevelComplete; frame++)
        {
            game.Host.Step();
            // Scanned after each step, so a dropped clone counts even if it is gone again before
            // the level ends.
            foreach (var obj in game.Host.Scene.AllLoadedObjects())
                if (obj.IsAlive && obj.Name == dropped) seen++;
        }

        Assert.True(seen > 0, "nothing was set off");
    }
}

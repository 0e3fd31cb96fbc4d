/*
 * Plays the game inside a TestGame, advancing it with Host.Step, and checks the level that
 * appears, its crowd and its camera anchor. Progress is seeded as a zero-based currentLevel before
 * the game starts, so 2 leads to level03. Level and crowd are reached through their static
 * Instance properties, so a test has to step the host after starting, restarting or taking a
 * reward before it looks at them.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

public sealed class GameSceneTests
{
    /// <summary>
    /// Reads the instance afresh on each use, so after a restart it yields the new level's crowd
    /// and not the old one.
    /// </summary>
    private static PositionSpaceSystem Crowd => PositionSpaceSystem.Instance!;

    /// <summary>
    /// Returns the first object under the level that carries the tag, or null, which the callers
    /// turn into a failed assertion.
    /// </summary>
    private static SceneObject? Tagged(Level level, string tag)
    {
        foreach (var t in level.SceneObject.GetComponentsInChildren<Transform>())
            if (t.SceneObject.CompareTag(tag)) return t.SceneObject;
        return null;
    }

    [Fact]
    public void TheShippedLevelsAllLoadInNameOrderWithABackgroundEach()
    {
        using var game = new TestGame();

        var names = game.Scene.EditorDatabase.levelDatas.ConvertAll(l => l.Name);
        // The comparison includes order; the zero padding is what keeps level10 after level09 in a
        // text sort.
        Assert.Equal(["level01", "level02", "level03", "level04", "level05", "level06", "level07", "level08", "level09", "level10"], names);
        Assert.Equal(10, game.Scene.EditorDatabase.backgroundColors.Count);
        // The loader opens its message about a skipped file with these words, so their absence
        // shows that no shipped level was rejected.
        Assert.False(game.Log.Contains("Level file"));
    }

    [Fact]
    public void TheFirstFrameCreatesTheCountersLevelWithItsCrowdOnThePlatformAndTheStartCrowdPullingTheCameraBack()
    {
        using var game = new TestGame(store: TestGame.Seeded(("currentLevel", 2)));
        game.Host.Step();

        var level = Level.Instance!;
        Assert.Equal("level03(Clone)", level.SceneObject.Name);
        Assert.Same(game.Scene.LevelManager.currentLevel, level);
        Assert.NotNull(Tagged(level, "Landing"));
        Assert.NotNull(Tagged(level, "Finish"));
        Assert.Equal(4, Crowd.countFollowers);
        Assert.Equal(Crowd.followersList.Count, Crowd.countFollowers);

        var place = SceneObject.FindObjectOfType<StartPlace>()!;
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -11.5f), Crowd.Transform.Position) < 1e-4f);
        Assert.Same(Crowd.Transform, place.hero);

        // The anchor started first (offset zero on the hero), then the start crowd added its share.
        var anchor = Crowd.followerForCamera!;
        Assert.True(anchor.SceneObject.Transform.IsChildOf(level.Transform));
        // Each of the four starting followers adds one share of distance to an offset that began
        // at zero.
        Assert.Equal(LevelTemplateBuilder.DistanceForOneFollower * 4, anchor.offsetPosition);
        Assert.Same(anchor.Transform, Crowd.cameraFly!.Parent);
        Assert.Same(anchor.Transform, Crowd.cameraFace!.Parent);
    }

    [Fact]
    public void ARestartRecreatesTheSameLevelWithAFreshCrowd()
    {
        using var game = new TestGame(store: TestGame.Seeded(("currentLevel", 4)));
        game.Host.Step();
        var first = Level.Instance!;
        // Two removals take the crowd from 5 to 3, so the 5 counted after the restart must come
        // from a rebuilt crowd.
        Crowd.RemoveValueDictionary(1, 0);
        Crowd.RemoveValueDictionary(1, 1);
        Assert.Equal(3, Crowd.countFollowers);

        game.Flow.OnClick_Restart();
        game.Host.Step();

        var again = Level.Instance!;
        Assert.NotSame(first, again);
        Assert.False(first.IsAlive);
        Assert.Equal("level05(Clone)", again.SceneObject.Name);
        Assert.Equal(5, Crowd.countFollowers);
        Assert.Single(SceneObject.FindObjectsOfType<Level>());
        Assert.Equal(4, game.Data.currentLevel);
        // Analytics counts levels from one, so counter 4 is reported as 5, once for the first
        // start and once for the restart.
        Assert.Equal("started:5 started:5", game.Analytics);
    }

    [Fact]
    public void PastTheLastLevelARandomOneLoadsEachTimeWhileTheCounterKeepsRising()
    {
        using var game = new TestGame(store: TestGame.Seeded(("currentLevel", 9)));
        game.Host.Step();
        Assert.Equal(9, game.Scene.LevelManager.GetLevelIdInList());
        var picks = new HashSet<int>();

        // Counters 10 to 21 give twelve draws from ten levels; repeats are expected, hence the
        // loose demand for more than three different ones.
        for (var counter = 10; counter < 22; counter++)
        {
            game.Flow.OnClick_LevelTakeReward(false);
            game.Host.Step();

            Assert.Equal(counter, game.Data.currentLevel);
            Assert.Equal(counter, game.Prefs.GetInt("currentLevel", -1));
            var index = game.Scene.LevelManager.GetLevelIdInList();
            Assert.InRange(index, 0, 9);
            Assert.Equal(index, game.Scene.LevelManager.currentIndex);
            Assert.Single(SceneObject.FindObjectsOfType<Level>());
            picks.Add(index);
        }
        Assert.True(picks.Count > 3, "levels past the list are drawn at random each time");
    }

    [Theory]
    [InlineData(1f, -8f)]
    [InlineData(-1f, 8f)]
    [InlineData(0f, 0f)]
    public void TheCameraFollowAnchorRollsAgainstTheHerosSteering(float direction, float roll)
    {
        using var game = new TestGame();
        game.Host.Step();
        var anchor = Crowd.followerForCamera!;
        // The mode is set before the measured step, because the anchor has just that one step to
        // reach its roll.
        anchor.calculationModeRotation = BaseMovement.CalculationMode.RigidMount;

        Crowd.movement!.smoothnesDirection = direction;
        game.Host.Step();

        // Comparing the angle between rotations avoids trouble with equal Euler values such as -8
        // and 352 degrees.
        Assert.True(Quat.Angle(Quat.Euler(0f, 0f, roll), anchor.Transform.Rotation) < 0.5f, Quat.ToEuler(anchor.Transform.Rotation).ToString());
    }
}

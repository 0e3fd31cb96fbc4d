/*
 * Drives level creation, removal, validation and background changes through a LevelFixture, and
 * checks which template ends up loaded. A test builds its own fixture and usually calls Create
 * with a counter. It then compares several views of the result: the loaded id, LevelManager's
 * current level, the static Level.Instance, the levels in the scene, the stored counter and the
 * log. Most refusals show up as logged errors with no level left, so those tests load a good level
 * first.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

public sealed class LevelManagerTests
{
    private const string Caution =
        "<color=yellow>Caution, alwaysLoadLevelId is not -1, so it will load always the same level! levelId: {0}</color>";

    [Fact]
    public void CountersLoadTheirTemplateAndPastTheListASeededRandomOneWhileTheStoredCounterKeepsRising()
    {
        using var game = new LevelFixture();
        // A second generator with the fixture's seed predicts the picks. The two stay in step only
        // while the game draws exactly one Range(0, 10) per counter past the list; an extra draw
        // would shift every later expectation.
        var expectedRandom = new GameRandom(LevelFixture.Seed);
        var randomPicks = new HashSet<int>();

        for (var counter = 0; counter < 25; counter++)
        {
            game.Create(counter);

            // Counters 0 to 9 index the ten templates directly, so 7 expects 7. Counters 10 to 24
            // each take the next draw, which gives fifteen random picks.
            var expected = counter < 10 ? counter : expectedRandom.Range(0, 10);
            if (counter >= 10) randomPicks.Add(expected);
            Assert.Equal(expected, game.Loaded);
            Assert.Equal(expected, game.Levels.currentIndex);
            Assert.Equal("Level " + expected + "(Clone)", game.Levels.currentLevel!.SceneObject.Name);
            Assert.Same(game.Levels.currentLevel, Level.Instance);
            // No frame is stepped between creations, so the previous level must already be out of
            // the count when Create returns.
            Assert.Equal(1, game.LevelsInScene);
            Assert.Equal(counter, game.Data.currentLevel);
            // The counter is stored as given and not folded into the list: at counter 17 the
            // loaded index is below ten, but 17 is what is kept.
            Assert.Equal(counter, game.StoredCounter);
        }
        Assert.True(randomPicks.Count > 3, "levels past the list are drawn at random each time");
    }

    [Fact]
    public void CreatingWithoutRewritingKeepsTheCounter()
    {
        using var game = new LevelFixture();
        game.Create(4);

        // With rewrite off, level 6 is loaded while both the counter in memory and the stored one
        // stay at 4 from the first call.
        game.Create(6, rewrite: false);

        Assert.Equal(6, game.Loaded);
        Assert.Equal(4, game.Data.currentLevel);
        Assert.Equal(4, game.StoredCounter);
    }

    /// <summary>
    /// With ten templates, id 3 wins over any counter, inside the list or past it. Id 12 lies
    /// outside the list, and -1 is what Loaded then reports for no level.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 3)]
    [InlineData(3, 8, 3)]
    [InlineData(3, 40, 3)]
    [InlineData(12, 0, -1)]
    [InlineData(12, 15, -1)]
    public void AlwaysLoadLevelIdOverridesTheCounterWithACaution(int alwaysLoadLevelId, int counter, int expected)
    {
        using var game = new LevelFixture();
        // A level is loaded before the override is set, so the rows with id 12 also prove that a
        // failed load removes the old level.
        game.Create(1);
        game.Levels.alwaysLoadLevelId = alwaysLoadLevelId;

        game.Create(counter);

        Assert.Equal(expected, game.Loaded);
        Assert.True(game.Log.Contains(LogLevel.Warning, string.Format(Caution, alwaysLoadLevelId)));
        // The caution is expected in every row; the checks below apply only to the id outside the
        // list.
        if (expected >= 0) return;
        Assert.True(game.Log.Contains(LogLevel.Error, "levelDatas is out of range db:10, id:12"));
        Assert.Null(Level.Instance);
        Assert.Equal(0, game.LevelsInScene);
    }

    /// <summary>
    /// The errors column holds messages separated by a bar, and each must be logged. An empty list
    /// gives two of them; in the second row index 2 of four templates is null, which is the one
    /// Create(2) asks for.
    /// </summary>
    [Theory]
    [InlineData(0, -1, "You forgot fill level data?|levelDatas is empty!")]
    [InlineData(4, 2, "levelDatas at index 2 is null")]
    public void MissingTemplatesAreReportedAndLeaveNoLevelLoaded(int templates, int missing, string errors)
    {
        using var game = new LevelFixture(templates: 3);
        game.Create(1);
        game.Database.levelDatas.Clear();
        for (var i = 0; i < templates; i++) game.Database.levelDatas.Add(i == missing ? null! : SceneObject.CreateTemplate("Level " + i));

        game.Create(2);

        foreach (var error in errors.Split('|')) Assert.True(game.Log.Contains(LogLevel.Error, error), error);
        Assert.Null(game.Levels.currentLevel);
        Assert.Null(Level.Instance);
        Assert.Equal(0, game.LevelsInScene);
    }

    [Fact]
    public void TheLevelCheckNamesEveryMissingTemplate()
    {
        using var game = new LevelFixture(templates: 4);
        game.Database.levelDatas[1] = null!;
        game.Database.levelDatas[3] = null!;

        game.Levels.CheckAllLevels();

        Assert.True(game.Log.Contains(LogLevel.Error, "levelDatas at index 1 is null"));
        Assert.True(game.Log.Contains(LogLevel.Error, "levelDatas at index 3 is null"));
        Assert.False(game.Log.Contains("levelDatas at index 0"));
    }

    [Fact]
    public void DestroyCurrentLevelClearsTheLevelAtOnceAndRemovesWhatWasParentedToIt()
    {
        using var game = new LevelFixture();
        game.Create(5);
        // The reference is taken before the destroy call, because currentLevel is null afterwards
        // and IsAlive could not be checked.
        var level = game.Levels.currentLevel!;
        var knockedOut = new SceneObject("Crashed follower");
        knockedOut.Transform.SetParent(level.Transform);

        game.Levels.DestroyCurrentLevel();

        Assert.Null(Level.Instance);
        Assert.Null(game.Levels.currentLevel);
        Assert.Equal(-1, game.Levels.GetLevelIdInList());
        // The references clear at once, but the objects are only expected to be dead after a frame
        // has been stepped. The follower goes too because it is a child of the level.
        game.Host.Step();
        Assert.False(level.IsAlive);
        Assert.False(knockedOut.IsAlive);
        Assert.Equal(0, game.LevelsInScene);
    }

    [Fact]
    public void ACreatedLevelPutsTheCameraOnItsAnchor()
    {
        using var game = new LevelFixture();
        game.Create(3);

        var anchor = game.Levels.currentLevel!.cameraPos!;
        Assert.Same(anchor, game.Camera.target);
        Assert.True(Vector3.Distance(anchor.Position, game.Camera.Transform.Position) < 1e-4f);
        Assert.True(Quat.Angle(anchor.Rotation, game.Camera.Transform.Rotation) < 0.01f);
        Assert.Equal(2f, game.Camera.smoothPosition);
        Assert.Equal(2f, game.Camera.smoothRotation);
    }

    [Fact]
    public void LevelsWithoutABackgroundMaterialKeepThePreviousOne()
    {
        // Ten templates but four backgrounds: index 3 is the last with a material, and index 5 has
        // a level but no material, so the one from level 3 must stay.
        using var game = new LevelFixture(templates: 10, backgrounds: 4);
        Assert.Same(game.StartMaterial, game.Background.material);

        game.Create(3);
        var third = game.Database.backgroundColors[3];
        Assert.Same(third, game.Background.material);
        Assert.Same(third, game.BackgroundImage.SharedMaterial);

        game.Create(5);
        Assert.Same(third, game.Background.material);
        Assert.Same(third, game.BackgroundImage.SharedMaterial);
        Assert.True(game.Log.Contains(LogLevel.Info, "Cant create bg for level with index 5"));
        Assert.False(game.Log.Contains("Cant create bg for level with index 3"));
    }

    [Fact]
    public void SetColorPaintsTheBottomAndTopCorners()
    {
        using var game = new LevelFixture();
        var top = new Color(0f, 0.5f, 1f);
        var down = new Color(1f, 0.2f, 0f);

        // Top comes first and down second; the two colours differ, so swapped arguments would fail
        // the corner checks.
        game.Background.SetColor(top, down);

        var material = game.Background.material!;
        Assert.Equal(down, material.GetColor("_BottomLeftColor"));
        Assert.Equal(down, material.GetColor("_BottomRightColor"));
        Assert.Equal(top, material.GetColor("_TopLeftColor"));
        Assert.Equal(top, material.GetColor("_TopRightColor"));
    }
}

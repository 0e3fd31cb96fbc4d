/*
 * Adds a duplicate of each manager to a running game and checks that the first stays in charge,
 * then checks that a destroyed manager can be replaced. The game is stepped once before the
 * duplicate is added, and again afterwards so that destruction can finish.
 */
using SkyCrowd.Platform;
using Xunit;

namespace SkyCrowd.Game.Tests;

/// <summary>A second copy of a manager removes its own object; which ones log that and switch off first differs by class.</summary>
public class SingletonTests
{
    private const string DuplicateLine = ", caused by one singleton instance";

    /// <summary>
    /// The flags say whether the class logs the removal and whether it disables the duplicate. They
    /// vary independently: UpgradeSystem does both, LevelManager neither.
    /// </summary>
    [Theory]
    [InlineData(typeof(MainData), false, true)]
    [InlineData(typeof(GameManager), false, true)]
    [InlineData(typeof(ShowAds), false, true)]
    [InlineData(typeof(AdsTimer), false, true)]
    [InlineData(typeof(EffectsManager), false, true)]
    [InlineData(typeof(UpgradeSystem), true, true)]
    [InlineData(typeof(EditorDatabase), true, false)]
    [InlineData(typeof(BackgroundScript), true, false)]
    [InlineData(typeof(LevelManager), false, false)]
    [InlineData(typeof(CameraShake), false, false)]
    [InlineData(typeof(SwipeSystem), false, false)]
    public void ASecondCopyDestroysItsOwnObjectAndLeavesTheFirstInCharge(Type type, bool logs, bool disables)
    {
        using var game = new TestGame();
        game.Host.Step();
        // Looked up by name, so each type in the rows needs a public static Instance property.
        var instance = type.GetProperty("Instance")!;
        var first = instance.GetValue(null);
        Assert.NotNull(first);

        var second = new SceneObject("Second " + type.Name, game.Host.Scene).AddComponent(type);
        // Checked before the next frame, because a class that disables its duplicate must do so
        // while the component is being added.
        Assert.Equal(!disables, second.Enabled);
        game.Host.Step();

        Assert.False(second.SceneObject.IsAlive);
        Assert.Same(first, instance.GetValue(null));
        Assert.Equal(logs, game.Log.Contains(LogLevel.Info, "Destroying Second " + type.Name + DuplicateLine));
    }

    [Fact]
    public void OnceTheManagerIsDestroyedThereIsNoneUntilANewOneIsCreated()
    {
        using var game = new TestGame();
        game.Host.Step();
        SceneObject.Destroy(game.Scene.ShowAds.SceneObject);
        game.Host.Step();
        Assert.Null((ShowAds?)ShowAds.Instance);

        var replacement = new SceneObject("Replacement", game.Host.Scene).AddComponent<ShowAds>();
        Assert.Same(replacement, ShowAds.Instance);
        Assert.True(replacement.Enabled);
    }
}

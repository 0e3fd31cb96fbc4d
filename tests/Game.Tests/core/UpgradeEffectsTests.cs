/*
 * Checks what the three stored upgrade levels do in play: the size of the start crowd, the money
 * earned at the finish and the flight speed. Levels are written to the preferences before the
 * crowd or game starts, and the result is read from the running scene.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

public class UpgradeEffectsTests
{
    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(1, 2, 3)]
    [InlineData(5, 1, 10)]
    [InlineData(3, 9, 30)]
    public void TheNetUpgradeMultipliesTheStartCrowd(int startCount, int netLevel, int crowd)
    {
        // The crowd is startCount * (1 + netLevel): 3 followers at level 9 give 3 * 10 = 30.
        using var fixture = new CrowdFixture();
        fixture.Host.Prefs.SetInt("netUpgradeLevel", netLevel);
        new SceneObject("MainData").AddComponent<MainData>();

        fixture.Start(startCount);

        Assert.Equal(crowd, fixture.Formation.countFollowers);
    }

    [Theory]
    [InlineData(0, 4, 320d)]
    [InlineData(2, 3, 470d)]
    public void EveryFollowerThatReachesTheFinishEarnsTheEarningEffect(int earningLevel, int crowd, double money)
    {
        using var fixture = new CrowdFixture(model: true);
        fixture.Host.Prefs.SetInt("earningUpgradeLevel", earningLevel);
        fixture.Start(crowd);
        fixture.Flow.OnClick_TapToStart();
        fixture.Host.RunFrames(3);
        // Set by hand, so that the test need not wait for the start sequence to end.
        fixture.Data.gameState = MainData.GameState.PlayingGame;

        // Both triggers cover the same space around the crowd, so the whole crowd is inside them
        // at once without flying there.
        fixture.Box("Landing", "Landing", new Vector3(0f, 0f, -2f), new Vector3(40f, 10f, 20f), isTrigger: true);
        fixture.Box("Finish", "Finish", new Vector3(0f, 0f, -2f), new Vector3(40f, 10f, 20f), isTrigger: true);
        fixture.Host.RunFrames(3);

        Assert.Equal(MainData.GameState.LevelComplete, fixture.Data.gameState);
        Assert.Equal(money, fixture.Data.money);
    }

    [Theory]
    [InlineData(0, 20f)]
    [InlineData(1, 21.25f)]
    [InlineData(8, 30f)]
    public void TheSpeedUpgradeScalesTheFlightSpeed(int speedLevel, float speed)
    {
        // Each level adds a sixteenth of the base speed: level 1 gives 20 * 1.0625 = 21.25, level
        // 8 gives 20 * 1.5 = 30.
        using var game = new TestGame(store: TestGame.Seeded(("speedUpgradeLevel", speedLevel)));

        Assert.Equal(speed, UpgradeEffects.FlightSpeed(20f), 4);
    }

    // The first level flies at 11 units per second; the speed upgrade raises the hero's forward velocity by its ratio.
    [Theory]
    [InlineData(0, 11f)]
    [InlineData(8, 16.5f)]
    public void TheSpeedUpgradeMakesTheHeroFlyFaster(int speedLevel, float velocity)
    {
        using var game = new TestGame(store: TestGame.Seeded(("speedUpgradeLevel", speedLevel)));
        game.Host.Step();
        game.Flow.OnClick_TapToStart();
        // The hero flies only once play has begun; the further ten frames give its body time to
        // take up the velocity.
        game.Host.RunUntil(() => game.Data.gameState == MainData.GameState.PlayingGame, 300);
        game.Host.RunFrames(10);

        var hero = PositionSpaceSystem.Instance!.movement!;
        Assert.Equal(velocity, hero.FlightSpeed, 4);
        Assert.Equal(velocity, hero.rb!.Velocity.Z, 3);
    }
}

/*
 * Checks the money labels: the earnings label pinned over a world point, the payment event that
 * creates one, and the plus label that rises across the screen. Each test triggers a label, finds
 * it as a child of its panel, and compares its text, position or lifetime with worked values.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

public class EarningEffectTests
{
    /// <summary>
    /// Large amounts are cut to three significant digits with a suffix, as in 45600 to 45.6k, while
    /// amounts under a thousand stay plain.
    /// </summary>
    [Theory]
    [InlineData(1234567d, "1.23M")]
    [InlineData(30d, "30")]
    [InlineData(999d, "999")]
    [InlineData(45600d, "45.6k")]
    public void AnEarningsLabelShowsTheAmountOverItsWorldPointAndIsGoneAfterASecond(double money, string text)
    {
        using var game = new TestGame();
        game.Host.Step();
        var panel = game.Scene.EffectsManager.earningPanel!;
        var world = new Vector3(2f, 1f, 10f);

        game.Scene.EffectsManager.CreateEarningEffect(world, money);
        game.Host.Step();

        var label = (RectTransform)panel.GetChild(0);
        Assert.Equal(text, label.SceneObject.GetComponent<Text>()!.Content);
        // The label must sit where the main camera projects the world point. The depth in Z is
        // dropped and a hundredth of a unit allowed for rounding.
        var screen = Camera.Main!.WorldToScreenPoint(world);
        Assert.True(Vector2.Distance(new Vector2(screen.X, screen.Y), label.ScreenPosition) < 0.01f);
        game.RunSeconds(0.5);
        Assert.True(label.IsAlive);
        game.RunSeconds(0.5);
        Assert.False(label.IsAlive);
        Assert.Equal(0, panel.ChildCount);
    }

    [Fact]
    public void EarningsOfAWorkerPayTheEarningEffectAndShowIt()
    {
        using var game = new TestGame(store: TestGame.Seeded(("earningUpgradeLevel", 1)));
        game.Host.Step();

        game.Flow.OnEvent_AddEarnings(Vector3.Zero);

        // The balance is the running total of 260, while the label shows just the 60 paid by this
        // event.
        Assert.Equal(260d, game.Data.money);
        var label = game.Scene.EffectsManager.earningPanel!.GetChild(0);
        Assert.Equal("60", label.SceneObject.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void APlusAmountLabelRisesAtItsSpeedAndIsGoneAfterItsTime()
    {
        using var game = new TestGame();
        game.Host.Step();
        var effects = game.Scene.EffectsManager;

        effects.SpawnOldMoneyEffect(new Vector3(100f, 200f, 0f), 1234567d, 2f, 64f);
        // The newest label is the last child, whatever else the parent already holds.
        var label = effects.oldMoneyEffectTr!.GetChild(effects.oldMoneyEffectTr.ChildCount - 1);
        Assert.Equal("+1.23M", label.SceneObject.GetComponent<Text>()!.Content);
        game.RunSeconds(1);

        // One second at speed 64 lifts it from 200 to 264. The other number, 2, is its life in
        // seconds.
        Assert.Equal(264f, label.Position.Y, 3);
        game.RunSeconds(1);
        Assert.False(label.IsAlive);
    }
}

using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

public class CoinEffectTests
{
    /// <summary>An effects manager with plain templates, in front of the scene's main camera held at (0, 0, -5).</summary>
    private static EffectsManager Effects(TestGame game, int min, int max)
    {
        var coin = SceneObject.CreateTemplate("Coin");
        coin.AddComponent<CoinEntity3D>();
        var effects = new SceneObject("EffectsManager").AddComponent<EffectsManager>();
        effects.m_coinEffect = SceneObject.CreateTemplate("CoinBurst");
        effects.m_coinModel = SceneObject.CreateTemplate("BurstCoin");
        effects.m_moneyHolderTr = new SceneObject("MoneyHolder").Transform;
        effects.m_moneyCount = (min, max);
        effects.coinPrefab = coin;
        effects.shinePrefab = SceneObject.CreateTemplate("Shine");
        game.Host.Step();
        var rig = game.Scene.CameraMover;
        rig.Pause();
        rig.Transform.SetPositionAndRotation(new Vector3(0f, 0f, -5f), Quaternion.Identity);
        return effects;
    }

    [Fact]
    public void A_burst_makes_a_count_in_its_range_and_removes_itself_once_every_coin_has_gathered()
    {
        using var game = new TestGame();
        var effects = Effects(game, 3, 5);
        var holder = effects.m_moneyHolderTr!;
        var counts = new SortedSet<int>();

        for (var i = 0; i < 30; i++)
        {
            effects.SpawnMoneyEffect3D(1000d);
            counts.Add(holder.GetChild(holder.ChildCount - 1).ChildCount);
        }

        Assert.Equal(new[] { 3, 4, 5 }, counts);
        game.RunSeconds(4);
        Assert.Equal(30, holder.ChildCount);
        game.RunSeconds(8);
        Assert.Equal(0, holder.ChildCount);
        Assert.Equal(0, game.Host.ScriptErrorCount);
    }

    [Fact]
    public void A_burst_of_no_coins_removes_its_holder()
    {
        using var game = new TestGame();
        var effects = Effects(game, 0, 0);

        effects.SpawnMoneyEffect3D(1000d);
        game.RunSeconds(3);

        Assert.Equal(0, effects.m_moneyHolderTr!.ChildCount);
    }

    [Fact]
    public void A_single_coin_rises_at_its_speed_facing_the_camera_and_a_shine_lasts_its_duration()
    {
        using var game = new TestGame();
        var effects = Effects(game, 1, 1);
        var parent = new SceneObject("Parent").Transform;

        effects.Create3DCoinEffect(new Vector3(0f, 0f, 5f), 2f, 1f, 3f, true);
        effects.CreateShineEffect(parent, new Vector3(1f, 2f, 3f), 0.5f);
        var coin = SceneObject.FindObjectOfType<CoinEntity3D>()!;
        var shine = parent.GetChild(0);

        Assert.Equal(new Vector3(2f), coin.Transform.LocalScale);
        Assert.True(Vector3.Distance(-Vec3.Forward, coin.Transform.Forward) < 1e-4f);
        Assert.Equal((new Vector3(1f, 2f, 3f), new Vector3(0.1f)), (shine.LocalPosition, shine.LocalScale));
        game.RunSeconds(0.5);
        Assert.Equal(1.5f, coin.Transform.Position.Y, 3);
        Assert.False(shine.IsAlive);
        game.RunSeconds(0.5);
        Assert.False(coin.IsAlive);
    }
}

/*
 * Exercises the coin bursts, single coins and shines of the scene's effects manager by spawning
 * them in a headless game, running simulated seconds and reading the scene tree. A shared helper
 * sets the holder and the coin count range before the first frame, so a burst appears as a child
 * of that holder and its coins as children of the burst. The tests then follow each effect until
 * it has removed itself, and one checks which canvas and icon the scene itself wires in.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

public class CoinEffectTests
{
    /// <summary>The scene's effects manager with its coin count range, its bursts made under a holder of their own on the camera.</summary>
    private static EffectsManager Effects(TestGame game, int min, int max)
    {
        var effects = game.Scene.EffectsManager;
        effects.m_moneyHolderTr = SceneObject.CreateChild("MoneyHolder", Camera.Main!.Transform).Transform;
        effects.m_moneyCount = (min, max);
        game.Host.Step();
        return effects;
    }

    [Fact]
    public void ABurstMakesACountInItsRangeAndRemovesItselfOnceEveryCoinHasGathered()
    {
        using var game = new TestGame();
        var effects = Effects(game, 3, 5);
        var canvas = new SceneObject("MainCanvas", game.Host.Scene, useRectTransform: true).AddComponent<Canvas>();
        effects.canvas = canvas;
        var holder = effects.m_moneyHolderTr!;
        var counts = new SortedSet<int>();

        // If the three counts are equally likely, 30 draws miss one of them about once in 64,000
        // runs.
        for (var i = 0; i < 30; i++)
        {
            effects.SpawnMoneyEffect3D(1000d);
            // The newest burst is the last child. Its coins are counted before another frame runs,
            // so none can have gathered yet.
            counts.Add(holder.GetChild(holder.ChildCount - 1).ChildCount);
        }

        // The set is sorted and drops duplicates, so this demands 3, 4 and 5 and nothing else:
        // both ends of the range are included.
        Assert.Equal(new[] { 3, 4, 5 }, counts);
        game.RunSeconds(4);
        Assert.Equal(30, holder.ChildCount);
        // While bursts are alive the canvas is drawn by the main camera at distance 6. Twelve
        // seconds after the spawn the bursts are gone and it must be back in overlay mode.
        Assert.Equal((RenderMode.ScreenSpaceCamera, 6f, Camera.Main), (canvas.RenderMode, canvas.PlaneDistance, canvas.WorldCamera));
        game.RunSeconds(8);
        Assert.Equal(0, holder.ChildCount);
        Assert.Equal(RenderMode.ScreenSpaceOverlay, canvas.RenderMode);
        Assert.Equal(0, game.Host.ScriptErrorCount);
    }

    [Fact]
    public void TheScenesBurstSwitchesTheMainCanvasAndGathersAtTheMoneyCountersIcon()
    {
        using var game = new TestGame();
        game.Host.Step();
        var effects = game.Scene.EffectsManager;

        Assert.Equal(MainCanvasBuilder.CanvasName, effects.canvas!.Name);
        Assert.Same(game.Scene.UIManager.SceneObject, effects.canvas.SceneObject);
        Assert.NotNull(effects.m_moneyIcon);
        Assert.Same(game.Scene.UIManager.playerStatusPanel.moneyIcon!.RectTransform, effects.m_moneyIcon);
    }

    [Fact]
    public void ABurstOfNoCoinsRemovesItsHolder()
    {
        using var game = new TestGame();
        var effects = Effects(game, 0, 0);

        // With no coin to arrive, the burst's removal cannot hang on a last coin gathering.
        effects.SpawnMoneyEffect3D(1000d);
        game.RunSeconds(3);

        Assert.Equal(0, effects.m_moneyHolderTr!.ChildCount);
    }

    [Fact]
    public void ASingleCoinRisesAtItsSpeedFacingTheCameraAndAShineLastsItsDuration()
    {
        using var game = new TestGame();
        var effects = Effects(game, 1, 1);
        var parent = new SceneObject("Parent").Transform;

        // The numbers are scale 2, a life of 1 second and a speed of 3 units per second, as the
        // checks below show.
        effects.Create3DCoinEffect(new Vector3(0f, 0f, 5f), 2f, 1f, 3f, true);
        effects.CreateShineEffect(parent, new Vector3(1f, 2f, 3f), 0.5f);
        var coin = SceneObject.FindObjectOfType<CoinEntity3D>()!;
        var shine = parent.GetChild(0);

        Assert.Equal(new Vector3(2f), coin.Transform.LocalScale);
        // The facing is read before a frame has moved the coin, so the direction is taken from its
        // spawn point.
        var toCamera = Vector3.Normalize(Camera.Main!.Transform.Position - new Vector3(0f, 0f, 5f));
        Assert.True(Vector3.Distance(toCamera, coin.Transform.Forward) < 1e-4f);
        Assert.Equal((new Vector3(1f, 2f, 3f), new Vector3(0.1f)), (shine.LocalPosition, shine.LocalScale));
        game.RunSeconds(0.5);
        // Half a second at speed 3 lifts the coin from 0 to 1.5 and leaves its depth at 5. The
        // shine, given 0.5 seconds, ends at the same moment.
        Assert.Equal(1.5f, coin.Transform.Position.Y, 3);
        Assert.Equal(5f, coin.Transform.Position.Z, 3);
        Assert.False(shine.IsAlive);
        game.RunSeconds(0.5);
        Assert.False(coin.IsAlive);
    }
}

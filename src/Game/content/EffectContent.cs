using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// The effects of the game scene: the effects manager with its templates (coins, shine, earnings and plus-amount labels on
/// a canvas of their own above the screens) and the level-complete fireworks template.
/// </summary>
public static class EffectContent
{
    private static readonly Color Gold = new(1f, 0.8f, 0.15f);

    /// <summary>The effects manager, asleep; the coin burst gathers in front of <paramref name="lens"/>.</summary>
    public static EffectsManager Build(GameHost host, Transform lens)
    {
        var graphics = host.Graphics;
        var gold = ContentShapes.Solid("Coin", Gold);
        var obj = new SceneObject("EffectsManager", host.Scene);
        obj.SetActive(false);
        var effects = obj.AddComponent<EffectsManager>();

        var canvasObject = new SceneObject("EffectsCanvas", host.Scene, useRectTransform: true);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortingOrder = 10;
        var earningPanel = new SceneObject("EarningPanel", host.Scene, useRectTransform: true);
        ((RectTransform)earningPanel.Transform).SetParent(canvasObject.Transform, false);
        ((RectTransform)earningPanel.Transform).StretchToParent();

        effects.earningPrefab = Label("EarningLabel", 72, Gold).SceneObject;
        effects.earningPrefab.AddComponent<EarningItem>().earnText = effects.earningPrefab.GetComponent<Text>();
        effects.earningPanel = earningPanel.Transform;
        effects.oldMoneyEffectPrefab = Label("PlusMoneyLabel", 64, Gold).SceneObject;
        effects.oldMoneyEffectPrefab.AddComponent<EffectsScript>().moneyText = effects.oldMoneyEffectPrefab.GetComponent<Text>();
        effects.oldMoneyEffectTr = canvasObject.Transform;

        effects.m_coinEffect = SceneObject.CreateTemplate("CoinBurst");
        effects.m_coinModel = Coin(graphics, "BurstCoin", gold);
        effects.m_moneyHolderTr = lens;
        effects.m_moneyCount = (14, 20);
        // The burst opens three units in front of the lens: small coins read as a shower, full-size ones as a wall.
        effects.m_startSize = 0.3f;
        effects.m_targetSizeDuringIconFly = 0.15f;
        effects.m_changeSizeSpeed = 0.15f;
        effects.m_disappearSpeed = 0.13f;
        effects.m_speedOfEffectFlyCurve = AnimationCurve.Linear(0f, 2f, 1f, 0f);
        effects.coinPrefab = Coin(graphics, "Coin3D", gold);
        effects.coinPrefab.AddComponent<CoinEntity3D>();
        effects.shinePrefab = ContentShapes.Shape(graphics, PrimitiveType.Quad, "Shine", null, ContentShapes.Solid("Shine", Color.White),
            Vector3.Zero, Vector3.One);
        effects.m_testMoney = 1000d;
        return effects;
    }

    /// <summary>
    /// The confetti a finished level plays: eight colours burst in turn, a quarter second apart, across the view of the
    /// cheering crowd, and drift down over five seconds.
    /// </summary>
    public static LevelCompleteExplosion Fireworks()
    {
        const int ConfettiPerBurst = 110;
        var template = SceneObject.CreateTemplate("VFXWin");
        var explosion = template.AddComponent<LevelCompleteExplosion>();
        var colours = new[]
        {
            Gold, new Color(1f, 0.3f, 0.4f), new Color(0.3f, 0.8f, 1f), new Color(0.45f, 0.95f, 0.4f),
            new Color(0.75f, 0.4f, 1f), new Color(1f, 0.55f, 0.15f), Color.White, new Color(1f, 0.45f, 0.8f),
        };
        for (var i = 0; i < colours.Length; i++)
        {
            var burst = ContentShapes.Empty("Burst " + i, template.Transform, new Vector3((i % 4 - 1.5f) * 2.2f, 1f + 1.2f * (i / 4), 0f));
            var ps = burst.AddComponent<ParticleSystem>();
            ps.Main.PlayOnAwake = false;
            ps.Main.Loop = false;
            ps.Main.Duration = 1f;
            ps.Main.StartLifetime = new ParticleValue(1.4f, 2.6f);
            ps.Main.StartSpeed = new ParticleValue(4f, 9f);
            ps.Main.StartSize = new ParticleValue(0.12f, 0.3f);
            ps.Main.StartColor = colours[i];
            ps.Main.GravityModifier = 0.35f;
            ps.Emission.RateOverTime = 0f;
            ps.Emission.AddBurst(0f, ConfettiPerBurst);
            // Room for one burst, not the default thousand: every finish makes eight of these.
            ps.Main.MaxParticles = ConfettiPerBurst;
            ps.Shape.ShapeType = ParticleShapeType.Sphere;
            ps.Shape.Radius = 0.2f;
            explosion.m_data.Add(new LevelCompleteExplosion.Data { ps = ps, m_delay = 0.25f * i });
        }

        return explosion;
    }

    private static Text Label(string name, int fontSize, Color colour)
    {
        var template = new SceneObject(name, null, useRectTransform: true);
        ((RectTransform)template.Transform).SizeDelta = new Vector2(400f, 100f);
        var text = template.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = colour;
        text.RaycastTarget = false;
        return text;
    }

    // A flat disc standing up and facing along +z; the root keeps a uniform scale, which the effects set.
    private static SceneObject Coin(GraphicsDevice graphics, string name, Material material)
    {
        var coin = SceneObject.CreateTemplate(name);
        var disc = ContentShapes.Shape(graphics, PrimitiveType.Cylinder, "Disc", coin.Transform, material, Vector3.Zero,
            new Vector3(0.5f, 0.05f, 0.5f));
        disc.Transform.LocalRotation = Quat.Euler(90f, 0f, 0f);
        return coin;
    }
}

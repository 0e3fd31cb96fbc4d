using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// The hero: the root the crowd formation hangs under, with its movement and its body. The body has no gravity and no
/// turning; its collider is a trigger tagged "Player", so switches see the hero pass while walls never stop it (the
/// followers are what walls and rocks knock out).
/// </summary>
public static class HeroBuilder
{
    public const float DefaultSpeedRun = 8f;
    public const float DefaultSpeedFly = 12f;
    public static readonly Vector3 BodySize = new(1f, 2f, 1f);
    public static readonly Color TrailColor = new(0.85f, 0.95f, 1f, 0.6f);

    /// <summary>
    /// Builds the hero under <paramref name="parent"/> (or as a free template). The caller gives the formation its
    /// templates and camera anchors through <see cref="SceneObject.GetComponent{T}"/> of <see cref="PositionSpaceSystem"/>.
    /// </summary>
    public static MovementHero Hero(Transform? parent = null, float speedRun = DefaultSpeedRun, float speedFly = DefaultSpeedFly)
    {
        var hero = ContentShapes.Empty("Hero", parent);
        hero.Tag = "Player";
        var body = hero.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        ContentShapes.Box(hero, new Vector3(0f, BodySize.Y / 2f, 0f), BodySize, isTrigger: true);
        hero.AddComponent<PositionSpaceSystem>();
        return AddMovement(hero, speedRun, speedFly);
    }

    /// <summary>Gives <paramref name="hero"/> (which carries its body and formation) its movement and flight trail.</summary>
    public static MovementHero AddMovement(SceneObject hero, float speedRun, float speedFly)
    {
        var movement = hero.AddComponent<MovementHero>();
        movement.speedRun = speedRun;
        movement.speedFly = speedFly;
        movement.airTrails = AirTrails();
        return movement;
    }

    public static readonly Color CrownColor = new(1f, 0.78f, 0.1f);
    public static readonly Color CapeColor = new(0.9f, 0.12f, 0.18f);

    /// <summary>
    /// The hero's mark, worn by whoever flies at the tip of the wedge: a gold crown over the head and a red cape down the
    /// back, so the leader reads at a glance among a crowd of blue followers.
    /// </summary>
    public static void Mark(GraphicsDevice graphics, Transform hero)
    {
        var gold = ContentShapes.Solid("Hero crown", CrownColor);
        var mark = ContentShapes.Empty("HeroMark", hero);
        ContentShapes.Shape(graphics, PrimitiveType.Cylinder, "Crown", mark.Transform, gold, new Vector3(0f, 1.52f, 0f), new Vector3(0.3f, 0.05f, 0.3f));
        for (var i = 0; i < 5; i++)
        {
            var angle = i * MathF.Tau / 5f;
            ContentShapes.Shape(graphics, PrimitiveType.Sphere, "Crown point", mark.Transform, gold,
                new Vector3(MathF.Sin(angle) * 0.13f, 1.63f, MathF.Cos(angle) * 0.13f), new Vector3(0.08f));
        }
        var cape = ContentShapes.Shape(graphics, PrimitiveType.Cube, "Cape", mark.Transform, ContentShapes.Solid("Hero cape", CapeColor),
            new Vector3(0f, 0.92f, -0.2f), new Vector3(0.46f, 0.7f, 0.04f));
        cape.Transform.LocalRotation = Quat.Euler(-14f, 0f, 0f);
    }

    /// <summary>Pale streaks left behind the hero in flight; a free template, copied when the flight starts.</summary>
    public static ParticleSystem AirTrails()
    {
        var trails = SceneObject.CreateTemplate("AirTrails").AddComponent<ParticleSystem>();
        trails.Main.Loop = true;
        trails.Main.PlayOnAwake = false;
        trails.Main.StartLifetime = new ParticleValue(0.3f, 0.6f);
        trails.Main.StartSpeed = new ParticleValue(6f, 10f);
        trails.Main.StartSize = new ParticleValue(0.08f, 0.2f);
        trails.Main.StartColor = TrailColor;
        trails.Main.SimulationSpace = ParticleSimulationSpace.World;
        trails.Main.MaxParticles = 200;
        trails.Emission.RateOverTime = 60f;
        trails.Shape.ShapeType = ParticleShapeType.Box;
        trails.Shape.BoxSize = new Vector3(3f, 1.5f, 0.2f);
        trails.Transform.LocalRotation = Quat.Euler(0f, 180f, 0f);
        return trails;
    }
}

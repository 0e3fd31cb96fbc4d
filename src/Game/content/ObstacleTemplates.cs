using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Obstacles and level furniture built from primitive shapes: walls, rocks with their smoke, rock-fall areas, switches,
/// shooters, birds and flight paths. Each builder makes its object as a child of <c>parent</c>, or as a free template
/// (outside any scene) when no parent is given; a level template's children are templates too.
/// </summary>
public static class ObstacleTemplates
{
    public static readonly Color WallColor = new(0.55f, 0.57f, 0.62f, 1f);
    public static readonly Color RockColor = new(0.42f, 0.33f, 0.26f, 1f);
    public static readonly Color SmokeColor = new(0.8f, 0.78f, 0.74f, 0.8f);
    public static readonly Color AreaColor = new(0.9f, 0.35f, 0.2f, 0.25f);
    public static readonly Color SwitchColor = new(1f, 0.8f, 0.1f, 1f);
    public static readonly Color ShooterColor = new(0.25f, 0.3f, 0.45f, 1f);
    public static readonly Color BirdColor = new(0.15f, 0.15f, 0.2f, 1f);
    public static readonly Color BeakColor = new(1f, 0.6f, 0.1f, 1f);

    /// <summary>A static wall of <paramref name="size"/> (a solid box) tagged "Wall": a follower hitting it is knocked out and leaves a splat.</summary>
    public static SceneObject Wall(Vector3 size, Transform? parent = null)
    {
        var wall = Shape("Wall", PrimitiveType.Cube, parent, ContentShapes.Solid("Wall", WallColor));
        wall.Tag = "Wall";
        wall.Transform.LocalScale = size;
        wall.AddComponent<BoxCollider>();
        return wall;
    }

    /// <summary>A falling rock: a ball with a dynamic body and a collider tagged "Rock", which leaves <paramref name="smoke"/> where it lands.</summary>
    public static SceneObject Rock(SceneObject smoke, float diameter = 1.2f, Transform? parent = null, string name = "Rock")
    {
        var rock = Shape(name, PrimitiveType.Sphere, parent, ContentShapes.Solid("Rock", RockColor));
        rock.Tag = "Rock";
        rock.Transform.LocalScale = new Vector3(diameter);
        rock.AddComponent<SphereCollider>();
        var body = rock.AddComponent<Rigidbody>();
        body.Mass = 20f;
        rock.AddComponent<Rock>().particleSmoke = smoke;
        return rock;
    }

    /// <summary>A short puff of grey smoke that plays once when it is made.</summary>
    public static SceneObject Smoke(Transform? parent = null)
    {
        var smoke = ContentShapes.Empty("Smoke", parent);
        var particles = smoke.AddComponent<ParticleSystem>();
        particles.Main.Duration = 0.5f;
        particles.Main.Loop = false;
        particles.Main.StartLifetime = new ParticleValue(0.6f, 1.2f);
        particles.Main.StartSpeed = new ParticleValue(0.5f, 2f);
        particles.Main.StartSize = new ParticleValue(0.4f, 0.9f);
        particles.Main.StartColor = SmokeColor;
        particles.Main.MaxParticles = 40;
        particles.Emission.RateOverTime = 0f;
        particles.Emission.AddBurst(0f, 24);
        particles.Shape.ShapeType = ParticleShapeType.Sphere;
        particles.Shape.Radius = 0.5f;
        particles.ColorOverLifetime.Enabled = true;
        particles.ColorOverLifetime.StartColor = SmokeColor;
        particles.ColorOverLifetime.EndColor = SmokeColor * new Color(1f, 1f, 1f, 0f);
        return smoke;
    }

    /// <summary>
    /// A rock-fall area of <paramref name="areaSize"/>: a trigger box (so nothing bumps into it) with a faint marker on the
    /// ground, dropping copies of <paramref name="rocks"/> when a switch activates it.
    /// </summary>
    public static Rockfall Rockfall(Vector3 areaSize, Rockfall.ModeSpawn modeSpawn, Rockfall.ModeTriggering modeTriggering,
        float countPerSecond, SceneObject[] rocks, Transform? parent = null)
    {
        var area = ContentShapes.Empty("Rockfall", parent);
        ContentShapes.Box(area, Vector3.Zero, areaSize, isTrigger: true);
        var marker = Shape("Marker", PrimitiveType.Cube, area.Transform, ContentShapes.Solid("Rockfall area", AreaColor));
        marker.Transform.LocalPosition = new Vector3(0f, -areaSize.Y / 2f, 0f);
        marker.Transform.LocalScale = new Vector3(areaSize.X, 0.05f, areaSize.Z);
        var rockfall = area.AddComponent<Rockfall>();
        rockfall.rocks = rocks;
        rockfall.modeSpawn = modeSpawn;
        rockfall.modeTriggering = modeTriggering;
        rockfall.countPerSecond = countPerSecond;
        return rockfall;
    }

    /// <summary>
    /// A switch: a trigger box of <paramref name="size"/> activated by whatever is tagged "Player" (the hero), with a yellow
    /// pad under it. The caller names what it drives (<see cref="Activator.objectsToActive"/>) and its steps.
    /// </summary>
    public static Activator Switch(Vector3 size, Transform? parent = null)
    {
        var obj = ContentShapes.Empty("Switch", parent);
        ContentShapes.Box(obj, Vector3.Zero, size, isTrigger: true);
        var pad = Shape("Pad", PrimitiveType.Cylinder, obj.Transform, ContentShapes.Solid("Switch", SwitchColor));
        pad.Transform.LocalPosition = new Vector3(0f, -size.Y / 2f, 0f);
        pad.Transform.LocalScale = new Vector3(MathF.Min(size.X, size.Z) * 0.5f, 0.05f, MathF.Min(size.X, size.Z) * 0.5f);
        return obj.AddComponent<Activator>();
    }

    /// <summary>
    /// A shooter: a squat barrel facing its forward axis, firing <paramref name="projectile"/> with <paramref name="powerShoot"/>
    /// once or every <paramref name="cooldownShoot"/> seconds when activated.
    /// </summary>
    public static ShootableObject Shooter(SceneObject projectile, float powerShoot, bool isRepeating, float cooldownShoot,
        Transform? parent = null)
    {
        var obj = ContentShapes.Empty("Shooter", parent);
        var material = ContentShapes.Solid("Shooter", ShooterColor);
        var stand = Shape("Stand", PrimitiveType.Cube, obj.Transform, material);
        stand.Transform.LocalScale = new Vector3(1.2f, 0.6f, 1.2f);
        var barrel = Shape("Barrel", PrimitiveType.Cylinder, obj.Transform, material);
        barrel.Transform.LocalPosition = new Vector3(0f, 0.4f, 0.6f);
        barrel.Transform.LocalRotation = Quat.Euler(90f, 0f, 0f);
        barrel.Transform.LocalScale = new Vector3(0.5f, 0.6f, 0.5f);
        var shooter = obj.AddComponent<ShootableObject>();
        shooter.projectile = projectile;
        shooter.powerShoot = powerShoot;
        shooter.isRepeating = isRepeating;
        shooter.cooldownShoot = cooldownShoot;
        return shooter;
    }

    /// <summary>
    /// A bird: a dark body with wings and a beak along +z, a dynamic body without gravity, and a collider tagged "Rock",
    /// so a follower it flies into is knocked out.
    /// </summary>
    public static Bird Bird(float mass = 1f, Transform? parent = null)
    {
        var bird = Shape("Bird", PrimitiveType.Sphere, parent, ContentShapes.Solid("Bird", BirdColor));
        bird.Tag = "Rock";
        bird.Transform.LocalScale = new Vector3(0.6f, 0.5f, 0.9f);
        var wings = Shape("Wings", PrimitiveType.Cube, bird.Transform, ContentShapes.Solid("Bird wings", BirdColor));
        wings.Transform.LocalScale = new Vector3(2.6f, 0.1f, 0.5f);
        var beak = Shape("Beak", PrimitiveType.Cube, bird.Transform, ContentShapes.Solid("Beak", BeakColor));
        beak.Transform.LocalPosition = new Vector3(0f, 0f, 0.55f);
        beak.Transform.LocalScale = new Vector3(0.25f, 0.2f, 0.3f);
        bird.AddComponent<SphereCollider>();
        var body = bird.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        var projectile = bird.AddComponent<Bird>();
        projectile.mass = mass;
        return projectile;
    }

    /// <summary>A flight path through <paramref name="localPoints"/> (relative to the path's own position).</summary>
    public static SplinePath Path(Vector3[] localPoints, Transform? parent = null)
    {
        var path = ContentShapes.Empty("Path", parent).AddComponent<SplinePath>();
        foreach (var point in localPoints) path.AddWaypoint(point);
        return path;
    }

    // Placed and scaled by the caller.
    private static SceneObject Shape(string name, PrimitiveType type, Transform? parent, Material material)
    {
        var graphics = GameHost.Current?.Graphics ?? throw new InvalidOperationException("Building content needs a running host.");
        return ContentShapes.Shape(graphics, type, name, parent, material, Vector3.Zero, Vector3.One);
    }
}

using System.Numerics;
using SkyCrowd.Platform;
using static SkyCrowd.Game.LevelCheck;

namespace SkyCrowd.Game;

/// <summary>Shooters beside the track that fire birds along their heading (degrees about the vertical, 0 along +z) at a speed.</summary>
public sealed class ShooterKind : LevelObstacleKind<ShooterKind.Data>
{
    public sealed class Data
    {
        public float? Z { get; set; }
        public float? X { get; set; }
        public float? Y { get; set; }
        public float? Heading { get; set; }
        public float? Speed { get; set; }
        public bool? Repeating { get; set; }
        public float? Cooldown { get; set; }
    }

    public override string Field => "shooters";

    // Birds stay until their level is removed, so the shooters and their pace are held to a few birds a second in all.
    public override int MaxItems => 8;

    public const float MinCooldown = 0.5f;

    protected override List<Data>? Items(LevelFile level) => level.Shooters;

    protected override void SetItems(LevelFile level, List<Data> items) => level.Shooters = items;

    protected override void Check(Data shooter, string at, LevelFile level)
    {
        Along(shooter.Z, at + ".z", level);
        Across(Required(shooter.X, at + ".x"), at + ".x");
        shooter.Y = Across(shooter.Y ?? 1f, at + ".y");
        shooter.Heading = Distance(Required(shooter.Heading, at + ".heading"), at + ".heading", -360f, 360f);
        shooter.Speed = Distance(shooter.Speed ?? 10f, at + ".speed", 0.1f, 200f);
        shooter.Repeating ??= true;
        shooter.Cooldown = Distance(shooter.Cooldown ?? 2f, at + ".cooldown", MinCooldown, 60f);
    }

    protected override SceneObject Build(Data data, LevelBuild build)
    {
        var bird = build.Templates.Bird;
        // A straight bird flies at its force times the physics step over its mass, so the force is chosen for the speed asked.
        var power = data.Speed!.Value * bird.mass / Time.FixedDeltaTime;
        var shooter = ObstacleTemplates.Shooter(bird.SceneObject, power, data.Repeating!.Value, data.Cooldown!.Value, build.Root);
        shooter.Transform.LocalPosition = new Vector3(data.X!.Value, data.Y!.Value, data.Z!.Value);
        shooter.Transform.LocalRotation = Quat.Euler(0f, data.Heading!.Value, 0f);
        return shooter.SceneObject;
    }
}

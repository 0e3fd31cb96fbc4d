/*
 * Turns the "rockFalls" list of a level file into trigger boxes that drop the shared rock
 * templates. Check validates each entry and stores its defaults in the same Data object, and Build
 * relies on that when it unwraps the nullable fields. The base class records the built objects in
 * list order, which is what lets a switch name a rock fall by index.
 */
using System.Numerics;
using SkyCrowd.Platform;
using static SkyCrowd.Game.LevelCheck;

namespace SkyCrowd.Game;

/// <summary>Rock falls: boxes above the track that drop rocks when a switch activates them.</summary>
public sealed class RockFallKind : LevelObstacleKind<RockFallKind.Data>
{
    private static readonly string[] Triggerings = ["momentum", "trigger", "delay"];

    /// <summary>Height of a rock fall's box, above its bottom; rocks appear anywhere inside it.</summary>
    private const float RockFallHeight = 2f;

    public sealed class Data
    {
        public float? Z { get; set; }
        public float? X { get; set; }
        public float? Y { get; set; }
        public float? Width { get; set; }
        public float? Depth { get; set; }
        public float? CountPerSecond { get; set; }
        public string? Spawn { get; set; }
        public string? Triggering { get; set; }
    }

    public override string Field => "rockFalls";

    // With rocks gone after five seconds, ten streams of 20 a second keep at most 1000 rocks falling.
    public override int MaxItems => 10;

    /// <summary>
    /// Raising this raises the total that MaxItems is sized for: at 40 a second, ten falls could
    /// keep 2000 rocks falling.
    /// </summary>
    public const float MaxCountPerSecond = 20f;

    protected override List<Data>? Items(LevelFile level) => level.RockFalls;

    protected override void SetItems(LevelFile level, List<Data> items) => level.RockFalls = items;

    protected override void Check(Data fall, string at, LevelFile level)
    {
        Along(fall.Z, at + ".z", level);
        fall.X = Across(fall.X ?? 0f, at + ".x");
        fall.Y = Distance(fall.Y ?? 12f, at + ".y", 0f, 500f);
        // Width has no default to store, so the result is dropped and the call serves only as a
        // check.
        Distance(fall.Width, at + ".width", 0.1f, 500f);
        fall.Depth = Distance(fall.Depth ?? 10f, at + ".depth", 0.1f, 500f);
        fall.CountPerSecond = Distance(fall.CountPerSecond ?? 5f, at + ".countPerSecond", 0f, MaxCountPerSecond);
        fall.Spawn = OneOf(Required(fall.Spawn, at + ".spawn"), SpawnModes, at + ".spawn");
        fall.Triggering = OneOf(fall.Triggering ?? "trigger", Triggerings, at + ".triggering");
    }

    protected override SceneObject Build(Data data, LevelBuild build)
    {
        var area = new Vector3(data.Width!.Value, RockFallHeight, data.Depth!.Value);
        var spawn = data.Spawn == "stream" ? Rockfall.ModeSpawn.Stream : Rockfall.ModeSpawn.Once;
        // "trigger", which is also the default set in Check, takes the last arm.
        var triggering = data.Triggering switch
        {
            "momentum" => Rockfall.ModeTriggering.Momentum,
            "delay" => Rockfall.ModeTriggering.Delay,
            _ => Rockfall.ModeTriggering.Trigger,
        };
        var fall = ObstacleTemplates.Rockfall(area, spawn, triggering, data.CountPerSecond!.Value, build.Templates.Rocks, build.Root);
        // Y in the file is the bottom of the box, but the box is centred on its object, so it is
        // raised by half its height: the default 12 puts the centre at 13 and the box from 12 to
        // 14.
        fall.Transform.LocalPosition = new Vector3(data.X!.Value, data.Y!.Value + RockFallHeight / 2f, data.Z!.Value);
        return fall.SceneObject;
    }
}

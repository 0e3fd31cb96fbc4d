/*
 * Checks and builds the walls of a level file: Check writes defaults into the data in place, and
 * Build relies on them when it turns the data into a sized box under the build's root.
 */
using System.Numerics;
using SkyCrowd.Platform;
using static SkyCrowd.Game.LevelCheck;

namespace SkyCrowd.Game;

/// <summary>Walls: solid boxes standing on the track, their bottom at a height from the flight height.</summary>
public sealed class WallKind : LevelObstacleKind<WallKind.Data>
{
    public sealed class Data
    {
        public float? Z { get; set; }
        public float? X { get; set; }
        public float? Y { get; set; }
        public float? Width { get; set; }
        public float? Height { get; set; }
        public float? Depth { get; set; }
    }

    public override string Field => "walls";

    public override int MaxItems => 200;

    protected override List<Data>? Items(LevelFile level) => level.Walls;

    protected override void SetItems(LevelFile level, List<Data> items) => level.Walls = items;

    protected override void Check(Data wall, string at, LevelFile level)
    {
        Along(wall.Z, at + ".z", level);
        wall.X = Across(wall.X ?? 0f, at + ".x");
        wall.Y = Across(wall.Y ?? -2f, at + ".y");
        // Width has no default, unlike Height and Depth, so nothing is written back here.
        Distance(wall.Width, at + ".width", 0.1f, 500f);
        wall.Height = Distance(wall.Height ?? 6f, at + ".height", 0.1f, 500f);
        wall.Depth = Distance(wall.Depth ?? 1f, at + ".depth", 0.1f, 100f);
    }

    protected override SceneObject Build(Data data, LevelBuild build)
    {
        var size = new Vector3(data.Width!.Value, data.Height!.Value, data.Depth!.Value);
        var wall = ObstacleTemplates.Wall(size, build.Root);
        // The data gives the bottom edge, while the box is placed by its centre, hence the added
        // half height: the defaults Y -2 and height 6 put the centre at 1 and the wall from -2 to
        // 4.
        wall.Transform.LocalPosition = new Vector3(data.X!.Value, data.Y!.Value + size.Y / 2f, data.Z!.Value);
        return wall;
    }
}

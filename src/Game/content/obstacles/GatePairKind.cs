/*
 * Turns the "gates" list of a level file into pairs of linked gates, in two passes driven item by
 * item by the base class. Check runs first, rejects bad values and writes defaults and accepted
 * operation names back into the same Data objects. Build then unwraps those nullable fields
 * without testing them, so it must only see data that has been through Check.
 */
using System.Numerics;
using SkyCrowd.Platform;
using static SkyCrowd.Game.LevelCheck;

namespace SkyCrowd.Game;

/// <summary>Gate pairs: two gates side by side at one z, with posts between and beside them; passing one uses up both.</summary>
public sealed class GatePairKind : LevelObstacleKind<GatePairKind.Data>
{
    /// <summary>
    /// Each name must match a member of Multiplier.Operations, case included, because Build hands
    /// the checked string to Enum.Parse, which throws on an unknown name.
    /// </summary>
    private static readonly string[] Operations = ["plus", "minus", "multiplication", "divinity"];

    /// <summary>Gates reach this far below the flight height, so every follower of the crowd, feet first, passes inside one.</summary>
    private const float GateBottom = -2f;

    private static readonly Color PostColor = new(0.95f, 0.95f, 0.95f);

    /// <summary>
    /// Null means the file left the field out; X and Width then get defaults, while the others have
    /// none.
    /// </summary>
    public sealed class Data
    {
        public float? Z { get; set; }
        public float? X { get; set; }
        public float? Width { get; set; }
        public GateData? Left { get; set; }
        public GateData? Right { get; set; }
    }

    public sealed class GateData
    {
        public string? Operation { get; set; }
        public int? Amount { get; set; }
    }

    public override string Field => "gates";

    public override int MaxItems => 100;

    /// <summary>The largest multiplier: with the crowd capped, a larger one only fills the crowd to the cap sooner.</summary>
    public const int MaxMultiplier = 100;

    protected override List<Data>? Items(LevelFile level) => level.Gates;

    protected override void SetItems(LevelFile level, List<Data> items) => level.Gates = items;

    protected override void Check(Data pair, string at, LevelFile level)
    {
        Along(pair.Z, at + ".z", level);
        pair.X = Across(pair.X ?? 0f, at + ".x");
        // Width is that of one gate, so the default of half the track lets the pair span it: a
        // track 10 wide gives two gates of 5.
        pair.Width = Distance(pair.Width ?? level.Track!.Width!.Value / 2f, at + ".width", 0.5f, 500f);
        Gate(pair.Left, at + ".left");
        Gate(pair.Right, at + ".right");
    }

    private static void Gate(GateData? gate, string at)
    {
        var g = Required(gate, at);
        g.Operation = OneOf(Required(g.Operation, at + ".operation"), Operations, at + ".operation");
        var max = g.Operation == "multiplication" ? MaxMultiplier : PositionSpaceSystem.CrowdCap;
        var amount = Count(Required(g.Amount, at + ".amount"), at + ".amount", 0, max);
        // Zero is within the range allowed above and stays valid for the other operations; only a
        // division cannot take it.
        if (amount == 0 && g.Operation == "divinity") throw new LevelFileError(at + ".amount", "a division needs an amount of at least 1");
    }

    protected override SceneObject Build(Data data, LevelBuild build)
    {
        var width = data.Width!.Value;
        var pair = ContentShapes.Empty("Gates", build.Root, new Vector3(data.X!.Value, 0f, data.Z!.Value));
        var left = Gate(pair.Transform, data.Left!, -width / 2f, width, build);
        var right = Gate(pair.Transform, data.Right!, width / 2f, width, build);
        // The links go both ways, so they can only be added once both gates exist.
        left.SceneObject.AddComponent<GateLink>().partner = right;
        right.SceneObject.AddComponent<GateLink>().partner = left;
        var post = build.Solid("Gate post", PostColor);
        // Posts stand at -width, 0 and width, the outer edges and the seam: for width 5, gates
        // centred on -2.5 and 2.5 get posts at -5, 0 and 5.
        for (var i = -1; i <= 1; i++)
            ContentShapes.Shape(build.Graphics, PrimitiveType.Cube, "Post", pair.Transform, post,
                new Vector3(i * width, GateBottom + CrowdTemplates.GateHeight / 2f, 0f), new Vector3(0.3f, CrowdTemplates.GateHeight, 0.3f));
        return pair;
    }

    private static Multiplier Gate(Transform pair, GateData data, float x, float width, LevelBuild build)
    {
        var operation = Enum.Parse<Multiplier.Operations>(data.Operation!);
        var gate = CrowdTemplates.Gate(build.Graphics, operation, data.Amount!.Value, build.Templates.Follower, width, pair);
        gate.Transform.LocalPosition = new Vector3(x, GateBottom, 0f);
        return gate;
    }
}

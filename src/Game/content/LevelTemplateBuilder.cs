using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Turns a checked level file into a level template: the start platform with the hero and its crowd, the camera-follow
/// anchor with the flight and finish views, the obstacles of every kind along the track, the landing zone and the finish.
/// The level's origin is the middle of the launch edge at flight height.
/// </summary>
public sealed class LevelTemplateBuilder
{
    /// <summary>Height of the start platform's box; its top is the flight height.</summary>
    public const float PlatformHeight = 2f;

    /// <summary>Crowd spacing: series one unit apart and places one unit apart make a wedge a few hundred strong stays readable in.</summary>
    public const float OffsetSeries = 1f;

    public const float OffsetPlace = 1f;

    /// <summary>How far the camera-follow anchor moves per follower, so a larger crowd is seen from higher and further back.</summary>
    public static readonly Vector3 DistanceForOneFollower = new(0f, 0.04f, -0.05f);

    /// <summary>
    /// The hero steers up to this far short of the lane's edges, so the crowd stays over the track and its wedge meets
    /// every gate pair, while a narrow lane still leaves room to pass beside a wall.
    /// </summary>
    public const float LaneMargin = 1f;

    private readonly GraphicsDevice _graphics;
    private readonly SceneTemplates _templates;
    private readonly LevelBuild _build;
    private readonly Material _platform = ContentShapes.Solid("Platform", new Color(0.93f, 0.93f, 0.9f));
    private readonly Material _ground = ContentShapes.Solid("Ground", new Color(0.45f, 0.7f, 0.45f));
    private readonly Material _track = ContentShapes.Solid("Track", new Color(0.62f, 0.72f, 0.86f));
    private readonly Material _rail = ContentShapes.Solid("Rail", new Color(0.97f, 0.97f, 1f));
    private readonly Material _shadow = ContentShapes.Solid("Blob shadow", new Color(0.1f, 0.12f, 0.2f, 0.35f));
    private readonly Material _ring = ContentShapes.Solid("Rock landing ring", new Color(0.9f, 0.15f, 0.1f, 0.45f));

    /// <summary>Height of the drawn lane below the flight, just under the gates' bottoms.</summary>
    private const float TrackDepth = -3f;
    private readonly Material _landing = ContentShapes.Solid("Landing", new Color(1f, 0.85f, 0.3f, 0.25f));
    private readonly Material _finish = ContentShapes.Solid("Finish", new Color(0.98f, 0.8f, 0.2f));

    /// <summary>The finish zones from ×1 to ×5: warm to hot.</summary>
    private readonly Material[] _zones =
    [
        ContentShapes.Solid("Zone x1", new Color(0.98f, 0.85f, 0.3f)),
        ContentShapes.Solid("Zone x2", new Color(0.98f, 0.7f, 0.25f)),
        ContentShapes.Solid("Zone x3", new Color(0.97f, 0.55f, 0.2f)),
        ContentShapes.Solid("Zone x4", new Color(0.95f, 0.4f, 0.2f)),
        ContentShapes.Solid("Zone x5", new Color(0.9f, 0.25f, 0.3f)),
    ];

    public LevelTemplateBuilder(GraphicsDevice graphics, SceneTemplates templates)
    {
        _graphics = graphics;
        _templates = templates;
        _build = new LevelBuild(graphics, templates);
    }

    /// <summary>The level template for one checked level file, named after the file.</summary>
    public SceneObject Build(string name, LevelFile file)
    {
        var root = SceneObject.CreateTemplate(name);
        var level = root.AddComponent<Level>();
        var track = file.Track!;
        var start = file.Start!;
        var length = track.Length!.Value;
        var depth = start.Depth!.Value;
        var spawn = new Vector3(0f, 0f, -depth + 0.5f);

        var overview = ContentShapes.Empty("CameraPos", root.Transform, new Vector3(0f, 22f, -depth - 22f));
        overview.Transform.LocalRotation = Quat.Euler(32f, 0f, 0f);
        level.cameraPos = overview.Transform;

        Ground(root.Transform, file);
        var startPlace = StartPlatform(root.Transform, depth, start.Width!.Value, spawn);

        // The anchor comes before the hero so it starts first: it captures its start offset, then the formation adds the
        // start crowd's share to it.
        var anchor = ContentShapes.Empty("CameraFollow", root.Transform, spawn);
        var follow = anchor.AddComponent<FollowerForCamera>();
        follow.maxRotation = 8f;
        follow.smoothPosition = 4f;
        follow.smoothRotation = 3f;
        var fly = ContentShapes.Empty("CameraFly", anchor.Transform, new Vector3(0f, 9f, -15f));
        fly.Transform.LocalRotation = Quat.Euler(26f, 0f, 0f);
        var face = ContentShapes.Empty("CameraFace", anchor.Transform, new Vector3(0f, 7f, 12f));
        face.Transform.LocalRotation = Quat.Euler(12f, 180f, 0f);

        var hero = Hero(root.Transform, file, spawn, follow, fly.Transform, face.Transform);
        follow.target = hero.Transform;
        startPlace.hero = hero.Transform;

        _build.Start(root.Transform);
        foreach (var kind in LevelObstacles.All) kind.Build(file, _build);

        var landing = file.Landing!;
        var landingDepth = landing.Depth!.Value;
        // The zone's own position is where the hero glides to: near the far end of the finish platform, so the wedge of
        // followers behind the hero comes down on the platform too.
        var drop = file.Finish!.Drop!.Value;
        var finishDepth = file.Finish.Depth!.Value;
        var glideEnd = finishDepth - MathF.Min(1f, finishDepth / 2f);
        var back = landingDepth / 2f + glideEnd;
        var zone = ContentShapes.Empty("Landing", root.Transform, new Vector3(0f, -drop, length + landingDepth + glideEnd));
        zone.Tag = "Landing";
        ContentShapes.Box(zone, new Vector3(0f, drop, -back), new Vector3(landing.Width!.Value, 40f, landingDepth), isTrigger: true);
        ContentShapes.Shape(_graphics, PrimitiveType.Cube, "Marker", zone.Transform, _landing, new Vector3(0f, drop - 2.5f, -back),
            new Vector3(track.Width!.Value, 0.1f, landingDepth));

        hero.GetComponent<PositionSpaceSystem>()!.finishZones = Finish(root.Transform, file.Finish!, length + landingDepth);
        return root;
    }

    /// <summary>The background material of a level: its two gradient colours, also as the four corner colours.</summary>
    public static Material BackgroundMaterial(string name, LevelFile file)
    {
        LevelFileLoader.TryParseColour(file.Background!.Top, out var top);
        LevelFileLoader.TryParseColour(file.Background.Bottom, out var bottom);
        var material = new Material(Shader.Find("Skybox/Gradient")!) { Name = name + " background" };
        material.SetColor("_TopColor", top);
        material.SetColor("_BottomColor", bottom);
        material.SetColor("_TopLeftColor", top);
        material.SetColor("_TopRightColor", top);
        material.SetColor("_BottomLeftColor", bottom);
        material.SetColor("_BottomRightColor", bottom);
        return material;
    }

    private void Ground(Transform root, LevelFile file)
    {
        var from = -file.Start!.Depth!.Value - 30f;
        var to = file.Track!.Length!.Value + file.Landing!.Depth!.Value + file.Finish!.Depth!.Value + 30f;
        var width = file.Track.Width!.Value + 60f;
        var ground = ContentShapes.Shape(_graphics, PrimitiveType.Cube, "Ground", root, _ground, new Vector3(0f, -41f, (from + to) / 2f),
            new Vector3(width, 2f, to - from));
        ContentShapes.Box(ground, Vector3.Zero, Vector3.One, isTrigger: false);
        Track(root, file.Track.Width.Value, file.Track.Length.Value);
    }

    /// <summary>
    /// The lane the crowd flies over, drawn only: a pale strip a little below the gates with a white rail along each edge,
    /// so the track reads apart from the ground far below. Nothing collides with it.
    /// </summary>
    private void Track(Transform root, float width, float length)
    {
        ContentShapes.Shape(_graphics, PrimitiveType.Cube, "Track", root, _track, new Vector3(0f, TrackDepth, length / 2f),
            new Vector3(width, 0.2f, length));
        for (var side = -1; side <= 1; side += 2)
            ContentShapes.Shape(_graphics, PrimitiveType.Cube, "Rail", root, _rail, new Vector3(side * width / 2f, TrackDepth + 0.35f, length / 2f),
                new Vector3(0.35f, 0.5f, length));
        var shadows = root.SceneObject.AddComponent<BlobShadows>();
        shadows.surfaceY = TrackDepth + 0.1f;
        shadows.halfWidth = width / 2f;
        shadows.length = length;
        shadows.shadowMaterial = _shadow;
        shadows.ringMaterial = _ring;
    }

    private StartPlace StartPlatform(Transform root, float depth, float width, Vector3 spawn)
    {
        var platform = ContentShapes.Empty("StartPlace", root, new Vector3(0f, -PlatformHeight / 2f, -depth / 2f));
        ContentShapes.Box(platform, Vector3.Zero, new Vector3(width, PlatformHeight, depth), isTrigger: false);
        ContentShapes.Shape(_graphics, PrimitiveType.Cube, "Body", platform.Transform, _platform, Vector3.Zero,
            new Vector3(width, PlatformHeight, depth));
        var place = platform.AddComponent<StartPlace>();
        var view = ContentShapes.Empty("StartCamera", root, spawn + new Vector3(0f, 6f, -9f));
        view.Transform.LocalRotation = Quat.Euler(22f, 0f, 0f);
        place.startCamera = view.Transform;
        return place;
    }

    private SceneObject Hero(Transform root, LevelFile file, Vector3 spawn, FollowerForCamera follow, Transform fly, Transform face)
    {
        var hero = HeroBuilder.Hero(root, file.Hero!.SpeedRun!.Value, file.Hero.SpeedFly!.Value).SceneObject;
        HeroBuilder.Mark(_graphics, hero.Transform);
        hero.Transform.LocalPosition = spawn;
        var crowd = hero.GetComponent<PositionSpaceSystem>()!;
        hero.GetComponent<MovementHero>()!.laneHalfWidth = MathF.Max(0f, file.Track!.Width!.Value / 2f - LaneMargin);
        crowd.startCount = file.Start!.Count!.Value;
        crowd.offsetSeries = OffsetSeries;
        crowd.offsetPlace = OffsetPlace;
        crowd.followerForCamera = follow;
        crowd.distanceForOneFollower = DistanceForOneFollower;
        crowd.startFollower = _templates.Follower;
        crowd.PullObjects = _templates.Series;
        crowd.cameraFly = fly;
        crowd.cameraFace = face;
        crowd.VFXWin = _templates.Fireworks;
        return hero;
    }

    private FinishZones Finish(Transform root, LevelFile.FinishData data, float z)
    {
        var depth = data.Depth!.Value;
        var width = data.Width!.Value;
        var drop = data.Drop!.Value;
        var platform = ContentShapes.Shape(_graphics, PrimitiveType.Cube, "FinishPlatform", root, _finish,
            new Vector3(0f, -drop - 0.5f, z + depth / 2f), new Vector3(width, 1f, depth));
        ContentShapes.Box(platform, Vector3.Zero, Vector3.One, isTrigger: false);
        var finish = ContentShapes.Empty("Finish", root, new Vector3(0f, -drop, z + depth / 2f));
        finish.Tag = "Finish";
        // A layer on the platform's top: the crowd finishes when it touches down, not when it crosses the platform's edge.
        ContentShapes.Box(finish, new Vector3(0f, 0.125f, 0f), new Vector3(width, 1.25f, depth), isTrigger: true);
        return FinishSteps(finish, width, depth);
    }

    /// <summary>The multiplier zones over the finish platform: stripes of rising colour, each with its "×N" on the floor.</summary>
    private FinishZones FinishSteps(SceneObject finish, float width, float depth)
    {
        var zones = finish.AddComponent<FinishZones>();
        zones.nearZ = -depth / 2f;
        zones.farZ = depth / 2f;
        var step = depth / zones.steps;
        for (var i = 0; i < zones.steps; i++)
        {
            var centre = zones.nearZ + step * (i + 0.5f);
            ContentShapes.Shape(_graphics, PrimitiveType.Cube, "Zone " + (i + 1), finish.Transform, _zones[i],
                new Vector3(0f, 0.01f, centre), new Vector3(width, 0.02f, step * 0.96f));
            var label = SceneObject.CreateChild("Zone label " + (i + 1), finish.Transform);
            label.Transform.LocalPosition = new Vector3(0f, 0.05f, centre);
            // Flat on the floor, read from the finish view, which looks back along the track at the crowd.
            label.Transform.LocalRotation = Quat.Euler(90f, 180f, 0f);
            var text = label.AddComponent<TextMesh>();
            text.Text = "\u00d7" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            text.CharacterSize = MathF.Min(step * 0.7f, 4f);
            text.Color = Color.White;
            text.OutlineColor = new Color(0.3f, 0.15f, 0f, 0.9f);
        }
        return zones;
    }
}

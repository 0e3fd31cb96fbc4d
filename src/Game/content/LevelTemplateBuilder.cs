using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Turns a checked level file into a level template: the start platform with the hero and its crowd, the camera-follow
/// anchor with the flight and finish views, the gates, walls and the rest along the track, the landing zone and the finish.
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

    /// <summary>Gates reach this far below the flight height, so every follower of the crowd, feet first, passes inside one.</summary>
    private const float GateBottom = -2f;

    /// <summary>Height of a rock fall's box, above its bottom; rocks appear anywhere inside it.</summary>
    private const float RockFallHeight = 2f;

    /// <summary>A switch reaches this far up and down from the flight height, so the hero crosses it wherever it flies.</summary>
    private const float SwitchHeight = 40f;

    private readonly GraphicsDevice _graphics;
    private readonly SceneTemplates _templates;
    private readonly Material _platform = ContentShapes.Solid("Platform", new Color(0.93f, 0.93f, 0.9f));
    private readonly Material _ground = ContentShapes.Solid("Ground", new Color(0.45f, 0.7f, 0.45f));
    private readonly Material _post = ContentShapes.Solid("Gate post", new Color(0.95f, 0.95f, 0.95f));
    private readonly Material _landing = ContentShapes.Solid("Landing", new Color(1f, 0.85f, 0.3f, 0.25f));
    private readonly Material _finish = ContentShapes.Solid("Finish", new Color(0.98f, 0.8f, 0.2f));

    public LevelTemplateBuilder(GraphicsDevice graphics, SceneTemplates templates)
    {
        _graphics = graphics;
        _templates = templates;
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
        var face = ContentShapes.Empty("CameraFace", anchor.Transform, new Vector3(0f, 3f, 9f));
        face.Transform.LocalRotation = Quat.Euler(12f, 180f, 0f);

        var hero = Hero(root.Transform, file, spawn, follow, fly.Transform, face.Transform);
        follow.target = hero.Transform;
        startPlace.hero = hero.Transform;

        for (var i = 0; i < file.Gates!.Count; i++) GatePair(root.Transform, file.Gates[i]);
        for (var i = 0; i < file.Walls!.Count; i++) Wall(root.Transform, file.Walls[i]);
        var falls = new List<Rockfall>(file.RockFalls!.Count);
        foreach (var fall in file.RockFalls) falls.Add(RockFall(root.Transform, fall));
        var shooters = new List<ShootableObject>(file.Shooters!.Count);
        foreach (var shooter in file.Shooters) shooters.Add(Shooter(root.Transform, shooter));
        foreach (var sw in file.Switches!) Switch(root.Transform, sw, falls, shooters);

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

        Finish(root.Transform, file.Finish!, length + landingDepth);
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
        hero.Transform.LocalPosition = spawn;
        var crowd = hero.GetComponent<PositionSpaceSystem>()!;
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

    private void GatePair(Transform root, LevelFile.GatePairData data)
    {
        var width = data.Width!.Value;
        var pair = ContentShapes.Empty("Gates", root, new Vector3(data.X!.Value, 0f, data.Z!.Value));
        var left = Gate(pair.Transform, data.Left!, -width / 2f, width);
        var right = Gate(pair.Transform, data.Right!, width / 2f, width);
        left.SceneObject.AddComponent<GateLink>().partner = right;
        right.SceneObject.AddComponent<GateLink>().partner = left;
        for (var i = -1; i <= 1; i++)
            ContentShapes.Shape(_graphics, PrimitiveType.Cube, "Post", pair.Transform, _post,
                new Vector3(i * width, GateBottom + CrowdTemplates.GateHeight / 2f, 0f), new Vector3(0.3f, CrowdTemplates.GateHeight, 0.3f));
    }

    private Multiplier Gate(Transform pair, LevelFile.GateData data, float x, float width)
    {
        var operation = Enum.Parse<Multiplier.Operations>(data.Operation!);
        var gate = CrowdTemplates.Gate(_graphics, operation, data.Amount!.Value, _templates.Follower, width, pair);
        gate.Transform.LocalPosition = new Vector3(x, GateBottom, 0f);
        return gate;
    }

    private static void Wall(Transform root, LevelFile.WallData data)
    {
        var size = new Vector3(data.Width!.Value, data.Height!.Value, data.Depth!.Value);
        var wall = ObstacleTemplates.Wall(size, root);
        wall.Transform.LocalPosition = new Vector3(data.X!.Value, data.Y!.Value + size.Y / 2f, data.Z!.Value);
    }

    private Rockfall RockFall(Transform root, LevelFile.RockFallData data)
    {
        var area = new Vector3(data.Width!.Value, RockFallHeight, data.Depth!.Value);
        var spawn = data.Spawn == "stream" ? Rockfall.ModeSpawn.Stream : Rockfall.ModeSpawn.Once;
        var triggering = data.Triggering switch
        {
            "momentum" => Rockfall.ModeTriggering.Momentum,
            "delay" => Rockfall.ModeTriggering.Delay,
            _ => Rockfall.ModeTriggering.Trigger,
        };
        var fall = ObstacleTemplates.Rockfall(area, spawn, triggering, data.CountPerSecond!.Value, _templates.Rocks, root);
        fall.Transform.LocalPosition = new Vector3(data.X!.Value, data.Y!.Value + RockFallHeight / 2f, data.Z!.Value);
        return fall;
    }

    private ShootableObject Shooter(Transform root, LevelFile.ShooterData data)
    {
        // A straight bird flies at its force times the physics step over its mass, so the force is chosen for the speed asked.
        var power = data.Speed!.Value * _templates.Bird.mass / Time.FixedDeltaTime;
        var shooter = ObstacleTemplates.Shooter(_templates.Bird.SceneObject, power, data.Repeating!.Value, data.Cooldown!.Value, root);
        shooter.Transform.LocalPosition = new Vector3(data.X!.Value, data.Y!.Value, data.Z!.Value);
        shooter.Transform.LocalRotation = Quat.Euler(0f, data.Heading!.Value, 0f);
        return shooter;
    }

    private static void Switch(Transform root, LevelFile.SwitchData data, List<Rockfall> falls, List<ShootableObject> shooters)
    {
        var size = new Vector3(data.Width!.Value, SwitchHeight, 1f);
        var activator = ObstacleTemplates.Switch(size, root);
        activator.Transform.LocalPosition = new Vector3(data.X!.Value, 0f, data.Z!.Value);
        var drives = data.Drives!;
        activator.objectsToActive = new SceneObject[drives.Count];
        for (var i = 0; i < drives.Count; i++)
            activator.objectsToActive[i] = drives[i].RockFall is { } r ? falls[r].SceneObject : shooters[drives[i].Shooter!.Value].SceneObject;
        foreach (var step in data.Steps!) activator.isActivateSteps.Add(new List_Ex.ListWrapper<bool>(step.ToArray()));
        activator.isRandom = data.Random!.Value;
        activator.countActivate = data.CountActivate!.Value;
        activator.modeSpawn = data.Mode == "stream" ? Activator.ModeSpawn.Stream : Activator.ModeSpawn.Once;
        activator.modeTriggering = data.Triggering == "default" ? Activator.ModeTriggering.Defult : Activator.ModeTriggering.Trigger;
        activator.triggerName = data.TriggerName!;
    }

    private void Finish(Transform root, LevelFile.FinishData data, float z)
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
    }
}

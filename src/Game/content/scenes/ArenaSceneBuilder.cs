/*
 * Assembles the arena scene in code, in one pass through Build. The game-wide managers, camera and
 * light come first, then the room, the player, the enemies, and last the flow controller with its
 * screen. Fighters are made by creator components: Build fills in a creator's fields, calls
 * Create, and only then reads the finished fighter from it to add its control or brain. Screen and
 * Panel hand their controls to ArenaFlow, which is also the target of the buttons' clicks.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// The first-person arena: a walled room built by its environment builder, the player rig and three enemies built by
/// their builders while the scene is edited, each then given what drives it; the game flow controller that hears of the
/// player's death; and the screen: crosshair, health, enemies left, the hint about the pointer, win and fail panels.
/// </summary>
public static class ArenaSceneBuilder
{
    public const int BuildIndex = 2;
    public const string Name = "Arena";
    /// <summary>
    /// Length given to the player's swing clips. The attackDelay of 0.15 in PlayerStats lies inside
    /// it, as the enemies' 0.45 lies inside their one second; keep that in mind when changing
    /// either number.
    /// </summary>
    public const float PlayerAttackSeconds = 0.45f;
    public const float EnemyAttackSeconds = 1f;
    /// <summary>
    /// Half the side of the square room, which is centred on the origin. The player's spot at z -6
    /// and the enemy spots, at most 7 from the centre line, have to stay inside it.
    /// </summary>
    private const float RoomHalfSide = 9f;

    /// <summary>Where the enemies are built: one close ahead, two further off to the sides, so they arrive one after another.</summary>
    public static readonly Vector3[] EnemySpots = [new(0f, 0f, 2f), new(-6.5f, 0f, 6.5f), new(6.5f, 0f, 7f)];

    /// <summary>
    /// Three times the damage of 34 is 102, just past the enemies' maxHp of 100, while twice is
    /// only 68; small changes to either number can change how many hits a kill takes.
    /// </summary>
    public static readonly FirstPersonPlayer.PlayerData PlayerStats = new()
    {
        damage = 34f, attackDelay = 0.15f, maxHp = 100f, currentHp = 100f, runSpeed = 6.5f, walkSpeed = 3.5f, isAlive = true,
    };

    /// <summary>
    /// One set of values for all the enemies: the loop in Build hands it to each creator.
    /// </summary>
    public static readonly EnemyBase.EnemyData EnemyStats = new()
    {
        damage = 10f, attackDelay = 0.45f, maxHp = 100f, currentHp = 100f, runSpeed = 3f, walkSpeed = 1.6f, isCanMove = true, isAlive = true,
    };

    /// <summary>
    /// Needs a host and makes it current before creating anything. It returns null because, unlike
    /// the market, this scene leaves no wake-up step to be run after building.
    /// </summary>
    public static Action? Build(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.MakeCurrent();
        new SceneObject("CoroutineActions", host.Scene).AddComponent<CoroutineActions>();
        new SceneObject("MainData", host.Scene).AddComponent<MainData>();
        new SceneObject("GameManager", host.Scene).AddComponent<GameManager>();

        var cameraObject = new SceneObject("Main Camera", host.Scene) { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 12f, -14f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 70f;
        camera.NearClipPlane = 0.05f;
        camera.FarClipPlane = 200f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.1f, 0.11f, 0.15f);
        var sun = new SceneObject("Directional Light", host.Scene);
        sun.Transform.Rotation = Quat.Euler(55f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Intensity = 1f;
        new SceneObject("EventSystem", host.Scene).AddComponent<EventSystem>();

        var builder = new SceneObject("Arena Builder", host.Scene);
        var environment = builder.AddComponent<EnvironmentCreator>();
        // Floor and walls both derive from RoomHalfSide, 9 / 5 = 1.8 for the floor size and 9 for
        // the wall offset, so the room is resized by changing the one constant.
        environment.FloorSize = new Vector2(RoomHalfSide / 5f, RoomHalfSide / 5f);
        environment.wallOffset = new Vector2(RoomHalfSide, RoomHalfSide);
        environment.wallHeight = 1.6f;
        environment.material = ContentShapes.Solid("Arena Stone", new Color(0.42f, 0.4f, 0.38f));
        environment.GenerateFloor();
        // The creator has a single material field, so it is swapped between the two calls; setting
        // both materials up front would leave floor and walls looking the same.
        environment.material = ContentShapes.Solid("Arena Wall", new Color(0.55f, 0.47f, 0.36f));
        environment.GenerateWalls();

        var playerClips = ArenaClips.Create("Swing", PlayerAttackSeconds, 30f);
        var playerSpot = new SceneObject("Player Spot", host.Scene);
        // About 8 units from the first enemy spot and a little over 14 from the other two, which
        // is what spaces out their arrival.
        playerSpot.Transform.Position = new Vector3(0f, 0f, -6f);
        var playerCreator = playerSpot.AddComponent<FirstPersonPlayerCreator>();
        playerCreator.modelToAttach = PlayerModel(host);
        playerCreator.cameraOffsetY = 1.6f;
        playerCreator.isPlaceTestCamera = true;
        playerCreator.isHasBoxCollider = true;
        playerCreator.isUseModelBoxCollider = true;
        playerCreator.animatorOnModel = playerClips.Controller;
        playerCreator.isUsePhysicRigidbody = true;
        playerCreator.isKinematic = true;
        // The player's own body stays out of the rays its swings and the enemies' looks cast.
        playerCreator.layerID = Layers.IgnoreRaycast;
        playerCreator.playerData = PlayerStats;
        Clips(playerCreator, playerClips);
        // Create comes after the settings above, and fps is read only afterwards, since the
        // finished player is what Create leaves there.
        playerCreator.Create();
        var player = playerCreator.fps!;
        player.SceneObject.AddComponent<ArenaPlayerControl>();

        var enemyClips = ArenaClips.Create("Strike", EnemyAttackSeconds, 12f);
        // One template, one set of clips and one pair of bar materials serve all the enemies, so
        // they are made once outside the loop.
        var enemyModel = EnemyModel(host);
        var barMaterials = (ContentShapes.Solid("Bar Back", new Color(0.1f, 0.1f, 0.1f)), ContentShapes.Solid("Bar Fill", new Color(0.9f, 0.2f, 0.15f)));
        EnemyCreator? last = null;
        for (var i = 0; i < EnemySpots.Length; i++)
        {
            var spot = new SceneObject("Enemy Spot " + (i + 1), host.Scene);
            // Half a turn about the vertical axis makes the enemies face towards negative z, the
            // side where the player starts.
            spot.Transform.SetPositionAndRotation(EnemySpots[i], Quat.Euler(0f, 180f, 0f));
            var creator = spot.AddComponent<EnemyCreator>();
            creator.nameOfObject = "Enemy " + (i + 1);
            creator.modelToAttach = enemyModel;
            creator.isHasBoxCollider = true;
            creator.isUseModelBoxCollider = true;
            creator.animatorOnModel = enemyClips.Controller;
            creator.isUsePhysicRigidbody = true;
            creator.isKinematic = true;
            creator.enemyData = EnemyStats;
            Clips(creator, enemyClips);
            creator.Create();
            // The brain goes on after Create, because enemyScript is the enemy that Create made.
            Brain(host, creator.enemyScript!, barMaterials);
            last = creator;
        }

        var flow = new SceneObject("ArenaFlow", host.Scene).AddComponent<ArenaFlow>();
        // Set after the loop, so this is the creator of the last entry in EnemySpots; reordering
        // that array changes which enemy's creator the flow gets.
        flow.spareEnemy = last;
        Screen(host, flow);
        return null;
    }

    /// <summary>
    /// Works for the player's and the enemies' creators alike through their shared base type. It
    /// has to run before Create, along with the other settings.
    /// </summary>
    private static void Clips(ArenaFighterCreator creator, ArenaClips clips)
    {
        creator.deathClip = clips.Death;
        creator.walkClip = clips.Walk;
        creator.runClip = clips.Run;
        creator.idleClip = clips.Idle;
        creator.animations = clips.Indexed;
    }

    /// <summary>
    /// The player's body as a template: a torso the eyes never see (it only sizes the collider), and a blade held low on
    /// the right where they see it swing.
    /// </summary>
    private static SceneObject PlayerModel(GameHost host)
    {
        var model = SceneObject.CreateTemplate("Player Body");
        var torso = ContentShapes.Shape(host.Graphics, PrimitiveType.Cube, "Torso", model.Transform, ContentShapes.Solid("Player Cloth", new Color(0.2f, 0.35f, 0.7f)),
            new Vector3(0f, 0.7f, 0f), new Vector3(0.6f, 1.3f, 0.35f));
        // Only the renderer is switched off; the torso stays in the model, so the collider can
        // still be sized from it.
        torso.GetComponent<MeshRenderer>()!.Enabled = false;
        var blade = ContentShapes.Shape(host.Graphics, PrimitiveType.Cube, "Blade", model.Transform, ContentShapes.Solid("Steel", new Color(0.82f, 0.85f, 0.9f)),
            new Vector3(0.32f, 1.2f, 0.55f), new Vector3(0.06f, 0.06f, 0.9f));
        // Shape takes a position and a scale but no rotation, so the tilt is set afterwards.
        blade.Transform.LocalRotation = Quat.Euler(-20f, -8f, 0f);
        return model;
    }

    /// <summary>
    /// The body is 1.2 high and centred at 0.6, so it stands on the ground; the head spans 1.24 to
    /// 1.66, which leaves room for the health bar at 2.
    /// </summary>
    private static SceneObject EnemyModel(GameHost host)
    {
        var model = SceneObject.CreateTemplate("Enemy Body");
        var skin = ContentShapes.Solid("Enemy Skin", new Color(0.62f, 0.16f, 0.14f));
        ContentShapes.Shape(host.Graphics, PrimitiveType.Cube, "Body", model.Transform, skin, new Vector3(0f, 0.6f, 0f), new Vector3(0.7f, 1.2f, 0.5f));
        ContentShapes.Shape(host.Graphics, PrimitiveType.Cube, "Head", model.Transform, ContentShapes.Solid("Enemy Face", new Color(0.85f, 0.7f, 0.55f)),
            new Vector3(0f, 1.45f, 0f), new Vector3(0.42f, 0.42f, 0.42f));
        ContentShapes.Shape(host.Graphics, PrimitiveType.Cube, "Club", model.Transform, ContentShapes.Solid("Club", new Color(0.35f, 0.22f, 0.1f)),
            new Vector3(0.42f, 0.9f, 0.4f), new Vector3(0.14f, 0.14f, 0.8f));
        return model;
    }

    /// <summary>The enemy's driver and its health bar above its head.</summary>
    private static void Brain(GameHost host, EnemyBase enemy, (Material Back, Material Fill) materials)
    {
        var brain = enemy.SceneObject.AddComponent<ArenaEnemyBrain>();
        var bar = SceneObject.CreateChild("Health Bar", enemy.Transform);
        bar.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        // The bar's size sits on this parent, so Back and Fill can be unit quads that fill it
        // exactly, and scaling Fill along x by 0.5 would show half a bar.
        bar.Transform.LocalScale = new Vector3(0.9f, 0.1f, 1f);
        ContentShapes.Shape(host.Graphics, PrimitiveType.Quad, "Back", bar.Transform, materials.Back, Vector3.Zero, Vector3.One);
        // Moved slightly along z from the back quad, as two quads in the same plane would flicker
        // against each other.
        var fill = ContentShapes.Shape(host.Graphics, PrimitiveType.Quad, "Fill", bar.Transform, materials.Fill, new Vector3(0f, 0f, -0.01f), Vector3.One);
        brain.healthBar = bar.Transform;
        brain.healthFill = fill.Transform;
    }

    private static void Screen(GameHost host, ArenaFlow flow)
    {
        var canvas = SideSceneUI.Canvas(host, "ArenaCanvas");
        canvas.SetActive(true);
        var root = canvas.Transform;
        // The crosshair is two centred strips, 44 by 6 and 6 by 44, that cross in the middle of
        // the screen.
        SideSceneUI.Panel("Crosshair Across", root, SideSceneUI.Centre, Vector2.Zero, new Vector2(44f, 6f), new Color(1f, 1f, 1f, 0.85f));
        SideSceneUI.Panel("Crosshair Down", root, SideSceneUI.Centre, Vector2.Zero, new Vector2(6f, 44f), new Color(1f, 1f, 1f, 0.85f));

        flow.playerHealth = SideSceneUI.Bar("Player Health", root, SideSceneUI.Bottom, new Vector2(0f, 120f), new Vector2(620f, 46f), new Color(0.25f, 0.8f, 0.3f));
        // Same anchor, offset and size as the bar, so the number lies right over it; move or
        // resize both together.
        flow.playerHealthText = SideSceneUI.Label("Player Health Text", root, SideSceneUI.Bottom, new Vector2(0f, 120f), new Vector2(620f, 46f), "100", 36);
        flow.enemiesText = SideSceneUI.Label("Enemies Left", root, SideSceneUI.Top, new Vector2(0f, -90f), new Vector2(900f, 80f), "", 52);
        flow.hint = SideSceneUI.Label("Pointer Hint", root, SideSceneUI.Centre, new Vector2(0f, -220f), new Vector2(1000f, 160f),
            "Click to fight\nmouse looks, W A S D walk, Shift runs, click swings; Esc frees the pointer", 38);

        SideSceneUI.Button("ArenaLeaveButton", root, new Vector2(0f, 1f), new Vector2(120f, -70f), new Vector2(200f, 90f), new Color(0.3f, 0.34f, 0.45f, 0.9f),
            "Back", flow.OnClick_Back, 40);
        flow.winPanel = Panel(root, "ArenaWinPanel", "ROOM CLEARED", new Color(0.15f, 0.45f, 0.25f, 0.95f), flow);
        flow.failPanel = Panel(root, "ArenaFailPanel", "YOU FELL", new Color(0.5f, 0.12f, 0.12f, 0.95f), flow);
    }

    private static SceneObject Panel(Transform root, string name, string title, Color color, ArenaFlow flow)
    {
        var panel = SideSceneUI.Panel(name, root, SideSceneUI.Centre, Vector2.Zero, new Vector2(820f, 560f), color, raycast: true);
        SideSceneUI.Label("Title", panel.Transform, SideSceneUI.Top, new Vector2(0f, -120f), new Vector2(760f, 120f), title, 80);
        // The win and fail panels both hold a restart and a back button, so the panel's name keeps
        // the button names apart: "ArenaWinPanel" gives "ArenaWinRestartButton" and
        // "ArenaWinBackButton".
        var prefix = name.Replace("Panel", "");
        SideSceneUI.Button(prefix + "RestartButton", panel.Transform, SideSceneUI.Bottom, new Vector2(-190f, 120f), new Vector2(330f, 120f),
            new Color(0.95f, 0.6f, 0.15f), "RESTART", flow.OnClick_Restart, 48);
        SideSceneUI.Button(prefix + "BackButton", panel.Transform, SideSceneUI.Bottom, new Vector2(190f, 120f), new Vector2(330f, 120f),
            new Color(0.3f, 0.34f, 0.45f), "BACK", flow.OnClick_Back, 48);
        // The panel starts hidden, and the returned object is what the flow keeps in order to show
        // it.
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }
}

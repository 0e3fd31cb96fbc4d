using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// The game's scene, built in code on a host: every manager on its own object, with the values designers set on it, the
/// camera with its rig, the background, the templates the game copies while it runs, and one level template per level file.
/// Objects are built asleep and woken in a fixed order once every value is in place, as a loaded scene wakes.
/// </summary>
public sealed class GameScene
{
    // The managers in their one order: walking the list builds each asleep with the designers' values and records it on
    // the scene; the list keeps what wakes it, and Wake runs those in the same order. The routine host and helpers come
    // first, then the game data, the level list and loader and the camera the levels move. The registry scans every
    // object built so far; the UI manager binds its panels from that scan as it wakes, and the upgrade system takes its
    // buttons from the bound panels. Then the flow controller, whose first frame creates the level, and after it the ads,
    // the effects, the swipes and the systems around the levels.
    private static readonly Func<GameScene, Action>[] Managers =
    [
        s => WakeOf(s.CoroutineActions = s.Create<CoroutineActions>("CoroutineActions")),
        s => WakeOf(s.GeneralizedFunc = s.Create<GeneralizedFunc>("GeneralizedFunc")),
        s => WakeOf(s.QLog = s.Create<QLog>("QLog")),
        s => WakeOf(s.MainData = s.CreateMainData()),
        s => WakeOf(s.EditorDatabase = s.CreateEditorDatabase()),
        s => WakeOf(s.LevelManager = s.CreateLevelManager()),
        s => WakeOf(s.CameraMover = s.CreateCameraRig()),
        s => WakeOf(s.Collector = s.Create<CollectorScript>("CollectorScript")),
        s => WakeOf(s.EventSystem = s.Create<EventSystem>("EventSystem")),
        s => WakeOf(s.UIManager = MainCanvasBuilder.Build(s._host)),
        s => WakeOf(s.UpgradeSystem = s.Create<UpgradeSystem>("UpgradeSystem")),
        s => WakeOf(s.GameManager = s.CreateGameManager()),
        s => WakeOf(s.ShowAds = s.Create<ShowAds>("ShowAds")),
        s => WakeOf(s.AdsTimer = s.Create<AdsTimer>("AdsTimer")),
        s => s.CreateEffects(),
        s => WakeOf(s.SwipeSystem = s.CreateSwipeSystem()),
        s => (s.AroundLevels = AroundLevelsBuilder.Build(s._host, s.UIManager)).Wake,
        s => (s.GameFeel = GameFeelBuilder.Build(s._host, s.UIManager, s.AroundLevels)).Wake,
    ];

    private readonly GameHost _host;
    private readonly string _levelsFolder;
    private readonly List<Action> _wakes = new(Managers.Length);

    private GameScene(GameHost host, string levelsFolder)
    {
        _host = host;
        _levelsFolder = levelsFolder;
    }

    public CoroutineActions CoroutineActions { get; private set; } = null!;
    public GeneralizedFunc GeneralizedFunc { get; private set; } = null!;
    public QLog QLog { get; private set; } = null!;
    public MainData MainData { get; private set; } = null!;
    public GameManager GameManager { get; private set; } = null!;
    public EditorDatabase EditorDatabase { get; private set; } = null!;
    public LevelManager LevelManager { get; private set; } = null!;
    public CameraMover CameraMover { get; private set; } = null!;
    public CameraShake CameraShake { get; private set; } = null!;
    public BackgroundScript Background { get; private set; } = null!;
    public SceneTemplates Templates { get; private init; } = null!;
    public ShowAds ShowAds { get; private set; } = null!;
    public AdsTimer AdsTimer { get; private set; } = null!;
    public EffectsManager EffectsManager { get; private set; } = null!;
    public CollectorScript Collector { get; private set; } = null!;
    public EventSystem EventSystem { get; private set; } = null!;
    public UIManager UIManager { get; private set; } = null!;
    public UpgradeSystem UpgradeSystem { get; private set; } = null!;
    public SwipeSystem SwipeSystem { get; private set; } = null!;
    public AroundLevelsBuilder.Parts AroundLevels { get; private set; } = null!;
    public GameFeelBuilder.Parts GameFeel { get; private set; } = null!;

    /// <summary>
    /// Builds the scene on <paramref name="host"/> with the levels of <paramref name="levelsFolder"/> (by default the game's
    /// own) and wakes it at once. <paramref name="configure"/> runs after the designers' values are set and before anything
    /// wakes, so a caller can change a value the way a designer would.
    /// </summary>
    public static GameScene Build(GameHost host, Action<GameScene>? configure = null, string? levelsFolder = null)
    {
        var scene = Create(host, configure, levelsFolder);
        scene.Wake();
        return scene;
    }

    /// <summary>Builds the scene asleep, as <see cref="Build"/> does; <see cref="Wake"/> brings it up.</summary>
    public static GameScene Create(GameHost host, Action<GameScene>? configure = null, string? levelsFolder = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.MakeCurrent();

        var scene = new GameScene(host, levelsFolder ?? LevelFileLoader.DefaultFolder) { Templates = SceneTemplates.Build(host.Graphics) };
        foreach (var manager in Managers) scene._wakes.Add(manager(scene));
        configure?.Invoke(scene);
        return scene;
    }

    /// <summary>Wakes the managers in their fixed order.</summary>
    public void Wake()
    {
        foreach (var wake in _wakes) wake();
    }

    private static Action WakeOf(Component manager) => () => manager.SceneObject.SetActive(true);

    private MainData CreateMainData()
    {
        var mainData = Create<MainData>("MainData");
        mainData.clearPrefsOnStart = false;
        mainData.startWithMoney = false;
        mainData.interStartDelay = 30f;
        mainData.interIntervalDelay = 60f;
        mainData.afterRewardDelay = 40f;
        mainData.offlineIncomeMul = 1f;
        mainData.maxNetUpgradeLevel = 10;
        mainData.maxSpeedUpgradeLevel = 10;
        mainData.maxEarningUpgradeLevel = 10;
        return mainData;
    }

    private GameManager CreateGameManager()
    {
        var gameManager = Create<GameManager>("GameManager");
        gameManager.isBig = false;
        gameManager.isWithoutUI = false;
        gameManager.guySize = 1.5f;
        gameManager.rollerSize = 0.66f;
        return gameManager;
    }

    /// <summary>The level list: one level template and one background per level file.</summary>
    private EditorDatabase CreateEditorDatabase()
    {
        var database = Create<EditorDatabase>("EditorDatabase");
        var builder = new LevelTemplateBuilder(_host.Graphics, Templates);
        foreach (var entry in LevelFileLoader.LoadFolder(_levelsFolder))
        {
            database.levelDatas.Add(builder.Build(entry.Name, entry.Level));
            database.backgroundColors.Add(LevelTemplateBuilder.BackgroundMaterial(entry.Name, entry.Level));
        }
        return database;
    }

    private LevelManager CreateLevelManager()
    {
        var levelManager = Create<LevelManager>("LevelManager");
        levelManager.alwaysLoadLevelId = -1;
        return levelManager;
    }

    /// <summary>The camera rig with its shake and background, and the sun.</summary>
    private CameraMover CreateCameraRig()
    {
        var (rig, shake, background) = CameraRig(_host);
        CameraShake = shake;
        Background = background;
        Light(_host);
        return rig;
    }

    /// <summary>
    /// The effects under the camera's lens. The coin burst puts the main canvas in camera mode, so the coins meet the money
    /// icon drawn on its plane: both are taken from the UI manager, which has bound its panels by the time the effects wake.
    /// </summary>
    private Action CreateEffects()
    {
        var effects = EffectsManager = EffectContent.Build(_host, CameraMover.Transform.Find("Lens")!);
        return () =>
        {
            effects.canvas ??= UIManager.GetComponent<Canvas>();
            effects.m_moneyIcon ??= UIManager.playerStatusPanel.moneyIcon?.RectTransform;
            effects.SceneObject.SetActive(true);
        };
    }

    private SwipeSystem CreateSwipeSystem()
    {
        var swipes = Create<SwipeSystem>("SwipeSystem");
        swipes.SceneObject.AddComponent<SwipeDetector>();
        swipes.isListeningSwipes = true;
        return swipes;
    }

    /// <summary>
    /// The camera rig on the root (it follows the anchors), the lens on a child (the shake moves it), and the background
    /// image far in front of the lens.
    /// </summary>
    private static (CameraMover Rig, CameraShake Shake, BackgroundScript Background) CameraRig(GameHost host)
    {
        var root = new SceneObject("Main Camera", host.Scene);
        root.SetActive(false);
        root.Transform.SetPositionAndRotation(new Vector3(0f, 20f, -30f), Quat.Euler(30f, 0f, 0f));

        var lens = SceneObject.CreateChild("Lens", root.Transform);
        lens.Tag = Camera.MainCameraTag;
        var camera = lens.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 600f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.55f, 0.78f, 0.95f);

        var image = ContentShapes.Shape(host.Graphics, PrimitiveType.Quad, "Background", lens.Transform,
            ContentShapes.Solid("Background", new Color(0.55f, 0.78f, 0.95f)), new Vector3(0f, 0f, 590f), new Vector3(1400f, 1400f, 1f));
        var background = image.AddComponent<BackgroundScript>();

        var rig = root.AddComponent<CameraMover>();
        var shake = root.AddComponent<CameraShake>();
        shake.targets.Add(lens.Transform);
        shake.duration = 0.3f;
        shake.magnitude = 0.4f;
        return (rig, shake, background);
    }

    private static void Light(GameHost host)
    {
        var sun = new SceneObject("Directional Light", host.Scene);
        sun.Transform.Rotation = Quat.Euler(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = Color.White;
        light.Intensity = 1f;
    }

    private T Create<T>(string name) where T : Component, new()
    {
        var obj = new SceneObject(name, _host.Scene);
        obj.SetActive(false);
        return obj.AddComponent<T>();
    }
}

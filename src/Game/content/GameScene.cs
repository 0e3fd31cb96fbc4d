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
    private GameScene()
    {
    }

    public CoroutineActions CoroutineActions { get; private init; } = null!;
    public GeneralizedFunc GeneralizedFunc { get; private init; } = null!;
    public QLog QLog { get; private init; } = null!;
    public MainData MainData { get; private init; } = null!;
    public GameManager GameManager { get; private init; } = null!;
    public EditorDatabase EditorDatabase { get; private init; } = null!;
    public LevelManager LevelManager { get; private init; } = null!;
    public CameraMover CameraMover { get; private init; } = null!;
    public CameraShake CameraShake { get; private init; } = null!;
    public BackgroundScript Background { get; private init; } = null!;
    public SceneTemplates Templates { get; private init; } = null!;
    public ShowAds ShowAds { get; private init; } = null!;
    public AdsTimer AdsTimer { get; private init; } = null!;
    public EffectsManager EffectsManager { get; private init; } = null!;
    public CollectorScript Collector { get; private init; } = null!;
    public EventSystem EventSystem { get; private init; } = null!;
    public UIManager UIManager { get; private init; } = null!;
    public UpgradeSystem UpgradeSystem { get; private init; } = null!;
    public SwipeSystem SwipeSystem { get; private init; } = null!;
    public AroundLevelsBuilder.Parts AroundLevels { get; private init; } = null!;
    public GameFeelBuilder.Parts GameFeel { get; private init; } = null!;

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

        var coroutineActions = Create<CoroutineActions>(host, "CoroutineActions");
        var generalizedFunc = Create<GeneralizedFunc>(host, "GeneralizedFunc");
        var qLog = Create<QLog>(host, "QLog");

        var mainData = Create<MainData>(host, "MainData");
        mainData.clearPrefsOnStart = false;
        mainData.startWithMoney = false;
        mainData.interStartDelay = 30f;
        mainData.interIntervalDelay = 60f;
        mainData.afterRewardDelay = 40f;
        mainData.offlineIncomeMul = 1f;
        mainData.maxNetUpgradeLevel = 10;
        mainData.maxSpeedUpgradeLevel = 10;
        mainData.maxEarningUpgradeLevel = 10;

        var gameManager = Create<GameManager>(host, "GameManager");
        gameManager.isBig = false;
        gameManager.isWithoutUI = false;
        gameManager.guySize = 1.5f;
        gameManager.rollerSize = 0.66f;

        var showAds = Create<ShowAds>(host, "ShowAds");
        var adsTimer = Create<AdsTimer>(host, "AdsTimer");

        var templates = SceneTemplates.Build(host.Graphics);
        var database = Create<EditorDatabase>(host, "EditorDatabase");
        var builder = new LevelTemplateBuilder(host.Graphics, templates);
        foreach (var entry in LevelFileLoader.LoadFolder(levelsFolder ?? LevelFileLoader.DefaultFolder))
        {
            database.levelDatas.Add(builder.Build(entry.Name, entry.Level));
            database.backgroundColors.Add(LevelTemplateBuilder.BackgroundMaterial(entry.Name, entry.Level));
        }
        var levelManager = Create<LevelManager>(host, "LevelManager");
        levelManager.alwaysLoadLevelId = -1;

        var (rig, shake, background) = CameraRig(host);
        Light(host);
        var effects = EffectContent.Build(host, rig.Transform.Find("Lens")!);
        var collector = Create<CollectorScript>(host, "CollectorScript");
        var eventSystem = Create<EventSystem>(host, "EventSystem");
        var ui = MainCanvasBuilder.Build(host);
        var aroundLevels = AroundLevelsBuilder.Build(host, ui);
        var gameFeel = GameFeelBuilder.Build(host, ui, aroundLevels);
        var upgrades = Create<UpgradeSystem>(host, "UpgradeSystem");
        var swipes = Create<SwipeSystem>(host, "SwipeSystem");
        swipes.SceneObject.AddComponent<SwipeDetector>();
        swipes.isListeningSwipes = true;

        var scene = new GameScene
        {
            CoroutineActions = coroutineActions,
            GeneralizedFunc = generalizedFunc,
            QLog = qLog,
            MainData = mainData,
            GameManager = gameManager,
            EditorDatabase = database,
            LevelManager = levelManager,
            CameraMover = rig,
            CameraShake = shake,
            Background = background,
            Templates = templates,
            ShowAds = showAds,
            AdsTimer = adsTimer,
            EffectsManager = effects,
            Collector = collector,
            EventSystem = eventSystem,
            UIManager = ui,
            UpgradeSystem = upgrades,
            SwipeSystem = swipes,
            AroundLevels = aroundLevels,
            GameFeel = gameFeel,
        };
        configure?.Invoke(scene);
        return scene;
    }

    /// <summary>Wakes the managers in their fixed order.</summary>
    public void Wake()
    {
        var scene = this;
        // The routine host and helpers first, then the game data, the level list and loader and the camera the levels
        // move, and last the flow controller, whose first frame creates the level.
        scene.CoroutineActions.SceneObject.SetActive(true);
        scene.GeneralizedFunc.SceneObject.SetActive(true);
        scene.QLog.SceneObject.SetActive(true);
        scene.MainData.SceneObject.SetActive(true);
        scene.EditorDatabase.SceneObject.SetActive(true);
        scene.LevelManager.SceneObject.SetActive(true);
        scene.CameraMover.SceneObject.SetActive(true);
        // The registry scans every object built so far; the UI manager binds its panels from that scan as it wakes, and
        // the upgrade system takes its buttons from the bound panels.
        scene.Collector.SceneObject.SetActive(true);
        scene.EventSystem.SceneObject.SetActive(true);
        scene.UIManager.SceneObject.SetActive(true);
        scene.UpgradeSystem.SceneObject.SetActive(true);
        // The coin burst puts the main canvas in camera mode, so the coins meet the money icon drawn on its plane.
        scene.EffectsManager.canvas ??= scene.UIManager.GetComponent<Canvas>();
        scene.EffectsManager.m_moneyIcon ??= scene.UIManager.playerStatusPanel.moneyIcon?.RectTransform;
        scene.GameManager.SceneObject.SetActive(true);
        scene.ShowAds.SceneObject.SetActive(true);
        scene.AdsTimer.SceneObject.SetActive(true);
        scene.EffectsManager.SceneObject.SetActive(true);
        scene.SwipeSystem.SceneObject.SetActive(true);
        scene.AroundLevels.Wake();
        scene.GameFeel.Wake();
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

    private static T Create<T>(GameHost host, string name) where T : Component, new()
    {
        var obj = new SceneObject(name, host.Scene);
        obj.SetActive(false);
        return obj.AddComponent<T>();
    }
}

using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// The game's scene, built in code on a host: every manager on its own object, with the values designers set on it.
/// Objects are built asleep and woken in a fixed order once every value is in place, as a loaded scene wakes.
/// </summary>
public sealed class GameScene
{
    private GameScene(CoroutineActions coroutineActions, GeneralizedFunc generalizedFunc, QLog qLog, MainData mainData,
        GameManager gameManager)
    {
        CoroutineActions = coroutineActions;
        GeneralizedFunc = generalizedFunc;
        QLog = qLog;
        MainData = mainData;
        GameManager = gameManager;
    }

    public CoroutineActions CoroutineActions { get; }
    public GeneralizedFunc GeneralizedFunc { get; }
    public QLog QLog { get; }
    public MainData MainData { get; }
    public GameManager GameManager { get; }
    public ShowAds ShowAds { get; private init; } = null!;
    public AdsTimer AdsTimer { get; private init; } = null!;

    /// <summary>
    /// Builds the scene on <paramref name="host"/>. <paramref name="configure"/> runs after the designers' values are set and
    /// before anything wakes, so a caller can change a value the way a designer would.
    /// </summary>
    public static GameScene Build(GameHost host, Action<GameScene>? configure = null)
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

        var scene = new GameScene(coroutineActions, generalizedFunc, qLog, mainData, gameManager)
        {
            ShowAds = showAds,
            AdsTimer = adsTimer,
        };
        configure?.Invoke(scene);

        // The routine host and helpers first, then the game data, then the flow controller that reads it.
        scene.CoroutineActions.SceneObject.SetActive(true);
        scene.GeneralizedFunc.SceneObject.SetActive(true);
        scene.QLog.SceneObject.SetActive(true);
        scene.MainData.SceneObject.SetActive(true);
        scene.GameManager.SceneObject.SetActive(true);
        scene.ShowAds.SceneObject.SetActive(true);
        scene.AdsTimer.SceneObject.SetActive(true);
        return scene;
    }

    private static T Create<T>(GameHost host, string name) where T : Component, new()
    {
        var obj = new SceneObject(name, host.Scene);
        obj.SetActive(false);
        return obj.AddComponent<T>();
    }
}

/*
 * Drives a level from the start screen to reward or defeat. Start shows the start panel and builds
 * a level if none is loaded; a tap sets PlayingAnimation, the end of the animation sets
 * PlayingGame, and a win or death leads, after a delay, to the reward or game-over panel. The
 * take-reward and restart clicks destroy the level and call RestartCurrentLevel, which returns to
 * the start screen only when Level.Instance is empty. Most managers are called through null checks
 * and may be absent, but MainData must exist. Update polls isBigChange, which republishes the two
 * static sizes.
 */
using System.Globalization;
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// The game flow controller: turns every game-flow event (taps on the start, reward and restart buttons, level completed,
/// player died, start animation ended, upgrade bought) into a fixed sequence of effects. The game state itself lives in
/// <see cref="MainData"/>.
/// </summary>
public class GameManager : Script
{
    private const string VibrationKey = "isVibration";
    private const float RestartDebounceSeconds = 1f;
    private const float GameLoseDelaySeconds = 2f;
    private const float RewardPanelDelaySeconds = 3f;

    private static readonly IReadOnlyDictionary<string, object> NoParameters = new Dictionary<string, object>();

    // One callback shared by every win, made once rather than at each level completed.
    private static readonly Action AfterLevelCompletedAction = AfterLevelCompleted;

    private static GameManager? _instance;
    public static bool isInitialized;
    public static bool isDebug;
    public static Color debugColor;

    /// <summary>
    /// Time from which the next restart click is accepted, not a duration; 0 at first, so the first
    /// click passes.
    /// </summary>
    private float onClick_RestartDelay;
    public OnChangeBool<bool> isBigChange = new();
    public bool isBig;
    public float guySize = 1.5f;
    public float rollerSize = 0.66f;

    /// <summary>Size published for the crowd: 1, or <see cref="guySize"/> while <see cref="isBig"/> is on.</summary>
    public static float GuySize = 1f;

    /// <summary>Second published size: 1, or <see cref="rollerSize"/> while <see cref="isBig"/> is on.</summary>
    public static float RollerSize = 1f;

    public bool isWithoutUI;
    public OnChangeBool<bool> isWithoutUIChange = new();

    /// <summary>The flow controller of the scene (found on first use); null when the scene has none.</summary>
    public static GameManager Instance
    {
        // Looks the component up again when the stored one has been destroyed, even if the flag is
        // still set.
        get
        {
            if (!isInitialized || _instance is not { IsAlive: true }) Init();
            return _instance!;
        }
    }

    private GameHost Host => SceneObject.Scene?.Host ?? GameHost.Current!;

    protected override void Awake() => Singleton.Claim(_instance, this, Init, logDuplicate: false, disableDuplicate: true);

    // The debounce time and the published sizes live as long as the component.
    protected override void OnDestroy()
    {
        // The statics outlive the component, so they are reset only when Release reports that this
        // one gave up the stored reference.
        if (!Singleton.Release(ref _instance, this)) return;
        isInitialized = false;
        GuySize = 1f;
        RollerSize = 1f;
    }

    private static void Init()
    {
        _instance = SceneObject.FindObjectOfType<GameManager>();
        if (_instance == null) return;
        _instance.Initialize();
        // Set after Initialize returns, so Initialize and what it calls must not read Instance:
        // with the flag still false, that would start Init again.
        isInitialized = true;
    }

    private void Initialize()
    {
        Host.Analytics.Initialize();
        if (isDebug) DLog.D();
        // Checked before it is read; the range spans all of int, so no integer is rejected for its
        // size. The default 1 matches the true used by the read below.
        StoredValueCheck.CheckInt(VibrationKey, 1, int.MinValue, int.MaxValue);
        MainData.Instance.isVibration = CacheUtil.Get(VibrationKey, true);
        // The lambda reads the field at each poll, so setting isBig from anywhere takes effect on
        // the next Update without a setter.
        isBigChange.Value = () => isBig;
        isBigChange.onChangeEvent = OnBigChanged;
        isWithoutUIChange.Value = () => isWithoutUI;
        isWithoutUIChange.onChangeEvent = OnWithoutUIChanged;
        Enabled = true;
    }

    private void OnBigChanged(bool value)
    {
        if (value)
        {
            // Copied only when isBig changes: editing guySize or rollerSize while it is already on
            // publishes nothing until it is switched off and on again.
            GuySize = guySize;
            RollerSize = rollerSize;
        }
        else
        {
            GuySize = 1f;
            RollerSize = 1f;
        }
    }

    // Hides or shows the whole user interface: the first child of the UI manager's object holds every panel.
    private static void OnWithoutUIChanged(bool value)
    {
        var ui = UIManager.Instance;
        if (ui == null || ui.Transform.ChildCount == 0) return;
        // Scaling to zero hides the panels without deactivating them, so each panel's own shown or
        // hidden state is kept for the return to scale one.
        ui.Transform.GetChild(0).LocalScale = value ? Vector3.Zero : Vector3.One;
    }

    protected override void Start() => ShowTapToStart();

    protected override void Update() => isBigChange.Update();

    public void OnClick_TapToStart()
    {
        DebugLine("OnClick_TapToStart");
        Haptic.Play(HapticKind.MediumImpact);
        GameSound.Play(GameSound.Tap);
        UIManager.Instance?.HideTapToStartPanel(true);
        // The upgrades are offered on the start screen only.
        UpgradeSystem.Instance?.HidePanel();
        // Play does not begin yet: OnEvent_LevelAnimationEnd moves the state on to PlayingGame.
        MainData.Instance.gameState = MainData.GameState.PlayingAnimation;
    }

    public void OnClick_LevelTakeReward(bool isX2)
    {
        Host.Analytics.MissionComplete(NoParameters);
        DebugLine("OnClick_LevelTakeRewardX2");
        // Must come before IncreaceLevel, so that the plain reward is computed from the level just
        // won. With the default base of 600 and 0.1 per level, counter 4 pays about 840; after the
        // increase it would pay about 900.
        MainData.Instance.TryAddLevelReward(isX2);
        MainData.Instance.IncreaceLevel();
        Haptic.Play(HapticKind.MediumImpact);
        UIManager.Instance?.HideLevelRewardPanel(true);
        OnEvent_StartNextLevel();
        // Empties Level.Instance at once, which lets RestartCurrentLevel below build the level for
        // the raised counter in this same call.
        LevelManager.Instance?.DestroyCurrentLevel();
        LevelCompleteExplosion.Instance?.PlayEffect();
        RestartCurrentLevel();
    }

    /// <summary>
    /// Pays the reward and closes the panel, but neither raises the level counter nor replaces the
    /// level. With isX3 the money comes only from the advertisement's success callback.
    /// </summary>
    public void OnClick_LevelComplete(bool isX3)
    {
        // Guarded here as well as in DebugLine, so the text is not formatted when debugging is
        // off.
        if (isDebug) DebugLine(string.Format(CultureInfo.InvariantCulture, "OnClick_LevelComplete {0}", isX3));
        Haptic.Play(HapticKind.MediumImpact);
        MainData.Instance.TryAddLevelReward(isX3);
        UIManager.Instance?.HideLevelRewardPanel(true);
    }

    public void OnClick_Restart()
    {
        DebugLine("OnClick_Restart");
        // Drops repeated clicks, which would destroy and rebuild the level again. A click at 10.0
        // s sets the limit to 11.0: one at 10.4 is ignored, one at 11.0 passes.
        if (onClick_RestartDelay > Time.Now) return;
        onClick_RestartDelay = Time.Now + RestartDebounceSeconds;
        Haptic.Play(HapticKind.MediumImpact);
        UIManager.Instance?.HideGameOverPanel();
        LevelManager.Instance?.DestroyCurrentLevel();
        RestartCurrentLevel();
    }

    public void OnClick_Respawn()
    {
        DebugLine("OnClick_Respawn");
        Haptic.Play(HapticKind.MediumImpact);
    }

    /// <summary>Switches vibration; the pulse made while it is on confirms the switch either way.</summary>
    public void OnClick_ChangeVibrationState()
    {
        DebugLine("OnClick_ChangeVibrationState");
        Haptic.Play(HapticKind.MediumImpact);
        var data = MainData.Instance;
        data.isVibration = !data.isVibration;
        CacheUtil.Set(VibrationKey, data.isVibration);
        UIManager.Instance?.ActivateVibrationSprite(data.isVibration);
        Haptic.Play(HapticKind.MediumImpact);
    }

    public void OnEvent_UpgradeBuyed()
    {
        DebugLine("OnEvent_UpgradeBuyed");
        Haptic.Play(HapticKind.MediumImpact);
    }

    public void OnEvent_LevelAnimationEnd()
    {
        DebugLine("OnEvent_LevelAnimationEnd");
        MainData.Instance.gameState = MainData.GameState.PlayingGame;
    }

    public void OnEvent_LevelCompleted()
    {
        DebugLine("OnEvent_LevelCompleted");
        MainData.Instance.gameState = MainData.GameState.LevelComplete;
        UIManager.Instance?.SetPlayerStatsPanel(true, true, true, false, false);
        DebugLine("ExecuteAction wait 3 sec...");
        // The state is already LevelComplete during this wait; only the camera and the reward
        // panel are held back.
        CoroutineActions.ExecuteAction(RewardPanelDelaySeconds, AfterLevelCompletedAction);
    }

    /// <summary>
    /// Static and free of captured state, which is what allows a single delegate to serve every
    /// win. The managers are looked up when it runs, not when it is scheduled.
    /// </summary>
    private static void AfterLevelCompleted()
    {
        CameraMover.Instance?.Enable();
        UIManager.Instance?.ShowLevelRewardPanel(RewardPanelDelaySeconds);
    }

    public void OnEvent_PlayerDied()
    {
        Host.Analytics.MissionFailed(NoParameters);
        DebugLine("OnEvent_PlayerDied");
        // gameState is not touched here; it becomes LevelFail when OnEvent_GameLose runs two
        // seconds later.
        CoroutineActions.ExecuteAction(GameLoseDelaySeconds, OnEvent_GameLose);
    }

    public void OnEvent_GameLose()
    {
        DebugLine("OnEvent_GameLose");
        MainData.Instance.gameState = MainData.GameState.LevelFail;
        CameraMover.Instance?.Enable();
        UIManager.Instance?.ShowGameOverPanel();
        UIManager.Instance?.SetPlayerStatsPanel(true, true, true, false, false);
    }

    public void OnEvent_ShowLevelRewardPanel()
    {
        DebugLine("OnEvent_ShowLevelRewardPanel");
        UIManager.Instance?.SetPlayerStatsPanel(false, false, false, false, false);
        UIManager.Instance?.ShowLevelRewardPanel(RewardPanelDelaySeconds);
    }

    public void OnEvent_OpenOfflineBonusPanel()
    {
        DebugLine("OpenOfflinePanel");
        UIManager.Instance?.ShowOfflineBonusPanel();
    }

    public void OnEvent_StartNextLevel()
    {
        DebugLine("OnEvent_StartNextLevel");
        UIManager.Instance?.SetPlayerStatsPanel(true, true, true, true, false);
        UIManager.Instance?.ShowTapToStartPanel();
    }

    public void OnEvent_AddEarnings(Vector3 workerPos)
    {
        DebugLine("OnEvent_AddEarnings");
        // The effect shows the same formula that AddEarnings pays: (earningUpgradeLevel + 1) * 30,
        // so 30 at level 0 and 90 at level 2. AddEarnings also stores the money on each call.
        EffectsManager.Instance?.CreateEarningEffect(workerPos, MainData.Instance.GetEarningsValue());
        MainData.Instance.AddEarnings();
    }

    /// <summary>Only a debug line: the level counter is raised by <see cref="OnClick_LevelTakeReward"/>.</summary>
    public void OnEvent_LevelRewardRecieved()
    {
        DebugLine("OnEvent_LevelRewardRecieved + IncreaceLevel");
    }

    public void OnEvent_AllStageEnemiesKilled()
    {
        DebugLine("OnEvent_AllStageEnemiesKilled");
        GoToNextStage();
    }

    public void OnEvent_EnemyDied()
    {
        DebugLine("OnEvent_EnemyDied");
    }

    public void OnEvent_ObstacleDied()
    {
        DebugLine("OnEvent_ObstacleDied");
    }

    /// <summary>
    /// Callers destroy the level first. While one is still loaded, this only shows the player stats
    /// again and does not rebuild anything.
    /// </summary>
    public void RestartCurrentLevel()
    {
        DebugLine("RestartCurrentLevel");
        if (Level.Instance == null) ShowTapToStart();
        UIManager.Instance?.SetPlayerStatsPanel(true, true, true, true, false);
    }

    public void StartNextLevel()
    {
        DebugLine("StartNextLevel");
        MainData.Instance.gameState = MainData.GameState.PlayingAnimation;
        // CreateLevel stores the index it is given as the new counter, so IncreaceLevel is not
        // needed: from counter 3 it loads and stores 4. If a level is still loaded, the counter
        // stays.
        if (Level.Instance == null) LevelManager.Instance?.CreateLevel(MainData.Instance.currentLevel + 1, true);
        UIManager.Instance?.SetPlayerStatsPanel(true, true, true, true, false);
    }

    private void ShowTapToStart()
    {
        DebugLine("InitializeGame");
        UIManager.Instance?.ShowTapToStartPanel();
        UpgradeSystem.Instance?.ShowPanel();
        // Hides the stats only for the moment: StartGame, called at the end of this method, shows
        // them again.
        UIManager.Instance?.SetPlayerStatsPanel(false, false, false, false, false);
        MainData.Instance.gameState = MainData.GameState.TapToStartWindow;
        StartGame();
    }

    private void StartGame()
    {
        // The counter starts at 0 but missions are reported from 1, so counter 0 is sent as
        // mission 1. It is sent even when a level is already loaded.
        Host.Analytics.MissionStarted(MainData.Instance.currentLevel + 1, NoParameters);
        DebugLine("StartGame");
        if (Level.Instance == null) LevelManager.Instance?.CreateCurrentLevel();
        UIManager.Instance?.SetPlayerStatsPanel(true, true, true, true, false);
    }

    /// <summary>
    /// A new stage passes through the animation state again; OnEvent_LevelAnimationEnd returns it
    /// to PlayingGame.
    /// </summary>
    private static void GoToNextStage() => MainData.Instance.gameState = MainData.GameState.PlayingAnimation;

    private static void DebugLine(string text)
    {
        // DLog names the first class on the stack outside itself, so the tag reads GameManager and
        // takes its debugColor.
        if (isDebug) DLog.D(text);
    }

    /// <summary>
    /// Watches a value polled once per frame and reports each change once, with the new value. The first value seen is
    /// compared with the default of <typeparamref name="T"/>, so a value that is already set fires on the first poll.
    /// </summary>
    [Serializable]
    public class OnChangeBool<T>
    {
        public Action<T>? onChangeEvent;
        /// <summary>
        /// Last value reported, and the base for the next comparison.
        /// </summary>
        private T cachedValue = default!;
        public Func<T>? Value;

        public void Update()
        {
            if (Value == null) return;
            if (EqualityComparer<T>.Default.Equals(Value(), cachedValue)) return;
            // Value is called a second time here, so it should be cheap and give a steady answer
            // within a frame. The cache is written before the callback, so a callback that throws
            // does not make the same change fire again.
            cachedValue = Value();
            onChangeEvent?.Invoke(cachedValue);
        }
    }
}

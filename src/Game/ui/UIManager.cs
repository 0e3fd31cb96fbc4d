using System.Globalization;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// The one object through which the game flow talks to the screens. It owns the bound panel records, connects the four
/// buttons the code drives (start, plain and tripled reward, restart) to the flow controller, fills the reward screen,
/// lets the plain reward button appear only after a delay, switches the areas of the heads-up display, fills the progress
/// bar and plays the damage blink. The tutorial, offline bonus, level number and vibration icon operations are hooks that
/// only write a debug line.
/// </summary>
public class UIManager : GeneratedUI
{
    private const int ProgressRoutineId = 0;
    private const float ProgressCloseEnough = 0.01f;
    private const string BlinkState = "Blink";

    private static UIManager? _instance;
    public static new bool isDebug;
    public static new Color debugColor;

    // The state of the progress-fill run; a new run starts them afresh.
    private bool isFilling;
    private float targetProgress;

    // Made once, so starting a run or scheduling the plain reward button allocates no delegate.
    private Func<bool>? _isFillingCondition;
    private Action? _fillStep;
    private Action? _showRewardButton;

    /// <summary>The manager of the scene (found and initialized on first use); null when the scene has none.</summary>
    public static UIManager? Instance => Singleton.Resolve(ref _instance, Init);

    protected override void Awake() => Singleton.Claim(_instance, this, Init, logDuplicate: false, disableDuplicate: true);

    protected override void OnDestroy() => Singleton.Release(ref _instance, this);

    private static void Init()
    {
        _instance = SceneObject.FindObjectOfType<UIManager>();
        if (_instance == null) return;
        // No editor step binds the panels ahead of time, so they are bound here, once, after the registry's scan.
        _instance.LinkAll();
        _instance.Initialize();
    }

    /// <summary>Runs once per manager; the panel records must already be bound. A second run would add the listeners again.</summary>
    private void Initialize()
    {
        if (isDebug) DLog.D("UIManager.DebugEnabled");
        tapToStartPanel.tapToPlayButton!.OnClick.AddListener(OnClick_TapToPlay);
        levelRewardPanel.levelRewardButton!.SceneObject.SetActive(false);
        levelRewardPanel.levelRewardButton.OnClick.AddListener(OnClick_TakeReward);
        levelRewardPanel.levelRewardX3Button!.OnClick.AddListener(OnClick_TakeRewardX3);
        levelLosePanel.levelLoseRestartButton!.OnClick.AddListener(OnClick_Restart);
        Enabled = true;
    }

    private static void OnClick_TapToPlay() => GameManager.Instance.OnClick_TapToStart();

    private static void OnClick_TakeReward() => GameManager.Instance.OnClick_LevelTakeReward(false);

    // The advertisement-backed triple reward.
    private static void OnClick_TakeRewardX3() => GameManager.Instance.OnClick_LevelTakeReward(true);

    private static void OnClick_Restart() => GameManager.Instance.OnClick_Restart();

    public void ShowTapToStartPanel()
    {
        DebugLine("ShowTapToStartPanel");
        tapToStartPanel.SetPanelActive(true, false);
    }

    public void HideTapToStartPanel(bool isInstant)
    {
        DebugLine("HideTapToStartPanel");
        tapToStartPanel.SetPanelActive(false, isInstant);
    }

    public void ShowUpgradePanel()
    {
        DebugLine("ShowUpgradePanel");
        upgradesPanel.SetPanelActive(true, false);
    }

    public void HideUpgradePanel(bool isInstant)
    {
        DebugLine("HideUpgradePanel");
        upgradesPanel.SetPanelActive(false, isInstant);
    }

    public void ShowGameOverPanel()
    {
        DebugLine("ShowGameOverPanel");
        levelLosePanel.SetPanelActive(true, false);
        HideUpgradePanel(false);
    }

    public void HideGameOverPanel()
    {
        DebugLine("HideGameOverPanel");
        levelLosePanel.SetPanelActive(false, false);
    }

    /// <summary>
    /// Opens the reward screen with the level number and its reward. The tripled reward is offered at once; the plain reward
    /// button appears <paramref name="showNoThanksDelay"/> seconds later, unless the panel's root has been deactivated by then.
    /// </summary>
    public void ShowLevelRewardPanel(float showNoThanksDelay)
    {
        DebugLine("ShowLevelRewardPanel");
        levelRewardPanel.SetPanelActive(true, false);
        var data = MainData.Instance;
        levelRewardPanel.levelRewardTitleText!.Content = (data.currentLevel + 1).ToString(CultureInfo.InvariantCulture);
        levelRewardPanel.levelRewardMoneyText!.Content = Utility.FormatK(data.GetLevelRewardValue()) ?? "";
        levelRewardPanel.levelRewardButton!.SceneObject.SetActive(false);
        HideUpgradePanel(true);
        CoroutineActions.ExecuteAction(showNoThanksDelay, _showRewardButton ??= ShowRewardButton);
    }

    private void ShowRewardButton()
    {
        if (levelRewardPanel.current is { IsAlive: true, ActiveInHierarchy: true } && levelRewardPanel.levelRewardButton is { IsAlive: true } button)
            button.SceneObject.SetActive(true);
    }

    public void HideLevelRewardPanel(bool isInstant)
    {
        DebugLine("HideLevelRewardPanel");
        levelRewardPanel.SetPanelActive(false, isInstant);
    }

    /// <summary>Shows or instantly hides the heads-up display and sets each of its four areas; a shown progress area starts filling.</summary>
    public void SetPlayerStatsPanel(bool isEnabled, bool isShowSettings, bool isShowMoney, bool isShowHealth, bool isShowProgress)
    {
        if (isDebug)
            DLog.D(string.Format(CultureInfo.InvariantCulture, "SetPlayerStatsPanel {0},{1},{2},{3},{4}",
                isEnabled, isShowSettings, isShowMoney, isShowHealth, isShowProgress));
        playerStatusPanel.SetPanelActive(isEnabled, true);
        playerStatusPanel.settingsArea!.SetActive(isShowSettings);
        playerStatusPanel.moneyArea!.SetActive(isShowMoney);
        playerStatusPanel.healthArea!.SetActive(isShowHealth);
        playerStatusPanel.progressArea!.SetActive(isShowProgress);
        if (isShowProgress) UpdateProgress();
    }

    /// <summary>Fills the progress bar towards full, each frame closing the frame's delta time of the remaining gap, until within 0.01.</summary>
    public void UpdateProgress()
    {
        isFilling = true;
        targetProgress = 1f;
        CoroutineActions.DoActionUntilConditionIsTrue(ProgressRoutineId, _isFillingCondition ??= IsFilling, _fillStep ??= FillStep);
    }

    private bool IsFilling() => isFilling;

    private void FillStep()
    {
        var fill = playerStatusPanel.progressFill;
        if (fill is not { IsAlive: true })
        {
            isFilling = false;
            return;
        }

        fill.FillAmount = Mathf.Lerp(fill.FillAmount, targetProgress, Time.DeltaTime);
        if (MathF.Abs(targetProgress - fill.FillAmount) < ProgressCloseEnough) isFilling = false;
    }

    public void BlinkDamage()
    {
        DebugLine("BlinkDamage");
        playerStatusPanel.playerDamageImage!.SceneObject.GetComponent<Animator>()?.Play(BlinkState, 0, 0f);
    }

    public void FlipToggle(SceneObject toggle, bool _value)
    {
        var component = toggle.GetComponent<Toggle>();
        if (component != null) component.IsOn = _value;
    }

    public void ShowTutorial() => DebugLine("Show Tutorial Panel");

    public void HideTutorial() => DebugLine("Hide Tutorial Panel");

    public void UpdateCurrentLevel(int _level) => DebugLine("UpdateCurrentLevel");

    public void ActivateVibrationSprite(bool _value)
    {
        if (isDebug) DLog.D(string.Format(CultureInfo.InvariantCulture, "ActivateVibrationSprite {0}", _value));
    }

    public void ShowOfflineBonusPanel() => DebugLine("ShowOfflineBonusPanel");

    public void HideOfflineBonusPanel() => DebugLine("HideOfflineBonusPanel");

    private static void DebugLine(string text)
    {
        if (isDebug) DLog.D(text);
    }
}

using System.Collections;
using System.Globalization;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// The game data: money, the level counter, the upgrade levels and the shared game state, with the economy formulas.
/// Money, counter and upgrade levels are written through the stored-value cache at every change.
/// </summary>
public class MainData : Script
{
    public enum GameState
    {
        TapToStartWindow = 0,
        PlayingAnimation = 1,
        PlayingGame = 2,
        LevelComplete = 3,
        LevelFail = 4,
        RewardRecieved = 5,
        HoldInput = 6,
    }

    public enum RewardType
    {
        Level = 0,
        MiniGame = 1,
        Offline = 2,
    }

    /// <summary>Where an unreadable stored money text is kept, so a corrupt value is never silently lost.</summary>
    public const string CorruptMoneyKey = MoneyKey + StoredValueCheck.CorruptSuffix;

    /// <summary>
    /// The highest level counter: the level number shown (counter + 1) must still be a 32-bit integer, so a win at this
    /// counter keeps it instead of wrapping it to a negative number that would be stored for good.
    /// </summary>
    public const int MaxLevelCounter = int.MaxValue - 1;

    public const string MoneyKey = "money";
    public const string CurrentLevelKey = "currentLevel";
    private const string CloseTimeKey = "CloseTime";
    private const string RewardX3Placement = "level_reward_x3";
    private const int MaxOfflineSeconds = 18000;
    private const int MinOfflineSeconds = 120;

    private static MainData? _instance;
    public static bool isInitialized;
    public static bool isDebug;
    public static Color debugColor;

    public bool clearPrefsOnStart;
    public double money;
    private bool isMoneyChanged = true;
    private bool _isOnMoneyChangeEventInited;
    private GameEvent? _onMoneyChangeEvent;
    public int currentLevel;
    public float baseLevelReward = 600f;
    public float nextLevelRewardPercent = 0.1f;
    public float baseMiniGameReward = 600f;
    public float nextMiniGameRewardPercent = 0.1f;
    public float interStartDelay;
    public float interIntervalDelay;
    public float afterRewardDelay;
    public int pastCloseTime;
    public int nowTime;
    public int timeToReward;
    public double ips;
    public double reward;
    public float offlineIncomeMul;
    public bool isVibration;
    public GameState gameState = GameState.TapToStartWindow;
    public bool startWithMoney;
    public int netUpgradeLevel;
    public int earningUpgradeLevel;
    public int speedUpgradeLevel;
    public int maxNetUpgradeLevel;
    public int maxEarningUpgradeLevel;
    public int maxSpeedUpgradeLevel;

    /// <summary>The game data of the scene (found on first use); null when the scene has none.</summary>
    public static MainData Instance => Singleton.Resolve(ref _instance, Init)!;

    public GameEvent OnMoneyChangeEvent
    {
        get
        {
            if (!_isOnMoneyChangeEventInited)
            {
                _onMoneyChangeEvent = new GameEvent();
                _isOnMoneyChangeEventInited = true;
            }

            return _onMoneyChangeEvent!;
        }
    }

    public bool IsPlaying => gameState is GameState.PlayingAnimation or GameState.PlayingGame;

    public float netEffect => netUpgradeLevel * 0.5f + 0.5f;

    public float moveEffect => speedUpgradeLevel * 0.1f + 1.6f;

    public float earningEffect => (earningUpgradeLevel + 1) * 30f;

    protected override void Awake() => Singleton.Claim(_instance, this, Init, logDuplicate: false, disableDuplicate: true);

    protected override void OnDestroy()
    {
        if (Singleton.Release(ref _instance, this)) isInitialized = false;
    }

    private static void Init()
    {
        _instance = SceneObject.FindObjectOfType<MainData>();
        if (_instance == null) return;
        _instance.Initialize();
        isInitialized = true;
    }

    private void Initialize()
    {
        DebugLine("MainData.DebugEnabled");
        if (clearPrefsOnStart)
        {
            Log.Error("Caution! Stored Prefs Cleared!");
            ClearGamePP();
        }

        // The wrapper's notice carries the wrapper's own red tag, like every other line of the wrapper.
        if (PrefsWrapper.IsShowPrefs) Log.Info(DLog.GetString(nameof(PrefsWrapper) + ".DebugEnabled", DLog.GetColor(Color.Red), nameof(PrefsWrapper)));
        // Every stored value is checked before it is used: a value the game cannot play with is kept aside, never lost.
        var defaultMoney = startWithMoney ? 8000d : 200d;
        StoredValueCheck.CheckDouble(MoneyKey, defaultMoney);
        money = CacheUtil.Get(MoneyKey, defaultMoney);
        StoredValueCheck.CheckInt(CurrentLevelKey, 0, 0, MaxLevelCounter);
        currentLevel = CacheUtil.Get(CurrentLevelKey, 0);
        netUpgradeLevel = LoadUpgradeLevel("netUpgradeLevel", maxNetUpgradeLevel);
        earningUpgradeLevel = LoadUpgradeLevel("earningUpgradeLevel", maxEarningUpgradeLevel);
        speedUpgradeLevel = LoadUpgradeLevel("speedUpgradeLevel", maxSpeedUpgradeLevel);
    }

    // The highest level the upgrade system lets a player reach is one below the maximum. A scene that sets no maximum
    // only keeps the level below the point where level + 1 would wrap.
    private static int LoadUpgradeLevel(string key, int maxLevel)
    {
        StoredValueCheck.CheckInt(key, 0, 0, maxLevel > 0 ? maxLevel - 1 : int.MaxValue - 1);
        return CacheUtil.Get(key, 0);
    }

    protected override void Update()
    {
        if (!isMoneyChanged) return;
        // Cleared before the listeners run, so money added by a listener is announced on the next frame.
        isMoneyChanged = false;
        OnMoneyChangeEvent.Invoke();
    }

    public void AddMoney(double _value)
    {
        AddMoneyUnsaved(_value);
        SaveMoney();
    }

    /// <summary>Adds money without storing it: a crowd's earnings are stored once, by <see cref="SaveMoney"/>, not once a head.</summary>
    public void AddMoneyUnsaved(double value)
    {
        money += value;
        isMoneyChanged = true;
    }

    public void SaveMoney() => CacheUtil.Set(MoneyKey, money);

    public void AddEarnings() => AddMoney(GetEarningsValue());

    public float GetEarningsValue() => (earningUpgradeLevel + 1) * 30f;

    public void OpenOfflinePanel()
    {
        DebugLine("OpenOfflinePanel");
        StartRoutine(OfflineRoutine());
    }

    public void CalculateIdleIncome()
    {
    }

    public static Dictionary<string, object> GetStandartParameters() =>
        new() { ["Level Number"] = Instance.currentLevel + 1 };

    public void TryAddMinigameReward(bool isX3)
    {
        DebugLine(string.Format(CultureInfo.InvariantCulture, "TryAddMinigameReward {0}", isX3));
        if (isX3)
        {
            ShowAds.Instance?.ShowRewardAd(OnMinigameRewardX3Success, RewardX3Placement);
            return;
        }

        DebugLine(string.Format(CultureInfo.InvariantCulture, "RewardRecieved {0}", false));
        AddReward(RewardType.MiniGame, 1);
    }

    public void TryAddLevelReward(bool isX3)
    {
        DebugLine(string.Format(CultureInfo.InvariantCulture, "TryAddLevelReward {0}", isX3));
        if (isX3)
        {
            ShowAds.Instance?.ShowRewardAd(OnLevelRewardX3Success, RewardX3Placement);
            return;
        }

        DebugLine(string.Format(CultureInfo.InvariantCulture, "RewardRecieved {0}", false));
        AddReward(RewardType.Level, 1);
        GameManager.Instance.OnEvent_LevelRewardRecieved();
    }

    /// <summary>Success of the rewarded advertisement for the tripled level reward: paid from the counter of this moment.</summary>
    internal void OnLevelRewardX3Success()
    {
        DebugLine(string.Format(CultureInfo.InvariantCulture, "RewardRecieved {0}", true));
        AddReward(RewardType.Level, 3);
        GameManager.Instance.OnEvent_LevelRewardRecieved();
    }

    /// <summary>Success of the rewarded advertisement for the tripled mini-game reward.</summary>
    internal void OnMinigameRewardX3Success()
    {
        DebugLine(string.Format(CultureInfo.InvariantCulture, "RewardRecieved {0}", true));
        AddReward(RewardType.MiniGame, 3);
    }

    public void IncreaceLevel()
    {
        if (currentLevel < MaxLevelCounter) currentLevel += 1;
        CacheUtil.Set(CurrentLevelKey, currentLevel);
        UIManager.Instance?.UpdateCurrentLevel(currentLevel);
    }

    public double GetRewardText(RewardType rewardType) => rewardType switch
    {
        RewardType.Level => GetLevelRewardValue(),
        RewardType.MiniGame => GetMiniGameRewardValue(),
        RewardType.Offline => GetOfflineRewardValue(),
        _ => 0d,
    };

    public double GetLevelRewardValue() => baseLevelReward * (nextLevelRewardPercent * currentLevel + 1f);

    public double GetMiniGameRewardValue() => baseMiniGameReward * (nextMiniGameRewardPercent * currentLevel + 1f);

    /// <summary>Pays at most <see cref="MaxOfflineSeconds"/> of absence; every call, even one only for display, resets the close time.</summary>
    public double GetOfflineRewardValue()
    {
        pastCloseTime = 0;
        CacheUtil.Set(CloseTimeKey, 0);
        if (timeToReward > MaxOfflineSeconds) timeToReward = MaxOfflineSeconds;
        reward = ips * timeToReward * offlineIncomeMul;
        return reward;
    }

    /// <summary>Pays a reward of a type, computed now; internal so the advertisement callbacks and tests reach it.</summary>
    internal void AddReward(RewardType rewardType, int _multi)
    {
        if (isDebug)
        {
            var amount = rewardType == RewardType.Offline ? GetOfflineRewardValue() * _multi : GetLevelRewardValue() * _multi;
            DLog.D(string.Format(CultureInfo.InvariantCulture, "MainData.GetReward({0},{1},money:{2}", rewardType, _multi, amount));
        }

        switch (rewardType)
        {
            case RewardType.Offline:
                AddMoney(GetOfflineRewardValue() * _multi);
                UIManager.Instance?.HideOfflineBonusPanel();
                break;
            case RewardType.MiniGame:
                AddMoney(_multi * GetMiniGameRewardValue());
                break;
            case RewardType.Level:
                AddMoney(_multi * GetLevelRewardValue());
                break;
        }
    }

    public static void ClearGamePP()
    {
        Log.Info("Game PP Cleared");
        PrefsWrapper.DeleteKey("CloseTime");
        PrefsWrapper.DeleteKey("currentLevel");
        PrefsWrapper.DeleteKey("money");
        PrefsWrapper.DeleteKey("lastExitTime");
        PrefsWrapper.DeleteKey("level");
        PrefsWrapper.DeleteKey("freeSpinsCount");
        PrefsWrapper.DeleteKey("currentGiftId");
        // At start the bonuses are not awake yet when this runs; their stored keys go all the same.
        SceneObject.FindObjectOfType<BonusController>(includeInactive: true)?.DeletePP();
    }

    private static double GetCurrentIPS() => 0d;

    /// <summary>Debug aid: a large sum of money at once.</summary>
    internal void CheatMoney() => AddMoney(100000);

    // The close time and the current time are whole seconds of the Unix clock (a 32-bit count holds them until 2038).
    private IEnumerator OfflineRoutine()
    {
        if (PrefsWrapper.HasKey(CloseTimeKey))
        {
            pastCloseTime = PrefsWrapper.GetInt(CloseTimeKey);
        }
        else
        {
            CacheUtil.Set(CloseTimeKey, 0);
            pastCloseTime = 0;
        }

        nowTime = (int)(Utility.DateToTimeUnix() / 1000d);
        yield return new WaitForSeconds(0.4f);
        ips = GetCurrentIPS();
        if (ips == 0d || pastCloseTime == 0) yield break;
        timeToReward = nowTime - pastCloseTime;
        if (timeToReward > MinOfflineSeconds) GameManager.Instance.OnEvent_OpenOfflineBonusPanel();
    }

    private static void DebugLine(string text)
    {
        if (isDebug) DLog.D(text);
    }
}

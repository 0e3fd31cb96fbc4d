using System.Globalization;
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Timed bonus buttons grouped by location ("houses"): each pops up after a random delay, is offered for a while with a
/// shrinking ring, and once taken (after a rewarded advertisement) is in effect for a time shown as minutes:seconds. Bonuses
/// in effect are saved when the game is left and restored at start. Only the selected location is shown; all of them tick.
/// </summary>
public class BonusController : Script
{
    public enum BonusType
    {
        Boost = 0,
        AutoClick = 1,
        Vip = 2,
        Money = 3,
        FreeSpin = 4,
    }

    private static readonly int IsOpen = Animator.StringToHash("isOpen");

    private static BonusController? _instance;

    /// <summary>The location shown.</summary>
    public static int LocationBonusId;

    public static bool isDebug;
    public static Color debugColor;

    public List<LocationBonuses> houses = new();

    public static BonusController? Instance => Singleton.Resolve(ref _instance, Init);

    private static void Init()
    {
        _instance = SceneObject.FindObjectOfType<BonusController>();
        _instance?.Initialize();
    }

    protected override void Awake() => Singleton.Claim(_instance, this, Init, logDuplicate: true, disableDuplicate: false);

    protected override void OnDestroy() => Singleton.Release(ref _instance, this);

    private void Initialize()
    {
        if (isDebug) DLog.D("BonusController.DebugEnabled");
        Enabled = true;
    }

    protected override void Start()
    {
        for (var i = 0; i < houses.Count; i++)
        {
            houses[i].InitHouseId(i);
            foreach (var bonus in houses[i].bonuses)
            {
                bonus.LoadState();
                bonus.SetNewDelay();
            }
        }
    }

    protected override void Update()
    {
        var frameTime = Time.DeltaTime;
        foreach (var house in houses)
        {
            house.SetVisible(house.isSelected);
            foreach (var bonus in house.bonuses)
            {
                if (bonus.isShowing) bonus.TryHide(frameTime);
                if (bonus.isActive) bonus.TickActive(frameTime);
                if (!bonus.isShowing) bonus.TryShow(frameTime);
            }
        }
    }

    protected override void OnApplicationQuit()
    {
        foreach (var house in houses)
        {
            foreach (var bonus in house.bonuses) bonus.SaveState();
        }
    }

    /// <summary>Forgets every bonus's stored state; the game data calls it when it clears the stored game.</summary>
    public void DeletePP()
    {
        foreach (var house in houses) house.DeletePP();
    }

    public bool IsBoosted() => false;

    /// <summary>Where a rewarded advertisement would be asked for. None is connected: the callback is never called.</summary>
    private static void ShowRewardAd(Action<bool> action, string placeholder)
    {
    }

    private static bool IsRewardAdReady() => true;

    /// <summary>One location's bonus buttons and the object that holds them.</summary>
    public sealed class LocationBonuses
    {
        public SceneObject? mainGO;
        public List<Bonus> bonuses = new();
        private int houseId;
        private bool isVisible;

        public bool isSelected => houseId == LocationBonusId;

        public void InitHouseId(int id) => houseId = id;

        public void SetVisible(bool value)
        {
            isVisible = value;
            mainGO?.SetActive(value);
            if (!value) return;
            foreach (var bonus in bonuses) bonus.UpdateAnimators();
        }

        public bool IsBonusActive(BonusType type) => false;

        public void DeletePP()
        {
            foreach (var bonus in bonuses) bonus.DeleteState();
        }
    }

    /// <summary>One timed bonus button: its offer cycle, its time in effect and their stored keys.</summary>
    public sealed class Bonus
    {
        public BonusType bonusType;
        private Vector2 newDelay = new(30f, 40f);
        public float delayToShow;
        public float defaultShowTime = 30f;
        public float showingTime;
        public float defaultActiveTime;
        public float activeTime;
        public bool isActive;
        public bool isShowing;
        public Animator? showAnimator;
        public Animator? timeAnimator;
        public Text? timeText;
        public Button? button;
        public Image? circleSlider;
        public string saveString = "";
        public string spaceCorePlacement = "";
        public Action? activateAction;
        public Action? deactivateAction;

        private int shownSeconds = -1;
        private Action? _onClick;
        private Action<bool>? _onAdResult;

        private string IsActiveKey => saveString + "isActive";
        private string ActiveTimeKey => saveString + "activeTime";

        public void UpdateAnimators()
        {
            showAnimator?.SetBool(IsOpen, isShowing);
            timeAnimator?.SetBool(IsOpen, isActive);
        }

        public void SaveState()
        {
            CacheUtil.Set(IsActiveKey, isActive);
            CacheUtil.Set(ActiveTimeKey, activeTime);
        }

        /// <summary>Deletes both stored keys; the cache keeps what it holds.</summary>
        public void DeleteState()
        {
            PrefsWrapper.DeleteKey(IsActiveKey);
            PrefsWrapper.DeleteKey(ActiveTimeKey);
        }

        public void LoadState()
        {
            isActive = CacheUtil.Get(IsActiveKey, false);
            activeTime = CacheUtil.Get(ActiveTimeKey, 0f);
            if (isActive) timeAnimator?.SetBool(IsOpen, true);
            if (bonusType == BonusType.AutoClick)
            {
                activateAction = static () => { };
                deactivateAction = static () => { };
            }

            button?.OnClick.AddListener(_onClick ??= RequestAd);
        }

        private void RequestAd() => ShowRewardAd(_onAdResult ??= OnAdResult, spaceCorePlacement);

        private void OnAdResult(bool success)
        {
            if (!success)
            {
                Log.Info("Report Score failed");
                return;
            }

            Haptic.Play(HapticKind.LightImpact);
            showAnimator?.SetBool(IsOpen, false);
            if (bonusType is BonusType.Boost or BonusType.AutoClick) Activate(0f);
        }

        /// <summary>Puts the bonus in effect for <paramref name="time"/> seconds more (its default time when 0) and closes the offer.</summary>
        public void Activate(float time)
        {
            isActive = true;
            SetNewDelay();
            activeTime += time == 0f ? defaultActiveTime : time;
            timeAnimator?.SetBool(IsOpen, true);
            showAnimator?.SetBool(IsOpen, false);
            activateAction?.Invoke();
        }

        public void SetNewDelay()
        {
            isShowing = false;
            showingTime = defaultShowTime;
            delayToShow = GameHost.Current!.Random.Range(newDelay.X, newDelay.Y);
        }

        public void TickActive(float time)
        {
            activeTime -= time;
            if (activeTime > 0f)
            {
                ShowCountdown();
                return;
            }

            isActive = false;
            timeAnimator?.SetBool(IsOpen, false);
            activeTime = 0f;
            deactivateAction?.Invoke();
        }

        public void TryShow(float frameTime)
        {
            if (!IsRewardAdReady())
            {
                showAnimator?.SetBool(IsOpen, false);
                return;
            }

            delayToShow -= frameTime;
            if (delayToShow <= 0f && !isActive) Show();
        }

        public void Show()
        {
            SetNewDelay();
            isShowing = true;
            showAnimator?.SetBool(IsOpen, true);
        }

        public void TryHide(float frameTime)
        {
            if (showingTime - frameTime <= 0f)
            {
                SetNewDelay();
                return;
            }

            showingTime -= frameTime;
            if (circleSlider != null) circleSlider.FillAmount = showingTime / defaultShowTime;
        }

        /// <summary>Minutes:seconds of the time left, written only when the whole second changes (75.9 s shows 01:15).</summary>
        private void ShowCountdown()
        {
            if (timeText == null) return;
            var t = (int)activeTime;
            if (t == shownSeconds) return;
            shownSeconds = t;
            var minutes = t / 60;
            var seconds = t % 60;
            timeText.Content = (t < 600 ? "0" + minutes.ToString(CultureInfo.InvariantCulture) : minutes.ToString(CultureInfo.InvariantCulture)) + ":" +
                (seconds < 10 ? "0" + seconds.ToString(CultureInfo.InvariantCulture) : seconds.ToString(CultureInfo.InvariantCulture));
        }
    }
}

using System.Globalization;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// The daily-reward chest of the start screen. Once the network time has reached the saved point (or none is saved yet) it
/// glows and a tap pays <see cref="rewardAmount"/> and saves the next point 24 hours on; until then it shows the time left
/// as hours:minutes:seconds; without network time it says so and stays shut. The label is written only when it changes.
/// </summary>
public class DailyRewardChest : Script
{
    public enum Availability
    {
        Offline,
        Waiting,
        Available,
    }

    public const string OfflineText = "NO NETWORK TIME";
    public const string AvailableText = "OPEN!";

    public Button? button;
    public Text? label;
    public Image? glow;
    public double rewardAmount = 1000d;

    private Availability shown = (Availability)(-1);
    private long shownSeconds = -1;
    private Action? _onClick;

    /// <summary>What the chest offers at this moment.</summary>
    public static Availability Current
    {
        get
        {
            if (TimeManager.Instance is not { isInternetTimeExist: true }) return Availability.Offline;
            return TimeManager.DailyReward.Is24HoursLeft() ? Availability.Available : Availability.Waiting;
        }
    }

    protected override void Start() => button?.OnClick.AddListener(_onClick ??= Take);

    protected override void Update()
    {
        var state = Current;
        if (state == Availability.Waiting) ShowWaiting();
        else if (state != shown) Show(state == Availability.Available ? AvailableText : OfflineText);
        shown = state;
        if (button != null) button.Interactable = state == Availability.Available;
        if (glow != null)
        {
            var c = glow.Color;
            c.a = state == Availability.Available ? 0.45f + 0.35f * MathF.Sin(Time.Now * 5f) : 0f;
            glow.Color = c;
        }
    }

    private void ShowWaiting()
    {
        var left = TimeManager.DailyReward.GetCurrentTimeDifference();
        var seconds = (long)left.TotalSeconds;
        if (shown == Availability.Waiting && seconds == shownSeconds) return;
        shownSeconds = seconds;
        Show(string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", seconds / 3600, seconds / 60 % 60, seconds % 60));
    }

    private void Show(string text)
    {
        if (label != null) label.Content = text;
    }

    /// <summary>Pays the reward and moves the next one 24 hours on; nothing unless the chest is open.</summary>
    public void Take()
    {
        if (Current != Availability.Available) return;
        MainData.Instance.AddMoney(rewardAmount);
        TimeManager.DailyReward.Time_DailyTaken();
        Haptic.Play(HapticKind.LightImpact);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Daily reward: {0} money; the next one in 24 hours.", rewardAmount));
    }
}

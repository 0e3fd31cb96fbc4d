using System.Collections;
using System.Globalization;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// A trusted current time for timed rewards: fetched once at start from the "date" header of a web server's answer and
/// kept running with a stopwatch, so a changed device clock unlocks nothing early. Beside it, time points saved under
/// stored keys (as milliseconds since 1970 UTC) and compared against that time.
/// </summary>
public class TimeManager : Script
{
    /// <summary>The server the window asks for the time unless told another; any answer with a standard "date" header will do.</summary>
    public const string DefaultTimeServer = "https://www.example.com/";

    /// <summary>Longest a time request may stay open.</summary>
    public const float MaxRequestSeconds = 10f;

    private const string DatePattern = "ddd, dd MMM yyyy HH:mm:ss 'GMT'";

    private static TimeManager? _instance;
    public static bool isDebug;
    public static Color debugColor;

    public DateTimeOffset? internetTime;
    public bool isInternetTimeExist;
    public TimeSpan currentTimeDif;

    /// <summary>Root page of the server whose "date" header gives the time; empty (the default, so nothing reaches the network unasked) for none.</summary>
    public string timeServer = "";

    /// <summary>Seconds a request may take before it counts as a network error; at most <see cref="MaxRequestSeconds"/>.</summary>
    public float requestTimeout = MaxRequestSeconds;

    private bool isHaveInternet;

    // The stopwatch: the device clock's reading when it last started. Each frame takes the whole milliseconds passed and
    // keeps the rest running, so the network time never falls behind by the fractions of frames.
    private TimeSpan sw;

    private readonly HashSet<string> _reportedBadPoints = new();

    public static TimeManager? Instance => Singleton.Resolve(ref _instance, Init);

    private static void Init()
    {
        _instance = SceneObject.FindObjectOfType<TimeManager>();
        _instance?.Initialize();
    }

    protected override void Awake() => Singleton.Claim(_instance, this, Init, logDuplicate: true, disableDuplicate: false);

    protected override void OnDestroy() => Singleton.Release(ref _instance, this);

    private void Initialize()
    {
        isInternetTimeExist = false;
        Enabled = true;
        StartRoutine(NetworkTime(null, null));
    }

    private static DeviceClock Device => GameHost.Current!.DeviceClock;

    /// <summary>Asks the server for the time again; <paramref name="success"/> or <paramref name="fail"/> runs when the answer is in.</summary>
    public void GetInternetTime(Action? success, Action? fail) => StartRoutine(NetworkTime(success, fail));

    protected override void Update()
    {
        if (!isInternetTimeExist || internetTime is not { } time) return;
        var elapsed = Device.Elapsed - sw;
        var wholeMilliseconds = (long)Math.Floor(elapsed.TotalMilliseconds);
        if (wholeMilliseconds <= 0) return;
        var taken = TimeSpan.FromMilliseconds(wholeMilliseconds);
        internetTime = time + taken;
        sw += taken;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) UpdateState();
    }

    private void UpdateState() =>
        isHaveInternet = Network.Reachability is NetworkReachability.ReachableViaCarrierDataNetwork or NetworkReachability.ReachableViaLocalAreaNetwork;

    public bool IsReachable()
    {
        UpdateState();
        return isHaveInternet;
    }

    public bool IsReachableCache() => isHaveInternet;

    public DateTimeOffset? GetCurrentTime() => internetTime;

    public bool IsDateExist(string key) => PrefsWrapper.HasKey(key);

    public bool IsNetDateReached(string key) => IsDateExist(key) && IsNetTimeMoreThanSavedValue(key);

    public bool IsLocalDateReached(string key) => IsDateExist(key) && IsCurrentTimeMoreThanSavedValue(key);

    private bool IsNetTimeMoreThanSavedValue(string key) =>
        internetTime != null && (ToDTONetTimeAsUnixTime() - DTOLoad(key)).TotalHours >= 0d;

    private bool IsCurrentTimeMoreThanSavedValue(string key) => (ToDTOCurrentTimeAsUnixTime() - DTOLoad(key)).TotalHours >= 0d;

    public void SetAvailableExactTime(string key, DateTimeOffset dt) => SaveWithSpecifiedValue(key, dt);

    public void SetAvailableIn(string key, TimeSpan time, bool sinceCurrent)
    {
        DebugLine(string.Format(CultureInfo.InvariantCulture, "SetAvailableIn {0}", time));
        if (!IsDateExist(key) || sinceCurrent) SaveWithCurrentTime(key, time);
        else AddToExist(key, time);
    }

    private void SaveWithCurrentTime(string key, TimeSpan add)
    {
        DebugLine(string.Format(CultureInfo.InvariantCulture, "SaveWithCurrentTime {0} {1}", key, add));
        var text = ToStrInternetTime(add);
        if (text == null)
        {
            Log.Error("Your value " + key + " cant be saved until you get net time!");
            PrefsWrapper.SetString(key, "");
            return;
        }

        PrefsWrapper.SetString(key, text);
    }

    private void SaveWithCurrentTime(string key)
    {
        if (isInternetTimeExist) PrefsWrapper.SetString(key, ToStrInternetTime(TimeSpan.Zero) ?? "");
        else Log.Error("You are trying to use net time while it's not available yet! Or network is not reachable!");
    }

    private void SaveWithNetTime(string key, TimeSpan add)
    {
        var text = ToStrInternetTime(add);
        if (text == null)
        {
            Log.Error("Your value cant be saved until you get net time!");
            PrefsWrapper.SetString(key, "");
            return;
        }

        PrefsWrapper.SetString(key, text);
    }

    private void AddToExist(string key, TimeSpan add) => SaveWithSpecifiedValue(key, DTOLoad(key) + add);

    public DateTimeOffset GetExact(string key) => DTOLoad(key);

    /// <summary>
    /// Network time minus the saved point (or the other way round), to whole seconds. Whole days are kept: a day still to
    /// wait is a day, not nothing.
    /// </summary>
    private TimeSpan GetTimeDifference(string key, bool isCurrentMore)
    {
        var net = ToDTONetTimeAsUnixTime();
        var saved = DTOLoad(key);
        var d = isCurrentMore ? net - saved : saved - net;
        return new TimeSpan(d.Days, d.Hours, d.Minutes, d.Seconds);
    }

    public TimeSpan GetDifference(string key, bool isCurrentMore)
    {
        var d = GetTimeDifference(key, isCurrentMore) + currentTimeDif;
        return new TimeSpan(Math.Max(0, d.Days), Math.Max(0, d.Hours), Math.Max(0, d.Minutes), Math.Max(0, d.Seconds));
    }

    private static string StrLoad(string key) => PrefsWrapper.GetString(key, "");

    /// <summary>
    /// The saved point; the minimum time when none is saved. A text that is no millisecond count is reported once as an
    /// error and left in place, and reads as none saved, so a damaged value neither stops the game nor is lost.
    /// </summary>
    private DateTimeOffset DTOLoad(string key)
    {
        var text = StrLoad(key);
        if (text.Length == 0) return DateTimeOffset.MinValue;
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var milliseconds) &&
            milliseconds >= MinMilliseconds && milliseconds <= MaxMilliseconds)
        {
            return DateTimeOffset.FromUnixTimeMilliseconds(milliseconds);
        }

        if (_reportedBadPoints.Add(key + "\n" + text))
            Log.Error("Stored \"" + key + "\" holds \"" + text + "\", which is not a time point; it is read as none saved.");
        return DateTimeOffset.MinValue;
    }

    private static readonly long MinMilliseconds = DateTimeOffset.MinValue.ToUnixTimeMilliseconds();
    private static readonly long MaxMilliseconds = DateTimeOffset.MaxValue.ToUnixTimeMilliseconds();

    private static void SaveWithSpecifiedValue(string key, DateTimeOffset dto) =>
        PrefsWrapper.SetString(key, dto.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture));

    private string? ToStrInternetTime(TimeSpan add)
    {
        if (internetTime is not { } time)
        {
            Log.Info("null time");
            return null;
        }

        return (time + add).ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture);
    }

    private DateTimeOffset ToDTONetTimeAsUnixTime()
    {
        if (internetTime is not { } time) throw new ArgumentException("There is no network time yet.");
        return DateTimeOffset.FromUnixTimeMilliseconds(time.ToUnixTimeMilliseconds());
    }

    private static DateTimeOffset ToDTOCurrentTimeAsUnixTime() => DateTimeOffset.FromUnixTimeMilliseconds(Device.UtcNow.ToUnixTimeMilliseconds());

    /// <summary>The device time now, as text.</summary>
    internal string CurrentTime => Device.UtcNow.ToOffset(TimeSpan.Zero).ToString(CultureInfo.CurrentCulture);

    /// <summary>The network time as text; empty without one.</summary>
    internal string CurrentInternetTime => internetTime?.ToOffset(TimeSpan.Zero).ToString(CultureInfo.CurrentCulture) ?? "";

    internal string FreeSpinTime => SavedPointText("FreeSpin");

    internal string Hours24UTC => SavedPointText("hours24key");

    private string SavedPointText(string key) =>
        internetTime == null && IsDateExist(key) ? "" : DTOLoad(key).ToOffset(TimeSpan.Zero).ToString(CultureInfo.CurrentCulture);

    /// <summary>
    /// Asks the time server and waits for its answer off the main thread; it resumes here on the main thread. Only a
    /// "date" header that reads exactly as the web's date format sets the time; any other answer leaves it unset.
    /// </summary>
    private IEnumerator NetworkTime(Action? success, Action? fail)
    {
        var server = timeServer;
        if (string.IsNullOrWhiteSpace(server))
        {
            Log.Info("Network time: no time server is set, so the game runs without network time.");
            internetTime = null;
            fail?.Invoke();
            yield break;
        }

        var timeout = TimeSpan.FromSeconds(Math.Clamp(requestTimeout, 0.001f, MaxRequestSeconds));
        using var request = WebRequest.Get(server, timeout);
        yield return request;

        if (request.IsNetworkError)
        {
            if (isDebug) DLog.D("NETWORK ERROR");
            Log.Warning("Network time: no answer from " + server + " (" + request.Error + "); no network time.");
            internetTime = null;
            fail?.Invoke();
            yield break;
        }

        if (!request.ResponseHeaders.TryGetValue("date", out var header) || string.IsNullOrEmpty(header))
        {
            Log.Warning("Network time: the answer from " + server + " has no \"date\" header; no network time.");
            yield break;
        }

        if (!DateTimeOffset.TryParseExact(header, DatePattern, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var time))
        {
            Log.Error("Network time: the \"date\" header \"" + header + "\" from " + server + " is not a time; no network time.");
            yield break;
        }

        internetTime = time.ToOffset(TimeSpan.Zero);
        if (isDebug) DLog.D("Global UTC time: " + internetTime.Value.ToString(CultureInfo.InvariantCulture));
        isInternetTimeExist = true;
        var d = Device.UtcNow - internetTime.Value;
        currentTimeDif = new TimeSpan(d.Days, d.Hours, d.Minutes, d.Seconds);
        sw = Device.Elapsed;
        Log.Info("Network time: " + internetTime.Value.ToString("u", CultureInfo.InvariantCulture) + " from " + server + ".");
        success?.Invoke();
    }

    private static void DebugLine(string text)
    {
        if (isDebug) DLog.D(text);
    }

    /// <summary>The daily reward's time point, "Last Reward Date Time": when the next reward may be taken.</summary>
    public static class DailyReward
    {
        public const string LastRewardDateTime = "Last Reward Date Time";

        /// <summary>The reward was taken now: the next one 24 hours after the network time.</summary>
        public static void Time_DailyTaken() => Instance?.SaveWithNetTime(LastRewardDateTime, TimeSpan.FromHours(24));

        /// <summary>Makes the reward available at once.</summary>
        public static void Time_BackTo_ForFirstTime() => Instance?.SaveWithNetTime(LastRewardDateTime, TimeSpan.FromHours(-24));

        /// <summary>Makes the reward available in 5 seconds.</summary>
        public static void Time_TestDebugSetActive() => Instance?.SaveWithNetTime(LastRewardDateTime, TimeSpan.FromSeconds(5));

        public static DateTimeOffset Time_GetBackTo() => Instance?.GetExact(LastRewardDateTime) ?? DateTimeOffset.MinValue;

        /// <summary>True when the network time has reached the saved point (or none is saved); false without network time.</summary>
        public static bool Is24HoursLeft() => Instance?.IsNetTimeMoreThanSavedValue(LastRewardDateTime) ?? false;

        /// <summary>The time still to wait, in whole seconds; zero once it is reached. Needs network time.</summary>
        public static TimeSpan GetCurrentTimeDifference()
        {
            var manager = Instance ?? throw new InvalidOperationException("The scene has no time manager.");
            var d = manager.GetTimeDifference(LastRewardDateTime, false);
            return d.TotalSeconds < 0d ? TimeSpan.Zero : d;
        }
    }
}

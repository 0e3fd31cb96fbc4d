using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// The game's advertisement facade. No advertising service is connected: requests are recorded and logged, nothing is ever
/// reported ready, and no callback is ever called, so rewards that wait for an advertisement are never paid.
/// </summary>
public class ShowAds : Script
{
    private static ShowAds? _instance;
    public static bool isDebug;
    public static Color debugColor;

    // Each request adds its callbacks to the ones already held; nothing removes them.
    private Action? successCallback;
    private Action? failureCallback;

    /// <summary>The facade of the scene (found on first use); null when the scene has none.</summary>
    public static ShowAds Instance => Singleton.Resolve(ref _instance, Init)!;

    /// <summary>Number of success callbacks held from rewarded requests.</summary>
    public int SuccessCallbackCount => successCallback?.GetInvocationList().Length ?? 0;

    /// <summary>Number of failure callbacks held from rewarded requests.</summary>
    public int FailureCallbackCount => failureCallback?.GetInvocationList().Length ?? 0;

    protected override void Awake() => Singleton.Claim(_instance, this, Init, logDuplicate: false, disableDuplicate: true);

    protected override void OnDestroy() => Singleton.Release(ref _instance, this);

    private static void Init()
    {
        _instance = SceneObject.FindObjectOfType<ShowAds>();
        _instance?.Initialize();
    }

    private void Initialize() => DebugLine("ShowAds.DebugEnabled");

    /// <summary>Holds the callbacks of a rewarded request for <paramref name="_placementName"/>; shows nothing and calls neither.</summary>
    public void ShowRewardAd(Action _successCallback, string _placementName, Action? _failureCallback = null)
    {
        DebugLine("ShowRewardAd " + _placementName);
        successCallback += _successCallback;
        if (_failureCallback != null) failureCallback += _failureCallback;
    }

    public bool IsRewardAdsReady()
    {
        DebugLine("IsRewardAdsReady false");
        return false;
    }

    public void ShowInterstitialAd() => DebugLine("ShowInterstitialAd");

    public bool InterstitialAdsIsReady()
    {
        DebugLine("InterstitialAdsIsReady");
        return false;
    }

    private static void DebugLine(string text)
    {
        if (isDebug) DLog.D(text);
    }
}

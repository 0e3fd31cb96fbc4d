using System.Globalization;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Decides when an interstitial advertisement is due: the first after the start delay, later ones after the interval (or the
/// start delay, whichever is shorter), and after a rewarded advertisement after its own delay. While a request is outstanding
/// the timer waits for the advertisement to be reported shown.
/// </summary>
public class AdsTimer : Script
{
    private static AdsTimer? _instance;

    public float timer;
    public float rewardAdsTimer;
    public bool isFirstAdRequsted;
    public bool isRequestedInterstitialAd;
    public bool isRequestedRewardAd;
    public bool isAfterReward;

    /// <summary>The timer of the scene (found on first use); null when the scene has none.</summary>
    public static AdsTimer Instance => Singleton.Resolve(ref _instance, Init)!;

    protected override void Awake() => Singleton.Claim(_instance, this, Init, logDuplicate: false, disableDuplicate: true);

    protected override void OnDestroy() => Singleton.Release(ref _instance, this);

    private static void Init() => _instance = SceneObject.FindObjectOfType<AdsTimer>();

    protected override void Update()
    {
        if (isRequestedInterstitialAd) return;
        var data = MainData.Instance;
        if (data == null) return;
        timer += Time.DeltaTime;
        if (timer > data.interStartDelay)
        {
            RequestInterstitialAd();
            isFirstAdRequsted = true;
            timer = 0f;
        }
        else if (isAfterReward)
        {
            if (timer > data.afterRewardDelay && isFirstAdRequsted)
            {
                isAfterReward = false;
                RequestInterstitialAd();
                timer = 0f;
            }
        }
        else if (timer > data.interIntervalDelay && isFirstAdRequsted)
        {
            RequestInterstitialAd();
            timer = 0f;
        }
    }

    public void RequestInterstitialAd()
    {
        LogRequestFlag();
        isRequestedInterstitialAd = true;
        timer = 0f;
    }

    public void InterstitialAdShowed()
    {
        LogRequestFlag();
        isRequestedInterstitialAd = false;
        timer = 0f;
    }

    public void RewardAdShowed()
    {
        LogRequestFlag();
        isFirstAdRequsted = false;
        isRequestedInterstitialAd = false;
        isAfterReward = true;
        timer = 0f;
    }

    private void LogRequestFlag() =>
        Log.Info(string.Format(CultureInfo.InvariantCulture, "isRequestedInterstitialAd = {0} !!!!!!!!!!!!!!", isRequestedInterstitialAd));
}

using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Turns every tap on the game world during a run into a short boost window, with a light haptic pulse. Taps on the start
/// screen or on the user interface do not count; each tap moves the window's end on.
/// </summary>
public class ClickBoost : Script
{
    private static ClickBoost? _instance;
    public static bool isDebug;
    public static Color debugColor;

    /// <summary>The boost window is open.</summary>
    public bool isActivated;

    /// <summary>Seconds the window stays open after a tap.</summary>
    public float activateDuration = 1f;

    private float deactivateTime;

    public static ClickBoost? Instance => Singleton.Resolve(ref _instance, Init);

    private static void Init()
    {
        _instance = SceneObject.FindObjectOfType<ClickBoost>();
        _instance?.Initialize();
    }

    protected override void Awake() => Singleton.Claim(_instance, this, Init, logDuplicate: true, disableDuplicate: false);

    protected override void OnDestroy() => Singleton.Release(ref _instance, this);

    private void Initialize()
    {
        DebugLine("ClickBoost.DebugEnabled");
        Enabled = true;
    }

    public void Activate()
    {
        DebugLine("Activate");
        isActivated = true;
    }

    public void Deactivate()
    {
        DebugLine("Deactivate");
        isActivated = false;
    }

    private static bool IsClicked()
    {
        if (MainData.Instance is not { IsAlive: true, IsPlaying: true }) return false;
        var pressed = Input.GetMouseButtonDown(0) || (Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Began);
        if (!pressed || UIRaycaster.IsRaycastedUI()) return false;
        Haptic.Play(HapticKind.LightImpact);
        return true;
    }

    protected override void Update()
    {
        if (IsClicked())
        {
            deactivateTime = Time.Now + activateDuration;
            Activate();
        }

        if (isActivated && deactivateTime < Time.Now) Deactivate();
    }

    private static void DebugLine(string text)
    {
        if (isDebug) DLog.D(text);
    }
}

using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Lifts chosen panels clear of a banner advertisement while one is shown, and puts them back when it goes. The banner height
/// is given in density-independent units and converted to canvas units.
/// </summary>
public class BannerManager : Script
{
    private const float DpiPerDensityUnit = 160f;
    private static readonly Color EventTagColor = new(0f, 0f, 1f);

    private static BannerManager? _instance;

    public RectTransform? mainCanvas;
    public List<RectTransform> panelsToMove = new();
    private float offsetBannerRT;
    private bool isNormal = true;
    private bool _isOnDeactivateEventInited;
    private GameEvent? _onDeactivateEvent;
    private bool _isOnActivateEventInited;
    private GameEvent? _onActivateEvent;

    /// <summary>The banner manager of the scene (found on first use); null when the scene has none.</summary>
    public static BannerManager Instance => Singleton.Resolve(ref _instance, Init)!;

    /// <summary>Raised when the panels have been lifted for a banner.</summary>
    public GameEvent OnActivateEvent
    {
        get
        {
            if (!_isOnActivateEventInited)
            {
                _onActivateEvent = new GameEvent();
                _isOnActivateEventInited = true;
            }
            else
            {
                DLog.D("Event OnActivateEvent is called", EventTagColor);
            }

            return _onActivateEvent!;
        }
    }

    /// <summary>Raised when the panels are back in their normal place.</summary>
    public GameEvent OnDeactivateEvent
    {
        get
        {
            if (!_isOnDeactivateEventInited)
            {
                _onDeactivateEvent = new GameEvent();
                _isOnDeactivateEventInited = true;
            }
            else
            {
                DLog.D("Event OnDeactivateEvent is called", EventTagColor);
            }

            return _onDeactivateEvent!;
        }
    }

    protected override void Awake() => Singleton.Claim(_instance, this, Init, logDuplicate: false, disableDuplicate: true);

    protected override void OnDestroy() => Singleton.Release(ref _instance, this);

    private static void Init() => _instance = SceneObject.FindObjectOfType<BannerManager>();

    /// <summary>Lifts the panels by a banner of <paramref name="bannerHeight"/> density-independent units; nothing when already lifted.</summary>
    public void Activate(float bannerHeight)
    {
        if (isNormal) MovePanelsBannered(bannerHeight);
    }

    public void Deactivate()
    {
        if (!isNormal) MovePanelsNormal();
    }

    private void MovePanelsBannered(float bannerHeight)
    {
        offsetBannerRT = Screen.Dpi / DpiPerDensityUnit * bannerHeight + Screen.SafeArea.Y;
        var scale = mainCanvas?.SceneObject.GetComponent<Canvas>()?.ScaleFactor ?? 1f;
        foreach (var panel in panelsToMove)
        {
            if (panel is not { IsAlive: true }) continue;
            panel.OffsetMin = new System.Numerics.Vector2(panel.OffsetMin.X, offsetBannerRT / scale);
        }

        isNormal = false;
        OnActivateEvent.Invoke();
    }

    private void MovePanelsNormal()
    {
        foreach (var panel in panelsToMove)
        {
            if (panel is not { IsAlive: true }) continue;
            panel.OffsetMin = new System.Numerics.Vector2(panel.OffsetMin.X, 0f);
        }

        isNormal = true;
        OnDeactivateEvent.Invoke();
    }
}

/*
 * Writes detected swipes to the debug log through a single stored instance. Init finds the scene's
 * component and Initialize subscribes it to the static SwipeDetector event; OnDestroy undoes that
 * before releasing the instance.
 */
using System.Globalization;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>Logs the swipes of the platform's detector while debugging; steering does not use them.</summary>
public class SwipeSystem : Script
{
    private static SwipeSystem? _instance;
    public static bool isDebug;
    public static Color debugColor;

    public bool isListeningSwipes;
    [NonSerialized] private bool _subscribed;

    public static SwipeSystem? Instance => Singleton.Resolve(ref _instance, Init);

    private static void Init()
    {
        _instance = SceneObject.FindObjectOfType<SwipeSystem>();
        _instance?.Initialize();
    }

    protected override void Awake() => Singleton.Claim(_instance, this, Init, logDuplicate: false, disableDuplicate: false);

    private void Initialize()
    {
        // The flag keeps a repeated Initialize from adding the handler twice, which would log each
        // swipe twice.
        if (!_subscribed) SwipeDetector.Swiped += OnSwipe;
        _subscribed = true;
        Enabled = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed) SwipeDetector.Swiped -= OnSwipe;
        _subscribed = false;
        Singleton.Release(ref _instance, this);
    }

    private void OnSwipe(SwipeDirection direction, System.Numerics.Vector2 delta)
    {
        // Both switches must be on: isDebug is shared by the whole type, while isListeningSwipes
        // belongs to this component.
        if (!isListeningSwipes || !isDebug) return;
        DLog.D(string.Format(CultureInfo.InvariantCulture, "SwipeSystem.DebugEnabled dir:{0} vel:{1}", direction, delta));
    }
}

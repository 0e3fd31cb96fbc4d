using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// A marker on a screen-space canvas that stands over a world object: <see cref="Move"/> shows it at the main camera's
/// screen point of the object, <see cref="SetDisabled"/> hides it. Hidden from start until the first move.
/// </summary>
public class TargetPanelUI : Script
{
    private static TargetPanelUI? _instance;

    public RectTransform? target;

    public static TargetPanelUI? Instance => Singleton.Resolve(ref _instance, Init);

    private static void Init()
    {
        _instance = SceneObject.FindObjectOfType<TargetPanelUI>();
        _instance?.Initialize();
    }

    protected override void Awake() => Singleton.Claim(_instance, this, Init, logDuplicate: true, disableDuplicate: false);

    protected override void OnDestroy() => Singleton.Release(ref _instance, this);

    private void Initialize()
    {
        SetDisabled();
        Enabled = true;
    }

    public void SetDisabled()
    {
        if (target is { IsAlive: true } && target.SceneObject.ActiveInHierarchy) target.SceneObject.SetActive(false);
    }

    /// <summary>Shows the marker over <paramref name="worldTr"/>: its position becomes the screen point, with the depth as z.</summary>
    public void Move(Transform worldTr)
    {
        if (target is not { IsAlive: true }) return;
        if (!target.SceneObject.ActiveInHierarchy) target.SceneObject.SetActive(true);
        var camera = Camera.Main;
        if (camera == null) return;
        target.Position = camera.WorldToScreenPoint(worldTr.Position);
    }
}

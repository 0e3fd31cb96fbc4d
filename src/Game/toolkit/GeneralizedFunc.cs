using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>A scene lookup kept for scenes that still carry it; its one operation does nothing.</summary>
public class GeneralizedFunc : Script
{
    private static GeneralizedFunc? _instance;

    /// <summary>The scene's one <see cref="GeneralizedFunc"/>, found again when none is stored or it was destroyed.</summary>
    public static GeneralizedFunc? Instance => Singleton.Resolve(ref _instance, Init);

    protected override void Awake() => Init();

    private static void Init() => _instance = SceneObject.FindObjectOfType<GeneralizedFunc>();

    /// <summary>Has no effect: objects are removed with <see cref="SceneObject.Destroy(SceneObject, float)"/>.</summary>
    public static void DeleteGO(float delay, SceneObject? obj)
    {
    }
}

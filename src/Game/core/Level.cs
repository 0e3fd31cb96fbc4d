using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>The root component of a level template; its copy is the loaded level.</summary>
public class Level : Script
{
    private static Level? _instance;

    public Transform? cameraPos;

    /// <summary>The loaded level, or none; a destroyed level counts as none.</summary>
    public static Level? Instance
    {
        get => _instance != null && _instance.IsAlive ? _instance : null;
        set => _instance = value;
    }

    protected override void Awake()
    {
        if (cameraPos == null) return;
        var mover = CameraMover.Instance;
        if (mover != null) mover.SetAndMoveToTarget(cameraPos, true, 2f, 2f);
    }

    /// <summary>Clears <see cref="Instance"/> at once, so code later in the same frame sees no level, then destroys the object.</summary>
    public void DestroySelf()
    {
        if (_instance == this) _instance = null;
        Destroy(SceneObject);
    }
}

using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// The developers' scene switch: it lives on the object named "PermanentGO", which it moves to the root and keeps across
/// scene loads, and it loads the scene with build index 0 or 1. A tool created in a later scene while one is stored removes
/// its own object.
/// </summary>
public class DebugTool : Script
{
    public const string ObjectName = "PermanentGO";

    private static DebugTool? _instance;

    public static DebugTool? Instance => Singleton.Resolve(ref _instance, Init);

    private static void Init()
    {
        _instance = SceneObject.Find(ObjectName)?.GetComponent<DebugTool>();
        _instance?.Initialize();
    }

    private void Initialize()
    {
        Transform.SetParent(null);
        SceneObject.DontDestroyOnLoad(SceneObject);
        Enabled = true;
    }

    protected override void Awake() => Singleton.Claim(_instance, this, Init, logDuplicate: false, disableDuplicate: false);

    [DevCommand]
    public void LoadScene0() => SceneManager.LoadScene(0);

    [DevCommand]
    public void LoadScene1() => SceneManager.LoadScene(1);
}

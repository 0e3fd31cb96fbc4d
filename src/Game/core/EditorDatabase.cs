using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>The lists set up in the scene: level templates, one background material per level index, and dialogue data.</summary>
public class EditorDatabase : Script
{
    private static EditorDatabase? _instance;
    public static bool IsInited;

    public List<TextData> textDatas = new();
    public List<SceneObject> levelDatas = new();
    public List<Material> backgroundColors = new();

    public static EditorDatabase? Instance => Singleton.Resolve(ref _instance, Init);

    private static void Init()
    {
        _instance = SceneObject.FindObjectOfType<EditorDatabase>();
        if (_instance == null) return;
        IsInited = true;
        _instance.Enabled = true;
    }

    protected override void Awake() => Singleton.Claim(_instance, this, Init, logDuplicate: true, disableDuplicate: false);
}

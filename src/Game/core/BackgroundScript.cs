using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>The full-screen background: takes a per-level material and can colour its four corners.</summary>
public class BackgroundScript : Script
{
    private static BackgroundScript? _instance;

    public Material? material;

    public static BackgroundScript? Instance => Singleton.Resolve(ref _instance, Init);

    private static void Init()
    {
        _instance = SceneObject.FindObjectOfType<BackgroundScript>();
        _instance?.Initialize();
    }

    protected override void Awake() => Singleton.Claim(_instance, this, Init, logDuplicate: true, disableDuplicate: false);

    private void Initialize()
    {
        material = GetComponent<Renderer>()?.SharedMaterial;
        Enabled = true;
    }

    public void SetMaterial(Material material)
    {
        this.material = material;
        var image = GetComponent<Renderer>();
        if (image != null) image.Material = material;
    }

    /// <summary>A vertical four-corner gradient; the material's shader must carry the four corner colours.</summary>
    public void SetColor(Color top, Color down)
    {
        if (material == null) return;
        material.SetColor("_BottomLeftColor", down);
        material.SetColor("_BottomRightColor", down);
        material.SetColor("_TopLeftColor", top);
        material.SetColor("_TopRightColor", top);
    }
}

using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Takes a screenshot on <see cref="Shot"/> or the space key and shows it on three raw images, each fitted inside its
/// parent; an image waiting for its first shot may be switched off and is switched on. One manager a scene.
/// </summary>
public class CameraShot : Script
{
    private static CameraShot? _instance;

    private bool grab;
    public RawImage? rawImage;
    public RawImage? rawImage2;
    public RawImage? rawImage3;

    public static CameraShot? Instance => Singleton.Resolve(ref _instance, Init);

    private static void Init() => _instance = SceneObject.FindObjectOfType<CameraShot>();

    protected override void Awake() => Singleton.Claim(_instance, this, Init, logDuplicate: true, disableDuplicate: false);

    protected override void OnDestroy() => Singleton.Release(ref _instance, this);

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Space)) Shot();
    }

    /// <summary>Takes the screen after the camera's next render; a shot already waiting for it is not asked twice.</summary>
    [DevCommand]
    public void Shot()
    {
        if (grab) return;
        grab = ScreenGrab.AfterNextRender(Show);
    }

    private void Show(Texture2D texture)
    {
        Put(rawImage, texture);
        Put(rawImage2, texture);
        Put(rawImage3, texture);
        grab = false;
    }

    private static void Put(RawImage? image, Texture2D texture)
    {
        if (image is not { IsAlive: true }) return;
        image.Texture = texture;
        image.Enabled = true;
        image.SizeToParent(0);
    }
}

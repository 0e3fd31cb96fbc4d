using System.Collections;
using System.Globalization;
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Finger painting on a 3D mesh: while the pointer is held on the mesh, a copy of the brush sprite is stamped at the
/// touched texture coordinate, under a container an orthographic paint camera renders into the texture the mesh shows.
/// Baking folds the stamps into one background sprite, so few stamp objects ever exist; the painting can be saved as PNG.
/// </summary>
public class SpritePainter : Script
{
    /// <summary>Layers the painter's layer field names.</summary>
    public enum Layer
    {
        TransparentFX = 1,
    }

    public const string FolderName = "UserCanvas";
    public const string FileName = "CanvasTexture.png";
    private const float RayLength = 200f;

    private static SpritePainter? _instance;
    public static bool isDebug;
    public static Color debugColor = new(1f, 0.6f, 0.2f);

    public bool convertToSingleTex;
    public SceneObject? brushPrefab;
    public Color brushColor = Color.White;
    public Layer layer = Layer.TransparentFX;
    public Transform? spritesContainer;
    public Camera? meshRaycastCamera;
    public Camera? paintCamera;
    public RenderTexture? paintRT;
    public SpriteRenderer? background;
    public Material? quadMaterial;
    public Material? baseMaterial;
    private int frameCount = -1;

    /// <summary>Why the last save failed, or null when it succeeded (or none was tried).</summary>
    public string? lastSaveError;
    private Sprite? _madeBackground;
    private Texture2D? _madeSnapshot;

    public static SpritePainter? Instance => Singleton.Resolve(ref _instance, Init);

    protected override void Awake() => Singleton.Claim(_instance, this, Init, logDuplicate: false, disableDuplicate: false);

    protected override void OnDestroy() => Singleton.Release(ref _instance, this);

    private static void Init()
    {
        _instance = SceneObject.FindObjectOfType<SpritePainter>();
        _instance?.Initialize();
    }

    private void Initialize()
    {
        if (meshRaycastCamera == null) meshRaycastCamera = Camera.Main;
    }

    protected override void Update()
    {
        if (Input.GetMouseButton(0)) DrawSplats();
    }

    public void SetBrushColor(Color _color) => brushColor = _color;

    private static readonly int PaintLayers = (1 << Layers.Default) | (1 << Layers.TransparentFX);

    private void DrawSplats()
    {
        if (meshRaycastCamera == null || paintCamera == null) return;
        var ray = meshRaycastCamera.ScreenPointToRay(Input.MousePosition);
        if (!Physics.Raycast(ray, out var hit, RayLength, PaintLayers))
        {
            if (isDebug) DLog.D("miss");
            return;
        }
        if (hit.Collider is not MeshCollider { Mesh: not null })
        {
            if (isDebug) DLog.D("not mesh collider");
            return;
        }
        var uv = hit.TextureCoord;
        if (isDebug) DLog.D(string.Format(CultureInfo.InvariantCulture, "pixelUV:{0}", uv));
        var s = paintCamera.OrthographicSize;
        SpawnSpriteOfSplat(new Vector3(uv.X - s, uv.Y - s, 0f));
    }

    private void SpawnSpriteOfSplat(Vector3 uvPos)
    {
        if (isDebug) DLog.D(string.Format(CultureInfo.InvariantCulture, "uvPos:{0}", uvPos));
        if (brushPrefab == null || spritesContainer == null) return;
        if (convertToSingleTex) SpritesToTexture();
        var stamp = Instantiate(brushPrefab);
        var renderer = stamp.GetComponent<SpriteRenderer>();
        if (renderer != null) renderer.Color = brushColor;
        stamp.Transform.SetParent(spritesContainer, false);
        stamp.Transform.LocalPosition = uvPos;
        stamp.Layer = (int)layer;
    }

    /// <summary>Folds every stamp into the background sprite, at most once a frame.</summary>
    [DevCommand("Bake")]
    public void SpritesToTexture()
    {
        if (frameCount == Time.FrameCount) return;
        if (background != null && quadMaterial?.MainTexture is { } painting)
        {
            SetBackground(TextureConvert.ToSprite(TextureConvert.ToTexture2D(painting)));
        }
        DestroyStamps();
        frameCount = Time.FrameCount;
    }

    /// <summary>Puts the snapshot of the painting into <see cref="baseMaterial"/> and removes the stamps.</summary>
    public void SaveTexture()
    {
        if (paintRT == null) return;
        var snapshot = new Texture2D(paintRT.Width, paintRT.Height, TextureFormat.RGB24, false) { Name = "Canvas Snapshot" };
        RenderTexture.Active = paintRT;
        snapshot.ReadPixels(new Rect(0, 0, paintRT.Width, paintRT.Height), 0, 0);
        snapshot.Apply();
        RenderTexture.Active = null;
        if (baseMaterial != null)
        {
            GameHost.Current?.Graphics.ReleaseTexture(_madeSnapshot);
            _madeSnapshot = snapshot;
            baseMaterial.MainTexture = snapshot;
        }
        DestroyStamps();
    }

    /// <summary>
    /// Writes <paramref name="savedTexture"/> as "CanvasTexture.png" in "UserCanvas" under the current folder, whole or not at all:
    /// it goes to a temporary name first and is then renamed over any earlier file. A folder that cannot be written gives
    /// an error line; the painting stays as it is.
    /// </summary>
    public IEnumerator SaveTextureToFile(Texture2D savedTexture)
    {
        var folder = Path.Combine(Directory.GetCurrentDirectory(), FolderName) + Path.DirectorySeparatorChar;
        var path = folder + FileName;
        var temporary = path + ".part";
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(temporary, savedTexture.EncodeToPNG());
            File.Move(temporary, path, overwrite: true);
            lastSaveError = null;
            Log.Info("<color=orange>Saved Successfully!</color>" + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            lastSaveError = "The painting could not be saved to " + path + ": " + e.Message;
            Log.Error("SpritePainter: " + lastSaveError);
        }
        yield return null;
    }

    /// <summary>A snapshot of the painting written to the file: what the save button does.</summary>
    [DevCommand("Save")]
    public void SaveToFile()
    {
        SpritesToTexture();
        SaveTexture();
        if (baseMaterial?.MainTexture is Texture2D saved) StartRoutine(SaveTextureToFile(saved));
    }

    /// <summary>Wipes the painting: no stamps, and a background of the paint camera's clear colour.</summary>
    [DevCommand("Clear")]
    public void Clear()
    {
        DestroyStamps();
        if (background == null || paintRT == null) return;
        var blank = new Texture2D(paintRT.Width, paintRT.Height, TextureFormat.RGBA32, false) { Name = "Blank Canvas" };
        blank.Fill(paintCamera != null ? paintCamera.BackgroundColor : Color.White);
        blank.Apply();
        SetBackground(TextureConvert.ToSprite(blank));
    }

    /// <summary>Shows <paramref name="sprite"/> as the background and releases the one made here before; a designer's sprite stays theirs.</summary>
    private void SetBackground(Sprite sprite)
    {
        TextureConvert.Release(_madeBackground);
        _madeBackground = sprite;
        background!.Sprite = sprite;
    }

    /// <summary>The stamps under the container now.</summary>
    public int StampCount => spritesContainer?.ChildCount ?? 0;

    private void DestroyStamps()
    {
        if (spritesContainer == null) return;
        for (var i = spritesContainer.ChildCount - 1; i >= 0; i--) SceneObject.DestroyImmediate(spritesContainer.GetChild(i).SceneObject);
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("SpritePainter: " + path + " is left behind: " + e.Message);
        }
    }
}

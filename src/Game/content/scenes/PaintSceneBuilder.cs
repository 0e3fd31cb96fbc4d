using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// The painting board: a canvas board and a mug that both show one painting, painted by the pointer through their
/// texture coordinates; brushes of three sizes, seven colours, bake, clear and save buttons; the last saved picture on a
/// small frame; and a sprite mask demo where the painted shapes cut a striped picture out of the dark. The painting is
/// rendered by an orthographic paint camera far off to the side, from the stamps and the baked background.
/// </summary>
public static class PaintSceneBuilder
{
    public const int BuildIndex = 3;
    public const string Name = "Paint";
    public const int CanvasPixels = 256;
    public const int MaskPixels = 128;
    private const float PaintSize = 0.5f;
    private static readonly Vector3 PaintRigAt = new(100f, 0f, 0f);
    private static readonly Vector3 MaskRigAt = new(200f, 0f, 0f);
    private static readonly Color Paper = new(1f, 1f, 1f, 0f);

    /// <summary>The brushes offered, by button name, with their width as a share of the canvas.</summary>
    public static readonly (string Name, string Label, float Width)[] Brushes =
    [
        ("Brush S", "S", 0.035f),
        ("Brush M", "M", 0.07f),
        ("Brush L", "L", 0.14f),
    ];

    /// <summary>The colours offered, by button name.</summary>
    public static readonly (string Name, Color Color)[] Colors =
    [
        ("Color Red", new Color(0.9f, 0.12f, 0.12f)),
        ("Color Orange", new Color(1f, 0.55f, 0.05f)),
        ("Color Yellow", new Color(1f, 0.88f, 0.1f)),
        ("Color Green", new Color(0.15f, 0.7f, 0.25f)),
        ("Color Blue", new Color(0.12f, 0.35f, 0.95f)),
        ("Color Purple", new Color(0.6f, 0.2f, 0.8f)),
        ("Color Black", new Color(0.08f, 0.08f, 0.1f)),
    ];

    /// <summary>Builds the board on <paramref name="host"/>'s scene in edit mode; the wake step gives the canvas its blank paper.</summary>
    public static Action? Build(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.MakeCurrent();
        var cameraObject = new SceneObject("Main Camera", host.Scene);
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = new Vector3(0f, 0f, -5f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.17f, 0.2f, 0.27f);
        camera.CullingMask = ~(1 << Layers.TransparentFX);
        var sun = new SceneObject("Directional Light", host.Scene);
        sun.Transform.Rotation = Quat.Euler(30f, 20f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Intensity = 1f;

        var paintRT = new RenderTexture(CanvasPixels, CanvasPixels) { Name = "PaintRT" };
        // Drawn with the see-through things, after the paper and glaze behind it, so soft edges blend over white.
        var canvasMaterial = new Material(Shader.Find("Unlit/Texture")!) { Name = "Canvas", MainTexture = paintRT, RenderQueue = 3000 };
        Shape(host, PrimitiveType.Quad, "Board", canvasMaterial, new Vector3(0f, 0.85f, 0f), new Vector3(2.6f, 2.6f, 1f));
        // Where nothing is painted the painting is see-through: the paper behind the board and the glaze inside the mug show.
        var paper = new Material(Shader.Find("Unlit/Color")!) { Name = "Paper", Color = Color.White };
        Visual(host, PrimitiveType.Quad, "Board Paper", paper, new Vector3(0f, 0.85f, 0.004f), new Vector3(2.6f, 2.6f, 1f));
        Visual(host, PrimitiveType.Cube, "Board Frame", ContentShapes.Solid("Frame", new Color(0.45f, 0.3f, 0.18f)), new Vector3(0f, 0.85f, 0.06f),
            new Vector3(2.75f, 2.75f, 0.1f));
        var mug = Shape(host, PrimitiveType.Cylinder, "Mug", canvasMaterial, new Vector3(-0.95f, -1.35f, 0f), new Vector3(0.75f, 0.55f, 0.75f));
        mug.Transform.Rotation = Quat.Euler(0f, 180f, 0f);
        Visual(host, PrimitiveType.Cylinder, "Mug Glaze", ContentShapes.Solid("Glaze", new Color(0.96f, 0.95f, 0.92f)), mug.Transform.Position,
            new Vector3(0.74f, 0.545f, 0.74f));

        var savedMaterial = new Material(Shader.Find("Unlit/Texture")!) { Name = "Saved Picture" };
        Visual(host, PrimitiveType.Quad, "Saved Picture", savedMaterial, new Vector3(0.95f, -1.35f, 0f), new Vector3(0.9f, 0.9f, 1f));

        var (container, background, paintCamera) = PaintRig(host, paintRT);
        var maskRT = MaskDemo(host, paintRT);
        Visual(host, PrimitiveType.Quad, "Mask Demo", new Material(Shader.Find("Unlit/Texture")!) { Name = "Mask Demo", MainTexture = maskRT },
            new Vector3(0f, -1.35f, 0f), new Vector3(0.9f, 0.9f, 1f));

        var brushTexture = BrushTexture();
        var brushes = new SceneObject[Brushes.Length];
        for (var i = 0; i < Brushes.Length; i++) brushes[i] = BrushTemplate(Brushes[i].Name, brushTexture, Brushes[i].Width);

        var painterObject = new SceneObject("SpritePainter", host.Scene);
        var painter = painterObject.AddComponent<SpritePainter>();
        painter.convertToSingleTex = true;
        painter.brushPrefab = brushes[1];
        painter.brushColor = Colors[0].Color;
        painter.spritesContainer = container;
        painter.paintCamera = paintCamera;
        painter.paintRT = paintRT;
        painter.background = background;
        painter.quadMaterial = canvasMaterial;
        painter.baseMaterial = savedMaterial;

        new SceneObject("EventSystem", host.Scene).AddComponent<EventSystem>();
        Screen(host, painter, brushes).SetActive(true);
        return painter.Clear;
    }

    /// <summary>The paint camera looking at the stamp container, with the background sprite just behind the stamps.</summary>
    private static (Transform Container, SpriteRenderer Background, Camera Camera) PaintRig(GameHost host, RenderTexture paintRT)
    {
        var rig = new SceneObject("Paint Rig", host.Scene);
        rig.Transform.Position = PaintRigAt;
        var container = SceneObject.CreateChild("Stamps", rig.Transform);
        var backgroundObject = SceneObject.CreateChild("Background", rig.Transform);
        backgroundObject.Layer = Layers.TransparentFX;
        backgroundObject.Transform.LocalPosition = new Vector3(0f, 0f, 0.01f);
        // The background's sprites are made over the painting's pixels at 100 a unit; this scale makes them one unit wide.
        backgroundObject.Transform.LocalScale = new Vector3(100f / CanvasPixels, 100f / CanvasPixels, 1f);
        var background = backgroundObject.AddComponent<SpriteRenderer>();
        background.SortingOrder = -1;

        var camera = RigCamera(rig.Transform, "Paint Camera", Paper, -10f, paintRT);
        return (container.Transform, background, camera);
    }

    /// <summary>An orthographic camera a unit in front of a rig that sees only the effects layer, into <paramref name="target"/>.</summary>
    private static Camera RigCamera(Transform rig, string name, Color background, float depth, RenderTexture target)
    {
        var cameraObject = SceneObject.CreateChild(name, rig);
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -1f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = PaintSize;
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = 5f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = background;
        camera.CullingMask = 1 << Layers.TransparentFX;
        camera.Depth = depth;
        camera.TargetTexture = target;
        return camera;
    }

    /// <summary>A striped picture that shows only where the painting has paint, seen by its own orthographic camera.</summary>
    private static RenderTexture MaskDemo(GameHost host, RenderTexture paintRT)
    {
        var rig = new SceneObject("Mask Rig", host.Scene);
        rig.Transform.Position = MaskRigAt;
        var stripes = new Texture2D(64, 64, TextureFormat.RGBA32, false) { Name = "Stripes", FilterMode = FilterMode.Point };
        for (var y = 0; y < 64; y++)
            for (var x = 0; x < 64; x++)
                stripes.SetPixel(x, y, Color.Lerp(new Color(1f, 0.85f, 0.2f), new Color(0.2f, 0.85f, 0.95f), ((x + y) / 8 % 2 == 0) ? 0f : 1f));
        stripes.Apply();
        var pictureObject = SceneObject.CreateChild("Striped Picture", rig.Transform);
        pictureObject.Layer = Layers.TransparentFX;
        pictureObject.Transform.LocalScale = new Vector3(100f / 64f, 100f / 64f, 1f);
        var picture = pictureObject.AddComponent<SpriteRenderer>();
        picture.Sprite = TextureConvert.ToSprite(stripes);
        picture.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;

        var maskObject = SceneObject.CreateChild("Painted Mask", rig.Transform);
        maskObject.Layer = Layers.TransparentFX;
        maskObject.Transform.LocalScale = new Vector3(100f / CanvasPixels, 100f / CanvasPixels, 1f);
        var mask = maskObject.AddComponent<SpriteMask>();
        var feed = maskObject.AddComponent<SpriteMaskPaint>();
        feed.spriteMask = mask;
        feed.renderTexture = paintRT;

        var maskRT = new RenderTexture(MaskPixels, MaskPixels) { Name = "MaskRT" };
        RigCamera(rig.Transform, "Mask Camera", new Color(0.1f, 0.1f, 0.14f), -5f, maskRT);
        return maskRT;
    }

    /// <summary>A white disc with a soft rim, what every brush stamps.</summary>
    private static Texture2D BrushTexture()
    {
        const int side = 32;
        var texture = new Texture2D(side, side, TextureFormat.RGBA32, false) { Name = "Brush" };
        for (var y = 0; y < side; y++)
            for (var x = 0; x < side; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(side / 2f)) / (side / 2f);
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, Math.Clamp((1f - d) * 4f, 0f, 1f)));
            }
        texture.Apply();
        return texture;
    }

    private static SceneObject BrushTemplate(string name, Texture2D texture, float width)
    {
        var brush = SceneObject.CreateTemplate(name);
        brush.Layer = Layers.TransparentFX;
        var renderer = brush.AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), texture.Width / width);
        return brush;
    }

    private static SceneObject Screen(GameHost host, SpritePainter painter, SceneObject[] brushes)
    {
        var canvas = SideSceneUI.Canvas(host, "PaintCanvas");
        var root = canvas.Transform;
        for (var i = 0; i < Colors.Length; i++)
        {
            var (name, color) = Colors[i];
            SideSceneUI.Button(name, root, SideSceneUI.Top, new Vector2((i - 3) * 140f, -90f), new Vector2(120f, 120f), color, "",
                () => painter.SetBrushColor(color));
        }
        var status = SideSceneUI.Label("Status", root, SideSceneUI.Top, new Vector2(0f, -200f), new Vector2(1040f, 70f),
            "Hold and drag on the board or the mug to paint", 36);
        for (var i = 0; i < Brushes.Length; i++)
        {
            var brush = brushes[i];
            SideSceneUI.Button(Brushes[i].Name, root, SideSceneUI.Bottom, new Vector2((i - 1) * 170f - 240f, 250f), new Vector2(150f, 110f),
                new Color(0.3f, 0.34f, 0.45f), Brushes[i].Label, () => painter.brushPrefab = brush);
        }
        SideSceneUI.Button("Bake", root, SideSceneUI.Bottom, new Vector2(250f, 250f), new Vector2(200f, 110f), new Color(0.5f, 0.4f, 0.2f),
            "Bake", () =>
            {
                painter.SpritesToTexture();
                status.Content = "Baked into the background";
            });
        SideSceneUI.Button("Clear", root, SideSceneUI.Bottom, new Vector2(-250f, 100f), new Vector2(220f, 110f), new Color(0.6f, 0.2f, 0.2f),
            "Clear", () =>
            {
                painter.Clear();
                status.Content = "Cleared";
            });
        SideSceneUI.Button("Save", root, SideSceneUI.Bottom, new Vector2(0f, 100f), new Vector2(220f, 110f), new Color(0.2f, 0.55f, 0.3f),
            "Save", () =>
            {
                painter.SaveToFile();
                status.Content = painter.lastSaveError ?? "Saved to " + SpritePainter.FolderName + "/" + SpritePainter.FileName;
            });
        SideSceneUI.Button("Back", root, SideSceneUI.Bottom, new Vector2(250f, 100f), new Vector2(220f, 110f), new Color(0.3f, 0.34f, 0.45f),
            "Back", static () => SceneManager.LoadScene(RunnerSceneBuilder.BuildIndex));
        return canvas;
    }

    /// <summary>A drawn shape that the pointer paints on: its mesh collider gives the texture coordinate under the pointer.</summary>
    private static SceneObject Shape(GameHost host, PrimitiveType type, string name, Material material, Vector3 position, Vector3 scale)
    {
        var obj = Visual(host, type, name, material, position, scale);
        obj.AddComponent<MeshCollider>().Mesh = obj.GetComponent<MeshFilter>()!.SharedMesh;
        return obj;
    }

    private static SceneObject Visual(GameHost host, PrimitiveType type, string name, Material material, Vector3 position, Vector3 scale)
    {
        var obj = new SceneObject(name, host.Scene);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        obj.AddComponent<MeshFilter>().SharedMesh = host.Graphics.GetPrimitiveMesh(type);
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
        return obj;
    }
}

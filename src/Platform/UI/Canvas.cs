using System.Numerics;

namespace SkyCrowd.Platform;

/// <summary>
/// The root of a user-interface tree. A canvas at the top of its hierarchy places its own rect transform: its size is the
/// screen in canvas units (pixels divided by <see cref="ScaleFactor"/>), its pivot the centre. On an overlay canvas world
/// space is the screen in pixels (origin lower-left, y up); in camera mode the canvas stands on a plane
/// <see cref="PlaneDistance"/> in front of <see cref="WorldCamera"/>, sized to fill the camera's view, so it looks the same.
/// By default it scales with the screen against a 1080 x 1920 portrait reference, matching width and height half each.
/// Its object must be made with a rect transform.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    private float _scaleFactor = 1f;

    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    /// <summary>The camera of camera mode; without one the canvas is laid out as an overlay.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Distance in world units from the camera to the canvas plane, in camera mode.</summary>
    public float PlaneDistance { get; set; } = 100f;

    /// <summary>Canvases draw in rising order; a higher one is drawn over and takes pointer hits first. Overlays lie over camera canvases.</summary>
    public int SortingOrder { get; set; }

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The screen size the layout is designed for, in pixels.</summary>
    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    /// <summary>0 follows the screen's width, 1 its height; in between mixes the two on a logarithmic scale.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Screen pixels per canvas unit. Setting it switches to <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor
    {
        get
        {
            if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return _scaleFactor;
            var (w, h) = ScreenSize();
            var logW = MathF.Log2(w / ReferenceResolution.X);
            var logH = MathF.Log2(h / ReferenceResolution.Y);
            return MathF.Pow(2f, logW + (logH - logW) * Math.Clamp(MatchWidthOrHeight, 0f, 1f));
        }
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), "A canvas scale factor must be positive.");
            _scaleFactor = value;
            ScaleMode = CanvasScaleMode.ConstantPixelSize;
        }
    }

    public RectTransform RectTransform =>
        Transform as RectTransform ?? throw new InvalidOperationException($"Canvas '{Name}' needs an object made with a rect transform.");

    /// <summary>True when no canvas sits above this one; only a root canvas places itself on the screen.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform; t.HasParent;)
            {
                t = t.Parent;
                if (t.SceneObject.GetComponent<Canvas>() != null) return false;
            }
            return true;
        }
    }

    /// <summary>The camera screen points are projected through: the world camera in camera mode, none for an overlay.</summary>
    public Camera? ProjectionCamera => RenderMode == RenderMode.ScreenSpaceCamera && WorldCamera != null && WorldCamera.IsAlive ? WorldCamera : null;

    /// <summary>The screen the canvas covers, in pixels: the camera's rectangle in camera mode, else the host's screen.</summary>
    public Rect PixelRect
    {
        get
        {
            var camera = ProjectionCamera;
            if (camera != null) return camera.PixelRect;
            var (w, h) = ScreenSize();
            return new Rect(0, 0, w, h);
        }
    }

    /// <summary>Places a root canvas for the current screen and camera; values are written only when they change.</summary>
    internal void DriveRoot()
    {
        if (Transform is not RectTransform rt || !IsRootCanvas) return;
        var scale = ScaleFactor;
        var pixels = PixelRect;
        rt.SetCanvasRect(new Vector2(pixels.Width / scale, pixels.Height / scale));

        Vector3 position;
        Quaternion rotation;
        float worldScale;
        var camera = ProjectionCamera;
        if (camera == null)
        {
            position = new Vector3(pixels.Center, 0f);
            rotation = Quaternion.Identity;
            worldScale = scale;
        }
        else
        {
            var ct = camera.Transform;
            position = ct.Position + ct.Forward * PlaneDistance;
            rotation = ct.Rotation;
            var viewHeight = camera.Orthographic
                ? 2f * camera.OrthographicSize
                : 2f * PlaneDistance * MathF.Tan(camera.FieldOfView * Mathf.Deg2Rad * 0.5f);
            worldScale = viewHeight / pixels.Height * scale;
        }

        var parentScale = rt.HasParent ? rt.Parent.LossyScale : Vector3.One;
        var local = new Vector3(worldScale / NonZero(parentScale.X), worldScale / NonZero(parentScale.Y), worldScale / NonZero(parentScale.Z));
        if (rt.LocalScale != local) rt.LocalScale = local;
        if (Vector3.DistanceSquared(rt.Position, position) > 1e-10f) rt.Position = position;
        if (!Same(rt.Rotation, rotation)) rt.Rotation = rotation;
    }

    private static float NonZero(float v) => v == 0f ? 1f : v;

    private static bool Same(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-7f;

    private (float Width, float Height) ScreenSize()
    {
        var screen = SceneObject.Scene?.Host?.Screen ?? Screen.Current;
        return (screen.Width, screen.Height);
    }

    protected internal override void OnEnable() => SceneObject.Scene?.UI.AddCanvas(this);

    protected internal override void OnDisable() => SceneObject.Scene?.UI.RemoveCanvas(this);
}

using System.Numerics;

namespace SkyCrowd.Platform;

/// <summary>
/// A view of the scene. Camera space is left-handed like the world: +x right, +y up, +z the way the camera looks.
/// Screen points are pixels of the camera's target from its lower-left corner (y grows upwards), with z the depth in
/// world units in front of the camera; viewport points are the same as fractions 0..1 of the camera's rectangle.
/// <see cref="ProjectionMatrix"/> maps camera space to clip space with x and y in -1..1 and z in 0 (near) .. 1 (far);
/// matrices use row vectors like the rest of the engine: <c>clip = point * ViewMatrix * ProjectionMatrix</c>.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;
    private float _near = 0.3f;
    private float _far = 1000f;
    private bool _orthographic;
    private float _orthographicSize = 5f;
    private float _aspectOverride = -1f;
    private CameraClearFlags _clearFlags = CameraClearFlags.Skybox;
    private Color _backgroundColor = new(0.19f, 0.3f, 0.47f, 0f);
    private int _cullingMask = Layers.AllMask;
    private float _depth;
    private RenderTexture? _targetTexture;
    private Rect _rect = new(0, 0, 1, 1);

    /// <summary>The first enabled camera tagged "MainCamera" of the running host, or null.</summary>
    public static Camera? Main => GameHost.Current?.Graphics.MainCamera;

    /// <summary>Raised by whoever renders, just before this camera draws.</summary>
    public event Action<Camera>? OnPreRender;

    /// <summary>Raised by whoever renders, just after this camera drew.</summary>
    public event Action<Camera>? OnPostRender;

    /// <summary>Vertical field of view in degrees, for perspective cameras.</summary>
    public float FieldOfView { get => _fieldOfView; set => _fieldOfView = Math.Clamp(value, 1e-5f, 179f); }

    public float NearClipPlane { get => _near; set => _near = value; }
    public float FarClipPlane { get => _far; set => _far = value; }
    public bool Orthographic { get => _orthographic; set => _orthographic = value; }

    /// <summary>Half the view height in world units, for orthographic cameras.</summary>
    public float OrthographicSize { get => _orthographicSize; set => _orthographicSize = value; }

    /// <summary>Width over height; follows the target's pixel size until set, and again after <see cref="ResetAspect"/>.</summary>
    public float Aspect
    {
        get => _aspectOverride > 0f ? _aspectOverride : PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f;
        set => _aspectOverride = value;
    }

    public void ResetAspect() => _aspectOverride = -1f;

    public CameraClearFlags ClearFlags { get => _clearFlags; set => _clearFlags = value; }
    public Color BackgroundColor { get => _backgroundColor; set => _backgroundColor = value; }

    /// <summary>Layers this camera draws, one bit per layer.</summary>
    public int CullingMask { get => _cullingMask; set => _cullingMask = value; }

    /// <summary>Cameras draw in rising depth order; a later one draws over an earlier one.</summary>
    public float Depth { get => _depth; set => _depth = value; }

    /// <summary>Draw into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture { get => _targetTexture; set => _targetTexture = value; }

    /// <summary>The part of the target drawn into, as fractions 0..1 of its size.</summary>
    public Rect Rect { get => _rect; set => _rect = value; }

    /// <summary>The part of the target drawn into, in pixels.</summary>
    public Rect PixelRect
    {
        get
        {
            var (w, h) = TargetSize;
            return new Rect(_rect.X * w, _rect.Y * h, _rect.Width * w, _rect.Height * h);
        }
    }

    public int PixelWidth => (int)MathF.Round(PixelRect.Width);
    public int PixelHeight => (int)MathF.Round(PixelRect.Height);

    /// <summary>World to camera space: the inverse of the camera's position and rotation (scale is ignored).</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    /// <summary>Camera to clip space; see the class notes for the ranges.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var range = _far - _near;
            if (_orthographic)
            {
                var h = _orthographicSize;
                return new Matrix4x4(
                    1f / (h * Aspect), 0, 0, 0,
                    0, 1f / h, 0, 0,
                    0, 0, 1f / range, 0,
                    0, 0, -_near / range, 1);
            }
            var yScale = 1f / MathF.Tan(_fieldOfView * Mathf.Deg2Rad * 0.5f);
            return new Matrix4x4(
                yScale / Aspect, 0, 0, 0,
                0, yScale, 0, 0,
                0, 0, _far / range, 1,
                0, 0, -_near * _far / range, 0);
        }
    }

    /// <summary>Pixel position of a world point; z is its depth in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world, ViewMatrix);
        var (hx, hy) = HalfExtentsAt(local.Z);
        return new Vector3(0.5f + 0.5f * local.X / hx, 0.5f + 0.5f * local.Y / hy, local.Z);
    }

    /// <summary>The world point at a pixel position, <c>screen.Z</c> world units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var (hx, hy) = HalfExtentsAt(viewport.Z);
        var local = new Vector3((viewport.X * 2f - 1f) * hx, (viewport.Y * 2f - 1f) * hy, viewport.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3((screen.X - r.X) / r.Width, (screen.Y - r.Y) / r.Height, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    /// <summary>The ray from the near plane through a pixel: from the camera's position outwards, or straight ahead when orthographic.</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var origin = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, _near));
        var direction = _orthographic ? Transform.Forward : origin - Transform.Position;
        return new Ray(origin, direction);
    }

    /// <summary>Whether any part of a world box lies inside the view volume.</summary>
    public bool CanSee(Bounds worldBounds) => InClipVolume(worldBounds, ViewMatrix * ProjectionMatrix);

    /// <summary>Whether any part of a world box lies inside the volume of a world-to-clip matrix (a view times a projection).</summary>
    public static bool InClipVolume(Bounds worldBounds, in Matrix4x4 toClip)
    {
        var min = worldBounds.Min;
        var max = worldBounds.Max;
        // Outside when all eight corners lie beyond the same one of the six clip planes.
        int left = 0, right = 0, below = 0, above = 0, near = 0, far = 0;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var c = Vector4.Transform(new Vector4(corner, 1f), toClip);
            if (c.X < -c.W) left++;
            if (c.X > c.W) right++;
            if (c.Y < -c.W) below++;
            if (c.Y > c.W) above++;
            if (c.Z < 0f) near++;
            if (c.Z > c.W) far++;
        }
        return left < 8 && right < 8 && below < 8 && above < 8 && near < 8 && far < 8;
    }

    /// <summary>Draws this camera now, through the host's graphics (pre-render, draw, post-render).</summary>
    public void Render()
    {
        var graphics = SceneObject.Scene?.Host?.Graphics ?? throw new InvalidOperationException($"{this} is not in a running scene.");
        graphics.RenderCamera(this);
    }

    internal void RaisePreRender() => OnPreRender?.Invoke(this);
    internal void RaisePostRender() => OnPostRender?.Invoke(this);

    protected internal override void OnEnable() => SceneObject.Scene?.Host?.Graphics.AddCamera(this);

    protected internal override void OnDisable() => SceneObject.Scene?.Host?.Graphics.RemoveCamera(this);

    private (float Width, float Height) TargetSize
    {
        get
        {
            if (_targetTexture != null) return (_targetTexture.Width, _targetTexture.Height);
            var screen = SceneObject.Scene?.Host?.Screen;
            return screen != null ? (screen.Width, screen.Height) : (ScreenInfo.DefaultWidth, ScreenInfo.DefaultHeight);
        }
    }

    /// <summary>Half the view's width and height at a depth: growing with depth in perspective, fixed when orthographic.</summary>
    private (float X, float Y) HalfExtentsAt(float depth)
    {
        var hy = _orthographic ? _orthographicSize : depth * MathF.Tan(_fieldOfView * Mathf.Deg2Rad * 0.5f);
        return (hy * Aspect, hy);
    }
}

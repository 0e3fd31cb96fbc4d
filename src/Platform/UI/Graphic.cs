using System.Numerics;

namespace SkyCrowd.Platform;

/// <summary>
/// Something the canvas draws in its rect transform's rectangle. What the window reads to draw it: <see cref="ScreenRect"/>,
/// <see cref="DrawColor"/> (the colour with the tint of a control applied), <see cref="TryGetClipRect"/> (the masks above it)
/// and <see cref="PixelScale"/>; subclasses add a sprite, a texture or a text. A graphic that is a ray-cast target takes
/// pointer hits inside its screen rectangle, blocking what lies below.
/// </summary>
public abstract class Graphic : Component
{
    private Color _color = Color.White;

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Whether pointer hits stop here; a graphic that is not a target lets them through.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The material the window draws with; none means its plain user-interface material.</summary>
    public Material? Material { get; set; }

    /// <summary>Set by a control's colour tint; multiplies <see cref="Color"/>.</summary>
    [field: NonSerialized]
    public Color TintColor { get; set; } = Color.White;

    /// <summary>The colour to draw with: <see cref="Color"/> times <see cref="TintColor"/>.</summary>
    public Color DrawColor => _color * TintColor;

    /// <summary>The material asked for at draw time; a subclass may hand out a changed copy.</summary>
    public virtual Material? MaterialForRendering => Material;

    /// <summary>The texture drawn, if any.</summary>
    public virtual Texture? MainTexture => null;

    public RectTransform RectTransform =>
        Transform as RectTransform ?? throw new InvalidOperationException($"Graphic on '{Name}' needs an object made with a rect transform.");

    /// <summary>The canvas the graphic is drawn on.</summary>
    public Canvas? Canvas => (Transform as RectTransform)?.RootCanvas;

    /// <summary>The screen box in pixels from the lower-left corner; empty when scaled to zero.</summary>
    public Rect ScreenRect => Transform is RectTransform rt ? rt.ScreenRect : default;

    /// <summary>Screen pixels per canvas unit at this element, including the scale of its parents (for text sizes and borders).</summary>
    public float PixelScale
    {
        get
        {
            var canvas = Canvas;
            if (canvas == null) return 1f;
            var canvasScale = canvas.Transform.LossyScale.Y;
            return canvasScale == 0f ? 0f : Transform.LossyScale.Y / canvasScale * canvas.ScaleFactor;
        }
    }

    /// <summary>The screen area the masks above this graphic leave visible; false when no mask clips it.</summary>
    public bool TryGetClipRect(out Rect clip)
    {
        clip = default;
        var clipped = false;
        for (var t = Transform; t.HasParent;)
        {
            t = t.Parent;
            var mask = t.SceneObject.GetComponent<Mask>();
            if (mask == null || !mask.Enabled || t is not RectTransform rt) continue;
            var r = rt.ScreenRect;
            clip = clipped ? Intersect(clip, r) : r;
            clipped = true;
        }
        return clipped;
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Max(min, Vector2.Min(a.Max, b.Max));
        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }
}

using System.Numerics;

namespace SkyCrowd.Platform;

/// <summary>
/// The transform of a user-interface element, laid out in its parent's rectangle. The anchors (fractions of the parent's
/// rectangle, min and max) mark the area the element is attached to; <see cref="SizeDelta"/> is how much larger than
/// that area the element is, and <see cref="AnchoredPosition"/> is where its <see cref="Pivot"/> sits relative to the
/// point of the area at the pivot's fraction. These values are kept when the parent's rectangle changes (a resized
/// screen, a re-parent without keeping the world pose), and the element's local position follows them.
/// Units are those of the canvas: screen pixels divided by its scale factor.
/// </summary>
public class RectTransform : Transform
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    private Vector2 _anchorMin = Half;
    private Vector2 _anchorMax = Half;
    private Vector2 _pivot = Half;
    private Vector2 _sizeDelta = new(100f, 100f);

    // The parent's rectangle the local position was last placed against; a parent that changed since is caught up lazily.
    private Rect _parentRect;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => ChangeKeepingAnchoredPosition(value, _anchorMax, _pivot);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => ChangeKeepingAnchoredPosition(_anchorMin, value, _pivot);
    }

    /// <summary>The element's origin as a fraction of its own rectangle: (0.5, 0.5) is its centre, (0, 0) its lower-left corner.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => ChangeKeepingAnchoredPosition(_anchorMin, _anchorMax, value);
    }

    /// <summary>The size beyond the anchored area: the plain size when both anchors are equal.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            if (_sizeDelta == value) return;
            _sizeDelta = value;
            SyncChildren();
        }
    }

    /// <summary>The pivot's position relative to the anchor reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            SyncWithParent();
            var p = LocalPosition;
            return new Vector2(p.X, p.Y) - AnchorReference();
        }
        set
        {
            SyncWithParent();
            PlaceAt(value);
        }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            var anchored = AnchoredPosition + offset * (Vector2.One - _pivot);
            _sizeDelta -= offset;
            PlaceAt(anchored);
            SyncChildren();
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            var anchored = AnchoredPosition + offset * _pivot;
            _sizeDelta += offset;
            PlaceAt(anchored);
            SyncChildren();
        }
    }

    /// <summary>The element's rectangle in its own local space (relative to its pivot), in canvas units.</summary>
    public Rect Rect
    {
        get
        {
            SyncWithParent();
            return LocalRect();
        }
    }

    /// <summary>Stretches the element over its parent's whole rectangle (anchors 0..1, no offsets).</summary>
    public void StretchToParent()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        SyncWithParent();
        PlaceAt(Vector2.Zero);
        SyncChildren();
    }

    /// <summary>The four corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        SyncWithParent();
        var r = LocalRect();
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
    }

    /// <summary>The world-space box around the element's corners (x and y of the world).</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            return BoxAround(new Vector2(c[0].X, c[0].Y), new Vector2(c[1].X, c[1].Y), new Vector2(c[2].X, c[2].Y), new Vector2(c[3].X, c[3].Y));
        }
    }

    /// <summary>
    /// The screen box around the element in pixels from the lower-left corner: world space itself on an overlay canvas,
    /// projected through the canvas's camera in camera mode. An element scaled to zero has an empty box.
    /// </summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            var camera = RootCanvas?.ProjectionCamera;
            if (camera != null)
                for (var i = 0; i < 4; i++) c[i] = camera.WorldToScreenPoint(c[i]);
            return BoxAround(new Vector2(c[0].X, c[0].Y), new Vector2(c[1].X, c[1].Y), new Vector2(c[2].X, c[2].Y), new Vector2(c[3].X, c[3].Y));
        }
    }

    /// <summary>The screen point of the element's pivot, in pixels.</summary>
    public Vector2 ScreenPosition
    {
        get
        {
            SyncWithParent();
            var world = Position;
            var camera = RootCanvas?.ProjectionCamera;
            if (camera != null) world = camera.WorldToScreenPoint(world);
            return new Vector2(world.X, world.Y);
        }
    }

    /// <summary>Whether a screen point (pixels) lies inside <see cref="ScreenRect"/>.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>The outermost canvas above (or on) this element, which places the whole tree on the screen.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            Canvas? found = null;
            for (Transform? t = this; t != null; t = t.HasParent ? t.Parent : null)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c != null) found = c;
            }
            return found;
        }
    }

    private static Rect BoxAround(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }

    // --- layout plumbing ----------------------------------------------------------------------------------------------

    private Rect LocalRect()
    {
        var size = _parentRect.Size * (_anchorMax - _anchorMin) + _sizeDelta;
        return new Rect(-_pivot * size, size);
    }

    private Vector2 AnchorReference() =>
        _parentRect.Min + _parentRect.Size * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);

    private void PlaceAt(Vector2 anchored)
    {
        var target = AnchorReference() + anchored;
        var p = LocalPosition;
        if (p.X != target.X || p.Y != target.Y) LocalPosition = new Vector3(target, p.Z);
    }

    private void ChangeKeepingAnchoredPosition(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot)
    {
        if (anchorMin == _anchorMin && anchorMax == _anchorMax && pivot == _pivot) return;
        var anchored = AnchoredPosition;
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        PlaceAt(anchored);
        SyncChildren();
    }

    /// <summary>Catches up with the parent's current rectangle (and a root canvas with the screen), keeping the anchored values.</summary>
    internal void SyncWithParent()
    {
        if (HasParent && Parent is RectTransform parent)
        {
            parent.SyncWithParent();
            Resync(parent.LocalRect());
            return;
        }
        if (!HasParent) SceneObject.GetComponent<Canvas>()?.DriveRoot();
        Resync(default);
    }

    private void Resync(Rect parentRect)
    {
        if (parentRect == _parentRect) return;
        var p = LocalPosition;
        var anchored = new Vector2(p.X, p.Y) - AnchorReference();
        _parentRect = parentRect;
        PlaceAt(anchored);
    }

    /// <summary>Brings the children in line with this element's rectangle at once, so their local poses are current.</summary>
    private void SyncChildren()
    {
        var r = LocalRect();
        for (var i = 0; i < ChildCount; i++)
            if (GetChild(i) is RectTransform child && child._parentRect != r)
            {
                child.Resync(r);
                child.SyncChildren();
            }
    }

    /// <summary>Set by a root canvas: its size, pivot and anchors, without going through the layout of a parent.</summary>
    internal void SetCanvasRect(Vector2 size)
    {
        if (_sizeDelta == size && _anchorMin == Vector2.Zero && _anchorMax == Vector2.Zero && _pivot == Half) return;
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.Zero;
        _pivot = Half;
        _sizeDelta = size;
        SyncChildren();
    }

    internal override void ParentChanged(bool worldPositionStays)
    {
        Rect parentRect = default;
        if (HasParent && Parent is RectTransform parent)
        {
            parent.SyncWithParent();
            parentRect = parent.LocalRect();
        }
        // Keeping the world pose keeps the local position as computed; otherwise the anchored values are kept.
        if (worldPositionStays) _parentRect = parentRect;
        else Resync(parentRect);
    }

    internal override void CopyLocalPose(Transform source)
    {
        base.CopyLocalPose(source);
        if (source is not RectTransform rt) return;
        _anchorMin = rt._anchorMin;
        _anchorMax = rt._anchorMax;
        _pivot = rt._pivot;
        _sizeDelta = rt._sizeDelta;
        _parentRect = rt._parentRect;
    }
}

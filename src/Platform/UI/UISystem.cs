using System.Numerics;

namespace SkyCrowd.Platform;

/// <summary>
/// The user interface of one scene: its enabled canvases, ray casters and event systems. The host runs
/// <see cref="ProcessEvents"/> each frame after the input is read and before Update, and <see cref="UpdateLayout"/> just
/// before it renders.
/// <para>
/// Drawing order (what <see cref="CollectDrawList"/> yields, first drawn first): root canvases in camera mode, by
/// rising <see cref="Canvas.SortingOrder"/> and, at equal order, farther plane first; then overlay canvases by rising
/// sorting order; canvases of equal rank in the order they were enabled. Within a canvas, the hierarchy depth-first: an
/// object's graphics before its children, earlier siblings before later ones. Inactive objects, disabled graphics and
/// disabled nested canvases are left out, as is the graphic of a mask whose <see cref="Mask.ShowMaskGraphic"/> is off.
/// The window draws each graphic in <see cref="Graphic.ScreenRect"/> (pixels, origin lower-left, y up) with
/// <see cref="Graphic.DrawColor"/>, clipped to <see cref="Graphic.TryGetClipRect"/>: an <see cref="Image"/> by its
/// active sprite, type and fill, a <see cref="RawImage"/> by its texture and uv rectangle, a <see cref="Text"/> by its
/// content, pixel font size and alignment. Pointer hits follow the reverse of this order.
/// </para>
/// </summary>
public sealed class UISystem
{
    private readonly Scene _scene;
    private readonly List<Canvas> _canvases = new();
    private readonly List<GraphicRaycaster> _raycasters = new();
    private readonly List<EventSystem> _eventSystems = new();

    internal UISystem(Scene scene) => _scene = scene;

    /// <summary>Enabled canvases, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The event system that runs: the first enabled one.</summary>
    public EventSystem? CurrentEventSystem => _eventSystems.Count > 0 ? _eventSystems[0] : null;

    internal void AddCanvas(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    internal void AddRaycaster(GraphicRaycaster r)
    {
        if (!_raycasters.Contains(r)) _raycasters.Add(r);
    }

    internal void RemoveRaycaster(GraphicRaycaster r) => _raycasters.Remove(r);

    internal void AddEventSystem(EventSystem e)
    {
        if (!_eventSystems.Contains(e)) _eventSystems.Add(e);
    }

    internal void RemoveEventSystem(EventSystem e) => _eventSystems.Remove(e);

    /// <summary>Places every root canvas for the current screen and cameras.</summary>
    public void UpdateLayout()
    {
        for (var i = 0; i < _canvases.Count; i++)
            if (_canvases[i].Transform is RectTransform rt) rt.SyncWithParent();
    }

    /// <summary>Lays out the canvases and lets the current event system handle this frame's pointers and text.</summary>
    internal void ProcessEvents()
    {
        UpdateLayout();
        var host = _scene.Host;
        var es = CurrentEventSystem;
        if (host != null && es != null) es.Process(host.Input, this);
    }

    /// <summary>Every graphic under a screen point over all enabled ray casters, top-most first; the list is cleared first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        SortDrawOrder(_raycasters);
        for (var i = _raycasters.Count - 1; i >= 0; i--) _raycasters[i].Raycast(screenPoint, results);
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the graphics to draw, first drawn first.</summary>
    public void CollectDrawList(List<Graphic> into)
    {
        into.Clear();
        UpdateLayout();
        SortDrawOrder(_canvases);
        for (var i = 0; i < _canvases.Count; i++)
            if (_canvases[i].IsRootCanvas) Collect(_canvases[i].Transform, into);
    }

    private static void Collect(Transform t, List<Graphic> into)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        var hideOwn = false;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Canvas nested && !nested.Enabled) return;
            if (comps[i] is Mask { Enabled: true, ShowMaskGraphic: false }) hideOwn = true;
        }
        if (!hideOwn)
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic { Enabled: true } g) into.Add(g);
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }

    /// <summary>Rank of a canvas in the drawing order: camera canvases below overlays, then sorting order, then nearer plane on top.</summary>
    private static int Compare(Canvas a, Canvas b)
    {
        var aOverlay = a.ProjectionCamera == null;
        var bOverlay = b.ProjectionCamera == null;
        if (aOverlay != bOverlay) return aOverlay ? 1 : -1;
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder.CompareTo(b.SortingOrder);
        if (!aOverlay && a.PlaneDistance != b.PlaneDistance) return b.PlaneDistance.CompareTo(a.PlaneDistance);
        return 0;
    }

    // Stable insertion sorts: the lists are short, and equal ranks keep the order they were enabled in.
    private static void SortDrawOrder(List<Canvas> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            while (j >= 0 && Compare(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    private static void SortDrawOrder(List<GraphicRaycaster> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            while (j >= 0 && CompareRaycasters(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    private static int CompareRaycasters(GraphicRaycaster a, GraphicRaycaster b)
    {
        var ca = a.Canvas;
        var cb = b.Canvas;
        if (ca == null || cb == null) return ca == null ? (cb == null ? 0 : -1) : 1;
        return Compare(ca, cb);
    }
}

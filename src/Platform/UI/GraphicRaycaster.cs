using System.Numerics;

namespace SkyCrowd.Platform;

/// <summary>
/// Finds the graphics of its canvas under a screen point, top-most first: of two overlapping graphics the one drawn later
/// wins, that is a later sibling over an earlier one and a child over its parent. Inactive objects, disabled graphics,
/// graphics that are not ray-cast targets, points outside a mask above the graphic, and anything scaled to zero take no hit.
/// Put one on each root canvas the pointer should reach.
/// </summary>
public sealed class GraphicRaycaster : Component
{
    public Canvas? Canvas => SceneObject.GetComponent<Canvas>();

    /// <summary>Appends the hits at the pointer's position, top-most first.</summary>
    public void Raycast(PointerEventData eventData, List<RaycastResult> results) => Raycast(eventData.Position, results);

    /// <summary>Appends the hits at a screen point (pixels from the lower-left corner), top-most first.</summary>
    public void Raycast(Vector2 screenPoint, List<RaycastResult> results)
    {
        var canvas = Canvas;
        if (canvas == null || !canvas.IsActiveAndEnabled || !SceneObject.ActiveInHierarchy) return;
        var start = results.Count;
        var depth = 0;
        Walk(Transform, screenPoint, results, ref depth);
        results.Reverse(start, results.Count - start);
    }

    private void Walk(Transform t, Vector2 point, List<RaycastResult> results, ref int depth)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Canvas nested && !nested.Enabled) return;
            // A mask clips its whole subtree, its own graphic included.
            if (c is Mask { Enabled: true } && t is RectTransform rt && !rt.ContainsScreenPoint(point)) return;
        }
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.Enabled) continue;
            depth++;
            if (g.RaycastTarget && t is RectTransform gt && gt.ContainsScreenPoint(point))
                results.Add(new RaycastResult(g, this, depth, point));
        }
        for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), point, results, ref depth);
    }

    protected internal override void OnEnable() => SceneObject.Scene?.UI.AddRaycaster(this);

    protected internal override void OnDisable() => SceneObject.Scene?.UI.RemoveRaycaster(this);
}

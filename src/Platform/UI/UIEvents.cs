namespace SkyCrowd.Platform;

/// <summary>
/// Delivers an event to the handlers on one object, or to the nearest object up the hierarchy that has one. Only
/// enabled components of active objects take events; a failing handler is reported like a failing hook.
/// </summary>
internal static class UIEvents
{
    public static bool Handles(Component c, UIEventKind kind) => kind switch
    {
        UIEventKind.PointerDown => c is IPointerDownHandler,
        UIEventKind.PointerUp => c is IPointerUpHandler,
        UIEventKind.PointerClick => c is IPointerClickHandler,
        UIEventKind.PointerEnter => c is IPointerEnterHandler,
        UIEventKind.PointerExit => c is IPointerExitHandler,
        UIEventKind.Drag => c is IDragHandler,
        UIEventKind.Select => c is ISelectHandler,
        UIEventKind.Deselect => c is IDeselectHandler,
        _ => c is IUpdateSelectedHandler,
    };

    /// <summary>Whether the object has a live handler for the event.</summary>
    public static bool HasHandler(SceneObject obj, UIEventKind kind)
    {
        if (!obj.IsAlive) return false;
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i].IsActiveAndEnabled && Handles(comps[i], kind)) return true;
        return false;
    }

    /// <summary>The object itself or its nearest ancestor that handles the event; null when none does.</summary>
    public static SceneObject? FindHandler(SceneObject? start, UIEventKind kind)
    {
        for (var obj = start; obj != null; obj = obj.Transform.HasParent ? obj.Transform.Parent.SceneObject : null)
            if (HasHandler(obj, kind)) return obj;
        return null;
    }

    /// <summary>Delivers the event to the nearest handler at or above <paramref name="start"/>; returns that object.</summary>
    public static SceneObject? ExecuteUp(SceneObject? start, UIEventKind kind, BaseEventData data)
    {
        var target = FindHandler(start, kind);
        if (target != null) Execute(target, kind, data);
        return target;
    }

    /// <summary>Delivers the event to every handler on the object; returns whether there was one.</summary>
    public static bool Execute(SceneObject obj, UIEventKind kind, BaseEventData data)
    {
        if (!obj.IsAlive) return false;
        var any = false;
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled || !Handles(c, kind)) continue;
            any = true;
            try { Call(c, kind, data); }
            catch (Exception e) when (Report(obj, c, e)) { }
        }
        return any;
    }

    private static void Call(Component c, UIEventKind kind, BaseEventData data)
    {
        switch (kind)
        {
            case UIEventKind.PointerDown: ((IPointerDownHandler)c).OnPointerDown((PointerEventData)data); break;
            case UIEventKind.PointerUp: ((IPointerUpHandler)c).OnPointerUp((PointerEventData)data); break;
            case UIEventKind.PointerClick: ((IPointerClickHandler)c).OnPointerClick((PointerEventData)data); break;
            case UIEventKind.PointerEnter: ((IPointerEnterHandler)c).OnPointerEnter((PointerEventData)data); break;
            case UIEventKind.PointerExit: ((IPointerExitHandler)c).OnPointerExit((PointerEventData)data); break;
            case UIEventKind.Drag: ((IDragHandler)c).OnDrag((PointerEventData)data); break;
            case UIEventKind.Select: ((ISelectHandler)c).OnSelect(data); break;
            case UIEventKind.Deselect: ((IDeselectHandler)c).OnDeselect(data); break;
            default: ((IUpdateSelectedHandler)c).OnUpdateSelected(data); break;
        }
    }

    private static bool Report(SceneObject obj, Component c, Exception e)
    {
        var scene = obj.Scene;
        if (scene == null) return false;
        return scene.Lifecycle.Report(c, e);
    }
}

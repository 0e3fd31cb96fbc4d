using System.Numerics;

namespace SkyCrowd.Platform;

/// <summary>
/// Turns the host's pointer into user-interface events, once per frame after the input is read and before Update (see
/// <see cref="GameHost"/>). The pointer is the mouse with its primary button, which the input also drives from the first
/// finger on a touch screen; further fingers do not work the controls. The pointer's target is the top-most graphic under
/// it over every ray caster; events go to the nearest object at or above the target that handles them: pointer-down where
/// it went down, pointer-up to that object again, and a click when it is released over the same object it pressed (a press
/// and release within one frame click too). Enter and exit go to every object between the old and the new target and
/// their common ancestor. Typed text goes to the selected object. The first enabled event system of a scene runs.
/// </summary>
public sealed class EventSystem : Component
{
    [NonSerialized] private readonly List<RaycastResult> _hits = new();
    [NonSerialized] private PointerEventData? _pointer;
    [NonSerialized] private BaseEventData? _selectionData;

    /// <summary>The running scene's event system, or null.</summary>
    public static EventSystem? Current => GameHost.Current?.Scene.UI.CurrentEventSystem;

    /// <summary>Raised after a click went to an object, with that object: one place to hear every click.</summary>
    public event Action<SceneObject>? Clicked;

    /// <summary>The selected object (a focused text field), or null.</summary>
    public SceneObject? CurrentSelectedObject { get; private set; }

    /// <summary>The pointer as tracked so far: position, hovered object, pressed object.</summary>
    public PointerEventData Pointer => _pointer ??= new PointerEventData(this);

    /// <summary>Selects an object: the previous one gets a deselect event, the new one a select event.</summary>
    public void SetSelectedObject(SceneObject? obj)
    {
        if (obj == CurrentSelectedObject) return;
        var data = SelectionData();
        var previous = CurrentSelectedObject;
        CurrentSelectedObject = obj;
        if (previous != null) UIEvents.Execute(previous, UIEventKind.Deselect, data);
        if (obj != null) UIEvents.Execute(obj, UIEventKind.Select, data);
    }

    /// <summary>Whether the pointer is over a user-interface object that takes hits.</summary>
    public bool IsPointerOverObject() => _pointer?.PointerEnter != null;

    /// <summary>Every graphic under the pointer over all enabled ray casters, top-most first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results) =>
        SceneObject.Scene?.UI.RaycastAll(eventData.Position, results);

    /// <summary>One frame of pointer and text handling; the host calls it.</summary>
    internal void Process(InputState input, UISystem ui)
    {
        if (input.MousePresent)
        {
            var pointer = Pointer;
            var position = new Vector2(input.MousePosition.X, input.MousePosition.Y);
            pointer.Delta = position - pointer.Position;
            pointer.Position = position;
            var target = Raycast(pointer, ui);
            Enter(pointer, target);
            if (input.GetMouseButtonDown(0)) Press(pointer, target);
            else if (pointer.PointerDrag != null && input.GetMouseButton(0) && pointer.Delta != Vector2.Zero)
                UIEvents.Execute(pointer.PointerDrag, UIEventKind.Drag, pointer);
            if (input.GetMouseButtonUp(0) && pointer.IsPressed) Release(pointer, target);
        }
        if (CurrentSelectedObject != null)
        {
            if (CurrentSelectedObject.IsAlive && CurrentSelectedObject.ActiveInHierarchy)
                UIEvents.Execute(CurrentSelectedObject, UIEventKind.UpdateSelected, SelectionData());
            else SetSelectedObject(null);
        }
    }

    private SceneObject? Raycast(PointerEventData pointer, UISystem ui)
    {
        ui.RaycastAll(pointer.Position, _hits);
        pointer.CurrentRaycast = _hits.Count > 0 ? _hits[0] : default;
        _hits.Clear();
        return pointer.CurrentRaycast.SceneObject;
    }

    private void Press(PointerEventData pointer, SceneObject? target)
    {
        pointer.EligibleForClick = true;
        pointer.PressPosition = pointer.Position;
        pointer.PressRaycast = pointer.CurrentRaycast;
        pointer.Used = false;

        var selectable = UIEvents.FindHandler(target, UIEventKind.Select);
        if (selectable != CurrentSelectedObject) SetSelectedObject(selectable);

        var pressed = UIEvents.ExecuteUp(target, UIEventKind.PointerDown, pointer) ?? UIEvents.FindHandler(target, UIEventKind.PointerClick);
        pointer.PointerPress = pressed;
        pointer.RawPointerPress = target;
        pointer.PointerDrag = UIEvents.FindHandler(target, UIEventKind.Drag);
    }

    private void Release(PointerEventData pointer, SceneObject? target)
    {
        var pressed = pointer.PointerPress;
        if (pressed != null) UIEvents.Execute(pressed, UIEventKind.PointerUp, pointer);
        var clickHandler = UIEvents.FindHandler(target, UIEventKind.PointerClick);
        if (pressed != null && pressed == clickHandler && pointer.EligibleForClick)
        {
            UIEvents.Execute(clickHandler, UIEventKind.PointerClick, pointer);
            Clicked?.Invoke(clickHandler);
        }
        pointer.EligibleForClick = false;
        pointer.PointerPress = null;
        pointer.RawPointerPress = null;
        pointer.PointerDrag = null;
    }

    /// <summary>Moves the pointer onto a new target: exits below the common ancestor of old and new, then enters.</summary>
    private static void Enter(PointerEventData pointer, SceneObject? target)
    {
        if (pointer.PointerEnter == target) return;
        var common = CommonAncestor(pointer.PointerEnter, target);
        var hovered = pointer.Hovered;
        for (var i = hovered.Count - 1; i >= 0; i--)
        {
            var obj = hovered[i];
            if (common != null && obj == common) break;
            hovered.RemoveAt(i);
            UIEvents.Execute(obj, UIEventKind.PointerExit, pointer);
        }
        pointer.PointerEnter = target;
        // Hovered runs from the outermost ancestor down to the target; enter the new part top-down.
        var insertAt = hovered.Count;
        for (var obj = target; obj != null && obj != common; obj = obj.Transform.HasParent ? obj.Transform.Parent.SceneObject : null)
            hovered.Insert(insertAt, obj);
        for (var i = insertAt; i < hovered.Count; i++) UIEvents.Execute(hovered[i], UIEventKind.PointerEnter, pointer);
    }

    private static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a == null || b == null || !a.IsAlive) return null;
        for (var x = a.Transform; ; x = x.Parent)
        {
            if (b.Transform.IsChildOf(x)) return x.SceneObject;
            if (!x.HasParent) return null;
        }
    }

    private BaseEventData SelectionData() => _selectionData ??= new BaseEventData(this);

    protected internal override void OnEnable() => SceneObject.Scene?.UI.AddEventSystem(this);

    protected internal override void OnDisable()
    {
        SceneObject.Scene?.UI.RemoveEventSystem(this);
        _pointer = null;
    }
}

using System.Numerics;

namespace SkyCrowd.Platform;

/// <summary>
/// The pointer as the event system tracks it across frames: where it is, what it hovers,
/// what it pressed. Positions are screen pixels from the lower-left corner.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    internal readonly List<SceneObject> Hovered = new();

    public PointerEventData(EventSystem? eventSystem) : base(eventSystem) { }

    public Vector2 Position { get; set; }
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }

    /// <summary>The top-most hit under the pointer this frame.</summary>
    public RaycastResult CurrentRaycast { get; set; }

    /// <summary>The top-most hit when the pointer went down.</summary>
    public RaycastResult PressRaycast { get; set; }

    /// <summary>The object the pointer is over (the hit graphic's object).</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the pointer-down (or would take the click), while the pointer is down.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object hit when the pointer went down, whatever handled it.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    /// <summary>The object that takes drag events while the pointer is down.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>Whether releasing over the pressed object would click it.</summary>
    public bool EligibleForClick { get; set; }

    public bool IsPressed => PointerPress != null || RawPointerPress != null;

    /// <summary>The objects the pointer is over: the hit object and its ancestors.</summary>
    public IReadOnlyList<SceneObject> HoveredObjects => Hovered;
}

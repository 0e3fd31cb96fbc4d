namespace SkyCrowd.Platform;

/// <summary>The events the event system delivers, one per handler interface.</summary>
internal enum UIEventKind
{
    PointerDown,
    PointerUp,
    PointerClick,
    PointerEnter,
    PointerExit,
    Drag,
    Select,
    Deselect,
    UpdateSelected,
}

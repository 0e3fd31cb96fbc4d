namespace SkyCrowd.Platform;

/// <summary>A control that raises <see cref="OnClick"/> when the pointer goes down and up over it while it is interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    [NonSerialized] private readonly GameEvent _onClick = new();

    public GameEvent OnClick => _onClick;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable) return;
        _onClick.Invoke();
    }
}

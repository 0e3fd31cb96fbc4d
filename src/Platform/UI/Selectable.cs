namespace SkyCrowd.Platform;

/// <summary>
/// The base of controls the pointer works: whether it is interactable, the graphic that shows its state (its own graphic
/// unless set) and the colour tint of each state. Pressed while a pointer that went down on it is held; highlighted while
/// a pointer is over it; disabled while not interactable. A control that is not interactable still blocks pointer hits.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    private Graphic? _targetGraphic;
    private ColorBlock _colors = ColorBlock.Default;
    private SelectableTransition _transition = SelectableTransition.ColorTint;
    [NonSerialized] private int _pointersInside;
    [NonSerialized] private bool _pointerDown;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            ApplyState();
        }
    }

    /// <summary>The graphic tinted by the state; the first graphic on the control's own object while unset.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic != null ? _targetGraphic : SceneObject.GetComponent<Graphic>();
        set
        {
            _targetGraphic = value;
            ApplyState();
        }
    }

    public ColorBlock Colors
    {
        get => _colors;
        set
        {
            _colors = value;
            ApplyState();
        }
    }

    public SelectableTransition Transition
    {
        get => _transition;
        set
        {
            _transition = value;
            ApplyState();
        }
    }

    /// <summary>Whether clicks work: interactable, enabled and on an active object.</summary>
    public bool IsInteractable => _interactable && IsActiveAndEnabled;

    public SelectionState CurrentState =>
        !_interactable ? SelectionState.Disabled
        : _pointerDown ? SelectionState.Pressed
        : _pointersInside > 0 ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>Presses the control; an interactable control pressed becomes the event system's selected object.</summary>
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable) eventData.EventSystem?.SetSelectedObject(SceneObject);
        _pointerDown = true;
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pointerDown = false;
        ApplyState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointersInside++;
        ApplyState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        if (_pointersInside > 0) _pointersInside--;
        ApplyState();
    }

    protected internal override void OnEnable() => ApplyState();

    protected internal override void OnDisable()
    {
        _pointersInside = 0;
        _pointerDown = false;
        ApplyState();
    }

    /// <summary>Shows the current state on the target graphic.</summary>
    protected void ApplyState()
    {
        if (_transition != SelectableTransition.ColorTint) return;
        var target = TargetGraphic;
        if (target != null) target.TintColor = _colors.ColorFor(CurrentState);
    }
}

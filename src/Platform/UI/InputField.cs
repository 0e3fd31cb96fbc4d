namespace SkyCrowd.Platform;

/// <summary>
/// A one-line text entry. A press focuses it (the event system selects it); while focused, typed characters are added,
/// Backspace removes the last one, Enter or Escape ends the edit, and so does selecting something else. Its
/// <see cref="TextComponent"/> shows the text, its <see cref="Placeholder"/> is shown while the text is empty.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler, IUpdateSelectedHandler
{
    private string _text = "";
    private Text? _textComponent;
    private Graphic? _placeholder;
    [NonSerialized] private readonly UIEvent<string> _onValueChanged = new();
    [NonSerialized] private readonly UIEvent<string> _onEndEdit = new();
    [NonSerialized] private bool _focused;

    public UIEvent<string> OnValueChanged => _onValueChanged;

    /// <summary>Raised with the text when an edit ends.</summary>
    public UIEvent<string> OnEndEdit => _onEndEdit;

    /// <summary>Most characters kept; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool IsFocused => _focused;

    public string Text
    {
        get => _text;
        set
        {
            var v = Limit(value ?? "");
            if (v == _text) return;
            _text = v;
            Show();
            _onValueChanged.Invoke(v);
        }
    }

    public Text? TextComponent { get => _textComponent; set { _textComponent = value; Show(); } }
    public Graphic? Placeholder { get => _placeholder; set { _placeholder = value; Show(); } }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable) _focused = true;
    }

    public void OnSelect(BaseEventData eventData)
    {
        if (IsInteractable) _focused = true;
    }

    public void OnDeselect(BaseEventData eventData) => EndEdit();

    public void OnUpdateSelected(BaseEventData eventData)
    {
        if (!_focused) return;
        var input = SceneObject.Scene?.Host?.Input;
        if (input == null) return;
        var typed = input.InputString;
        var text = _text;
        for (var i = 0; i < typed.Length; i++)
            if (!char.IsControl(typed[i])) text += typed[i];
        if (input.GetKeyDown(Key.Backspace) && text.Length > 0) text = text[..^1];
        Text = text;
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape)) EndEdit();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        EndEdit();
    }

    private void EndEdit()
    {
        if (!_focused) return;
        _focused = false;
        _onEndEdit.Invoke(_text);
    }

    private string Limit(string value) => CharacterLimit > 0 && value.Length > CharacterLimit ? value[..CharacterLimit] : value;

    private void Show()
    {
        if (_textComponent != null) _textComponent.Content = _text;
        if (_placeholder != null) _placeholder.Enabled = _text.Length == 0;
    }
}

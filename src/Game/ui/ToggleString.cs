using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>A binder of a toggle by the name of its scene object.</summary>
[Serializable]
public class ToggleString : ComponentString<Toggle>
{
    /// <summary>The toggle's state; setting it goes through the toggle, which tells its listeners.</summary>
    public bool isOn
    {
        get => Value!.IsOn;
        set => Value!.IsOn = value;
    }

    /// <summary>The toggle's value-changed event; setting it replaces the whole event.</summary>
    public UIEvent<bool> onValueChanged
    {
        get => Value!.OnValueChanged;
        set => Value!.OnValueChanged = value;
    }
}

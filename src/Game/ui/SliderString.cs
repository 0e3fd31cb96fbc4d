using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>A binder of a slider by the name of its scene object.</summary>
[Serializable]
public class SliderString : ComponentString<Slider>
{
    /// <summary>The slider's value-changed event; setting it replaces the whole event.</summary>
    public UIEvent<float> onValueChanged
    {
        get => Value!.OnValueChanged;
        set => Value!.OnValueChanged = value;
    }

    public float value
    {
        get => Value!.Value;
        set => Value!.Value = value;
    }
}

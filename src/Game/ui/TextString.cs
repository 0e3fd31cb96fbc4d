using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>A binder of a text label by the name of its scene object.</summary>
[Serializable]
public class TextString : ComponentString<Text>
{
    private SceneObject? _gameObject;

    /// <summary>The label's text.</summary>
    public string text
    {
        get => Value!.Content;
        set => Value!.Content = value;
    }

    /// <summary>The label's scene object, kept after the first use.</summary>
    public SceneObject gameObject => _gameObject ??= Value!.SceneObject;

    public void SetActive(bool value) => gameObject.SetActive(value);
}

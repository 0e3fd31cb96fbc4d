using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>A binder of a button by the name of its scene object.</summary>
[Serializable]
public class ButtonString : ComponentString<Button>
{
    private SceneObject? _gameObject;

    /// <summary>The button's click event.</summary>
    public GameEvent onClick => Value!.OnClick;

    /// <summary>The button's scene object, kept after the first use.</summary>
    public SceneObject gameObject => _gameObject ??= Value!.SceneObject;

    public void SetActive(bool value) => gameObject.SetActive(value);
}

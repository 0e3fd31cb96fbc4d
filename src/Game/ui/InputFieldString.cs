using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>A binder of an input field by the name of its scene object.</summary>
[Serializable]
public class InputFieldString : ComponentString<InputField>
{
}

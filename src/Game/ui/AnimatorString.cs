using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>A binder of an animation controller by the name of its scene object.</summary>
[Serializable]
public class AnimatorString : ComponentString<Animator>
{
}

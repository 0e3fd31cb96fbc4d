using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>Keeps its object across scene loads.</summary>
public class MyDontDestroy : Script
{
    protected override void Awake() => SceneObject.DontDestroyOnLoad(SceneObject);
}

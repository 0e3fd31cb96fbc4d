using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>Destroys its own object a set time after it is created.</summary>
public class SelfDestroy : Script
{
    public float destroyTime;

    protected override void Awake() => SceneObject.Destroy(SceneObject, destroyTime);
}

using SkyCrowd.Platform;

namespace SkyCrowd.Platform.Tests;

/// <summary>A script that, as it wakes, switches its object's first child off and on again, waking that child first.</summary>
public sealed class ChildWaker : Script
{
    protected internal override void Awake()
    {
        var child = Transform.GetChild(0).SceneObject;
        child.SetActive(false);
        child.SetActive(true);
    }
}

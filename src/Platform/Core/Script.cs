using System.Collections;
using System.Numerics;

namespace SkyCrowd.Platform;

/// <summary>
/// Base of the game's own components: the lifecycle hooks of <see cref="Component"/>, frame routines hosted on this
/// component, and shortcuts to copy and destroy objects.
/// </summary>
public abstract class Script : Component
{
    /// <summary>Starts a routine on this component; its first step runs before this call returns.</summary>
    public Routine StartRoutine(IEnumerator routine) =>
        (SceneObject.Scene ?? throw new InvalidOperationException($"{this} is a template and cannot run routines."))
        .Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => SceneObject.Scene?.Routines.Stop(routine);

    public void StopAllRoutines() => SceneObject.Scene?.Routines.StopAll(this);

    protected static SceneObject Instantiate(SceneObject template, Transform? parent = null) =>
        SceneObject.Instantiate(template, parent);

    protected static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        SceneObject.Instantiate(template, position, rotation, parent);

    protected static T Instantiate<T>(T component, Transform? parent = null) where T : Component =>
        SceneObject.Instantiate(component, parent);

    protected static T Instantiate<T>(T component, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component =>
        SceneObject.Instantiate(component, position, rotation, parent);

    protected static void Destroy(SceneObject? obj, float delay = 0f) => SceneObject.Destroy(obj, delay);
    protected static void Destroy(Component? component, float delay = 0f) => SceneObject.Destroy(component, delay);
}

namespace SkyCrowd.Platform;

/// <summary>Steps that behave by the scene's mode: edit mode while a scene is built, play once it runs.</summary>
public static class SceneMode
{
    /// <summary>
    /// True when <paramref name="component"/>'s scene is in edit mode (or it is a template); during play writes a warning
    /// naming <paramref name="operation"/> and returns false, so the operation can refuse.
    /// </summary>
    public static bool OutsidePlay(Component component, string operation)
    {
        if (component.SceneObject.Scene is not { IsPlaying: true }) return true;
        Log.Warning($"{component}: {operation} runs only outside play");
        return false;
    }

    /// <summary>Destroys at once in edit mode (or for a template), at the end of the frame during play.</summary>
    public static void DestroyByMode(SceneObject? obj)
    {
        if (obj == null) return;
        if (obj.Scene is { IsPlaying: true }) SceneObject.Destroy(obj);
        else SceneObject.DestroyImmediate(obj);
    }

    /// <inheritdoc cref="DestroyByMode(SceneObject)"/>
    public static void DestroyByMode(Component? component)
    {
        if (component is not { IsAlive: true }) return;
        if (component.SceneObject.Scene is { IsPlaying: true }) SceneObject.Destroy(component);
        else SceneObject.DestroyImmediate(component);
    }
}

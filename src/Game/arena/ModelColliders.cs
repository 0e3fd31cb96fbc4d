using System.Globalization;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>What the two character builders share: the play-mode refusal and the box collider fitted around a model.</summary>
public static class ModelColliders
{
    /// <summary>True, after a log line, when <paramref name="builder"/>'s scene is playing: the builders act in edit mode only.</summary>
    public static bool RefuseDuringPlay(Component builder, string operation)
    {
        if (builder.SceneObject.Scene is not { IsPlaying: true }) return false;
        Log.Warning(builder.GetType().Name + "." + operation + " runs only while the scene is edited, not during play.");
        return true;
    }

    /// <summary>
    /// The root's box collider: fitted around <paramref name="model"/> when <paramref name="fromModel"/>, else the one it has
    /// or a new one of default size.
    /// </summary>
    public static BoxCollider AddBoxCollider(SceneObject root, SceneObject? model, bool fromModel, bool forceRemoveModelCollider)
    {
        var box = root.GetComponent<BoxCollider>() ?? root.AddComponent<BoxCollider>();
        if (!fromModel || model == null) return box;
        var bounds = AddAndExpandBoxColliderFromModel(model.Transform, forceRemoveModelCollider);
        // The model sits at the world origin while this runs, so the world centre is the root-relative one.
        box.Size = bounds.Size;
        box.Center = bounds.Center;
        return box;
    }

    /// <summary>
    /// One box around the drawn children of <paramref name="target"/> and the target's own box collider, in world space.
    /// Colliders added only to measure are removed again; the model's own ones only when <paramref name="forceRemove"/>.
    /// </summary>
    public static Bounds AddAndExpandBoxColliderFromModel(Transform target, bool forceRemove)
    {
        var running = default(Bounds);
        var started = false;
        for (var i = 0; i < target.ChildCount; i++)
        {
            var child = target.GetChild(i).SceneObject;
            if (child.GetComponent<Renderer>() == null) continue;
            Take(child, forceRemove, ref running, ref started);
        }
        if (target.SceneObject.GetComponent<BoxCollider>() != null) Take(target.SceneObject, forceRemove, ref running, ref started);
        return running;
    }

    private static void Take(SceneObject obj, bool forceRemove, ref Bounds running, ref bool started)
    {
        var existing = obj.GetComponent<BoxCollider>();
        var collider = existing ?? obj.AddComponent<BoxCollider>();
        var box = new Bounds(collider.Bounds.Center, collider.Size * obj.Transform.LossyScale);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}: {1}", obj.Name, box));
        if (started) running.Encapsulate(box);
        else
        {
            running = box;
            started = true;
        }
        if (existing == null || forceRemove) SceneObject.DestroyImmediate(collider);
    }
}

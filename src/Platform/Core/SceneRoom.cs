namespace SkyCrowd.Platform;

/// <summary>What one copy of a hierarchy adds to a scene's lists: objects, per-frame hooks, bodies and animated components.</summary>
internal struct SceneRoom
{
    public int Objects;
    public int Updates;
    public int FixedUpdates;
    public int LateUpdates;
    public int Bodies;
    public int Animated;

    /// <summary>Adds what <paramref name="obj"/> and everything under it bring, as enabled on an active object.</summary>
    public void Count(SceneObject obj)
    {
        Objects++;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.State.Destroyed || !c.Enabled) continue;
            var hooks = c.Hooks;
            if (hooks.Update) Updates++;
            if (hooks.FixedUpdate) FixedUpdates++;
            if (hooks.LateUpdate) LateUpdates++;
            if (c is Rigidbody) Bodies++;
            if (c is IAnimationStepper) Animated++;
        }
        for (var i = 0; i < obj.Transform.ChildCount; i++) Count(obj.Transform.GetChild(i).SceneObject);
    }
}

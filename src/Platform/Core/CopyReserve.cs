namespace SkyCrowd.Platform;

/// <summary>
/// Copies of one template made ahead of time, for a moment that needs thousands at once. A reserved copy belongs to no
/// scene: no hook has run on it, and no lookup, physics world or drawing sees it; what its first frame would set up
/// without a hook (an animator's binding) it sets up while it waits. <see cref="Take"/> hands one out as a
/// copy made at that moment would be: it joins the scene, links under its parent and wakes (Awake, OnEnable, later
/// Start) in the same order. Filling also grows the scene's lists for the copies, so handing them out grows none. An
/// empty reserve hands out fresh copies.
/// </summary>
/// <remarks>
/// A reserved copy carries its template as it was when the copy was made: change the template before filling, or
/// <see cref="Clear"/> the reserve after.
/// </remarks>
public sealed class CopyReserve
{
    private readonly Queue<SceneObject> _copies = new();
    private readonly HashSet<Type> _types = new();
    private Scene? _typesNotedIn;

    public CopyReserve(SceneObject template) => Template = template;

    public SceneObject Template { get; }

    /// <summary>Copies waiting to be handed out.</summary>
    public int Count => _copies.Count;

    /// <summary>Makes copies until <paramref name="count"/> wait, at most <paramref name="most"/> in this call; returns how many it made.</summary>
    public int Fill(int count, int most = int.MaxValue)
    {
        var made = 0;
        while (_copies.Count < count && made < most && Template.IsAlive)
        {
            var copy = ObjectCopier.CopyLoose(Template);
            Prepare(copy);
            _copies.Enqueue(copy);
            made++;
        }
        if (made > 0 && Template.IsAlive) GameHost.Current?.Scene.MakeRoomFor(Template, _copies.Count);
        return made;
    }

    private void Prepare(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            components[i].PrepareAhead();
            if (_types.Add(components[i].GetType())) _typesNotedIn = null;
        }
        for (var i = 0; i < obj.Transform.ChildCount; i++) Prepare(obj.Transform.GetChild(i).SceneObject);
    }

    /// <summary>The scene a copy joins, which learns every component type the reserved copies carry once, not per copy.</summary>
    private Scene? Joining(Transform? parent)
    {
        var scene = parent?.SceneObject.Scene ?? GameHost.Current?.Scene;
        if (scene == null || scene == _typesNotedIn) return scene;
        foreach (var type in _types) scene.NoteComponentType(type);
        _typesNotedIn = scene;
        return scene;
    }

    /// <summary>A copy under <paramref name="parent"/> (at the root of the current scene without one), reserved or fresh.</summary>
    public SceneObject Take(Transform? parent)
    {
        if (!_copies.TryDequeue(out var copy)) return ObjectCopier.Copy(Template, parent, null, null);
        ObjectCopier.Adopt(copy, Joining(parent), parent, null, null);
        return copy;
    }

    /// <summary>Lets every waiting copy go.</summary>
    public void Clear() => _copies.Clear();
}

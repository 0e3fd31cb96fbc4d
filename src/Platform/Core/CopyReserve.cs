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
    /// <summary>Copies in the order they were made; those before <see cref="_next"/> are handed out.</summary>
    private readonly List<SceneObject> _copies = new();
    private int _next;
    private readonly HashSet<Type> _types = new();
    private Scene? _typesNotedIn;

    public CopyReserve(SceneObject template) => Template = template;

    public SceneObject Template { get; }

    /// <summary>Copies waiting to be handed out.</summary>
    public int Count => _copies.Count - _next;

    /// <summary>Makes copies until <paramref name="count"/> wait, at most <paramref name="most"/> in this call; returns how many it made.</summary>
    public int Fill(int count, int most = int.MaxValue)
    {
        var made = 0;
        if (Count < count && made < most && Template.IsAlive) Forget();
        while (_copies.Count < count && made < most && Template.IsAlive)
        {
            var copy = ObjectCopier.CopyLoose(Template);
            Prepare(copy);
            _copies.Add(copy);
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
        if (Count == 0) return ObjectCopier.Copy(Template, parent, null, null);
        var copy = _copies[_next];
        _copies[_next++] = null!;
        // A copy's objects were made one after the other, up to the next copy's root, so the copy a few places on can be
        // loaded while this one wakes.
        var ahead = _next + LoadAhead;
        if (ahead + 1 < _copies.Count) CacheAhead.Between(_copies[ahead], _copies[ahead + 1]);
        ObjectCopier.Adopt(copy, Joining(parent), parent, null, null);
        return copy;
    }

    /// <summary>How many copies ahead of the one handed out the next are loaded: enough to hide a cold line, no more.</summary>
    private const int LoadAhead = 2;

    /// <summary>Drops the slots of copies handed out.</summary>
    private void Forget()
    {
        _copies.RemoveRange(0, _next);
        _next = 0;
    }

    /// <summary>Lets every waiting copy go.</summary>
    public void Clear()
    {
        _copies.Clear();
        _next = 0;
    }
}

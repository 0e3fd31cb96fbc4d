using System.Numerics;

namespace SkyCrowd.Platform;

/// <summary>
/// A node of the scene: a name, tag, layer and active flag, a transform and the components attached to it.
/// An object outside any scene is a template: it never runs hooks, and copies of it made by <see cref="Instantiate(SceneObject, Transform?)"/> do.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private string _tag = "Untagged";
    private int _layer;
    // Only an object with colliders tells physics of a new layer: a knock-out moves whole figures of component-laden
    // objects to another layer, and looking through every component of each would touch memory long gone cold.
    private int _colliders;

    public string Name { get; set; }

    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            if (_colliders > 0) TellCollidersLayer();
        }
    }

    public HideFlags HideFlags { get; set; }
    public Transform Transform { get; private set; }

    /// <summary>The scene this object lives in, or null for a template.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>The scene that created it (templates included), for lookups of all loaded objects.</summary>
    internal Scene? Owner { get; private set; }

    public bool IsAlive { get; private set; } = true;
    public bool IsTemplate => Scene == null;
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public IReadOnlyList<Component> Components => _components;

    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    /// <summary>Creates an object at the root of the current host's scene (or a template when no host runs).</summary>
    public SceneObject(string name = "New Object") : this(name, GameHost.Current?.Scene, useRectTransform: false) { }

    /// <summary>Creates an object in <paramref name="scene"/>; null makes a template.</summary>
    public SceneObject(string name, Scene? scene, bool useRectTransform = false)
        : this(name, scene, owned: true, useRectTransform)
    {
        if (scene == null) return;
        scene.AddRoot(this);
        _activeInHierarchy = true;
    }

    private SceneObject(string name, Scene? scene, bool owned, bool useRectTransform)
    {
        Name = name;
        Owner = owned ? scene ?? GameHost.Current?.Scene : null;
        Transform = useRectTransform ? new RectTransform() : new Transform();
        Transform.Attach(this);
        Transform.State = ComponentState.New;
        _components.Add(Transform);
        Owner?.RegisterLoaded(this);
        Owner?.NoteComponentType(Transform.GetType());
        Scene = scene;
    }

    /// <summary>
    /// An object of <paramref name="scene"/> that is not yet linked into it; the copier links it once complete. One not
    /// <paramref name="owned"/> belongs to nobody until <see cref="JoinScene"/>.
    /// </summary>
    internal static SceneObject CreateDetached(string name, Scene? scene, bool owned, bool useRectTransform) =>
        new(name, scene, owned, useRectTransform);

    /// <summary>
    /// Makes a copy that belonged to nobody, and everything under it, objects of <paramref name="scene"/>, in creation
    /// order, and wakes what of it is active as <see cref="RefreshActiveState"/> would; the caller has linked it under
    /// its parent and noted its component types.
    /// </summary>
    internal void JoinScene(Scene scene)
    {
        var changed = scene.TakeActiveList() ?? new List<SceneObject>();
        try
        {
            // One walk joins the objects and sets their flags: each wake of a crowd of copies meets their memory cold.
            Join(scene, !Transform.HasParent || Transform.Parent.SceneObject._activeInHierarchy, changed);
            RunActiveHooks(scene, changed);
        }
        finally
        {
            scene.ReturnActiveList(changed);
        }
    }

    private void Join(Scene scene, bool parentActive, List<SceneObject> changed)
    {
        Owner = scene;
        Scene = scene;
        scene.RegisterLoaded(this);
        var now = _activeSelf && parentActive;
        if (now != _activeInHierarchy)
        {
            _activeInHierarchy = now;
            changed.Add(this);
        }
        // By index: a leaf's child list is made on first use, and a crowd of copies has thousands of leaves.
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.Join(scene, now, changed);
    }

    internal void AttachForCopy(Component component)
    {
        Join(component);
        Owner?.NoteComponentType(component.GetType());
    }

    /// <summary>Creates a template: an object outside the scene that can be copied into it.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null);

    /// <summary>Creates an object under <paramref name="parent"/>, in the parent's scene (or as a template part).</summary>
    public static SceneObject CreateChild(string name, Transform parent, bool useRectTransform = false)
    {
        var obj = new SceneObject(name, parent.SceneObject.Scene, useRectTransform);
        obj.Transform.SetParent(parent, false);
        return obj;
    }

    public bool CompareTag(string tag) => _tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActiveState();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    /// <summary>Attaches a component made by the caller; hooks run as for <see cref="AddComponent{T}"/>.</summary>
    public Component AddComponent(Component component)
    {
        if (!IsAlive) throw new InvalidOperationException($"'{Name}' has been destroyed.");
        Join(component);
        Owner?.NoteComponentType(component.GetType());
        Scene?.Lifecycle.OnComponentAdded(component);
        return component;
    }

    private void Join(Component component)
    {
        component.Attach(this);
        component.State = ComponentState.New;
        _components.Add(component);
        if (component is not Collider c) return;
        _colliders++;
        c.Layer = _layer;
    }

    /// <summary>Gives each collider the new layer and tells physics; the search ends at the last collider.</summary>
    private void TellCollidersLayer()
    {
        var physics = Scene?.Physics;
        var left = _colliders;
        for (var i = 0; i < _components.Count && left > 0; i++)
        {
            if (_components[i] is not Collider c) continue;
            left--;
            c.Layer = _layer;
            if (c.Body is { } body && body.Lone == c) body.LoneLayer = _layer;
            physics?.OnLayerChanged(c);
        }
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.State.Destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.State.Destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.State.Destroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && Scene != null) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && Scene != null) return;
        foreach (var c in _components)
            if (c is T t && !c.State.Destroyed) into.Add(t);
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.HasParent ? t.Parent : null)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    // --- copying and destroying -------------------------------------------------------------------------------------

    /// <summary>Deep-copies <paramref name="template"/> into the current scene, under <paramref name="parent"/> if given.</summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null) =>
        ObjectCopier.Copy(template, parent, null, null);

    /// <summary>Deep-copies <paramref name="template"/> at a world pose.</summary>
    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectCopier.Copy(template, parent, position, rotation);

    /// <summary>Copies the object a component sits on and returns the matching component of the copy.</summary>
    public static T Instantiate<T>(T component, Transform? parent = null) where T : Component =>
        (T)ObjectCopier.MatchingComponent(component, ObjectCopier.Copy(component.SceneObject, parent, null, null));

    public static T Instantiate<T>(T component, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component =>
        (T)ObjectCopier.MatchingComponent(component, ObjectCopier.Copy(component.SceneObject, parent, position, rotation));

    /// <summary>Destroys the object and its children at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || !obj.IsAlive) return;
        if (obj.Owner == null || obj.Owner.Host == null) { DestroyImmediate(obj); return; }
        obj.Owner.QueueDestroy(obj, null, delay);
    }

    /// <summary>Removes one component at the end of this frame (or after a delay).</summary>
    public static void Destroy(Component? component, float delay = 0f)
    {
        if (component == null || !component.IsAlive) return;
        if (component is Transform) throw new InvalidOperationException("A transform cannot be removed from its object.");
        var owner = component.SceneObject.Owner;
        if (owner == null || owner.Host == null) { DestroyImmediate(component); return; }
        owner.QueueDestroy(null, component, delay);
    }

    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj == null || !obj.IsAlive) return;
        obj.DestroyNow();
    }

    public static void DestroyImmediate(Component? component)
    {
        if (component == null || !component.IsAlive || component is Transform) return;
        var obj = component.SceneObject;
        obj.Scene?.Lifecycle.OnComponentDestroyed(component);
        component.State.Destroyed = true;
        if (obj._components.Remove(component) && component is Collider) obj._colliders--;
    }

    internal void DestroyNow()
    {
        if (!IsAlive) return;
        for (var i = Transform.ChildCount - 1; i >= 0; i--) Transform.GetChild(i).SceneObject.DestroyNow();
        if (Scene != null)
            foreach (var c in _components) Scene.Lifecycle.OnComponentDestroyed(c);
        foreach (var c in _components) c.State.Destroyed = true;
        if (Transform.HasParent) Transform.Parent.RemoveChildInternal(Transform);
        else Scene?.RemoveRoot(this);
        Transform.SetParentInternal(null);
        Owner?.UnregisterLoaded(this);
        IsAlive = false;
        _activeInHierarchy = false;
    }

    // --- surviving loads ----------------------------------------------------------------------------------------------

    /// <summary>Whether the object sits under a root marked to survive scene loads.</summary>
    public bool KeepsAcrossLoads => Scene != null && Scene.IsPersistentRoot(Transform.Root.SceneObject);

    /// <summary>
    /// Marks a root object to survive scene loads: it moves to the scene's persistent roots and keeps its components,
    /// routines and references. Only a root can be marked; a child logs a warning and stays as it is.
    /// </summary>
    public static void DontDestroyOnLoad(SceneObject? obj)
    {
        if (obj is not { IsAlive: true, Scene: { } scene }) return;
        if (obj.Transform.HasParent)
        {
            Log.Warning("DontDestroyOnLoad only works for root objects; '" + obj.Name + "' has a parent.");
            return;
        }
        scene.KeepAcrossLoads(obj);
    }

    // --- finding ------------------------------------------------------------------------------------------------------

    /// <summary>The first active object with this name in the current scene.</summary>
    public static SceneObject? Find(string name) => GameHost.Current?.Scene.FindObject(name);

    public static SceneObject? FindWithTag(string tag) => GameHost.Current?.Scene.FindWithTag(tag);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        GameHost.Current?.Scene.FindObjectOfType<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        GameHost.Current?.Scene.FindObjectsOfType<T>(includeInactive) ?? Array.Empty<T>();

    // --- hierarchy plumbing -------------------------------------------------------------------------------------------

    internal int RootIndex() => Scene?.RootIndexOf(this) ?? 0;

    internal void OnParentChanged(SceneObject? parent)
    {
        if (parent == null)
        {
            Scene?.AddRoot(this);
            return;
        }
        if (parent.Scene != Scene)
            throw new InvalidOperationException(
                $"'{Name}' cannot move between a template and the scene; copy the template with Instantiate instead.");
    }

    /// <summary>Recomputes active-in-hierarchy for this subtree, then runs the enable/disable hooks that follow, top-down.</summary>
    internal void RefreshActiveState()
    {
        var scene = Scene;
        if (scene == null) return;
        var changed = scene.TakeActiveList() ?? new List<SceneObject>();
        try
        {
            UpdateActiveFlags(changed);
            RunActiveHooks(scene, changed);
        }
        finally
        {
            scene.ReturnActiveList(changed);
        }
    }

    private static void RunActiveHooks(Scene scene, List<SceneObject> changed)
    {
        for (var i = 0; i < changed.Count; i++)
        {
            var obj = changed[i];
            if (!obj.IsAlive) continue;
            if (obj._activeInHierarchy) scene.Lifecycle.OnObjectTurnedActive(obj);
            else scene.Lifecycle.OnObjectDeactivated(obj);
        }
    }

    private void UpdateActiveFlags(List<SceneObject> changed)
    {
        var parentActive = !Transform.HasParent || Transform.Parent.SceneObject._activeInHierarchy;
        var now = Scene != null && _activeSelf && parentActive;
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        changed.Add(this);
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.UpdateActiveFlags(changed);
    }

    internal void SetActiveSelfRaw(bool value) => _activeSelf = value;

    /// <summary>Used by the copier: a fresh copy starts inactive in hierarchy and is switched on once complete.</summary>
    internal void SetActiveInHierarchyRaw(bool value) => _activeInHierarchy = value;

    public override string ToString() => Name;
}

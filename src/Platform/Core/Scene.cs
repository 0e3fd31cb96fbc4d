using System.Numerics;

namespace SkyCrowd.Platform;

/// <summary>
/// The live world of one host: its root objects in order, every loaded object (templates included), the lifecycle of
/// components, the frame routines, the physics world and the queue of deferred destroys.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<SceneObject> _persistentRoots = new();
    private readonly HashSet<Type> _componentTypes = new();
    private readonly Dictionary<Type, bool> _holdsKind = new();
    private readonly List<SceneObject> _loaded = new();
    private int _deadLoaded;
    private readonly List<PendingDestroy> _destroyQueue = new();
    private Dictionary<object, object>? _copyMap = new(ReferenceEqualityComparer.Instance);
    private List<(SceneObject Source, SceneObject Copy)>? _copyList = new();
    private List<SceneObject>? _activeList = new();

    internal Scene(GameHost? host, string name)
    {
        Host = host;
        Name = name;
        Lifecycle = new SceneLifecycle(this);
        Routines = new RoutineScheduler(this);
        Physics = new PhysicsWorld(this);
        Animation = new AnimationSystem(this);
        Particles = new ParticleSimulation(this);
        UI = new UISystem(this);
    }

    /// <summary>The name of the scene loaded last from the catalogue, or the host's name for a scene built by hand.</summary>
    public string Name { get; internal set; }

    /// <summary>The catalogue index of the scene loaded last; -1 for a scene built by hand.</summary>
    public int BuildIndex { get; internal set; } = -1;

    /// <summary>
    /// False while the scene is being built (edit mode: what set-up components and editor commands see), true once play
    /// has started. A scene built by hand on a host plays from the start; a scene loaded from the catalogue is built in
    /// edit mode and plays from the frame it wakes in.
    /// </summary>
    public bool IsPlaying { get; internal set; } = true;
    public GameHost? Host { get; }
    public PhysicsWorld Physics { get; }
    public AnimationSystem Animation { get; }
    public ParticleSimulation Particles { get; }

    /// <summary>Canvases, ray casters and event systems of the scene.</summary>
    public UISystem UI { get; }

    /// <summary>How to take back what developer commands changed, newest last.</summary>
    public DevUndoStack DevUndo { get; } = new();
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Root objects marked to survive loads, in the order they were marked; lookups search them after <see cref="Roots"/>.</summary>
    public IReadOnlyList<SceneObject> PersistentRoots => _persistentRoots;
    internal SceneLifecycle Lifecycle { get; }
    internal RoutineScheduler Routines { get; }

    // --- roots --------------------------------------------------------------------------------------------------------

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj) && !_persistentRoots.Contains(obj)) _roots.Add(obj);
    }

    /// <summary>Takes a root out of either list; a persistent root that is parented or destroyed loses its mark.</summary>
    internal void RemoveRoot(SceneObject obj)
    {
        if (!_roots.Remove(obj)) _persistentRoots.Remove(obj);
    }

    internal int RootIndexOf(SceneObject obj)
    {
        var index = _roots.IndexOf(obj);
        return index >= 0 ? index : _persistentRoots.IndexOf(obj);
    }

    internal void MoveRoot(SceneObject obj, int index)
    {
        var list = _roots.Contains(obj) ? _roots : _persistentRoots;
        if (!list.Remove(obj)) return;
        list.Insert(Math.Clamp(index, 0, list.Count), obj);
    }

    internal bool IsPersistentRoot(SceneObject obj) => _persistentRoots.Contains(obj);

    /// <summary>Moves a root object to the persistent roots, which a load leaves in place.</summary>
    internal void KeepAcrossLoads(SceneObject root)
    {
        if (!_roots.Remove(root)) return;
        _persistentRoots.Add(root);
    }

    // The scene's roots, then the persistent ones: the order every lookup walks, by index so a lookup allocates nothing.
    internal int AllRootCount => _roots.Count + _persistentRoots.Count;
    internal SceneObject AllRootAt(int index) => index < _roots.Count ? _roots[index] : _persistentRoots[index - _roots.Count];

    // --- scratch of the copier and of active switches, reused so a crowd of copies allocates no map or list each ---

    internal Dictionary<object, object>? TakeCopyMap()
    {
        var map = _copyMap;
        _copyMap = null;
        return map;
    }

    internal List<(SceneObject Source, SceneObject Copy)>? TakeCopyList()
    {
        var list = _copyList;
        _copyList = null;
        return list;
    }

    /// <summary>Takes back what a copy used; a map grown by a large copy is dropped, as clearing it would cost each small one.</summary>
    internal void ReturnCopyScratch(Dictionary<object, object> map, List<(SceneObject Source, SceneObject Copy)> list)
    {
        if (map.Count > 1024) return;
        map.Clear();
        list.Clear();
        _copyMap = map;
        _copyList = list;
    }

    /// <summary>Lends the list of objects whose active state changed to one switch at a time; a nested switch gets its own.</summary>
    internal List<SceneObject>? TakeActiveList()
    {
        var list = _activeList;
        _activeList = null;
        return list;
    }

    internal void ReturnActiveList(List<SceneObject> list)
    {
        if (list.Count > 1024) return;
        list.Clear();
        _activeList = list;
    }

    /// <summary>
    /// Grows the scene's lists ahead, so <paramref name="copies"/> copies of <paramref name="template"/> that join later
    /// (a reserve's) grow none of them as they join.
    /// </summary>
    internal void MakeRoomFor(SceneObject template, int copies)
    {
        var room = new SceneRoom();
        room.Count(template);
        _loaded.EnsureCapacity((int)BitOperations.RoundUpToPowerOf2((uint)(_loaded.Count + room.Objects * copies)));
        Lifecycle.MakeRoom(room.Updates * copies, room.FixedUpdates * copies, room.LateUpdates * copies);
        Physics.MakeRoom(room.Bodies * copies);
        Animation.MakeRoom(room.Animated * copies);
    }

    /// <summary>
    /// Compiles, ahead of play, how each template this scene's objects refer to is copied (and the templates those refer
    /// to): a level calls it while it loads, so the first copy of each kind in play costs what the next ones do.
    /// </summary>
    public void PrepareCopies() => CopyPreparer.PrepareReachable(this);

    // --- every loaded object ------------------------------------------------------------------------------------------

    internal void RegisterLoaded(SceneObject obj) => _loaded.Add(obj);

    internal void UnregisterLoaded(SceneObject obj)
    {
        _deadLoaded++;
        if (_deadLoaded > 64 && _deadLoaded > _loaded.Count / 2)
        {
            _loaded.RemoveAll(o => !o.IsAlive || o == obj);
            _deadLoaded = 0;
        }
    }

    /// <summary>Every live object this host created, in creation order, templates and inactive objects included.</summary>
    public IEnumerable<SceneObject> AllLoadedObjects()
    {
        for (var i = 0; i < _loaded.Count; i++)
            if (_loaded[i].IsAlive) yield return _loaded[i];
    }

    /// <summary>Components of a type on every loaded object, templates and inactive objects included.</summary>
    public List<T> FindAllLoaded<T>() where T : class
    {
        var list = new List<T>();
        for (var i = 0; i < _loaded.Count; i++)
        {
            var o = _loaded[i];
            if (!o.IsAlive) continue;
            foreach (var c in o.Components)
                if (c is T t && !c.State.Destroyed) list.Add(t);
        }
        return list;
    }

    // --- lookups over the scene's hierarchy ---------------------------------------------------------------------------

    public SceneObject? FindObject(string name)
    {
        for (var i = 0; i < AllRootCount; i++)
        {
            var root = AllRootAt(i);
            var found = FindByName(root, name);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindByName(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Name == name) return obj;
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            var child = obj.Transform.GetChild(i);
            var found = FindByName(child.SceneObject, name);
            if (found != null) return found;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        for (var i = 0; i < AllRootCount; i++)
        {
            var root = AllRootAt(i);
            var found = FindByTag(root, tag);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindByTag(SceneObject obj, string tag)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (obj.CompareTag(tag)) return obj;
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            var child = obj.Transform.GetChild(i);
            var found = FindByTag(child.SceneObject, tag);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Notes that a component of <paramref name="type"/> was attached to an object of this scene.</summary>
    internal void NoteComponentType(Type type)
    {
        if (_componentTypes.Add(type)) _holdsKind.Clear();
    }

    /// <summary>
    /// False when no component that is a <typeparamref name="T"/> was ever attached here: a search for one then walks
    /// nothing. Managers that look every frame for a component their scene does not have would otherwise walk a crowd
    /// of thousands each time.
    /// </summary>
    private bool MayHold<T>()
    {
        var kind = typeof(T);
        if (_holdsKind.TryGetValue(kind, out var holds)) return holds;
        foreach (var type in _componentTypes)
            if (kind.IsAssignableFrom(type))
            {
                holds = true;
                break;
            }
        _holdsKind[kind] = holds;
        return holds;
    }

    /// <summary>The first component of a type in hierarchy order; enabled components on active objects unless inactive ones are asked for.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        if (!MayHold<T>()) return null;
        for (var i = 0; i < AllRootCount; i++)
        {
            var root = AllRootAt(i);
            var found = FindFirst<T>(root, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    private static T? FindFirst<T>(SceneObject obj, bool includeInactive) where T : class
    {
        if (!includeInactive && !obj.ActiveInHierarchy) return null;
        foreach (var c in obj.Components)
            if (c is T t && !c.State.Destroyed && (includeInactive || c.Enabled)) return t;
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            var child = obj.Transform.GetChild(i);
            var found = FindFirst<T>(child.SceneObject, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        if (!MayHold<T>()) return [];
        var list = new List<T>();
        for (var i = 0; i < AllRootCount; i++) CollectAll(AllRootAt(i), includeInactive, list);
        return list.ToArray();
    }

    private static void CollectAll<T>(SceneObject obj, bool includeInactive, List<T> into) where T : class
    {
        if (!includeInactive && !obj.ActiveInHierarchy) return;
        foreach (var c in obj.Components)
            if (c is T t && !c.State.Destroyed && (includeInactive || c.Enabled)) into.Add(t);
        for (var i = 0; i < obj.Transform.ChildCount; i++) CollectAll(obj.Transform.GetChild(i).SceneObject, includeInactive, into);
    }

    // --- deferred destroys --------------------------------------------------------------------------------------------

    internal void QueueDestroy(SceneObject? obj, Component? component, float delay)
    {
        var at = (Host?.Time.TimeAsDouble ?? 0) + Math.Max(0f, delay);
        _destroyQueue.Add(new PendingDestroy(obj, component, at, delay > 0f));
    }

    /// <summary>Runs the destroys that are due; those queued while running wait for the next frame.</summary>
    internal void FlushDestroys(double now)
    {
        var count = _destroyQueue.Count;
        if (count == 0) return;
        var write = 0;
        for (var i = 0; i < count; i++)
        {
            var d = _destroyQueue[i];
            if (d.Delayed && d.At > now)
            {
                _destroyQueue[write++] = d;
                continue;
            }
            if (d.Object != null) SceneObject.DestroyImmediate(d.Object);
            else SceneObject.DestroyImmediate(d.Component);
        }
        var added = _destroyQueue.Count - count;
        for (var i = 0; i < added; i++) _destroyQueue[write++] = _destroyQueue[count + i];
        _destroyQueue.RemoveRange(write, _destroyQueue.Count - write);
    }

    /// <summary>
    /// Tears the scene down for a load: every object outside the persistent roots gets its disable and destroy hooks (which
    /// end its routines and take its bodies out of the physics world), and the templates made for the scene go with it.
    /// </summary>
    internal void Unload()
    {
        DevUndo.Clear();
        while (_roots.Count > 0) SceneObject.DestroyImmediate(_roots[^1]);
        var doomed = new List<SceneObject>();
        for (var i = 0; i < _loaded.Count; i++)
            if (_loaded[i].IsAlive && !KeptAcrossLoads(_loaded[i])) doomed.Add(_loaded[i]);
        foreach (var obj in doomed) SceneObject.DestroyImmediate(obj);
        _loaded.RemoveAll(static o => !o.IsAlive);
        _deadLoaded = 0;
    }

    private bool KeptAcrossLoads(SceneObject obj) => obj.Scene == this && IsPersistentRoot(obj.Transform.Root.SceneObject);

    /// <summary>Starts play: every active object wakes in hierarchy order, roots first, parents before their children.</summary>
    internal void StartPlaying()
    {
        IsPlaying = true;
        var objects = new List<SceneObject>();
        for (var i = 0; i < AllRootCount; i++) CollectActive(AllRootAt(i), objects);
        foreach (var obj in objects)
            if (obj.IsAlive && obj.ActiveInHierarchy) Lifecycle.OnObjectActivated(obj);
    }

    private static void CollectActive(SceneObject obj, List<SceneObject> into)
    {
        if (!obj.ActiveInHierarchy) return;
        into.Add(obj);
        for (var i = 0; i < obj.Transform.ChildCount; i++) CollectActive(obj.Transform.GetChild(i).SceneObject, into);
    }

    internal void DestroyAll()
    {
        for (var i = _persistentRoots.Count - 1; i >= 0; i--) SceneObject.DestroyImmediate(_persistentRoots[i]);
        for (var i = _roots.Count - 1; i >= 0; i--) SceneObject.DestroyImmediate(_roots[i]);
        for (var i = 0; i < _loaded.Count; i++)
            if (_loaded[i].IsAlive) SceneObject.DestroyImmediate(_loaded[i]);
        _loaded.Clear();
        _destroyQueue.Clear();
    }

    private readonly record struct PendingDestroy(SceneObject? Object, Component? Component, double At, bool Delayed);
}

using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// The registry of scene objects: one snapshot of every loaded object (templates and inactive ones included, objects
/// with hide flags left out), kept as a list in load order and as a name index over the objects that belong to a scene.
/// The user interface finds its controls through it by name; the fill operations store the object, or one of its
/// components, into the caller's field. Lookups never throw: a miss is an empty result and, in debug mode, a log line.
/// The snapshot does not follow later changes until the next <see cref="Reinitialize"/>.
/// </summary>
public class CollectorScript : Script
{
    private const string ReinitializeHint = "Probably you must Re-initialize Collector through context menu";

    private static CollectorScript? _instance;
    public static bool isDebug;
    public static Color debugColor;

    private List<SceneObject> m_allGameObjects = new();
    private Dictionary<string, SceneObject> m_allGameObjectsDictionary = new(StringComparer.Ordinal);

    /// <summary>The registry in use; when none is stored (or it was destroyed) the scene's first active one is found and scanned.</summary>
    public static CollectorScript? Instance => Singleton.Resolve(ref _instance, Init);

    protected override void Awake() => Init();

    private static void Init()
    {
        _instance = SceneObject.FindObjectOfType<CollectorScript>();
        _instance?.Initialize();
    }

    private void Initialize()
    {
        var all = new List<SceneObject>();
        var scene = SceneObject.Scene ?? GameHost.Current?.Scene;
        if (scene != null)
            foreach (var obj in scene.AllLoadedObjects())
                if (obj.HideFlags == HideFlags.None) all.Add(obj);

        var byName = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (var obj in all)
            if (!byName.ContainsKey(obj.Name) && !string.IsNullOrEmpty(obj.Scene?.Name)) byName.Add(obj.Name, obj);

        m_allGameObjects = all;
        m_allGameObjectsDictionary = byName;
        if (isDebug) DLog.D("CollectorScript is Initialized");
        Enabled = true;
    }

    /// <summary>Takes a fresh snapshot of the loaded objects.</summary>
    public void Reinitialize() => Initialize();

    // --- lookups ------------------------------------------------------------------------------------------------------

    /// <summary>The indexed object of that name; null when the name is not indexed or the object was destroyed since.</summary>
    public SceneObject? GetSceneGameObject(string _objectNameInScene)
    {
        if (!m_allGameObjectsDictionary.TryGetValue(_objectNameInScene, out var obj))
        {
            Hint();
            return null;
        }
        return obj.IsAlive ? obj : null;
    }

    /// <summary>The component of type T on the indexed object of that name; null when missing (logged) or it has none (silent).</summary>
    public T? GetSceneGameObject<T>(string _objectNameInScene) where T : class
    {
        if (!m_allGameObjectsDictionary.TryGetValue(_objectNameInScene, out var obj))
        {
            Hint();
            return null;
        }
        return obj.IsAlive ? obj.GetComponent<T>() : null;
    }

    /// <summary>The first object of that name whose root and immediate parent carry the given names; an object without a parent never matches.</summary>
    public SceneObject? GetSceneGameObject(string _objectNameInScene, string _rootName, string _parentName)
    {
        foreach (var obj in m_allGameObjects)
        {
            if (!obj.IsAlive || obj.Name != _objectNameInScene || !obj.Transform.HasParent) continue;
            if (obj.Transform.Root.SceneObject.Name == _rootName && obj.Transform.Parent.SceneObject.Name == _parentName) return obj;
        }
        Hint();
        return null;
    }

    /// <summary>The type-T component of the first object that has one, after dropping destroyed objects from the snapshot.</summary>
    public T? GetSceneGameObject<T>() where T : class
    {
        m_allGameObjects.RemoveAll(static o => !o.IsAlive);
        foreach (var obj in m_allGameObjects)
        {
            var c = obj.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public SceneObject[] GetSceneGameObjects(string _objectNameInScene)
    {
        var found = new List<SceneObject>();
        foreach (var obj in m_allGameObjects)
            if (obj.IsAlive && obj.Name == _objectNameInScene) found.Add(obj);
        return found.ToArray();
    }

    public T[] GetSceneGameObjects<T>(string _objectNameInScene) where T : class
    {
        var found = new List<T>();
        foreach (var obj in m_allGameObjects)
            if (obj.IsAlive && obj.Name == _objectNameInScene && obj.GetComponent<T>() is { } c) found.Add(c);
        return found.ToArray();
    }

    public T[] GetSceneGameObjects<T>() where T : class
    {
        var found = new List<T>();
        foreach (var obj in m_allGameObjects)
            if (obj.IsAlive && obj.GetComponent<T>() is { } c) found.Add(c);
        return found.ToArray();
    }

    /// <summary>Every object whose name contains the fragment (ordinal, case-sensitive), in snapshot order.</summary>
    public SceneObject[] GetSceneGameObjectsNameContain(string _objectNameContainInScene)
    {
        var found = new List<SceneObject>();
        foreach (var obj in m_allGameObjects)
            if (obj.IsAlive && obj.Name.Contains(_objectNameContainInScene, StringComparison.Ordinal)) found.Add(obj);
        return found.ToArray();
    }

    /// <summary>The objects whose name contains <paramref name="_propertyName"/> and, unless the parent name is empty, that have an ancestor whose name contains <paramref name="_parentName"/>.</summary>
    public List<SceneObject> FindAllWhereAnyParentIs(string _propertyName, string? _parentName = null)
    {
        var found = new List<SceneObject>();
        foreach (var obj in GetSceneGameObjectsNameContain(_propertyName))
            if (string.IsNullOrEmpty(_parentName) || HasAncestor(obj.Transform, _parentName, contains: true)) found.Add(obj);
        return found;
    }

    // --- field fills --------------------------------------------------------------------------------------------------

    public void InitProperty(ref SceneObject? _property, string _propertyName)
    {
        if (_property is { IsAlive: true }) return;
        _property = GetSceneGameObject(_propertyName);
        if (_property == null) Hint();
    }

    public void InitProperty(ref Transform? _property, string _propertyName)
    {
        if (_property is { IsAlive: true }) return;
        _property = GetSceneGameObject(_propertyName)?.Transform;
        if (_property == null) Hint();
    }

    public void InitProperty(ref RectTransform? _property, string _propertyName)
    {
        if (_property is { IsAlive: true }) return;
        _property = GetSceneGameObject<RectTransform>(_propertyName);
        if (_property == null) Hint();
    }

    public void InitProperty(ref Rigidbody? _property, string _propertyName)
    {
        if (_property is { IsAlive: true }) return;
        _property = GetSceneGameObject<Rigidbody>(_propertyName);
        if (_property == null) Hint();
    }

    /// <summary>Fills a component field from the indexed object of that name; a field that holds a live value is kept (and logged).</summary>
    public void InitProperty<T>(ref T? _property, string _propertyName) where T : class
    {
        if (IsLive(_property))
        {
            if (isDebug) DLog.D("Already initialized property didnt inited");
            return;
        }
        _property = GetSceneGameObject<T>(_propertyName);
        if (_property == null) Hint();
    }

    /// <summary>Fills an empty field from the first object of that name whose root is named <paramref name="_rootName"/>.</summary>
    public void InitPropertyWhereRootIs<T>(ref T? _property, string _propertyName, string _rootName) where T : class
    {
        if (_property != null) return;
        foreach (var candidate in GetSceneGameObjects<Transform>(_propertyName))
        {
            if (candidate.Root.SceneObject.Name != _rootName) continue;
            _property = candidate.GetComponent<T>();
            if (_property == null) Hint();
            return;
        }
    }

    /// <summary>Fills the field from the first object of that name that has an ancestor named <paramref name="_parentName"/>.</summary>
    public void InitPropertyWhereAnyParentIs(ref SceneObject? _property, string _propertyName, string _parentName)
    {
        if (_property is { IsAlive: true }) return;
        foreach (var candidate in GetSceneGameObjects<Transform>(_propertyName))
        {
            if (!HasAncestor(candidate, _parentName, contains: false)) continue;
            _property = candidate.SceneObject;
            return;
        }
    }

    /// <summary>
    /// Fills the field with the type-T component of the first object of that name that has an ancestor named
    /// <paramref name="_parentName"/>; a field that holds anything but a plain transform is kept.
    /// </summary>
    public void InitPropertyWhereAnyParentIs<T>(ref T? _property, string _propertyName, string _parentName) where T : class
    {
        if (_property != null && _property.GetType() != typeof(Transform)) return;
        foreach (var candidate in GetSceneGameObjects<Transform>(_propertyName))
        {
            if (!HasAncestor(candidate, _parentName, contains: false)) continue;
            _property = candidate.GetComponent<T>();
            if (_property == null) Hint();
            return;
        }
    }

    /// <summary>Fills an empty field from the first object of that name whose root and immediate parent carry the given names.</summary>
    public void InitPropertyWhereRootParentIs<T>(ref T? _property, string _propertyName, string _rootName, string _parentName) where T : class
    {
        if (_property != null) return;
        foreach (var candidate in GetSceneGameObjects<Transform>(_propertyName))
        {
            if (candidate.Root.SceneObject.Name != _rootName || !candidate.HasParent || candidate.Parent.SceneObject.Name != _parentName) continue;
            _property = candidate.GetComponent<T>();
            if (_property == null) Hint();
            return;
        }
    }

    // --- helpers ------------------------------------------------------------------------------------------------------

    /// <summary>Whether an ancestor (from the immediate parent up to the root, not the object itself) is named so, or contains the name.</summary>
    private static bool HasAncestor(Transform t, string name, bool contains)
    {
        for (var p = t; p.HasParent;)
        {
            p = p.Parent;
            var n = p.SceneObject.Name;
            if (contains ? n.Contains(name, StringComparison.Ordinal) : n == name) return true;
        }
        return false;
    }

    private static bool IsLive(object? value) => value switch
    {
        null => false,
        Component c => c.IsAlive,
        SceneObject o => o.IsAlive,
        _ => true,
    };

    private static void Hint()
    {
        if (isDebug) DLog.D(ReinitializeHint);
    }
}

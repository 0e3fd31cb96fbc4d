namespace SkyCrowd.Platform;

/// <summary>
/// Anything attached to a scene object. The lifecycle hooks are virtual no-ops; the scene calls only those a type overrides.
/// </summary>
public abstract class Component
{
    [NonSerialized] private SceneObject? _sceneObject;
    private bool _enabled = true;
    [NonSerialized] internal ComponentState State;
    [NonSerialized] internal List<Routine>? HostedRoutines;

    /// <summary>Which per-frame hooks the type overrides, looked up once when the component is made, not at each enable.</summary>
    [NonSerialized] internal readonly SceneLifecycle.HookSet Hooks;

    protected Component() => Hooks = SceneLifecycle.Hooks(GetType());

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached.");

    /// <summary>The object it is attached to, or null before it is attached.</summary>
    internal SceneObject? AttachedObject => _sceneObject;
    public Transform Transform => SceneObject.Transform;
    public string Name { get => SceneObject.Name; set => SceneObject.Name = value; }
    public string Tag { get => SceneObject.Tag; set => SceneObject.Tag = value; }
    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    /// <summary>False once the component or its object has been destroyed; a destroyed component counts as empty.</summary>
    public bool IsAlive => _sceneObject != null && !State.Destroyed && _sceneObject.IsAlive;

    /// <summary>Whether the component takes part in the frame; toggling it on a live object runs OnEnable / OnDisable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _sceneObject?.Scene?.Lifecycle.OnEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && State.Awoken && _sceneObject is { ActiveInHierarchy: true };

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    /// <summary>
    /// Work a copy made ahead of time (a <see cref="CopyReserve"/>'s) does while it waits outside every scene, so its
    /// first frame in the scene need not: only what its first use would do, with the same result, and never a hook.
    /// </summary>
    internal virtual void PrepareAhead() { }

    // Lifecycle hooks, in the order the frame calls them.
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    public override string ToString() => _sceneObject == null ? GetType().Name : $"{_sceneObject.Name} ({GetType().Name})";
}

using System.Collections.Concurrent;
using System.Reflection;

namespace SkyCrowd.Platform;

/// <summary>
/// Runs the component hooks in their order: Awake when a component first lives on an active object, OnEnable / OnDisable
/// as it or its object is switched, Start before its first update, then the per-frame phases, and OnDestroy.
/// </summary>
internal sealed class SceneLifecycle
{
    private static readonly ConcurrentDictionary<Type, HookSet> HookCache = new();
    private static readonly Action<Component> CallUpdate = c => c.Update();
    private static readonly Action<Component> CallFixedUpdate = c => c.FixedUpdate();
    private static readonly Action<Component> CallLateUpdate = c => c.LateUpdate();

    private readonly Scene _scene;
    private readonly BehaviourList _update = new(BehaviourList.Kind.Update);
    private readonly BehaviourList _fixedUpdate = new(BehaviourList.Kind.FixedUpdate);
    private readonly BehaviourList _lateUpdate = new(BehaviourList.Kind.LateUpdate);
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBatch = new();

    public SceneLifecycle(Scene scene) => _scene = scene;

    public int UpdateCount => _update.Count;

    // While the scene is built in edit mode no hook runs; the scene wakes every active object when play starts.

    public void OnComponentAdded(Component c)
    {
        if (!_scene.IsPlaying || !c.SceneObject.ActiveInHierarchy) return;
        Awake(c);
        if (c.Enabled && c.IsAlive) Enable(c);
    }

    /// <summary>The object <see cref="OnObjectTurnedActive"/> is waking (the innermost, when waking one wakes another).</summary>
    public SceneObject? TurningActive { get; private set; }

    /// <summary>How many colliders the scene's physics had registered when <see cref="TurningActive"/> began to wake.</summary>
    public int CollidersBeforeTurning { get; private set; }

    /// <summary>
    /// Wakes an object that was inactive in its hierarchy until now, as <see cref="OnObjectActivated"/>; while it does, the
    /// physics can tell that nothing under it has registered a collider unless one registered since.
    /// </summary>
    public void OnObjectTurnedActive(SceneObject obj)
    {
        var outer = TurningActive;
        var outerColliders = CollidersBeforeTurning;
        TurningActive = obj;
        CollidersBeforeTurning = _scene.Physics.CollidersRegistered;
        try
        {
            OnObjectActivated(obj);
        }
        finally
        {
            TurningActive = outer;
            CollidersBeforeTurning = outerColliders;
        }
    }

    public void OnObjectActivated(SceneObject obj)
    {
        if (!_scene.IsPlaying) return;
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!obj.ActiveInHierarchy || !obj.IsAlive) return;
            if (!c.State.Awoken) Awake(c);
            if (c.Enabled && !c.State.EnabledCalled && c.IsAlive) Enable(c);
        }
    }

    public void OnObjectDeactivated(SceneObject obj)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i].State.EnabledCalled) Disable(comps[i]);
    }

    public void OnEnabledChanged(Component c)
    {
        if (!c.State.Awoken || !c.SceneObject.ActiveInHierarchy || c.State.Destroyed) return;
        if (c.Enabled && !c.State.EnabledCalled) Enable(c);
        else if (!c.Enabled && c.State.EnabledCalled) Disable(c);
    }

    public void OnComponentDestroyed(Component c)
    {
        if (c.State.Destroyed) return;
        if (c.State.EnabledCalled) Disable(c);
        _scene.Routines.StopAll(c);
        if (c.State.Awoken)
        {
            c.State.Awoken = false;
            Invoke(c, static x => x.OnDestroy());
        }
    }

    // Hooks a type leaves as they are are not called: a crowd of copies wakes thousands of transforms and renderers.
    private void Awake(Component c)
    {
        c.State.Awoken = true;
        if (c.Hooks.Awake) Invoke(c, static x => x.Awake());
    }

    private void Enable(Component c)
    {
        c.State.EnabledCalled = true;
        var hooks = c.Hooks;
        if (hooks.Update) _update.Add(c);
        if (hooks.FixedUpdate) _fixedUpdate.Add(c);
        if (hooks.LateUpdate) _lateUpdate.Add(c);
        if (!c.State.Started && !c.State.PendingStart && hooks.Start)
        {
            c.State.PendingStart = true;
            _pendingStart.Add(c);
        }
        if (hooks.OnEnable) Invoke(c, static x => x.OnEnable());
    }

    private void Disable(Component c)
    {
        c.State.EnabledCalled = false;
        _update.Remove(c);
        _fixedUpdate.Remove(c);
        _lateUpdate.Remove(c);
        _scene.Routines.StopAll(c);
        Invoke(c, static x => x.OnDisable());
    }

    /// <summary>Start runs once, before the first fixed or frame update of an enabled component.</summary>
    public void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var c in _startBatch)
            {
                c.State.PendingStart = false;
                if (c.State.Started || !c.State.EnabledCalled || !c.IsAlive) continue;
                c.State.Started = true;
                Invoke(c, static x => x.Start());
            }
            _startBatch.Clear();
        }
    }

    public void RunFixedUpdate() => _fixedUpdate.ForEach(CallFixedUpdate, this);
    public void RunUpdate() => _update.ForEach(CallUpdate, this);
    public void RunLateUpdate() => _lateUpdate.ForEach(CallLateUpdate, this);

    /// <summary>Calls a hook of one component; a failure is reported and the frame goes on.</summary>
    public void Invoke(Component c, Action<Component> hook)
    {
        try { hook(c); }
        catch (Exception e) when (Report(c, e)) { }
    }

    /// <summary>
    /// Logs a script failure; returns false (rethrow) when the host wants failures to surface. Stored settings that can
    /// no longer be written always surface: going on would lose progress without a word.
    /// </summary>
    public bool Report(Component c, Exception e)
    {
        var host = _scene.Host;
        if (host != null) host.ScriptErrorCount++;
        if (e is StorageFailedException || host is { RethrowScriptErrors: true }) return false;
        Log.Error($"{c}: {e}");
        return true;
    }

    /// <summary>Broadcasts a quit or pause hook to every live component.</summary>
    public void Broadcast(Action<Component> hook)
    {
        var objects = new List<SceneObject>();
        for (var i = 0; i < _scene.AllRootCount; i++) Collect(_scene.AllRootAt(i), objects);
        foreach (var o in objects)
            foreach (var c in o.Components.ToArray())
                if (c.State.Awoken && !c.State.Destroyed) Invoke(c, hook);
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        for (var i = 0; i < o.Transform.ChildCount; i++) Collect(o.Transform.GetChild(i).SceneObject, into);
    }

    /// <summary>Grows the per-frame lists ahead for components that join later.</summary>
    public void MakeRoom(int updates, int fixedUpdates, int lateUpdates)
    {
        _update.MakeRoom(updates);
        _fixedUpdate.MakeRoom(fixedUpdates);
        _lateUpdate.MakeRoom(lateUpdates);
    }

    internal static HookSet Hooks(Type t) => HookCache.GetOrAdd(t, static type => new HookSet(
        Overrides(type, nameof(Component.Update)),
        Overrides(type, nameof(Component.FixedUpdate)),
        Overrides(type, nameof(Component.LateUpdate)),
        Overrides(type, nameof(Component.Start)),
        Overrides(type, nameof(Component.Awake)),
        Overrides(type, nameof(Component.OnEnable)),
        Overrides(type, nameof(Component.OnCollisionEnter), typeof(Collision)),
        Overrides(type, nameof(Component.OnCollisionExit), typeof(Collision))));

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        return m != null && m.DeclaringType != typeof(Component);
    }

    internal readonly record struct HookSet(bool Update, bool FixedUpdate, bool LateUpdate, bool Start, bool Awake, bool OnEnable,
        bool CollisionEnter, bool CollisionExit);
}

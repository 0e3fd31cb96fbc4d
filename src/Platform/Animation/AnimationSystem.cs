using System.Numerics;
using System.Runtime.CompilerServices;

namespace SkyCrowd.Platform;

/// <summary>
/// Advances every enabled animator and clip player of the scene once per frame, after Update and before LateUpdate, in
/// the order they were enabled. They join when enabled and leave when disabled or destroyed; one that leaves during the
/// pass is skipped, one that joins steps from the next frame. Leaving only empties a slot; the slots are packed once at
/// the end of the next pass, so thousands leaving at once cost no more than one pass.
/// <para>
/// An animator holding the last pose of a clip that does not loop, with nothing to test and nothing to write, dozes in
/// its slot: the pass moves its clock on there, as its own step would, without reaching the animator, until the
/// animator is touched or what it holds changes.
/// </para>
/// </summary>
public sealed class AnimationSystem
{
    private IAnimationStepper?[] _items = new IAnimationStepper?[32];
    private DozingSlot[] _dozes = new DozingSlot[32];
    private int _count;
    private int _holes;
    private int _edits = AnimationCurve.Edits;

    internal AnimationSystem(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>Animators and clip players currently stepped.</summary>
    public int Count => _count - _holes;

    /// <summary>
    /// Grows whenever an animator of the scene may have changed a parameter value (its <see cref="Animator.ParameterVersion"/>)
    /// or its controller: a driver that finds the count as it left it knows its animator's values still stand, unread.
    /// </summary>
    public int ParameterChanges { get; private set; }

    internal void CountParameterChange() => ParameterChanges++;

    internal void Register(IAnimationStepper item)
    {
        if (item.AnimationSlot >= 0) return;
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
            Array.Resize(ref _dozes, _items.Length);
        }
        item.AnimationSlot = _count;
        _items[_count++] = item;
    }

    /// <summary>Grows the list ahead so <paramref name="more"/> steppers join without growing it.</summary>
    internal void MakeRoom(int more)
    {
        if (_count + more <= _items.Length) return;
        Array.Resize(ref _items, (int)BitOperations.RoundUpToPowerOf2((uint)(_count + more)));
        Array.Resize(ref _dozes, _items.Length);
    }

    internal void Unregister(IAnimationStepper item)
    {
        var slot = item.AnimationSlot;
        if (slot < 0 || slot >= _count || _items[slot] != item) return;
        _items[slot] = null;
        _dozes[slot] = default;
        item.AnimationSlot = -1;
        _holes++;
    }

    /// <summary>Lets a held animator doze in its slot, its clock at <paramref name="time"/> moving at <paramref name="speed"/> times its state's speed.</summary>
    internal bool Doze(Animator animator, int slot, AnimatorState state, AnimationClip clip, float time, float speed)
    {
        if ((uint)slot >= (uint)_count || _items[slot] != animator) return false;
        _dozes[slot] = new DozingSlot(state, clip, state.Controller.Revision, clip.Version, time, speed);
        return true;
    }

    /// <summary>Ends a doze; returns the animator's clock as its own steps would have left it.</summary>
    internal float Wake(int slot)
    {
        ref var doze = ref _dozes[slot];
        var time = doze.Time;
        doze = default;
        return time;
    }

    /// <summary>Steps every animator of the scene.</summary>
    /// <remarks>
    /// Compiled optimised from its first call: it loops over every animator each frame, and left to tiering it would run
    /// unoptimised until a crowd of thousands made it compile again in the middle of a frame.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Update(float deltaTime)
    {
        var n = _count;
        // A curve edited anywhere may change a clip's length: every dozing animator steps and looks again.
        var edits = AnimationCurve.Edits;
        var edited = edits != _edits;
        _edits = edits;
        var ahead = n >= LoadAheadItems;
        for (var i = 0; i < n; i++)
        {
            if (ahead) LoadAhead(i, n);
            var item = _items[i];
            if (item == null) continue;
            ref var doze = ref _dozes[i];
            if (doze.State != null)
            {
                if (!edited && doze.Holds)
                {
                    // The same products, in the same order, as the animator's own step.
                    doze.Time += deltaTime * doze.Speed * doze.State.Speed;
                    continue;
                }
                ((Animator)item).Stir();
            }
            try { item.Step(deltaTime); }
            catch (Exception e) when (Scene.Lifecycle.Report((Component)item, e)) { }
        }
        if (_holes > 0) Compact();
    }

    /// <summary>
    /// Animators from which on the pass loads each one's memory ahead of it. A crowd's animators, their poses and the limbs
    /// they turn lie scattered over the heap; met one after the other, each is a run of cache misses the pass waits on.
    /// </summary>
    internal const int LoadAheadItems = 256;

    /// <summary>How far ahead an animator itself is loaded, then its bindings and pose, then the transforms it drives.</summary>
    private const int ItemLead = 16, BindingsLead = 8, TargetsLead = 4;

    private const int ItemLines = 4;

    private void LoadAhead(int i, int n)
    {
        var items = _items;
        if (i + ItemLead < n && items[i + ItemLead] is { } far) CacheAhead.Object(far, ItemLines);
        if (i + BindingsLead < n && items[i + BindingsLead] is Animator mid) mid.LoadBindingsAhead();
        if (i + TargetsLead < n && items[i + TargetsLead] is Animator near) near.LoadTargetsAhead();
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var item = _items[read];
            if (item == null) continue;
            item.AnimationSlot = write;
            _dozes[write] = _dozes[read];
            _items[write++] = item;
        }
        Array.Clear(_items, write, _count - write);
        Array.Clear(_dozes, write, _count - write);
        _count = write;
        _holes = 0;
    }

    /// <summary>
    /// What a dozing animator holds: the state and clip it shows, as they were. The clock only grows past the clip's end,
    /// so the pose stays the clip's last while the state keeps its clip, does not loop, runs forward, and neither the
    /// controller nor the clip changed.
    /// </summary>
    private struct DozingSlot(AnimatorState state, AnimationClip clip, int revision, int clipVersion, float time, float speed)
    {
        public readonly AnimatorState? State = state;
        public float Time = time;
        private readonly AnimationClip _clip = clip;
        private readonly int _revision = revision;
        private readonly int _clipVersion = clipVersion;
        public readonly float Speed = speed;

        public readonly bool Holds => State!.Clip == _clip && !State.Loop && State.Speed >= 0f && _clip.Version == _clipVersion
            && State.Controller.Revision == _revision;
    }
}

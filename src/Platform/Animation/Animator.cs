using System.Numerics;

namespace SkyCrowd.Platform;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object's hierarchy: keeps this object's parameter values, follows the
/// controller's transitions and samples the current state's clip onto the transforms once per frame.
/// </summary>
/// <remarks>
/// <para>Channels that the playing state does not animate return to the pose they had when the animator was bound.</para>
/// <para>A cross-fade blends from the running pose to the target state: positions, scales and members linearly, rotations
/// by slerp; the active flag switches half way. A cross-fade started during another one blends from the pose of that moment.</para>
/// <para><see cref="Play"/> takes effect at once, and the frame's step shows the pose at the requested time before time moves on.</para>
/// <para>Disabling the animator leaves the pose; enabling it again restarts the default state with default parameters,
/// unless <see cref="KeepStateOnDisable"/> is set.</para>
/// <para>Unknown parameter or state names log a warning and change nothing.</para>
/// </remarks>
public sealed partial class Animator : Component, IAnimationStepper
{
    private AnimatorController? _controller;

    [NonSerialized] private int _slot = -1;
    [NonSerialized] private AnimatorController? _bound;
    [NonSerialized] private AnimationBindings? _bindings;
    [NonSerialized] private ClipBinding?[] _stateClips = Array.Empty<ClipBinding?>();
    [NonSerialized] private Vector4[] _from = Array.Empty<Vector4>();
    [NonSerialized] private Vector4[] _to = Array.Empty<Vector4>();
    [NonSerialized] private Vector4[] _output = Array.Empty<Vector4>();
    [NonSerialized] private Vector4[] _snapshot = Array.Empty<Vector4>();
    [NonSerialized] private float[] _floats = Array.Empty<float>();
    [NonSerialized] private int[] _ints = Array.Empty<int>();
    [NonSerialized] private bool[] _bools = Array.Empty<bool>();
    // The parameter arrays' length, kept here so the per-frame check that they fit the controller reads no array.
    [NonSerialized] private int _parameterSlots;
    [NonSerialized] private int _current = -1;
    [NonSerialized] private float _currentTime;
    [NonSerialized] private int _next = -1;
    [NonSerialized] private float _nextTime;
    [NonSerialized] private float _fadeElapsed;
    [NonSerialized] private float _fadeDuration;
    [NonSerialized] private bool _fadeFromSnapshot;
    [NonSerialized] private bool _holdTime;
    [NonSerialized] private bool _resetOnEnable;
    [NonSerialized] private int _parameterVersion;
    // What _output was last sampled from with no transition running: a state held at the same clip time (a finished
    // clip that does not loop, a paused animator) gives the same pose, so it is applied again without sampling.
    [NonSerialized] private int _outputState = -1;
    [NonSerialized] private float _outputTime;
    [NonSerialized] private bool _poseHeld;
    // The bindings' Holds, kept here by them, so a held frame does not load the bindings.
    [NonSerialized] private bool _bindingsHold;
    // The system this animator dozes in, holding its clock meanwhile; null while awake.
    [NonSerialized] private AnimationSystem? _dozingIn;
    // What the transitions were last tested against without firing (see TransitionsSettled).
    [NonSerialized] private int _settledState = -1;
    [NonSerialized] private int _settledVersion;
    [NonSerialized] private int _settledRevision;

    /// <summary>The controller this animator runs; copies of the object share it. Changing it binds again and restarts.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            Stir();
            _controller = value;
            CountParameterChange();
        }
    }

    private float _speed = 1f;

    /// <summary>Playback speed of every state and transition.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            Stir();
            _speed = value;
        }
    }

    /// <summary>Whether the bindings still show the pose last applied; told by them, and a dozing animator wakes when they no longer do.</summary>
    internal bool BindingsHold
    {
        get => _bindingsHold;
        set
        {
            _bindingsHold = value;
            if (!value) Stir();
        }
    }

    /// <summary>Tells the scene's animation system, which counts such changes for the drivers of all its animators.</summary>
    private void CountParameterChange() => AttachedObject?.Scene?.Animation.CountParameterChange();

    /// <summary>Whether the system moves this animator's clock on for it, the animator holding its pose.</summary>
    internal bool IsDozing => _dozingIn != null;

    /// <summary>Takes the clock back from the system this animator dozes in, so it steps itself again.</summary>
    internal void Stir()
    {
        var system = _dozingIn;
        if (system == null) return;
        _dozingIn = null;
        _currentTime = system.Wake(_slot);
    }

    /// <summary>Loads what this animator's next step reads first, its bindings and pose, into the cache; a dozing one reads nothing.</summary>
    internal void LoadBindingsAhead()
    {
        if (_dozingIn != null || _bindings == null) return;
        CacheAhead.Object(_bindings, BindingsLines);
        CacheAhead.Object(_output, PoseLines);
        _bindings.LoadChannelsAhead();
    }

    /// <summary>Loads the transforms this animator drives into the cache, its bindings being in by now.</summary>
    internal void LoadTargetsAhead()
    {
        if (_dozingIn == null) _bindings?.LoadTargetsAhead();
    }

    private const int BindingsLines = 2, PoseLines = 2;

    /// <summary>Keep state and parameters across being disabled and enabled again.</summary>
    public bool KeepStateOnDisable { get; set; }

    int IAnimationStepper.AnimationSlot
    {
        get => _slot;
        set => _slot = value;
    }

    /// <summary>The controller's parameters (empty without a controller).</summary>
    public IReadOnlyList<AnimatorControllerParameter> Parameters =>
        _controller?.Parameters ?? (IReadOnlyList<AnimatorControllerParameter>)Array.Empty<AnimatorControllerParameter>();

    public int ParameterCount => _controller?.Parameters.Count ?? 0;

    /// <summary>Grows whenever a parameter value may have changed (set, reset, consumed by a transition, or back to its default), so drivers can skip writing values that still hold.</summary>
    public int ParameterVersion => _parameterVersion;

    public AnimatorControllerParameter GetParameter(int index) => Parameters[index];

    /// <summary>A stable 32-bit hash of a name (FNV-1a over its characters), as used for state and parameter hashes.</summary>
    public static int StringToHash(string name)
    {
        var h = 2166136261u;
        foreach (var ch in name)
        {
            h = (h ^ (byte)ch) * 16777619u;
            h = (h ^ (byte)(ch >> 8)) * 16777619u;
        }
        return unchecked((int)h);
    }

    /// <summary>Binds a reserved copy to its hierarchy, which still stands in the template's pose as at first use.</summary>
    internal override void PrepareAhead() => Ready();

    protected internal override void OnEnable()
    {
        if (_resetOnEnable && !KeepStateOnDisable && Ready()) ResetState();
        _resetOnEnable = false;
        SceneObject.Scene?.Animation.Register(this);
    }

    protected internal override void OnDisable()
    {
        Stir();
        _resetOnEnable = true;
        SceneObject.Scene?.Animation.Unregister(this);
    }
}

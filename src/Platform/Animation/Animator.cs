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
public sealed class Animator : Component, IAnimationStepper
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

    /// <summary>The controller this animator runs; copies of the object share it. Changing it binds again and restarts.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set => _controller = value;
    }

    /// <summary>Playback speed of every state and transition.</summary>
    public float Speed { get; set; } = 1f;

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

    // --- parameters ---------------------------------------------------------------------------------------------------

    public void SetBool(string name, bool value)
    {
        var i = Parameter(name, AnimatorControllerParameterType.Bool);
        if (i < 0) return;
        _bools[i] = value;
        _parameterVersion++;
    }

    /// <summary>Sets a bool by its <see cref="StringToHash"/> id, without looking up the name.</summary>
    public void SetBool(int id, bool value)
    {
        var i = Parameter(id, AnimatorControllerParameterType.Bool);
        if (i < 0) return;
        _bools[i] = value;
        _parameterVersion++;
    }

    public bool GetBool(int id)
    {
        var i = Parameter(id, AnimatorControllerParameterType.Bool, triggerAsBool: true);
        return i >= 0 && _bools[i];
    }

    public bool GetBool(string name)
    {
        var i = Parameter(name, AnimatorControllerParameterType.Bool, triggerAsBool: true);
        return i >= 0 && _bools[i];
    }

    public void SetFloat(string name, float value)
    {
        var i = Parameter(name, AnimatorControllerParameterType.Float);
        if (i < 0) return;
        _floats[i] = value;
        _parameterVersion++;
    }

    /// <summary>Sets a float by its <see cref="StringToHash"/> id, without looking up the name.</summary>
    public void SetFloat(int id, float value)
    {
        var i = Parameter(id, AnimatorControllerParameterType.Float);
        if (i < 0) return;
        _floats[i] = value;
        _parameterVersion++;
    }

    public float GetFloat(string name)
    {
        var i = Parameter(name, AnimatorControllerParameterType.Float);
        return i >= 0 ? _floats[i] : 0f;
    }

    public void SetInteger(string name, int value)
    {
        var i = Parameter(name, AnimatorControllerParameterType.Int);
        if (i < 0) return;
        _ints[i] = value;
        _parameterVersion++;
    }

    public int GetInteger(string name)
    {
        var i = Parameter(name, AnimatorControllerParameterType.Int);
        return i >= 0 ? _ints[i] : 0;
    }

    /// <summary>Sets a trigger: it stays set until a transition that tests it fires, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name)
    {
        var i = Parameter(name, AnimatorControllerParameterType.Trigger);
        if (i < 0) return;
        _bools[i] = true;
        _parameterVersion++;
    }

    public void ResetTrigger(string name)
    {
        var i = Parameter(name, AnimatorControllerParameterType.Trigger);
        if (i < 0) return;
        _bools[i] = false;
        _parameterVersion++;
    }

    /// <summary>Index of a parameter of the expected type; a trigger may be read as a bool. Warns and gives -1 otherwise.</summary>
    private int Parameter(string name, AnimatorControllerParameterType type, bool triggerAsBool = false)
    {
        var i = Ready() ? _controller!.IndexOfParameter(name) : -1;
        if (i < 0)
        {
            Log.Warning($"Parameter '{name}' does not exist.");
            return -1;
        }
        var actual = _controller!.Parameters[i].Type;
        if (actual == type || (triggerAsBool && actual == AnimatorControllerParameterType.Trigger)) return i;
        Log.Warning($"Parameter '{name}' is a {actual}, not a {type}.");
        return -1;
    }

    private int Parameter(int id, AnimatorControllerParameterType type, bool triggerAsBool = false)
    {
        var i = Ready() ? _controller!.IndexOfParameter(id) : -1;
        if (i < 0)
        {
            Log.Warning($"Parameter with id {id} does not exist.");
            return -1;
        }
        var actual = _controller!.Parameters[i].Type;
        if (actual == type || (triggerAsBool && actual == AnimatorControllerParameterType.Trigger)) return i;
        Log.Warning($"Parameter '{_controller.Parameters[i].Name}' is a {actual}, not a {type}.");
        return -1;
    }

    // --- states ---------------------------------------------------------------------------------------------------------

    public bool HasState(string stateName) => _controller != null && _controller.IndexOfState(stateName) >= 0;

    /// <summary>
    /// Switches to <paramref name="stateName"/> at once, at <paramref name="normalizedTime"/>; with the default (negative
    /// infinity) a state that is already playing goes on and another starts at 0. Ends any transition.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        var i = StateIndex(stateName, layer);
        if (i < 0) return;
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (i == _current && _next < 0) return;
            normalizedTime = 0f;
        }
        _current = i;
        _currentTime = normalizedTime * _controller!.States[i].TimingLength;
        EndTransition();
        _holdTime = true;
    }

    /// <summary>Blends into <paramref name="stateName"/> over <paramref name="fixedTransitionDuration"/> seconds, starting it at <paramref name="fixedTimeOffset"/> seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float fixedTimeOffset = 0f)
    {
        var i = StateIndex(stateName, layer);
        if (i < 0 || i == _next) return;
        BeginTransition(i, fixedTimeOffset, fixedTransitionDuration);
    }

    /// <summary>
    /// Blends into <paramref name="stateName"/> over a fraction of the current state's length; the default offset (negative
    /// infinity) leaves a state that is already playing alone and starts another at 0.
    /// </summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
    {
        var i = StateIndex(stateName, layer);
        if (i < 0 || i == _next) return;
        if (float.IsNegativeInfinity(normalizedTimeOffset))
        {
            if (i == _current && _next < 0) return;
            normalizedTimeOffset = 0f;
        }
        var seconds = _current >= 0 ? normalizedTransitionDuration * CurrentInfo().Length : 0f;
        BeginTransition(i, normalizedTimeOffset * _controller!.States[i].TimingLength, seconds);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (!CheckLayer(layerIndex) || !Ready() || _current < 0) return default;
        return CurrentInfo();
    }

    /// <summary>The state being blended into, or an empty info outside a transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        if (!CheckLayer(layerIndex) || !Ready() || _next < 0) return default;
        var s = _controller!.States[_next];
        return new AnimatorStateInfo(s, _nextTime / s.TimingLength, Speed);
    }

    public bool IsInTransition(int layerIndex) => CheckLayer(layerIndex) && Ready() && _next >= 0;

    /// <summary>Advances the animator by <paramref name="deltaTime"/> seconds and applies the pose, outside the frame loop (tools, previews).</summary>
    public void Update(float deltaTime) => Step(deltaTime);

    /// <summary>Puts the rest pose back, finds the animated objects again, and restarts the default state with default parameters.</summary>
    public void Rebind()
    {
        _bindings?.RestoreRest();
        _bound = null;
        _bindings = null;
        Ready();
    }

    // --- frame ----------------------------------------------------------------------------------------------------------

    void IAnimationStepper.Step(float deltaTime) => Step(deltaTime);

    private void Step(float deltaTime)
    {
        if (!Ready() || _current < 0) return;
        var dt = deltaTime * Speed;
        if (_holdTime)
        {
            _holdTime = false;
            dt = 0f;
        }

        var states = _controller!.States;
        var current = states[_current];
        var before = _currentTime / current.TimingLength;
        _currentTime += dt * current.Speed;
        if (_next >= 0)
        {
            _nextTime += dt * states[_next].Speed;
            _fadeElapsed += MathF.Abs(dt);
            if (_fadeElapsed >= _fadeDuration)
            {
                _current = _next;
                _currentTime = _nextTime;
                EndTransition();
            }
        }
        else
        {
            TryTransition(before, _currentTime / current.TimingLength);
        }

        if (!Pose(_output)) return;
        _bindings!.Apply(_output);
    }

    private void TryTransition(float before, float now)
    {
        var controller = _controller!;
        var current = controller.States[_current];
        var any = controller.AnyStateTransitions;
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.Conditions.Count == 0 || (t.Destination == current && !t.CanTransitionToSelf) || !ConditionsHold(t)) continue;
            var target = controller.IndexOfState(t.Destination);
            if (target < 0) continue;
            Fire(t, target);
            return;
        }

        var own = current.Transitions;
        var loop = current.Loop;
        for (var i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (!t.HasExitTime && t.Conditions.Count == 0) continue;
            if (t.HasExitTime && !ExitReached(t.ExitTime, before, now, loop)) continue;
            if (!ConditionsHold(t)) continue;
            var target = controller.IndexOfState(t.Destination);
            if (target < 0) continue;
            Fire(t, target);
            return;
        }
    }

    private static bool ExitReached(float exitTime, float before, float now, bool loop)
    {
        if (!loop || exitTime >= 1f) return now >= exitTime;
        // In a loop an exit point below 1 comes round once per pass.
        return MathF.Floor(now - exitTime) > MathF.Floor(before - exitTime);
    }

    private bool ConditionsHold(AnimatorStateTransition t)
    {
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            var p = t.ParameterIndex(i, _controller!);
            if (p < 0) return false;
            var ok = _controller!.Parameters[p].Type switch
            {
                AnimatorControllerParameterType.Float => Compare(c.Mode, _floats[p], c.Threshold),
                AnimatorControllerParameterType.Int => Compare(c.Mode, _ints[p], c.Threshold),
                _ => c.Mode == AnimatorConditionMode.If ? _bools[p] : c.Mode == AnimatorConditionMode.IfNot && !_bools[p],
            };
            if (!ok) return false;
        }
        return true;
    }

    private static bool Compare(AnimatorConditionMode mode, float value, float threshold) => mode switch
    {
        AnimatorConditionMode.Greater => value > threshold,
        AnimatorConditionMode.Less => value < threshold,
        AnimatorConditionMode.Equals => value == threshold,
        AnimatorConditionMode.NotEqual => value != threshold,
        _ => false,
    };

    private void Fire(AnimatorStateTransition t, int target)
    {
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var p = _controller!.IndexOfParameter(conditions[i].Parameter);
            if (p < 0 || _controller.Parameters[p].Type != AnimatorControllerParameterType.Trigger) continue;
            _bools[p] = false;
            _parameterVersion++;
        }
        var seconds = t.HasFixedDuration ? t.Duration : t.Duration * CurrentInfo().Length;
        BeginTransition(target, t.Offset * _controller!.States[target].TimingLength, seconds);
    }

    private void BeginTransition(int target, float targetTime, float seconds)
    {
        if (seconds <= 0f || _current < 0)
        {
            _current = target;
            _currentTime = targetTime;
            EndTransition();
            return;
        }
        if (_next >= 0)
        {
            Pose(_snapshot);
            _fadeFromSnapshot = true;
        }
        _next = target;
        _nextTime = targetTime;
        _fadeElapsed = 0f;
        _fadeDuration = seconds;
    }

    private void EndTransition()
    {
        _next = -1;
        _fadeElapsed = 0f;
        _fadeDuration = 0f;
        _fadeFromSnapshot = false;
    }

    /// <summary>Computes the pose of this moment into <paramref name="pose"/>; false when a clip changed and the binding was renewed instead.</summary>
    private bool Pose(Vector4[] pose)
    {
        if (!SampleState(_current, _currentTime, _next < 0 ? pose : _from)) return false;
        if (_next < 0) return true;
        if (!SampleState(_next, _nextTime, _to)) return false;
        var from = _fadeFromSnapshot ? _snapshot : _from;
        _bindings!.Blend(from, _to, _fadeDuration > 0f ? _fadeElapsed / _fadeDuration : 1f, pose);
        if (pose == _output) _outputState = -1;
        return true;
    }

    private bool SampleState(int index, float time, Vector4[] pose)
    {
        var bindings = _bindings!;
        var state = _controller!.States[index];
        var clip = _stateClips[index];
        if (clip == null)
        {
            if (pose == _output) _outputState = -1;
            bindings.CopyRest(pose);
            if (state.Clip == null) return true;
        }
        else if (clip.Clip == state.Clip && clip.IsCurrent)
        {
            var clipTime = AnimationClip.ClipTime(time, clip.Clip.Length, state.Loop ? WrapMode.Loop : WrapMode.Once);
            if (pose == _output)
            {
                if (_outputState == index && _outputTime == clipTime) return true;
                _outputState = index;
                _outputTime = clipTime;
            }
            bindings.CopyRest(pose);
            bindings.Sample(clip, clipTime, pose);
            return true;
        }
        Bind(keepState: true);
        return false;
    }

    private AnimatorStateInfo CurrentInfo()
    {
        var s = _controller!.States[_current];
        return new AnimatorStateInfo(s, _currentTime / s.TimingLength, Speed);
    }

    // --- binding --------------------------------------------------------------------------------------------------------

    /// <summary>Binds on first use and whenever the controller or its states changed; false without a controller.</summary>
    private bool Ready()
    {
        var controller = _controller;
        if (controller == null) return false;
        if (_bound == controller && _stateClips.Length == controller.States.Count)
        {
            if (_floats.Length != controller.Parameters.Count) GrowParameters();
            return true;
        }
        Bind(keepState: _bound == controller);
        return true;
    }

    private void Bind(bool keepState)
    {
        var controller = _controller!;
        _bindings?.RestoreRest();
        var bindings = new AnimationBindings(Transform);
        var states = controller.States;
        var clips = new ClipBinding?[states.Count];
        for (var i = 0; i < states.Count; i++)
        {
            var clip = states[i].Clip;
            if (clip == null) continue;
            for (var j = 0; j < i && clips[i] == null; j++)
                if (clips[j]?.Clip == clip) clips[i] = clips[j];
            clips[i] ??= bindings.Bind(clip);
        }
        bindings.Complete();
        _bindings = bindings;
        _stateClips = clips;
        _from = bindings.NewPose();
        _to = bindings.NewPose();
        _output = bindings.NewPose();
        _snapshot = bindings.NewPose();
        _outputState = -1;
        _bound = controller;
        if (keepState && _current < states.Count && _next < states.Count)
        {
            GrowParameters();
            return;
        }
        ResetState();
    }

    /// <summary>Default state at time 0, parameters at their defaults.</summary>
    private void ResetState()
    {
        var controller = _controller!;
        var parameters = controller.Parameters;
        _floats = new float[parameters.Count];
        _ints = new int[parameters.Count];
        _bools = new bool[parameters.Count];
        for (var i = 0; i < parameters.Count; i++) SetDefault(i);
        var start = controller.DefaultState;
        _current = start == null ? -1 : controller.IndexOfState(start);
        _currentTime = 0f;
        _holdTime = true;
        EndTransition();
    }

    private void GrowParameters()
    {
        var count = _controller!.Parameters.Count;
        if (_floats.Length == count) return;
        var old = _floats.Length;
        Array.Resize(ref _floats, count);
        Array.Resize(ref _ints, count);
        Array.Resize(ref _bools, count);
        for (var i = old; i < count; i++) SetDefault(i);
    }

    private void SetDefault(int i)
    {
        var p = _controller!.Parameters[i];
        _floats[i] = p.DefaultFloat;
        _ints[i] = p.DefaultInt;
        _bools[i] = p.Type != AnimatorControllerParameterType.Trigger && p.DefaultBool;
        _parameterVersion++;
    }

    private int StateIndex(string stateName, int layer)
    {
        if (!CheckLayer(layer)) return -1;
        var i = Ready() ? _controller!.IndexOfState(stateName) : -1;
        if (i < 0) Log.Warning($"State '{stateName}' does not exist.");
        return i;
    }

    private static bool CheckLayer(int layer)
    {
        if (layer is -1 or 0) return true;
        Log.Warning($"Layer index {layer} is out of range.");
        return false;
    }

    // --- lifecycle ------------------------------------------------------------------------------------------------------

    protected internal override void OnEnable()
    {
        if (_resetOnEnable && !KeepStateOnDisable && Ready()) ResetState();
        _resetOnEnable = false;
        SceneObject.Scene?.Animation.Register(this);
    }

    protected internal override void OnDisable()
    {
        _resetOnEnable = true;
        SceneObject.Scene?.Animation.Unregister(this);
    }
}

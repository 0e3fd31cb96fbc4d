using System.Collections;
using System.Numerics;

namespace SkyCrowd.Platform;

/// <summary>
/// The simple clip player: clips held by name, each with its own <see cref="AnimationState"/>; play one, cross-fade
/// between them, sample the current pose. Channels that no playing clip drives are left as they are.
/// </summary>
/// <remarks>
/// A clip that plays once stops at its end after showing its last pose, and its time goes back to 0; ClampForever holds
/// the last pose and keeps playing. Stopping rewinds a clip but leaves the pose.
/// </remarks>
public sealed class Animation : Component, IAnimationStepper, IEnumerable<AnimationState>
{
    private AnimationClip? _clip;
    private List<string> _names = new();
    private List<AnimationClip> _clips = new();

    [NonSerialized] private int _slot = -1;
    [NonSerialized] private List<AnimationState>? _states;
    [NonSerialized] private AnimationBindings? _bindings;
    [NonSerialized] private bool _bindingsStale = true;
    [NonSerialized] private Vector4[] _pose = Array.Empty<Vector4>();
    [NonSerialized] private Vector4[] _sum = Array.Empty<Vector4>();
    [NonSerialized] private float[] _weights = Array.Empty<float>();

    /// <summary>The default clip, played by <see cref="Play()"/> and on enable when <see cref="PlayAutomatically"/>.</summary>
    public AnimationClip? Clip
    {
        get => _clip;
        set => _clip = value;
    }

    public bool PlayAutomatically { get; set; } = true;

    /// <summary>Wrap mode of every state that does not set its own; Default defers to each clip's.</summary>
    public WrapMode WrapMode { get; set; }

    public int ClipCount => _names.Count;

    int IAnimationStepper.AnimationSlot
    {
        get => _slot;
        set => _slot = value;
    }

    /// <summary>True while any clip plays.</summary>
    public bool IsPlaying()
    {
        var states = States;
        for (var i = 0; i < states.Count; i++)
            if (states[i].Enabled) return true;
        return false;
    }

    /// <summary>The state of the clip held under <paramref name="name"/>, or null.</summary>
    public AnimationState? this[string name]
    {
        get
        {
            var states = States;
            for (var i = 0; i < states.Count; i++)
                if (states[i].Name == name) return states[i];
            return null;
        }
    }

    private List<AnimationState> States
    {
        get
        {
            if (_states != null) return _states;
            _states = new List<AnimationState>(_names.Count);
            for (var i = 0; i < _names.Count; i++) _states.Add(new AnimationState(_names[i], _clips[i]));
            return _states;
        }
    }

    /// <summary>Holds <paramref name="clip"/> under <paramref name="name"/>, replacing (and stopping) a clip held under that name.</summary>
    public void AddClip(AnimationClip clip, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentException.ThrowIfNullOrEmpty(name);
        var states = States;
        var i = _names.IndexOf(name);
        if (i >= 0)
        {
            _clips[i] = clip;
            states[i].Clip = clip;
            states[i].Halt();
        }
        else
        {
            _names.Add(name);
            _clips.Add(clip);
            states.Add(new AnimationState(name, clip));
        }
        _bindingsStale = true;
    }

    public void RemoveClip(string name)
    {
        var i = _names.IndexOf(name);
        if (i < 0) return;
        var states = States;
        _names.RemoveAt(i);
        _clips.RemoveAt(i);
        states.RemoveAt(i);
        _bindingsStale = true;
    }

    /// <summary>Removes every name under which <paramref name="clip"/> is held.</summary>
    public void RemoveClip(AnimationClip clip)
    {
        for (var i = _clips.Count - 1; i >= 0; i--)
            if (_clips[i] == clip) RemoveClip(_names[i]);
    }

    public AnimationClip? GetClip(string name)
    {
        var i = _names.IndexOf(name);
        return i < 0 ? null : _clips[i];
    }

    /// <summary>Plays the default clip (held under its own name, added if missing).</summary>
    public bool Play()
    {
        if (_clip == null) return false;
        if (GetClip(_clip.Name) == null) AddClip(_clip, _clip.Name);
        return Play(_clip.Name);
    }

    /// <summary>Plays one clip at full weight and stops the others; a clip already playing goes on from its time.</summary>
    public bool Play(string name)
    {
        var state = Find(name);
        if (state == null) return false;
        var states = States;
        for (var i = 0; i < states.Count; i++)
            if (states[i] != state) states[i].Halt();
        state.Enabled = true;
        state.Weight = 1f;
        state.FadeSpeed = 0f;
        state.StopWhenFaded = false;
        return true;
    }

    /// <summary>Fades <paramref name="name"/> in and every other playing clip out over <paramref name="fadeLength"/> seconds.</summary>
    public void CrossFade(string name, float fadeLength = 0.3f)
    {
        var state = Find(name);
        if (state == null) return;
        if (fadeLength <= 0f)
        {
            Play(name);
            return;
        }
        if (!state.Enabled)
        {
            state.Enabled = true;
            state.Weight = 0f;
        }
        state.FadeTo(1f, fadeLength, stopWhenFaded: false);
        var states = States;
        for (var i = 0; i < states.Count; i++)
            if (states[i] != state && states[i].Enabled) states[i].FadeTo(0f, fadeLength, stopWhenFaded: true);
    }

    public void Stop()
    {
        var states = States;
        for (var i = 0; i < states.Count; i++) states[i].Halt();
    }

    public void Stop(string name) => this[name]?.Halt();

    public void Rewind()
    {
        var states = States;
        for (var i = 0; i < states.Count; i++) states[i].Time = 0f;
    }

    public void Rewind(string name)
    {
        var state = this[name];
        if (state != null) state.Time = 0f;
    }

    public bool IsPlaying(string name) => this[name]?.Enabled ?? false;

    /// <summary>Applies the pose of the playing clips at their current times, without advancing them.</summary>
    public void Sample() => SampleAndApply();

    public List<AnimationState>.Enumerator GetEnumerator() => States.GetEnumerator();
    IEnumerator<AnimationState> IEnumerable<AnimationState>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    // --- frame ----------------------------------------------------------------------------------------------------------

    void IAnimationStepper.Step(float deltaTime)
    {
        var states = States;
        var any = false;
        for (var i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.Enabled) continue;
            s.Time += deltaTime * s.Speed;
            if (s.FadeSpeed > 0f)
            {
                s.Weight = Mathf.MoveTowards(s.Weight, s.FadeTarget, s.FadeSpeed * deltaTime);
                if (s.Weight == s.FadeTarget)
                {
                    s.FadeSpeed = 0f;
                    if (s.StopWhenFaded && s.Weight <= 0f)
                    {
                        s.Halt();
                        continue;
                    }
                }
            }
            any = true;
        }
        if (!any) return;
        SampleAndApply();

        for (var i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (s.Enabled && EffectiveWrap(s) is WrapMode.Once && (s.Speed >= 0f ? s.Time >= s.Length : s.Time <= 0f)) s.Halt();
        }
    }

    private void SampleAndApply()
    {
        var states = States;
        if (_bindingsStale || !BindingsCurrent(states)) Bind(states);
        var bindings = _bindings!;
        bindings.ReadCurrent(_pose);
        Array.Clear(_weights);
        for (var i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.Enabled || s.Weight <= 0f || s.Binding == null) continue;
            var time = AnimationClip.ClipTime(s.Time, s.Length, EffectiveWrap(s));
            var entries = s.Binding.Entries;
            for (var e = 0; e < entries.Length; e++)
            {
                ref readonly var entry = ref entries[e];
                var ch = entry.Channel;
                var value = bindings.Evaluate(in entry, time, _pose[ch]);
                var total = _weights[ch] + s.Weight;
                _sum[ch] = _weights[ch] == 0f ? value : bindings.Blend(ch, _sum[ch], value, s.Weight / total);
                _weights[ch] = total;
            }
        }
        for (var ch = 0; ch < _pose.Length; ch++)
        {
            var w = _weights[ch];
            if (w <= 0f) continue;
            // Below full weight the rest of the share stays with the pose the channel has now.
            _pose[ch] = w >= 1f ? _sum[ch] : bindings.Blend(ch, _pose[ch], _sum[ch], w);
        }
        bindings.Apply(_pose);
    }

    private static bool BindingsCurrent(List<AnimationState> states)
    {
        for (var i = 0; i < states.Count; i++)
        {
            var b = states[i].Binding;
            if (b == null || b.Clip != states[i].Clip || !b.IsCurrent) return false;
        }
        return true;
    }

    private void Bind(List<AnimationState> states)
    {
        var bindings = new AnimationBindings(Transform);
        for (var i = 0; i < states.Count; i++)
        {
            ClipBinding? shared = null;
            for (var j = 0; j < i && shared == null; j++)
                if (states[j].Clip == states[i].Clip) shared = states[j].Binding;
            states[i].Binding = shared ?? bindings.Bind(states[i].Clip);
        }
        bindings.Complete();
        _bindings = bindings;
        _pose = bindings.NewPose();
        _sum = bindings.NewPose();
        _weights = new float[_pose.Length];
        _bindingsStale = false;
    }

    private WrapMode EffectiveWrap(AnimationState s)
    {
        var mode = s.WrapMode != WrapMode.Default ? s.WrapMode : WrapMode != WrapMode.Default ? WrapMode : s.Clip.WrapMode;
        return mode == WrapMode.Default ? WrapMode.Once : mode;
    }

    private AnimationState? Find(string name)
    {
        var state = this[name];
        if (state == null) Log.Warning($"Animation clip '{name}' does not exist.");
        return state;
    }

    // --- lifecycle ------------------------------------------------------------------------------------------------------

    protected internal override void OnEnable()
    {
        SceneObject.Scene?.Animation.Register(this);
        if (PlayAutomatically && _clip != null && !IsPlaying()) Play();
    }

    protected internal override void OnDisable() => SceneObject.Scene?.Animation.Unregister(this);
}

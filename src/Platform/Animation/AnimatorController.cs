namespace SkyCrowd.Platform;

/// <summary>
/// A state machine of clips: named states, parameters with their starting values, transitions from a state or from any
/// state, and the default state an animator starts in. A shared resource: every animator running it keeps its own
/// parameter values and state.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorControllerParameter> _parameters = new();
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<int, int> _parameterHashIndex = new();
    private readonly List<AnimatorState> _states = new();
    private readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);
    private readonly List<AnimatorStateTransition> _anyState = new();
    private AnimatorState? _defaultState;

    public AnimatorController(string name = "Animator Controller") => Name = name;

    /// <summary>Grows with every change that can decide whether a transition fires: states, parameters, transitions and their conditions.</summary>
    internal int Revision { get; private set; }

    internal void Revise() => Revision++;

    private bool[] _tested = [];
    private int _testedRevision = -1;

    /// <summary>Whether a condition of some transition tests the parameter at <paramref name="index"/>.</summary>
    internal bool IsTested(int index)
    {
        if (_testedRevision != Revision)
        {
            _testedRevision = Revision;
            _tested = new bool[_parameters.Count];
            foreach (var state in _states) MarkTested(state.Transitions);
            MarkTested(_anyState);
        }
        return (uint)index < (uint)_tested.Length && _tested[index];
    }

    private void MarkTested(IReadOnlyList<AnimatorStateTransition> transitions)
    {
        foreach (var t in transitions)
            foreach (var c in t.Conditions)
                if (_parameterIndex.TryGetValue(c.Parameter, out var i)) _tested[i] = true;
    }

    /// <summary>How the states' clips bound last, for animators of the same shape to bind by (see <see cref="AnimatorBindingPlan"/>).</summary>
    internal AnimatorBindingPlan? BindingPlan { get; set; }

    public string Name { get; set; }
    public IReadOnlyList<AnimatorControllerParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorStateTransition> AnyStateTransitions => _anyState;

    /// <summary>The state an animator starts in; the first state added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => _defaultState ?? (_states.Count > 0 ? _states[0] : null);
        set
        {
            if (value != null && !_states.Contains(value)) throw new ArgumentException($"'{value.Name}' is not a state of '{Name}'.");
            _defaultState = value;
        }
    }

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_parameterIndex.ContainsKey(name)) throw new ArgumentException($"'{Name}' already has a parameter '{name}'.", nameof(name));
        var p = new AnimatorControllerParameter(name, type);
        _parameterIndex[name] = _parameters.Count;
        _parameterHashIndex.TryAdd(Animator.StringToHash(name), _parameters.Count);
        _parameters.Add(p);
        Revise();
        return p;
    }

    /// <summary>Adds a state; states are looked up by name, so names are unique.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_stateIndex.ContainsKey(name)) throw new ArgumentException($"'{Name}' already has a state '{name}'.", nameof(name));
        var s = new AnimatorState(this, name, clip);
        _stateIndex[name] = _states.Count;
        _states.Add(s);
        Revise();
        return s;
    }

    /// <summary>Adds a state named like the clip.</summary>
    public AnimatorState AddState(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return AddState(clip.Name, clip);
    }

    /// <summary>Adds a transition that may fire from whichever state is current; these are tested before the current state's own.</summary>
    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var t = new AnimatorStateTransition(this, destination);
        _anyState.Add(t);
        Revise();
        return t;
    }

    public AnimatorState? FindState(string name) => _stateIndex.TryGetValue(name, out var i) ? _states[i] : null;

    public int IndexOfState(string name) => _stateIndex.TryGetValue(name, out var i) ? i : -1;

    internal int IndexOfState(AnimatorState state) => _stateIndex.TryGetValue(state.Name, out var i) && _states[i] == state ? i : -1;

    public int IndexOfParameter(string name) => _parameterIndex.TryGetValue(name, out var i) ? i : -1;

    /// <summary>The parameter whose <see cref="Animator.StringToHash"/> is <paramref name="id"/> (the first one added, should two names share it); -1 if none.</summary>
    public int IndexOfParameter(int id) => _parameterHashIndex.TryGetValue(id, out var i) ? i : -1;

    public override string ToString() => Name;
}

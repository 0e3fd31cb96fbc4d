namespace SkyCrowd.Platform;

/// <summary>
/// A way from one state (or from any state) to <see cref="Destination"/>: it fires when all its conditions hold and, with
/// <see cref="HasExitTime"/>, once the source state has reached <see cref="ExitTime"/>. A transition with neither a
/// condition nor an exit time never fires.
/// </summary>
public sealed class AnimatorStateTransition
{
    private readonly AnimatorController _controller;
    private readonly List<AnimatorCondition> _conditions = new();
    private bool _hasExitTime;
    private float _exitTime = 1f;
    private bool _canTransitionToSelf;

    // Per condition, its parameter's index + 1 once found (0 = not yet): parameters are only ever added, so a found
    // index holds, and animators test conditions every frame without a name lookup.
    private int[] _parameterIndex = Array.Empty<int>();

    internal AnimatorStateTransition(AnimatorController controller, AnimatorState destination)
    {
        _controller = controller;
        Destination = destination;
    }

    public AnimatorState Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    /// <summary>Wait for the source state's normalised time to reach <see cref="ExitTime"/> (each loop when below 1).</summary>
    public bool HasExitTime
    {
        get => _hasExitTime;
        set { _hasExitTime = value; _controller.Revise(); }
    }

    public float ExitTime
    {
        get => _exitTime;
        set { _exitTime = value; _controller.Revise(); }
    }

    /// <summary>Length of the blend: seconds, or a fraction of the source state's length without <see cref="HasFixedDuration"/>.</summary>
    public float Duration { get; set; } = 0.25f;

    public bool HasFixedDuration { get; set; } = true;

    /// <summary>Normalised time the destination starts at.</summary>
    public float Offset { get; set; }

    /// <summary>For transitions from any state: whether it may fire while its destination is already the current state.</summary>
    public bool CanTransitionToSelf
    {
        get => _canTransitionToSelf;
        set { _canTransitionToSelf = value; _controller.Revise(); }
    }

    /// <summary>Adds a condition; returns the transition so conditions chain.</summary>
    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        _conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        _controller.Revise();
        return this;
    }

    /// <summary>The index in <paramref name="controller"/> of the parameter condition <paramref name="condition"/> tests; -1 if it has none.</summary>
    internal int ParameterIndex(int condition, AnimatorController controller)
    {
        if (_parameterIndex.Length != _conditions.Count) Array.Resize(ref _parameterIndex, _conditions.Count);
        var cached = _parameterIndex[condition];
        if (cached > 0) return cached - 1;
        var index = controller.IndexOfParameter(_conditions[condition].Parameter);
        if (index >= 0) _parameterIndex[condition] = index + 1;
        return index;
    }

    public override string ToString() => $"-> {Destination.Name}";
}
